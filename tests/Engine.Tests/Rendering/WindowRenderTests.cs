/*
 * Renders named scenes through ProbeShot.Take and judges the resulting picture by sampling pixels.
 * A shot carries named points for its scene, so tests read colours with At by name or logical
 * position, scan a neighbourhood with Around, or use AtWindow for window pixels outside the
 * logical screen. Flat colours are compared with ProbeShot.Near, while lit surfaces are judged by
 * which channel dominates or by brightness differences, since shading changes their exact values.
 * The window attributes skip these tests when no display is set, unless one is required.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering;

/// <summary>Draw lists rendered by the Raylib backend in a real window (a child process), checked pixel by pixel.</summary>
public sealed class WindowRenderTests
{
    /// <summary>
    /// The chosen channel must beat each other channel by a factor and a margin: against 0.4 it
    /// needs more than 0.4 * 1.8 + 0.05 = 0.77. The margin makes black fail, as 0 is not above
    /// 0.05, so an undrawn dark pixel does not count as coloured.
    /// </summary>
    private static bool Dominant(Color c, Func<Color, float> channel, params Func<Color, float>[] others) =>
        others.All(o => channel(c) > o(c) * 1.8f + 0.05f);

    [WindowFact]
    public void LitScene_BoxSphereTextAndBackdrop_AppearLitWhereTheCameraProjectsThem()
    {
        var shot = ProbeShot.Take("lit");

        // The ratio test accepts a red surface at different light levels, which a fixed colour
        // would not.
        Assert.True(Dominant(shot.At("box"), c => c.R, c => c.G, c => c.B), $"box pixel {shot.At("box")} is not red ({shot.Path})");
        Assert.True(Dominant(shot.At("sphere"), c => c.G, c => c.R, c => c.B), $"sphere pixel {shot.At("sphere")} is not green");

        // The outline: a yellow rim around the box.
        var rim = shot.Around(shot.Points["box"], 260).Count(c => c.R > 0.85f && c.G > 0.75f && c.B < 0.35f);
        // A count over the whole neighbourhood tolerates small shifts of the outline, while the
        // threshold rules out a few stray yellow pixels.
        Assert.True(rim > 200, $"only {rim} outline pixels around the box");

        // Diffuse shading: across the sphere the green channel varies widely (a flat disc would not).
        var greens = shot.Around(shot.Points["sphere"], 110).Where(c => Dominant(c, x => x.G, x => x.R, x => x.B)).Select(c => c.G).ToList();
        // This must come before the range check, because Max and Min throw on an empty list and
        // would hide the real finding.
        Assert.True(greens.Count > 100, "too few sphere pixels");
        // The range covers just pixels where green dominates, so the backdrop around the sphere
        // cannot widen it.
        Assert.True(greens.Max() - greens.Min() > 0.3f, $"sphere shading spans only {greens.Min()}..{greens.Max()}");

        var top = shot.At("backdropTop");
        var bottom = shot.At("backdropBottom");
        // Comparing blue with red at the top, and red with blue at the bottom, shows the
        // gradient's direction without fixing its exact colours.
        Assert.True(top.B > top.R + 0.1f, $"gradient top {top} should be blue");
        Assert.True(bottom.R > bottom.B + 0.1f, $"gradient bottom {bottom} should be warm");

        // World text: near-white glyph pixels with smooth (anti-aliased) edges around the label point.
        var text = shot.Around(shot.Points["label"], 70).ToList();
        Assert.True(text.Count(c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 50, "no white text pixels at the label");
        // Near-grey pixels between background and white are rounded to steps of 0.02, giving 15
        // possible levels from 30 to 44. Hard-edged glyphs would yield hardly any distinct levels,
        // however many pixels they cover.
        var greys = text.Where(c => MathF.Abs(c.R - c.G) < 0.08f && c.R > 0.6f && c.R < 0.88f).Select(c => MathF.Round(c.R * 50)).Distinct().Count();
        Assert.True(greys > 4, $"text edges show only {greys} intermediate levels: not anti-aliased");
    }

    [WindowFact]
    public void OverlayScene_ShapesSpriteFillClipAndCover_LandInTheirLogicalRects()
    {
        // Half of a 1080 × 1920 logical screen is 540 × 960, so this window leaves a bar of 60
        // pixels above and below.
        var shot = ProbeShot.Take("overlay", 540, 1080);
        var panel = new Color(0.15f, 0.2f, 0.3f);
        var accent = new Color(0.95f, 0.55f, 0.1f);
        var background = new Color(0.08f, 0.08f, 0.1f);

        Assert.True(ProbeShot.Near(shot.At("panel"), panel), $"panel {shot.At("panel")} ({shot.Path})");
        Assert.True(ProbeShot.Near(shot.At("ellipse"), accent), $"ellipse {shot.At("ellipse")}");
        // The panel colour here shows that the ellipse leaves the corner of its rectangle
        // uncovered.
        Assert.True(ProbeShot.Near(shot.At("ellipseCorner"), panel), $"outside the circle {shot.At("ellipseCorner")}");

        var filled = shot.At("spriteFilled");
        // Bounds on single channels are used instead of an exact colour because the sprite's own
        // texture affects the result.
        Assert.True(filled.B > 0.8f && filled.R < 0.35f, $"filled half of the sprite {filled}");
        var empty = shot.At("spriteEmpty");
        Assert.True(empty.B < 0.4f, $"unfilled half shows the sprite: {empty}");

        Assert.True(ProbeShot.Near(shot.At("rotated"), new Color(0.3f, 0.9f, 0.4f)), $"rotated rect {shot.At("rotated")}");
        var disc = shot.At("disc");
        Assert.True(disc.R > 0.9f && disc.G > 0.6f && disc.B < 0.35f, $"centre of the soft disc sprite {disc}");
        Assert.True(ProbeShot.Near(shot.At("discOutside"), background), $"transparent corner of the disc sprite {shot.At("discOutside")}");
        // Background at the place where an unrotated corner would lie proves that the rotation was
        // applied; the sample named rotated alone could not tell.
        Assert.True(ProbeShot.Near(shot.At("rotatedCorner"), background), $"corner of the unrotated rect {shot.At("rotatedCorner")}");
        Assert.True(ProbeShot.Near(shot.At("clipped"), new Color(0.9f, 0.2f, 0.3f)), $"inside the clip {shot.At("clipped")}");
        // Together with the sample inside, this shows that the clip cuts the shape off instead of
        // hiding it completely.
        Assert.True(ProbeShot.Near(shot.At("clippedOut"), background), $"outside the clip {shot.At("clippedOut")}");

        var cover = shot.At("coverCorner");
        Assert.True(cover.R < 0.03f && cover.G < 0.03f && cover.B < 0.03f, $"cover outside the hole {cover}");
        // Row 2 lies within the 60-pixel bar whether rows are counted from the top or the bottom.
        var bar = shot.Image.GetPixel(shot.Image.Width / 2, 2);
        Assert.True(ProbeShot.Near(bar, Color.Black), $"letterbox bar {bar}");
    }

    [WindowFact]
    public void BallsScene_InstancedRunsAndASingleMesh_DrawWhereProjectedAndLitAlike()
    {
        var shot = ProbeShot.Take("balls");

        // The three rows have different dominant channels, so a run drawn with another run's
        // colour fails here.
        Assert.True(Dominant(shot.At("row0"), c => c.R, c => c.G, c => c.B), $"red row {shot.At("row0")} ({shot.Path})");
        Assert.True(Dominant(shot.At("row1"), c => c.G, c => c.R, c => c.B), $"green row {shot.At("row1")}");
        Assert.True(Dominant(shot.At("row2"), c => c.B, c => c.R, c => c.G), $"blue row {shot.At("row2")}");
        Assert.True(Dominant(shot.At("single"), c => c.G, c => c.R, c => c.B), $"single sphere {shot.At("single")}");
        // Background between the balls shows that they are separate and not smeared into one
        // another.
        Assert.True(ProbeShot.Near(shot.At("gap"), new Color(0.1f, 0.1f, 0.12f)), $"between the balls {shot.At("gap")}");

        // Lit from above in both paths: the upper part of each ball is brighter than the lower.
        foreach (var name in new[] { "row1", "single" })
        {
            // Positions grow upwards: adding 35 to Y samples the upper half of the ball and
            // subtracting it the lower half. The same offsets serve both drawing paths, so a path
            // that ignores the light or flips its normals fails.
            var p = shot.Points[name];
            var upper = shot.At(p + new Vector2(0, 35));
            var lower = shot.At(p - new Vector2(0, 35));
            Assert.True(upper.G > lower.G + 0.1f, $"{name}: upper {upper} should be brighter than lower {lower}");
        }
    }

    [WindowFact]
    public void InsetScene_WorldTextOfAnInsetCamera_DrawsOnlyInsideItsViewport()
    {
        var shot = ProbeShot.Take("inset");
        static bool White(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;

        // Proving first that the label is drawn inside keeps the check below from passing on a
        // label that was never drawn.
        Assert.True(shot.Around(shot.Points["inside"], 40).Count(White) > 30, $"no label text inside the inset ({shot.Path})");
        // Off the inset's side its view ends: the label projected there must not show over the main view.
        var outside = shot.Around(shot.Points["outside"], 60).Count(c => !ProbeShot.Near(c, new Color(0.2f, 0.2f, 0.2f), 0.03f));
        // One differing pixel is enough to fail; the 0.03 tolerance only absorbs small colour
        // deviations of the grey main view.
        Assert.True(outside == 0, $"{outside} pixels of the inset's label outside its viewport ({shot.Path})");
    }

    [WindowFact]
    public void UiScene_CanvasUnderAHalfWidthWipe_ShowsItsControlsOnlyInsideTheHole()
    {
        // The hole is 540 units wide around (540, 960), so it spans x from 270 to 810 at mid
        // height.
        var shot = ProbeShot.Take("ui");
        var background = new Color(0.12f, 0.12f, 0.16f);
        var cover = new Color(0.05f, 0.05f, 0.05f);

        Assert.True(ProbeShot.Near(shot.At("image"), new Color(0.2f, 0.6f, 0.9f)), $"image {shot.At("image")} ({shot.Path})");
        Assert.True(ProbeShot.Near(shot.At("filledLeft"), new Color(0.3f, 0.85f, 0.35f)), $"filled half {shot.At("filledLeft")}");
        // The other colour in the right half shows that the fill stops partway and does not cover
        // the whole control.
        Assert.True(ProbeShot.Near(shot.At("filledRight"), new Color(0.25f, 0.25f, 0.3f)), $"unfilled half {shot.At("filledRight")}");
        Assert.True(ProbeShot.Near(shot.At("button"), new Color(0.95f, 0.5f, 0.15f)), $"button {shot.At("button")}");
        Assert.True(shot.Around(shot.Points["title"], 40).Count(c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 50, "no white title text");

        // The hole is 540 units across: inside its edge the scene shows, just outside it the cover does.
        Assert.True(ProbeShot.Near(shot.At("holeEdgeInside"), background), $"inside the hole {shot.At("holeEdgeInside")}");
        Assert.True(ProbeShot.Near(shot.At("holeEdgeOutside"), cover, 0.03f), $"outside the hole {shot.At("holeEdgeOutside")}");
        Assert.True(ProbeShot.Near(shot.At("coverCorner"), cover, 0.03f), $"corner {shot.At("coverCorner")}");
    }

    [WindowTheory]
    [InlineData(1200, 600)]
    [InlineData(400, 1000)]
    public void UiScene_WipeInAWindowOfAnotherShape_CoversTheBarsOnlyWhileClosed(int width, int height)
    {
        var cover = new Color(0.05f, 0.05f, 0.05f);
        // The same window size is used for both shots, so the same bar pixel can be compared with
        // the wipe closing and open.
        var closing = ProbeShot.Take("ui", width, height);
        var open = ProbeShot.Take("ui-open", width, height);
        // A pixel in the middle of a bar: left of the screen in a wide window, above it in a tall one.
        var (x, y) = width * 1920 > height * 1080 ? (4, height / 2) : (width / 2, 4);

        // For 1200 × 600, 2,304,000 exceeds 648,000, so the sample is (4, 300) in a side bar. For
        // 400 × 1000, 768,000 is below 1,080,000, so it is (200, 4) in a bar at the end of the
        // screen.
        Assert.True(ProbeShot.Near(closing.AtWindow(x, y), cover, 0.03f), $"bar while closing {closing.AtWindow(x, y)} ({closing.Path})");
        Assert.True(ProbeShot.Near(closing.At(new Vector2(540, 960)), new Color(0.12f, 0.12f, 0.16f)), $"hole centre {closing.At(new Vector2(540, 960))}");
        Assert.True(ProbeShot.Near(closing.At("coverCorner"), cover, 0.03f), $"corner {closing.At("coverCorner")}");
        // Without the open wipe as a counterpart, bars painted permanently in the cover colour
        // would pass.
        Assert.False(ProbeShot.Near(open.AtWindow(x, y), cover, 0.03f), $"bar with the wipe open {open.AtWindow(x, y)} ({open.Path})");
        Assert.True(ProbeShot.Near(open.At("coverCorner"), new Color(0.12f, 0.12f, 0.16f)), $"corner with the wipe open {open.At("coverCorner")}");
    }
}
