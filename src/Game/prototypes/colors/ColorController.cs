using System.Collections;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Qorvanel.Extensions;
using Qorvanel.Managers;
using Qorvanel.Utility;

/// <summary>
/// A background that drifts through a shuffled copy of a palette: every frame the gradient material's "_TopColor"
/// and "_BottomColor" ease toward a target pair (a fraction <see cref="bgTransitionSpeed"/> × frame time of the
/// way), and the target moves on to the next entry every 5 s of game time and whenever the bottom colour has
/// arrived. <see cref="BlockColor"/> steps a block colour through the same palette for a caller that colours blocks.
/// </summary>
public class ColorController : Component
{
    public const float NextColorSeconds = 5f;

    // The squared colour distance below which the bottom colour counts as arrived.
    private const float ArrivedDistanceSquared = 9.9999994e-11f;

    [Serialized] private ColorPalette? colorPalette;

    /// <summary>Step of the block-colour blend per read of <see cref="BlockColor"/>.</summary>
    [Serialized] private float delta;

    public Material? backgroundMat;

    /// <summary>Fraction per second by which the background colours approach their targets.</summary>
    public float bgTransitionSpeed = 1f;

    private List<ColorBP> colors = [];
    private float time;
    private int blockIndexFrom;
    private int blockIndexTo;
    private Color bgTopColor;
    private Color bgBottomColor;
    private Color topBGTo;
    private Color bottomBGTo;
    private int bgIndexFrom;
    private int bgIndexTo;

    public ColorPalette? ColorPalette
    {
        get => colorPalette;
        set => colorPalette = value;
    }

    public float Delta
    {
        get => delta;
        set => delta = value;
    }

    /// <summary>The working copy of the palette, in shuffled order.</summary>
    public IReadOnlyList<ColorBP> Colors => colors;

    public Color BackgroundTop => bgTopColor;

    public Color BackgroundBottom => bgBottomColor;

    public Color TopTarget => topBGTo;

    public Color BottomTarget => bottomBGTo;

    public int BackgroundIndexFrom => bgIndexFrom;

    public int BackgroundIndexTo => bgIndexTo;

    /// <summary>
    /// Steps the block blend by <see cref="Delta"/> (past 1 it restarts at 0 and both the block and the background
    /// indices move on), re-aims the background targets, and returns the block colour between its two entries.
    /// Every read changes state.
    /// </summary>
    public Color BlockColor
    {
        get
        {
            time += delta;
            if (time > 1f)
            {
                time = 0f;
                blockIndexFrom = Next(blockIndexFrom);
                blockIndexTo = Next(blockIndexFrom);
                bgIndexFrom = Next(bgIndexFrom);
                bgIndexTo = Next(bgIndexFrom);
            }
            AimBackground();
            return Color.Lerp(colors[blockIndexFrom].blockColor, colors[blockIndexTo].blockColor, time);
        }
    }

    /// <exception cref="InvalidOperationException">No palette, or an empty one.</exception>
    protected override void OnCreated()
    {
        var palette = colorPalette ?? throw SceneFileFault.Missing(this, nameof(colorPalette), $"ColorController on '{Name}' has no colorPalette: set it to a ColorPalette asset.");
        colors = palette.Copy().colors;
        Reset();
        StartRoutine(NextColorRoutine());
    }

    /// <summary>Shuffles the working copy, restarts the block blend and shows entry 0, heading for the next target.</summary>
    /// <exception cref="InvalidOperationException">The palette is empty.</exception>
    public void Reset()
    {
        if (colors.Count == 0)
            throw new InvalidOperationException($"ColorController on '{Name}': the palette '{colorPalette?.Name}' has no colours; give it at least one entry.");
        Shuffle();
        time = -delta;
        nextColor();
        blockIndexFrom = 0;
        blockIndexTo = Next(0);
        bgIndexFrom = 0;
        bgIndexTo = Next(0);
        bgTopColor = colors[0].TopColor;
        bgBottomColor = colors[0].BottomColor;
    }

    /// <summary>Moves the background target on to the next palette entry.</summary>
    public void nextColor()
    {
        bgIndexFrom = Next(bgIndexFrom);
        bgIndexTo = Next(bgIndexFrom);
        AimBackground();
    }

    protected override void OnUpdate()
    {
        var f = Math.Clamp(App.Time.DeltaTime * bgTransitionSpeed, 0f, 1f);
        bgTopColor = Color.LerpUnclamped(bgTopColor, topBGTo, f);
        bgBottomColor = Color.LerpUnclamped(bgBottomColor, bottomBGTo, f);
        if (DistanceSquared(bgBottomColor, bottomBGTo) < ArrivedDistanceSquared) nextColor();
        var material = backgroundMat ?? throw SceneFileFault.Missing(this, nameof(backgroundMat), $"ColorController on '{Name}' has no backgroundMat: set it to the gradient background's material.");
        material.SetColor(Material.TopColorName, bgTopColor);
        material.SetColor(Material.BottomColorName, bgBottomColor);
    }

    /// <summary>
    /// Sattolo's shuffle: from the last index down, swap with a random earlier one (never itself), so the result is
    /// one cycle and, with two or more entries, no entry keeps its place.
    /// </summary>
    private void Shuffle()
    {
        var random = GameServices.Random;
        for (var k = colors.Count - 1; k >= 1; k--)
            colors.Swap(random.Range(0, k), k);
    }

    private IEnumerator NextColorRoutine()
    {
        var wait = new WaitForSeconds(NextColorSeconds);
        while (true)
        {
            yield return wait;
            nextColor();
        }
    }

    private void AimBackground()
    {
        var blend = Math.Clamp(time, 0f, 1f);
        topBGTo = Color.LerpUnclamped(colors[bgIndexFrom].TopColor, colors[bgIndexTo].TopColor, blend);
        bottomBGTo = Color.LerpUnclamped(colors[bgIndexFrom].BottomColor, colors[bgIndexTo].BottomColor, blend);
    }

    // The successor of an index; a one-entry palette wraps to 0 at once.
    private int Next(int index) => index + 1 >= colors.Count ? 0 : index + 1;

    private static float DistanceSquared(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
