using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine.Mathematics;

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

    // Made at the first sample, at maxPoints: made here too, every trail of a level's balls was allocated twice.
    private Vector3[] points = [];
    private double[] stamps = [];
    private int oldest;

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
            var p = GetPosition(k);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min - pad, max + pad);
    }

    /// <summary>The kept point at <paramref name="index"/>, 0 = oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail holds {PositionCount} points.");
        return points[(oldest + index) % points.Length];
    }

    internal double GetStamp(int index) => stamps[(oldest + index) % points.Length];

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
        while (PositionCount > 0 && now - stamps[oldest] > life)
        {
            oldest = (oldest + 1) % points.Length;
            PositionCount--;
        }
        if (!emitting) return;
        var capacity = Math.Max(2, maxPoints);
        if (points.Length != capacity) Resize(capacity);
        var p = Transform.Position;
        if (PositionCount > 0 && Vector3.DistanceSquared(GetPosition(PositionCount - 1), p) < minVertexDistance * minVertexDistance) return;
        if (PositionCount == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            PositionCount--;
        }
        var slot = (oldest + PositionCount) % points.Length;
        points[slot] = p;
        stamps[slot] = now;
        PositionCount++;
    }

    private void Resize(int capacity)
    {
        var keep = Math.Min(PositionCount, capacity);
        var newPoints = new Vector3[capacity];
        var newStamps = new double[capacity];
        for (var i = 0; i < keep; i++)
        {
            var from = (oldest + PositionCount - keep + i) % points.Length;
            newPoints[i] = points[from];
            newStamps[i] = stamps[from];
        }
        points = newPoints;
        stamps = newStamps;
        oldest = 0;
        PositionCount = keep;
    }

    protected internal override void OnEnabled()
    {
        Clear();
        RenderModule.Of(App).Trails.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).Trails.Remove(this);
}
