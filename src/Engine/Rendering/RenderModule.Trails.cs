using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

// Trail ribbons: camera-facing strips from the object back through its kept points, fading by age and by length,
// with a round head at the object. Ribbons outside the view are skipped before any vertex is made.
public sealed partial class RenderModule
{
    // Half a particle disc: the head's directions are the first half of the disc's table.
    private const int HeadSides = DiscSides / 2;

    /// <summary>The view's ribbons; with <paramref name="sample"/>, each trail first takes this frame's point.</summary>
    private void AddTrails(in ViewContext ctx, bool sample)
    {
        var eye = ctx.Camera.Transform.Position;
        var now = App.Time.Time;
        for (var i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            if (sample) t.Sample(now);
            if (t.PositionCount == 0 || !ctx.Sees(t.GameObject.Layer)) continue;
            var head = t.Transform.Position;
            if (!ctx.Frustum.Intersects(t.ReachFrom(head))) continue;
            AddRibbon(t, head, eye, now);
        }
    }

    private void AddRibbon(TrailRenderer t, Vector3 head, Vector3 eye, double now)
    {
        var life = MathF.Max(t.time, 1e-4f);
        var limit = t.maxLength > 0f ? t.maxLength : float.PositiveInfinity;
        // Newest first: the live head at the object, then the kept points back to the oldest.
        var prev = head;
        var prevFade = 0f;
        var prevSide = Vector3.Zero;
        var hasPrevSide = false;
        var travelled = 0f;
        for (var k = t.PositionCount - 1; k >= 0 && prevFade < 1f; k--)
        {
            var p = t.GetPosition(k);
            var seg = prev - p;
            var length = seg.Length();
            if (length < 1e-5f) continue;
            var side = Vector3.Cross(seg, eye - p);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            if (!hasPrevSide)
            {
                prevSide = side;
                hasPrevSide = true;
                AddHead(t, head, side, seg / length);
            }
            var age = Math.Clamp((float)(now - t.GetStamp(k)) / life, 0f, 1f);
            if (travelled + length >= limit)
            {
                // Cut inside this segment, where the length runs out: the end values are reached there.
                p = prev - seg * ((limit - travelled) / length);
                age = 1f;
            }
            travelled += length;
            var fade = MathF.Max(age, travelled / limit);
            AddStrip(t, prev, prevSide, prevFade, p, side, MathF.Min(fade, 1f));
            prev = p;
            prevFade = fade;
            prevSide = side;
        }
    }

    private void AddStrip(TrailRenderer t, Vector3 from, Vector3 fromSide, float fromFade, Vector3 to, Vector3 toSide, float toFade)
    {
        var wFrom = float.Lerp(t.startWidth, t.endWidth, fromFade) * 0.5f;
        var wTo = float.Lerp(t.startWidth, t.endWidth, toFade) * 0.5f;
        var cFrom = ColorAt(t, fromFade);
        var cTo = ColorAt(t, toFade);
        var a = new WorldVertex(from + fromSide * wFrom, cFrom);
        var b = new WorldVertex(from - fromSide * wFrom, cFrom);
        var c = new WorldVertex(to + toSide * wTo, cTo);
        var d = new WorldVertex(to - toSide * wTo, cTo);
        DrawList.AddTriangle(a, c, b);
        DrawList.AddTriangle(b, c, d);
    }

    /// <summary>
    /// The ribbon's colour at <paramref name="fade"/> (0 at the object, 1 at the tail). It eases in: the ribbon keeps
    /// close to the object's colour for a while, then changes fast towards its tail.
    /// </summary>
    private static Color ColorAt(TrailRenderer t, float fade)
    {
        var eased = fade * fade;
        var c = Color.Lerp(t.startColor, t.endColor, eased);
        return t.fadeOut ? c.WithAlpha(c.A * (1f - eased)) : c;
    }

    /// <summary>A half disc at the object, facing the way it moves, so the ribbon starts round rather than cut square.</summary>
    private void AddHead(TrailRenderer t, Vector3 head, Vector3 side, Vector3 forward)
    {
        var radius = t.startWidth * 0.5f;
        if (radius <= 0f) return;
        var centre = new WorldVertex(head, t.startColor);
        var last = head + side * radius;
        for (var s = 1; s <= HeadSides; s++)
        {
            var next = head + (side * DiscDirections[s].X + forward * DiscDirections[s].Y) * radius;
            DrawList.AddTriangle(centre, new WorldVertex(last, t.startColor), new WorldVertex(next, t.startColor));
            last = next;
        }
    }
}
