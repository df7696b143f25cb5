/*
 * Checks how the background colour controller shuffles its palette, blends between entries and
 * writes the gradient material, and how a palette file without colours fails to load. Most tests
 * queue the random draws first, because the shuffle takes them while the controller is being
 * activated, and then build it through Controller. Time moves only when a test steps the app, so
 * blend fractions and timer moments can be worked out by hand. The entries A, B and C are shared
 * by the tests and carry one distinct value each, which lets Order turn a shuffled list back into
 * letters.
 */
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Tests.Prototypes;

public sealed class ColorTests : IDisposable
{
    /// <summary>
    /// Fifty frames make one second, so a transition speed s covers s × 0.02 of the gap per frame.
    /// </summary>
    private const float Step = 0.02f;

    private static readonly ColorBP A = Entry(0.1f);
    private static readonly ColorBP B = Entry(0.2f);
    private static readonly ColorBP C = Entry(0.3f);

    /// <summary>
    /// The test runner makes a new instance of the class for each test, so neither queued draws nor
    /// material colours carry over from one test to the next.
    /// </summary>
    private readonly PrototypeGame game = new();
    private readonly Material material = new(MaterialShader.Gradient, Color.White);

    public void Dispose() => game.Dispose();

    // Each channel tells the entry apart: block r, top g, bottom b.
    private static ColorBP Entry(float k) => new(new Color(k, 0f, 0f), new Color(0f, k, 0f), new Color(0f, 0f, k));

    /// <summary>
    /// The object stays inactive until palette, material and speed are set, since activation is
    /// what starts the controller. Callers read the shuffled Colors as soon as this returns,
    /// without stepping a frame, so their draws must be queued before the call.
    /// </summary>
    private ColorController Controller(float speed, params ColorBP[] entries)
    {
        var palette = new ColorPalette { colors = [.. entries] };
        var go = game.Object("Background");
        go.SetActive(false);
        var controller = go.AddComponent<ColorController>();
        controller.ColorPalette = palette;
        controller.backgroundMat = material;
        controller.bgTransitionSpeed = speed;
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Reads the letter back from the red channel: 0.2 × 10 rounds to 2, and 'A' + 2 - 1 is 'B'.
    /// Rounding absorbs the float error of the product.
    /// </summary>
    private static string Order(ColorController controller) =>
        string.Concat(controller.Colors.Select(c => (char)('A' + (int)MathF.Round(c.blockColor.R * 10f) - 1)));

    // The draws are j in 0..1 for k = 2, then j = 0 for k = 1: these two cases are every shuffle there is.
    [Theory]
    [InlineData(0, "BCA")]
    [InlineData(1, "CAB")]
    public void Reset_ThreeEntries_SattoloGivesOnlyTheTwoCycles(int first, string expected)
    {
        // With 0 first, A B C swaps indexes 2 and 0 to C B A, then 1 and 0 to B C A. With 1 first
        // it becomes A C B, then C A B.
        game.Game.Random.Enqueue(first, 0);

        var controller = Controller(0f, A, B, C);

        Assert.Equal(expected, Order(controller));
        // From the last index down, each draw below its own index.
        Assert.Equal([(0, 2), (0, 1)], game.Game.Random.IntDraws.Select(d => (d.Min, d.Max)));
    }

    [Fact]
    public void Reset_Shuffle_LeavesThePaletteAssetAsItWas()
    {
        game.Game.Random.Enqueue(0, 0);
        // The palette is built here and not through Controller, because the test needs to hold the
        // same instance the controller was given.
        var palette = new ColorPalette { colors = [A, B, C] };
        var go = game.Object("Background");
        go.SetActive(false);
        var controller = go.AddComponent<ColorController>();
        controller.ColorPalette = palette;
        controller.backgroundMat = material;
        go.SetActive(true);

        Assert.Equal([A, B, C], palette.colors);
        // The reds are compared with literal numbers as well, because A, B and C are shared
        // objects or values that a comparison with themselves could not vouch for.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, palette.colors.Select(c => c.blockColor.R));
        Assert.Equal("BCA", Order(controller));
    }

    [Fact]
    public void Reset_FreshController_ShowsEntryZeroAndHeadsForEntryOne()
    {
        game.Game.Random.Enqueue(0, 0);

        var controller = Controller(0f, A, B, C);

        // Shuffled to B, C, A: entry 0 is B, entry 1 is C.
        Assert.Equal((B.TopColor, B.BottomColor), (controller.BackgroundTop, controller.BackgroundBottom));
        Assert.Equal((C.TopColor, C.BottomColor), (controller.TopTarget, controller.BottomTarget));
    }

    [Fact]
    public void Update_SpeedTwoAtFiftyFrames_CoversFourPercentOfTheGapAndWritesTheMaterial()
    {
        game.Game.Random.Enqueue(0, 0);
        var controller = Controller(2f, A, B, C);
        // Both ends are read before the step, since the step moves the background. Here they are
        // 0.2 (B) and 0.3 (C), so 0.04 of the gap should give 0.204.
        var from = controller.BackgroundBottom.B;
        var to = controller.BottomTarget.B;

        game.App.Step(Step);

        Assert.Equal(from + (to - from) * 0.04f, controller.BackgroundBottom.B, 6);
        Assert.Equal(controller.BackgroundTop, material.GetColor("_TopColor"));
        Assert.Equal(controller.BackgroundBottom, material.GetColor("_BottomColor"));
    }

    [Fact]
    public void Update_StepAboveOne_JumpsToTheTargetAndMovesOn()
    {
        game.Game.Random.Enqueue(0, 0);
        // Speed 100 times a step of 0.02 gives a fraction of 2, yet the background must land
        // exactly on C and not overshoot it.
        var controller = Controller(100f, A, B, C);

        game.App.StepFrames(2, Step);

        // Arrived at C on the first frame. The index Reset left behind is 0, so the first move on aims at
        // entry 1 (C) again; arriving once more moves it to entry 2 (A).
        Assert.Equal(C.BottomColor, controller.BackgroundBottom);
        Assert.Equal(A.BottomColor, controller.BottomTarget);
    }

    [Fact]
    public void NextColorRoutine_EveryFiveSecondsOfGameTime_MovesTheTargetAndStandsStillAtTimeScaleZero()
    {
        game.Game.Random.Enqueue(0, 0);
        // At speed 0 the background never reaches its target, so only the five-second timer can
        // move the index.
        var controller = Controller(0f, A, B, C);
        var targets = new List<int> { controller.BackgroundIndexFrom };

        // 4.9 s and then 5.1 s lie on either side of the first move. The 20 s at time scale 0 must
        // add nothing, and the last 5 s reach 10.1 s, just past the second move.
        game.App.StepSeconds(4.9f, Step);
        targets.Add(controller.BackgroundIndexFrom);
        game.App.StepSeconds(0.2f, Step);
        targets.Add(controller.BackgroundIndexFrom);
        game.App.Time.TimeScale = 0f;
        game.App.StepSeconds(20f, Step);
        targets.Add(controller.BackgroundIndexFrom);
        game.App.Time.TimeScale = 1f;
        game.App.StepSeconds(5f, Step);
        targets.Add(controller.BackgroundIndexFrom);

        // Reset aims at entry 1 but leaves the index at 0, so the first move on keeps entry 1.
        Assert.Equal([0, 0, 1, 1, 2], targets);
    }

    [Fact]
    public void Reset_OneEntry_WrapsEveryIndexToZero()
    {
        // No draws are queued because a single entry leaves nothing to swap, which the empty draw
        // list at the end confirms. Start and target are the same colour, so the index is asked to
        // move on and has to wrap.
        var controller = Controller(1f, A);

        game.App.StepFrames(3, Step);
        var block = controller.BlockColor;

        Assert.Equal((0, 0), (controller.BackgroundIndexFrom, controller.BackgroundIndexTo));
        Assert.Equal(A.BottomColor, controller.BackgroundBottom);
        Assert.Equal(A.blockColor, block);
        Assert.Empty(game.Game.Random.IntDraws);
    }

    [Fact]
    public void BlockColor_DeltaPointThree_BlendsInStepsThenMovesBothPairsOn()
    {
        game.Game.Random.Enqueue(0, 0);
        var controller = Controller(0f, A, B, C);
        controller.Delta = 0.3f;
        // This second Reset finds the queue of draws empty, so the resulting order is not known in
        // advance. That is why the expected colours are read from controller.Colors instead of
        // being named.
        controller.Reset();
        var bgBefore = controller.BackgroundIndexFrom;

        // Reading BlockColor is what advances the blend, so each of the five reads gives the next
        // step. No frame is stepped, which leaves these reads as the only thing that can move the
        // background index.
        var reds = Enumerable.Range(0, 5).Select(_ => controller.BlockColor.R).ToArray();

        // Entries after the second shuffle (draws from the seeded fallback) blend 0, 0.3, 0.6, 0.9, then restart.
        var from = controller.Colors[0].blockColor.R;
        var to = controller.Colors[1].blockColor.R;
        Assert.Equal(from, reds[0], 5);
        Assert.Equal(from + (to - from) * 0.3f, reds[1], 5);
        Assert.Equal(from + (to - from) * 0.9f, reds[3], 5);
        Assert.Equal(to, reds[4], 5);
        Assert.Equal(bgBefore + 1, controller.BackgroundIndexFrom);
    }

    [Fact]
    public void FixColorAlpha_EveryEntry_SetsAlphaTo255()
    {
        var palette = new ColorPalette { colors = [Entry(0.1f), Entry(0.2f)] };

        palette.FixColorAlpha();

        Assert.All(palette.colors, c => Assert.Equal((255f, 255f, 255f), (c.blockColor.A, c.TopColor.A, c.BottomColor.A)));
    }

    // An empty palette failed the world level's build and every frame after it while the game played on.
    [Fact]
    public void PaletteFile_WithNoColour_FailsItsLoadNamingTheField()
    {
        var dir = Directory.CreateTempSubdirectory("palette").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "data", "Palette.asset.json"), """{ "type": "ColorPalette", "fields": { "colors": [] } }""");
            // The file sits in the data folder below the mounted directory and is asked for by its
            // name without the .asset.json ending. Mount stays outside the throw check, so the
            // failure has to come from loading the asset.
            var assets = Engine.Scenes.AssetDatabase.Of(new Engine.App());
            assets.Mount(dir);

            var e = Assert.Throws<Engine.Scenes.DataFileException>(() => assets.LoadAsset("Palette"));

            Assert.Equal("ColorPalette.colors", e.Field);
            Assert.Contains("Palette.asset.json", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
