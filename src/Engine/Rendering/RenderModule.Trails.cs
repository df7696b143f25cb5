using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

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
        var count = Trails.Count;
        for (var i = 0; i < count; i++)
        {
            // Loaded ahead, as the mesh walk does: a trail reads its transform and two of its points.
            if (i + 2 * Ahead < count) CachePrefetch.Object(Trails[i + 2 * Ahead]);
            if (i + Ahead < count) Trails[i + Ahead].PrefetchSampled();
            var t = Trails[i];
            if (sample) t.Sample(now);
            if (t.PositionCount == 0 || !ctx.Sees(t.ObjectLayer)) continue;
            var head = t.Transform.Position;
            if (!ctx.Frustum.Intersects(t.ReachFrom(head))) continue;
            AddRibbon(t, head, eye, now);
        }
    }

    private void AddRibbon(TrailRenderer t, Vector3 head, Vector3 eye, double now)
    {
        var life = MathF.Max(t.time, 1e-4f);
        var limit = t.maxLength > 0f ? t.maxLength : float.PositiveInfinity;
        // Newest first: the live head at the object, then the kept points back to the oldest. Each segment is a
        // quad from the previous pair of corners to a new pair, so the strip stores every corner once.
        var prev = head;
        var prevFade = 0f;
        var prevLeft = -1;
        var prevRight = -1;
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
            if (prevLeft < 0)
            {
                AddHead(t, head, side, seg / length);
                (prevLeft, prevRight) = AddCorners(t, prev, side, prevFade);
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
            var (left, right) = AddCorners(t, p, side, MathF.Min(fade, 1f));
            DrawList.AddTriangle(prevLeft, left, prevRight);
            DrawList.AddTriangle(prevRight, left, right);
            prev = p;
            prevFade = fade;
            prevLeft = left;
            prevRight = right;
        }
    }

    // The ribbon's two corners at a point: either side of it by half the width there, in the colour there.
    private (int Left, int Right) AddCorners(TrailRenderer t, Vector3 at, Vector3 side, float fade)
    {
        var half = float.Lerp(t.startWidth, t.endWidth, fade) * 0.5f;
        var color = VertexColor.From(ColorAt(t, fade));
        return (DrawList.AddVertex(new WorldVertex(at + side * half, color)), DrawList.AddVertex(new WorldVertex(at - side * half, color)));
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
        var color = VertexColor.From(t.startColor);
        var centre = DrawList.AddVertex(new WorldVertex(head, color));
        var last = DrawList.AddVertex(new WorldVertex(head + side * radius, color));
        for (var s = 1; s <= HeadSides; s++)
        {
            var next = DrawList.AddVertex(new WorldVertex(head + (side * DiscDirections[s].X + forward * DiscDirections[s].Y) * radius, color));
            DrawList.AddTriangle(centre, last, next);
            last = next;
        }
    }
}
