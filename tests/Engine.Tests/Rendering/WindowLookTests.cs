using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A board scene drawn by the Raylib backend in a real window: smooth edges whatever the window granted, soft
/// shadows on the board, the clip region and the letterbox colour.
/// </summary>
public sealed class WindowLookTests
{
    private static readonly Color Board = new(0.92f, 0.85f, 0.7f);
    private static readonly Color Frame = new(0.14f, 0.23f, 0.33f);
    private static readonly Color Bars = new(0.3f, 0.1f, 0.35f);

    /// <summary>
    /// Of the pixel columns crossing an edge from <paramref name="start"/> to <paramref name="end"/> (logical units),
    /// the share that hold a blend of the colours either side of the edge: none for a hard, stair-stepped edge.
    /// </summary>
    private static double BlendedShare(ProbeShot shot, Vector2 start, Vector2 end, Func<Vector2, Vector2> outward)
    {
        var px = 1f / shot.Scale;
        var steps = (int)(Vector2.Distance(start, end) * shot.Scale);
        var blended = 0;
        for (var k = 0; k <= steps; k++)
        {
            var p = steps == 0 ? start : Vector2.Lerp(start, end, k / (float)steps);
            var n = outward(p);
            var inside = shot.At(p - n * 6 * px);
            var outside = shot.At(p + n * 6 * px);
            for (var o = -3; o <= 3; o++)
                if (IsBlend(shot.At(p + n * o * px), inside, outside))
                {
                    blended++;
                    break;
                }
        }
        return blended / (double)(steps + 1);
    }

    private static bool IsBlend(Color c, Color a, Color b)
    {
        var ab = new Vector3(a.R - b.R, a.G - b.G, a.B - b.B);
        if (ab.LengthSquared() < 0.01f) return false;
        var cb = new Vector3(c.R - b.R, c.G - b.G, c.B - b.B);
        var t = Vector3.Dot(cb, ab) / ab.LengthSquared();
        return t is > 0.15f and < 0.85f && (cb - ab * t).Length() < 0.08f;
    }

    [WindowTheory]
    [InlineData("board", 0.6)]
    [InlineData("board-fxaa", 0.4)]
    public void BoardScene_AntiAliasingOn_BlendsDiagonalAndCurvedEdges(string scene, double least)
    {
        var shot = ProbeShot.Take(scene);
        var plate = BlendedShare(shot, shot.Points["edgeStart"], shot.Points["edgeEnd"], _ => shot.Points["edgeOut"]);
        Assert.True(plate >= least, $"{plate:P0} of the plate's diagonal edge is blended ({shot.Path})");

        var rim = CircleRimShare(shot);
        Assert.True(rim >= 0.75, $"{rim:P0} of the circle's rim is blended ({shot.Path})");
    }

    // The overlay circle (centre 240, 240, radius 100): a quarter of its rim, which no shadow or clip touches.
    private static double CircleRimShare(ProbeShot shot)
    {
        var centre = new Vector2(240, 240);
        var rim = 0d;
        for (var a = 0; a < 8; a++)
        {
            var angle = MathF.PI * (0.5f + a / 16f);
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            rim += BlendedShare(shot, centre + d * 100f, centre + d * 100f, _ => d);
        }
        return rim / 8;
    }

    [WindowFact]
    public void BoardScene_WithoutAntiAliasing_HasHardMeshEdgesButSmoothOverlayShapes()
    {
        // The check above would pass on anything blurry: here the same edge drawn plainly must read as hard.
        var shot = ProbeShot.Take("board-plain");
        var plate = BlendedShare(shot, shot.Points["edgeStart"], shot.Points["edgeEnd"], _ => shot.Points["edgeOut"]);
        Assert.True(plate < 0.2, $"{plate:P0} of a plainly drawn edge is blended ({shot.Path})");
        // Overlay shapes carry their own fading rim.
        var rim = CircleRimShare(shot);
        Assert.True(rim >= 0.75, $"{rim:P0} of the circle's rim is blended without anti-aliasing ({shot.Path})");
    }

    [WindowFact]
    public void UiScene_CircleWipeHole_HasABlendedRim()
    {
        // The wipe is overlay, drawn after the resolve: only a rim of its own smooths the hole (540 across, centred).
        var shot = ProbeShot.Take("ui");
        var centre = new Vector2(540, 960);
        var rim = 0d;
        for (var a = 0; a < 16; a++)
        {
            var angle = MathF.Tau * (a + 0.5f) / 16f;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            rim += BlendedShare(shot, centre + d * 270f, centre + d * 270f, _ => d);
        }
        rim /= 16;
        Assert.True(rim >= 0.75, $"{rim:P0} of the wipe hole's rim is blended ({shot.Path})");
    }

    [WindowFact]
    public void BoardScene_ResizedWindow_ShowsShadowClipAndBarColour()
    {
        // 600 × 960: the logical screen is 540 wide in the middle, with 30-pixel bars each side.
        var shot = ProbeShot.Take("board", 600, 960);

        var lit = shot.At("unshadowed");
        var shaded = shot.At("shadow");
        Assert.True(ProbeShot.Near(lit, Board, 0.1f) || lit.R > Board.R, $"the lit board {lit} ({shot.Path})");
        Assert.True(Luma(lit) - Luma(shaded) > 0.1f, $"no shadow beside the plate: board {lit}, behind the plate {shaded}");

        var stray = shot.At("strayOnBoard");
        Assert.True(stray.R > 0.8f && stray.G < 0.4f, $"the sphere over the board is hidden: {stray}");
        Assert.True(ProbeShot.Near(shot.At("strayOffBoard"), Frame), $"the sphere draws past the board's clip: {shot.At("strayOffBoard")}");

        foreach (var (x, y) in new[] { (4, 100), (25, 900), (575, 480), (596, 10) })
            Assert.True(ProbeShot.Near(shot.AtWindow(x, y), Bars), $"bar pixel ({x}, {y}) is {shot.AtWindow(x, y)}, not the bar colour");
        Assert.True(ProbeShot.Near(shot.AtWindow(40, 20), Frame), $"the screen's edge is {shot.AtWindow(40, 20)}");
    }

    [WindowFact]
    public void BoardScene_LitMaterialWithHighlight_GlintsOnlyWhereTheLightTurnsToTheCamera()
    {
        var shot = ProbeShot.Take("board");
        var (glint, plain) = (shot.At("glossyGlint"), shot.At("matteGlint"));
        Assert.True(Luma(glint) - Luma(plain) > 0.2f, $"no glint on the glossy sphere: {glint}, against {plain} on the matte one ({shot.Path})");
        var (shade, matteShade) = (shot.At("glossyShade"), shot.At("matteShade"));
        Assert.True(ProbeShot.Near(shade, matteShade, 0.03f), $"the glossy sphere's shaded side {shade} is not the matte one's {matteShade} ({shot.Path})");
    }

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
