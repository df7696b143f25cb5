/*
 * Plays the prototype demo through the real boot sequence and checks each of its four levels from
 * the outside. The constructor boots headless with a fixed seed and steps past the first loads, so
 * a test begins inside DemoShop. Input is queued and handed over one event per frame, which means
 * that nothing a test presses takes effect until the app is stepped. WinAndGoOn leads from level
 * to level, so a test for a later level calls it once per level to skip. Results are read from
 * live objects, the saved integers and the captured log.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Utility;
using Wz.GameMechanics.IncrementalIdle;

namespace Game.Tests.Prototypes;

/// <summary>The shipped prototype demo, booted in-process and headless as <c>--levels prototypes</c> boots it.</summary>
public sealed class DemoLevelsTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart from one another. The folder is not created here, which is
    /// why Dispose asks whether it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "demo-levels-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;
    private readonly App app = new();
    private readonly DemoInput input = new();

    public DemoLevelsTests()
    {
        // Capturing starts before the boot so that AssertNoErrors also covers what is logged
        // during start-up.
        capture = Log.CaptureThread(log);
        var options = CommandLine.Parse(["--headless", "--levels", "prototypes", "--seed", "3"]);
        // The preferences path points into the test's own folder, so the wins and purchases made
        // here are saved there.
        var context = new BootContext(app, options, Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json"))
        {
            Input = input,
        };
        BootSequence.CreateDefault().Run(context);
        app.GetOrAddService(static _ => new AppSettings()).IsPlaying = true;
        // Boot, start-up, the first level's load and the loader's second.
        Seconds(2.5f);
    }

    public void Dispose()
    {
        // The flush comes before the delete because the preference file lies in the folder that is
        // about to go.
        Game.Tests.Shell.SavedPrefs.Flush(app);
        capture.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private void Seconds(float s) => app.StepSeconds(s);

    // The level scene is the active one while it plays (the game manager makes it so at its load).
    private string Level => app.Scenes.ActiveScene.Name;

    private int SavedInt(string key) => app.GetService<Engine.Storage.IPreferenceStore>()!.GetInt(key);

    private static Vector2 CentreOf(Component c) => UiGeometry.ScreenRect(c.GameObject.RectTransform!).Center;

    /// <summary>
    /// Works the position out afresh on every read, as the panel's rectangle is wanted as it lies
    /// at the moment of the tap. If the menu or a child on this path is missing, the lookup throws
    /// here and the test stops.
    /// </summary>
    private Vector2 NextButton =>
        UiGeometry.ScreenRect(app.Objects.FindObjectOfType<MenuManager>()!.Transform.Find("EndCanvas/WinPanel/Card/NextButton")!.GameObject.RectTransform!).Center;

    /// <summary>W, then the win panel's next button once it shows, then the next level's load and its loader.</summary>
    private void WinAndGoOn()
    {
        // The key is taken in the first frame of the wait that follows. The tap is queued only
        // after 1.8 s, when the panel is up, and uses two frames: one for down and one for up.
        input.Key("W");
        Seconds(1.8f);
        input.Tap(NextButton);
        Seconds(3.5f);
    }

    /// <summary>
    /// Relies on the captured lines starting with their severity. Plain messages such as
    /// "HpUpgrade" come without a prefix and pass.
    /// </summary>
    private void AssertNoErrors() =>
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));

    [Fact]
    public void Walk_WAndNextThroughAllFour_PlaysEachDemoLevelAndSavesFourWins()
    {
        var levels = new List<string> { Level };
        for (var i = 0; i < 3; i++)
        {
            WinAndGoOn();
            levels.Add(Level);
        }
        // The fourth win stands outside the loop because it opens no new level: the list wraps
        // round to DemoShop, while the saved count goes on to 4.
        WinAndGoOn();

        Assert.Equal(["DemoShop", "DemoCharacter", "DemoWorld", "DemoTools"], levels);
        Assert.Equal(4, SavedInt("Level"));
        Assert.Equal("DemoShop", Level);
        AssertNoErrors();
    }

    [Fact]
    public void Shop_EarnThenTapBuy_BuysTheItemsAndGreysWhatCannotBePaid()
    {
        var hp = app.Objects.FindObjectsOfType<UpgradeButton>().Single(b => b.item!.name == "PlayerHp");
        var damage = app.Objects.FindObjectsOfType<UpgradeButton>().Single(b => b.item!.name == "PlayerDamage");
        // These values are copied out now, because the button and its labels change in place once
        // money comes in.
        var atStart = (hp.Group!.Interactable, hp.price!.Content, damage.price!.Content);

        input.Key("M");
        input.Key("M");
        // Two key presses need two frames, and the third lets the button refresh. The two taps
        // below are four events, so six frames cover them in the same way.
        app.StepFrames(3);
        var afterEarning = hp.Group.Interactable;
        input.Tap(CentreOf(hp));
        input.Tap(CentreOf(damage));
        app.StepFrames(6);

        Assert.Equal((false, "100", "150"), atStart);
        Assert.True(afterEarning);
        // The two presses of M bring the balance to 300, and 300 - 100 - 150 leaves 50. That is
        // below the new price of 240, so the health button must be grey again.
        Assert.Equal((1, 1, 50), (SavedInt("PlayerHplvl"), SavedInt("PlayerDamagelvl"), SavedInt("Currency0")));
        Assert.Equal(("1", "240", "375"), (hp.level!.Content, hp.price.Content, damage.price.Content));
        Assert.False(hp.Group.Interactable);
        Assert.Contains("HpUpgrade", log.Lines);
        Assert.Contains("Damage Upgrade", log.Lines);
        AssertNoErrors();
    }

    [Fact]
    public void Character_DragTheStickUpAndRight_RunsCarriesTheCrateAndTheCamerasFollow()
    {
        WinAndGoOn();
        var player = app.Objects.FindObjectOfType<CharacterMovement>()!;
        var crate = app.Objects.FindObjectOfType<StackFollow>()!;
        var main = RenderModule.Of(app).MainCamera!;
        var chase = app.Objects.FindObjectOfType<ChaseCam>()!;
        var board = app.Objects.FindObjectOfType<Billboard>()!;
        var start = player.Transform.Position;
        var centre = new Vector2(540, 700);

        input.Down(centre);
        input.Move(centre + new Vector2(100, 100));
        // Down, the first move and these sixty repeats make 62 events, and the 62 frames below use
        // up exactly that many. The stick is thus held the whole time, and the release queued
        // later is taken at once.
        for (var i = 0; i < 60; i++) input.Move(centre + new Vector2(100, 100));
        app.StepFrames(62);
        var moved = player.Transform.Position - start;
        var running = player.Anim!.GetBool("Run");
        input.Up(centre);
        Seconds(2f);

        Assert.True(running);
        Assert.InRange(moved.X, 2f, 6f);
        // The drag is equally long in both directions, so the run must cover the same distance
        // along X and Z and leave the player turned by 45 degrees.
        Assert.Equal(moved.X, moved.Z, 2);
        Assert.Equal(CharacterMovement.Height, player.Transform.Position.Y);
        Assert.Equal(45f, player.Transform.EulerAngles.Y, 0);
        Assert.False(player.Anim.GetBool("Run"));
        // Rounding each component to a whole number lets the crate trail its stack point by up to
        // about half a unit per axis.
        Assert.Equal(Vector3.Zero, Vector3.Round(crate.Transform.Position - player.Transform.Find("StackPoint")!.Position));
        // The main camera is expected 9 above and 9 behind the player. The ranges leave room for a
        // camera that is still closing in after the two seconds of rest.
        var followAt = player.Transform.Position + new Vector3(0f, 9f, -9f);
        Assert.InRange(Vector3.Distance(main.Transform.Position, followAt), 0f, 0.5f);
        Assert.InRange(Vector3.Distance(chase.Transform.Position, chase.moveTo[0]!.Position), 0f, 0.2f);
        // A dot product of 1 between two unit vectors means that the board faces exactly the way
        // the camera looks.
        Assert.Equal(1f, Vector3.Dot(board.Transform.Forward, main.Transform.Forward), 4);
        AssertNoErrors();
    }

    [Fact]
    public void World_Start_BuildsTheMapRowZeroNearestAndGrowsARockOnEverySpot()
    {
        WinAndGoOn();
        WinAndGoOn();
        var generator = app.Objects.FindObjectOfType<LevelGenerator>()!;
        var background = app.Objects.FindObjectOfType<ColorController>()!;
        var topBefore = background.backgroundMat!.GetColor("_TopColor");
        Seconds(1f);

        // 6 × 8 pixels, two of them empty (the gap in row 0), four with a pillar on their tile.
        Assert.Equal(46 + 4, generator.created.Count);
        var tiles = generator.created.Where(go => go.Name == "Block").Select(go => go.Transform.Position).ToHashSet();
        Assert.DoesNotContain(new Vector3(2f, 0f, 0f), tiles);
        Assert.Contains(new Vector3(2f, 0f, 1f), tiles);
        // The order counts too: the map is walked column by column, with the row changing fastest.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 0, 7), new Vector3(5, 0, 0), new Vector3(5, 0, 7)],
            generator.created.Where(go => go.Name == "Pillar").Select(go => go.Transform.Position));
        var rocks = MonoSingleton<MainManager>.Instance.PoolingManager!.PoolParent!.GameObject
            .GetComponentsInChildren<Qorvanel.Managers.Pool.PoolElement>().Where(e => e.PoolId == PoolID.Rock).ToList();
        Assert.Equal(3, rocks.Count);
        Assert.All(rocks, r => Assert.Equal(new Vector3(0.5f), r.Transform.LocalScale));
        Assert.NotEqual(topBefore, background.backgroundMat.GetColor("_TopColor"));
        AssertNoErrors();
    }

    [Fact]
    public void World_RocksKnockedOff_ComeBackOnEverySpotAtTheNextCheckFromThePool()
    {
        WinAndGoOn();
        var startedAt = 0.0;
        // Registered while the second level is still running, so that the start of the world level
        // is what sets the time the later waits are measured from.
        MonoSingleton<MainManager>.Instance.EventManager!.Register(EventTypes.LevelStart, _ => startedAt = app.Time.Time, false);
        WinAndGoOn();
        List<GameObject> Rocks(bool includeInactive) => [.. MonoSingleton<MainManager>.Instance.PoolingManager!.PoolParent!.GameObject
            .GetComponentsInChildren<Qorvanel.Managers.Pool.PoolElement>(includeInactive).Where(e => e.PoolId == PoolID.Rock).Select(e => e.GameObject)];
        // Turns a moment of the level into a wait from now. If the level began at 10 s and the
        // clock shows 13 s, Until(12) steps 9 s.
        void Until(double since) => Seconds((float)(startedAt + since - app.Time.Time));

        // The knocker throws them at 8 s and 16 s; the spots check at 0 s and 20 s.
        Until(12);
        // 12 s lies after the first throw and before the next check at 20 s, so no spot can have
        // refilled yet. 21 s is just past that check.
        var afterKnock = Rocks(includeInactive: false).Count;
        Until(21);

        Assert.Equal(0, afterKnock);
        var spots = app.Objects.FindObjectsOfType<CheckCubes>().Select(c => c.Transform.Position).ToList();
        var back = Rocks(includeInactive: false);
        Assert.Equal(3, back.Count);
        Assert.All(spots, spot => Assert.Contains(back, r => MathF.Abs(r.Transform.Position.X - spot.X) < 0.2f && MathF.Abs(r.Transform.Position.Z - spot.Z) < 0.2f));
        // Counting the inactive ones as well still gives three, so the rocks that came back are
        // reused objects and not additional ones.
        Assert.Equal(3, Rocks(includeInactive: true).Count);
        AssertNoErrors();
    }

    [Fact]
    public void ShippedMap_RowZero_IsTheBottomRowWithItsGap()
    {
        var map = AssetDatabase.Of(app).LoadFile<Texture>("DemoWorldMap")!;
        var pillar = new Color(61f / 255f, 90f / 255f, 128f / 255f);

        Assert.Equal((6, 8), (map.Width, map.Height));
        Assert.Equal((0f, 0f), (map.GetPixel(2, 0).A, map.GetPixel(3, 0).A));
        // The same column is filled in the top row. A map loaded upside down would have its gap
        // here and fail.
        Assert.Equal(1f, map.GetPixel(2, 7).A);
        Assert.Equal([pillar, pillar, pillar, pillar], new[] { map.GetPixel(0, 0), map.GetPixel(5, 0), map.GetPixel(0, 7), map.GetPixel(5, 7) });
    }
}
