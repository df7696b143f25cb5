using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    private const int MaxOutline = 4 * (MaxCornerSegments + 1) + 8;
    private const int MaxCornerSegments = 24;
    private const int MaxEllipseSegments = 128;

    // Width of the rim that fades to clear around a filled shape, in target pixels: its edge is smooth whatever the
    // anti-aliasing method.
    private const float Fringe = 1.25f;

    private readonly Vector2[] shapePoints = new Vector2[Math.Max(MaxOutline, MaxEllipseSegments)];

    private void DrawRounded(in OverlayItem item, Letterbox box)
    {
        var r = ToWindow(item.Rect, box);
        var shortest = MathF.Min(r.Width, r.Height);
        if (shortest <= 0f || item.Color.A <= 0f) return;
        var radius = Math.Clamp(item.Radius * box.Scale, 0f, shortest * 0.5f);
        var segments = radius <= 0.5f ? 0 : Math.Clamp((int)(radius * 0.5f), 4, MaxCornerSegments);
        var count = 0;
        // Corners clockwise on screen (y down) from the top-left, each arc a quarter turn.
        ReadOnlySpan<Vector2> centres =
        [
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        ];
        for (var c = 0; c < 4; c++)
        {
            var start = MathF.PI + c * MathF.PI * 0.5f;
            for (var s = 0; s <= segments; s++)
            {
                var (sin, cos) = MathF.SinCos(start + MathF.PI * 0.5f * s / Math.Max(segments, 1));
                shapePoints[count++] = centres[c] + new Vector2(cos, sin) * radius;
                if (segments == 0) break;
            }
        }
        FillSmooth(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), count, ToRaylib(item.Color));
    }

    private void DrawEllipse(in OverlayItem item, Letterbox box)
    {
        var r = ToWindow(item.Rect, box);
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var rx = r.Width * 0.5f;
        var ry = r.Height * 0.5f;
        if (rx <= 0f || ry <= 0f || item.Color.A <= 0f) return;
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.75f), 16, MaxEllipseSegments);
        for (var i = 0; i < segments; i++)
        {
            var (s, co) = MathF.SinCos(MathF.Tau * i / segments);
            shapePoints[i] = centre + new Vector2(rx * co, ry * s);
        }
        FillSmooth(centre, segments, ToRaylib(item.Color));
    }

    /// <summary>
    /// Fills the convex outline held in the first <paramref name="count"/> points (in order round the shape) as a
    /// fan from <paramref name="centre"/>, then a thin rim outside it fading from the colour to clear.
    /// </summary>
    private void FillSmooth(Vector2 centre, int count, Raylib_cs.Color color)
    {
        if (count < 3) return;
        var clear = new Raylib_cs.Color(color.R, color.G, color.B, (byte)0);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
        // Each point's normal serves the edges on both sides of it: made once, carried to the next edge.
        var first = OutwardNormal(0, count);
        var na = first;
        for (var i = 0; i < count; i++)
        {
            var a = shapePoints[i];
            var b = shapePoints[(i + 1) % count];
            Triangle(centre, color, a, color, b, color);
            var nb = i + 1 < count ? OutwardNormal(i + 1, count) : first;
            var fa = a + na * Fringe;
            var fb = b + nb * Fringe;
            Triangle(a, color, fa, clear, fb, clear);
            Triangle(a, color, fb, clear, b, color);
            na = nb;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The mean of the normals of the two edges that meet at point i, pointing away from the shape.
    private Vector2 OutwardNormal(int i, int count)
    {
        var prev = shapePoints[(i + count - 1) % count];
        var here = shapePoints[i];
        var next = shapePoints[(i + 1) % count];
        var e1 = here - prev;
        var e2 = next - here;
        var n = new Vector2(e1.Y, -e1.X) + new Vector2(e2.Y, -e2.X);
        if (n.LengthSquared() < 1e-12f) return Vector2.Zero;
        n = Vector2.Normalize(n);
        // Outlines here run clockwise on screen; flip if one does not.
        var mid = (prev + next) * 0.5f;
        return Vector2.Dot(n, here - mid) < 0f ? -n : n;
    }

    // raylib's 2D batch culls: emit each triangle counter-clockwise on screen whatever order it comes in.
    private static void Triangle(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, cb, c, cc) = (c, cc, b, cb);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
    }
}
