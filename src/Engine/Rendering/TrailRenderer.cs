using System.ComponentModel.DataAnnotations;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Leaves a camera-facing ribbon behind its object: a point is dropped whenever the object has moved
/// <see cref="minVertexDistance"/> and lives <see cref="time"/> seconds of game time. The ribbon runs from
/// <see cref="startColor"/> and <see cref="startWidth"/> at the object to the end values at its oldest point,
/// with a round head at the object. <see cref="maxLength"/> cuts it short behind a fast object, where the end
/// values are reached. Enabling the component clears it, so a pooled object does not streak from where it was last.
/// </summary>
public sealed class TrailRenderer : Renderer, IRegistered
{
    /// <summary>Seconds (game time) a point lives.</summary>
    public float time = 0.5f;

    public float startWidth = 0.2f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float minVertexDistance = 0.05f;

    /// <summary>Whether the ribbon also fades to transparent towards its tail, whatever its end colour's alpha.</summary>
    public bool fadeOut;

    /// <summary>The longest the ribbon runs behind the object, in world units; 0 for no limit but <see cref="time"/>.</summary>
    public float maxLength;

    /// <summary>When off, no new points are added; the ribbon fades away.</summary>
    public bool emitting = true;

    /// <summary>The most points kept, 2 to 10 000; the oldest go first when it is reached.</summary>
    [Range(2, 10_000)]
    public int maxPoints = 64;

    // The kept points, a ring from oldest, made at the first sample at maxPoints (made here too, every trail of a
    // level's balls was allocated twice); its size, the newest point and the oldest stamp are copied beside it, so a
    // frame that adds or drops no point reads only this component and its transform.
    private Point[] points = [];
    private int ringSize;
    private int oldest;
    private Vector3 newest;
    private double oldestStamp;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Points kept now, not counting the live head at the object.</summary>
    public int PositionCount { get; private set; }

    /// <summary>
    /// The box the ribbon can cover: the object and its points (for a ribbon cut at a length, a cube that far round
    /// the object, whatever its points), padded by half its width.
    /// </summary>
    public override Bounds WorldBounds => ReachFrom(Transform.Position);

    /// <summary><see cref="WorldBounds"/> with the object at <paramref name="head"/>, for a caller that has read it.</summary>
    internal Bounds ReachFrom(Vector3 head)
    {
        var pad = new Vector3(MathF.Max(startWidth, endWidth) * 0.5f);
        if (maxLength > 0f) return new Bounds(head, new Vector3(maxLength) + pad);
        var min = head;
        var max = head;
        for (var k = 0; k < PositionCount; k++)
        {
            var p = At(k).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min - pad, max + pad);
    }

    /// <summary>The kept point at <paramref name="index"/>, 0 = oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {PositionCount} points.");
        return At(index).Position;
    }

    internal double GetStamp(int index) => At(index).Stamp;

    private ref Point At(int index)
    {
        var slot = oldest + index;
        if (slot >= points.Length) slot -= points.Length;
        return ref points[slot];
    }

    /// <summary>Starts loading what <see cref="Sample"/> reads and writes (see <see cref="CachePrefetch"/>).</summary>
    internal void PrefetchSampled()
    {
        CachePrefetch.Object(KeptTransform, 4);
        if (ringSize == 0) return;
        // The oldest point, aged out first, and the slot the next point goes to; unchecked, so the array's own
        // header is not waited for.
        ref var first = ref MemoryMarshal.GetArrayDataReference(points);
        CachePrefetch.At(ref Unsafe.Add(ref first, oldest));
        var next = oldest + PositionCount;
        CachePrefetch.At(ref Unsafe.Add(ref first, next >= ringSize ? next - ringSize : next));
    }

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        PositionCount = 0;
        oldest = 0;
    }

    /// <summary>Ages out old points and adds the object's position when it has moved far enough.</summary>
    internal void Sample(double now)
    {
        var life = MathF.Max(time, 0f);
        while (PositionCount > 0 && now - oldestStamp > life) DropOldest();
        if (!emitting) return;
        var capacity = Math.Max(2, maxPoints);
        if (ringSize != capacity) Resize(capacity);
        var p = Transform.Position;
        if (PositionCount > 0 && Vector3.DistanceSquared(newest, p) < minVertexDistance * minVertexDistance) return;
        if (PositionCount == ringSize) DropOldest();
        At(PositionCount) = new Point(p, now);
        if (PositionCount == 0) oldestStamp = now;
        PositionCount++;
        newest = p;
    }

    private void DropOldest()
    {
        if (++oldest == ringSize) oldest = 0;
        if (--PositionCount > 0) oldestStamp = points[oldest].Stamp;
    }

    private void Resize(int capacity)
    {
        var keep = Math.Min(PositionCount, capacity);
        var resized = new Point[capacity];
        for (var i = 0; i < keep; i++) resized[i] = At(PositionCount - keep + i);
        points = resized;
        ringSize = capacity;
        oldest = 0;
        PositionCount = keep;
        if (keep > 0) oldestStamp = points[0].Stamp;
    }

    private readonly record struct Point(Vector3 Position, double Stamp);

    protected internal override void OnEnabled()
    {
        Clear();
        RenderModule.Of(App).Trails.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).Trails.Remove(this);
}
