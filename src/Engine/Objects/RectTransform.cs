using System.Numerics;
using Engine.Mathematics;

namespace Engine.Objects;

/// <summary>
/// The transform of a UI object. Its place comes from anchors in the parent's rect, a pivot, an anchored position
/// and a size delta, in logical screen units (1080 × 1920 for the screen, y up). The local position is derived
/// from those whenever the parent is a rect transform too; a root rect (a canvas) is placed by its owner.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Changed(); } }

    private RectTransform? ParentRect => Parent as RectTransform;

    // The size as of this transform's version: every change to this rect or one above it bumps the version, so
    // a match means nothing it depends on has moved.
    private Vector2 size;
    private long sizeVersion = -1;

    // Scratch for the walk up in Size, which runs no user code; per thread, as each test or tool may run its own app.
    [ThreadStatic] private static List<RectTransform>? sizePath;

    /// <summary>The rect's size: the anchors' span of the parent rect plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (sizeVersion == Version) return size;
            // Stale sizes above are worked out top-down with a loop: a chain of any depth is safe, and each rect
            // works its size out once per change instead of walking to the top at every read.
            var path = sizePath ??= [];
            var floor = path.Count;
            for (var t = this; t is not null && t.sizeVersion != t.Version; t = t.ParentRect) path.Add(t);
            for (var i = path.Count - 1; i >= floor; i--) path[i].UpdateSize();
            path.RemoveRange(floor, path.Count - floor);
            return size;
        }
        set
        {
            var p = ParentRect;
            SizeDelta = p is null ? value : value - p.Size * (anchorMax - anchorMin);
        }
    }

    // The parent's size is current: the walk in Size brings it up to date first.
    private void UpdateSize()
    {
        var p = ParentRect;
        size = p is null ? sizeDelta : p.size * (anchorMax - anchorMin) + sizeDelta;
        sizeVersion = Version;
    }

    /// <summary>The rect in its own local space: x, y of the lower-left corner relative to the pivot, and the size.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The reference point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p is null) return Vector2.Zero;
        var pr = p.Rect;
        var min = new Vector2(pr.X, pr.Y) + anchorMin * new Vector2(pr.Width, pr.Height);
        var max = new Vector2(pr.X, pr.Y) + anchorMax * new Vector2(pr.Width, pr.Height);
        return Vector2.Lerp(min, max, pivot);
    }

    protected override Vector3 ResolvedLocalPosition
    {
        get
        {
            if (ParentRect is null) return RawLocalPosition;
            var xy = AnchorReference() + anchoredPosition;
            return new Vector3(xy, RawLocalPosition.Z);
        }
    }

    public override Vector3 LocalPosition
    {
        get => ResolvedLocalPosition;
        set
        {
            if (ParentRect is null)
            {
                SetRawLocalPosition(value);
                return;
            }
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            SetRawLocalPosition(new Vector3(0, 0, value.Z));
        }
    }

    /// <summary>Sets both anchors and the size so the rect fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>The four corners in world (screen) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.Y + r.Height, 0));
        corners[2] = TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0));
        corners[3] = TransformPoint(new Vector3(r.X + r.Width, r.Y, 0));
    }

    // Children's positions depend on this rect, so the whole subtree is stale.
    private void Changed() => MarkStale();
}
