using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    private const int MaxClipDepth = 16;
    /// <summary>
    /// Each stored rectangle is already cut to the one below it, so the top entry alone gives the
    /// visible area.
    /// </summary>
    private readonly Rectangle[] clipStack = new Rectangle[MaxClipDepth];
    private int clipDepth;

    private void DrawOverlay(ReadOnlySpan<OverlayItem> items, Letterbox box)
    {
        clipDepth = 0;
        for (var i = 0; i < items.Length; i++) DrawOverlayItem(in items[i], box);
        // Pushes without a matching pop would otherwise leave the scissor on and cut the bars
        // drawn afterwards.
        if (clipDepth > 0) Raylib.EndScissorMode();
        clipDepth = 0;
    }

    private void DrawOverlayItem(in OverlayItem item, Letterbox box)
    {
        switch (item.Kind)
        {
            case OverlayKind.Rect: DrawQuad(in item, box, textured: false); break;
            case OverlayKind.Sprite: DrawQuad(in item, box, textured: true); break;
            case OverlayKind.RoundedRect: DrawRounded(in item, box); break;
            case OverlayKind.Ellipse: DrawEllipse(in item, box); break;
            case OverlayKind.Text: text.Draw(in item, box); break;
            case OverlayKind.CoverWithHole: DrawCover(in item, box); break;
            case OverlayKind.PushClip: PushClip(ToWindow(item.Rect, box)); break;
            case OverlayKind.PopClip: PopClip(); break;
        }
    }

    // Rects and sprites as one quad, rotated about the pivot, a sprite cut to its fill from the left.
    private void DrawQuad(in OverlayItem item, Letterbox box, bool textured)
    {
        var fill = textured ? Math.Clamp(item.Fill, 0f, 1f) : 1f;
        if (fill <= 0f || item.Color.A <= 0f) return;
        var r = ToWindow(item.Rect, box);
        // The pivot is a fraction of the full rect with y up, hence 1 - Y: for a window rect at
        // (100, 50) sized 200 by 100, pivot (0, 0) is (100, 150), the bottom-left corner. Fill is
        // ignored here, so a sprite's centre of rotation stays put as it fills.
        var pivot = new Vector2(r.X + item.Pivot.X * r.Width, r.Y + (1f - item.Pivot.Y) * r.Height);
        // Logical rotation is counter-clockwise with y up; in window pixels (y down) that is clockwise negative.
        var angle = -item.Rotation * Mathematics.Rotations.Deg2Rad;
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 Corner(float x, float y)
        {
            // With Rotation 90 the angle is -90 degrees, so sin is -1 and cos 0: a corner 10 to
            // the right of the pivot lands 10 above it on screen.
            var d = new Vector2(x, y) - pivot;
            return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        // Fill shortens both the quad and its texture range (u1 below), so the picture is cut
        // rather than squeezed: at 0.25, a 200-pixel sprite shows 50 pixels and a quarter of its
        // Uv width.
        var right = r.X + r.Width * fill;
        var tl = Corner(r.X, r.Y);
        var bl = Corner(r.X, r.Y + r.Height);
        var br = Corner(right, r.Y + r.Height);
        var tr = Corner(right, r.Y);
        var u0 = item.Uv.X;
        var u1 = item.Uv.X + item.Uv.Width * fill;
        var v0 = item.Uv.Y;
        var v1 = item.Uv.YMax;
        var c = ToRaylib(item.Color);
        // The default texture is white, so an untextured quad gets its vertex colour unchanged.
        Rlgl.SetTexture(textured && item.Texture is not null ? gpu.Get(item.Texture).Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Texture rows are stored bottom-first, so the top edge samples v1.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A ring from the hole's edge out past the window's corners. The cover reaches into the letterbox bars, so a window
    // of another shape is covered whole while the transition is closed; the hole grows by the window's reach over the
    // screen's, so a hole that clears the screen's corners (an open wipe) also clears the window's and leaves no ring
    // in the bars.
    private void DrawCover(in OverlayItem item, Letterbox box)
    {
        var window = new Rectangle(0f, 0f, box.WindowWidth, box.WindowHeight);
        var windowRect = new RectF(0f, 0f, box.WindowWidth, box.WindowHeight);
        var centre = box.LogicalToWindow(item.HoleCenter);
        var windowReach = CircleWipe.FarthestCorner(windowRect, centre);
        // The same growth the wipe's hit test uses, so taps are caught exactly where the cover is drawn.
        var inner = item.HoleDiameter * 0.5f * box.Scale
            * CircleWipe.WindowHoleScale(new RectF(box.OffsetX, box.OffsetY, box.ViewportWidth, box.ViewportHeight), windowRect, centre);
        var c = ToRaylib(item.Color);
        PushClip(window);
        if (inner <= 0f) Raylib.DrawRectangleRec(window, c);
        else if (inner < windowReach) FillRing(centre, inner, windowReach, Math.Clamp((int)(inner * 0.5f), 64, 360), c);
        PopClip();
    }

    // The cover's ring from the hole's edge out past reach, with a rim fading to clear inside the edge: drawn after
    // the anti-aliasing resolve, the hole's edge is smooth only by its own rim, like the other overlay shapes.
    private static void FillRing(Vector2 centre, float inner, float reach, int segments, Raylib_cs.Color color)
    {
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        // A polygon's edges cut inside the circle through its corners: the outer corners sit far enough out that
        // the edges still pass the reach.
        var outer = reach / MathF.Cos(MathF.PI / segments) + 1f;
        var fade = MathF.Max(0f, inner - Fringe);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        var d0 = new Vector2(1f, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            var d1 = i == segments ? new Vector2(1f, 0f) : new Vector2(cos, sin);
            Vector2 a = centre + d0 * inner, b = centre + d1 * inner;
            Vector2 oa = centre + d0 * outer, ob = centre + d1 * outer;
            Vector2 fa = centre + d0 * fade, fb = centre + d1 * fade;
            Triangle(a, color, oa, color, ob, color);
            Triangle(a, color, ob, color, b, color);
            Triangle(fa, clear, a, color, b, color);
            Triangle(fa, clear, b, color, fb, clear);
            d0 = d1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PushClip(Rectangle r)
    {
        if (clipDepth > 0)
        {
            var outer = clipStack[clipDepth - 1];
            var x0 = MathF.Max(r.X, outer.X);
            var y0 = MathF.Max(r.Y, outer.Y);
            var x1 = MathF.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = MathF.Min(r.Y + r.Height, outer.Y + outer.Height);
            // Rectangles that do not overlap would give a negative size; clamping to 0 makes the
            // clip empty instead. An outer span of 0-100 and a new one of 80-150 leave 80-100.
            r = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        if (clipDepth < MaxClipDepth) clipStack[clipDepth] = r;
        clipDepth++;
        ApplyClip();
    }

    private void PopClip()
    {
        // A pop without a push is ignored.
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip();
    }

    private void ApplyClip()
    {
        // Needs a depth of at least 1, which both callers ensure. BeginScissorMode flushes
        // raylib's batch first, so shapes already queued keep the clip they were drawn under.
        var r = clipStack[Math.Min(clipDepth, MaxClipDepth) - 1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
