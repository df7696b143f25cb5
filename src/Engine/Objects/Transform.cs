using System.Numerics;
using Engine.Mathematics;

namespace Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object in its parent's space, and the parent-child tree. World values are
/// derived and cached; a change marks the subtree stale. Space is left-handed, y up, +z forward.
/// </summary>
public class Transform : EngineObject
{
    private readonly OrderedRefList<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldStale = true;
    // World rotation and lossy scale, kept apart from the matrix: a move leaves them as they are, so reading them
    // after a move costs no matrix rebuild, and a still object's reads no walk to the root.
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private bool turnStale = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>
    /// A transform has no lifetime of its own; ObjectSystem likewise redirects destroying one to
    /// its object.
    /// </summary>
    public override bool IsDestroyed => GameObject.IsDestroyed;

    /// <summary>Counts changes of this transform's world pose (own or an ancestor's); physics compares it to spot moves by code.</summary>
    public long Version { get; private set; }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    internal OrderedRefList<Transform> ChildList => children;

    /// <summary>
    /// A root's order is kept by its scene; without a parent or a scene the index is 0.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        // The upper bound is read after the removal, so it is already one lower: with three
        // siblings, int.MaxValue clamps to 2 and the insert appends.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // The first sibling with a matching name is followed without backtracking: if two children
        // are named "a", "a/b" looks only under the first. An empty part is compared as a name
        // like any other.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, which is how SetParent also rejects parenting an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (IsDestroyed) throw new InvalidOperationException($"Cannot re-parent '{Name}': it is destroyed.");
        // Under a dead parent the object would hang outside every scene, never run and never be destroyed; under a
        // dying one it would miss the hooks the destroy has already run.
        // A dying subtree is never active, so an active parent skips the walk up (deep chains stay linear to build).
        if (newParent is not null && (newParent.IsDestroyed || (!newParent.GameObject.ActiveInHierarchy && newParent.GameObject.IsDying)))
            throw new ArgumentException($"Cannot parent '{Name}' under '{newParent.Name}': it is {(newParent.IsDestroyed ? "destroyed" : "being destroyed")}.", nameof(newParent));
        // Only an object with children can be parented under its own descendant; skipping the walk up keeps
        // building a deep chain linear.
        if (newParent is not null && (ReferenceEquals(newParent, this) || (children.Count > 0 && newParent.IsChildOf(this))))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldScene = GameObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.GameObject.Scene, oldScene)) GameObject.MoveToSceneRecursive(newParent.GameObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(GameObject);
        }
        if (worldPositionStays)
        {
            var parentRot = newParent?.Rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            MarkStale();
            Position = worldPos;
        }
        else
        {
            MarkStale();
        }
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// A divisor near zero returns the dividend: 3 over 0 gives 3 rather than infinity, which would
    /// spoil later matrices.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkStale(turned: false);
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Kept at unit length so that the matrix built from it adds no scale.
            localRotation = Quaternion.Normalize(value);
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkStale();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (turnStale) RebuildTurn();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (turnStale) RebuildTurn();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorldMatrix)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldStale) Rebuild();
            return localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on any axis makes the matrix singular; the identity then stands in, and
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Rotates only, so length is kept; TransformVector also applies scale. With scale 2 and no
    /// rotation, (0, 0, 1) stays length 1 here and becomes length 2 there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Turns +z toward <paramref name="worldTarget"/>; a degenerate direction keeps the old rotation.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        if (Rotations.TryLookRotation(worldTarget - Position, up, out var q)) Rotation = q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 up) => LookAt(target.Position, up);

    /// <summary>
    /// A local delta is turned but not scaled, so its length is in world units in both modes.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        // Multiplying on the left turns about the world axes, on the right about the object's own
        // axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// Sets the local position and, when given, the local rotation as one change (the physics write-back's path, once
    /// per moving body and step): the same values as the two setters, with one stale walk and one version bump.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion? rotation)
    {
        if (this is RectTransform)
        {
            LocalPosition = position;
            if (rotation is { } r) LocalRotation = r;
            return;
        }
        localPosition = position;
        if (rotation is { } q) localRotation = Quaternion.Normalize(q);
        // A move alone leaves the subtree's world rotations and scales as they were.
        MarkStale(turned: rotation is not null);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>The local translation the matrix is built from; rect transforms derive it from their anchors.</summary>
    protected virtual Vector3 ResolvedLocalPosition => localPosition;

    /// <summary>Sets the stored translation without the rect transform's anchor logic.</summary>
    protected void SetRawLocalPosition(Vector3 value)
    {
        localPosition = value;
        MarkStale(turned: false);
    }

    protected Vector3 RawLocalPosition => localPosition;

    // Scratch for the walks below, which run no user code; per thread, as each test or tool may run its own app.
    [ThreadStatic] private static List<Transform>? scratch;

    /// <summary>Rebuilds the stale ancestors' world matrices top-down, then this one's.</summary>
    private void Rebuild() => RebuildStale(turn: false);

    /// <summary>Rebuilds the world rotation and lossy scale of the stale ancestors top-down, then this one's.</summary>
    private void RebuildTurn() => RebuildStale(turn: true);

    // The matrix and the rotation and scale go stale apart, so each has its own flag; the walk is the same for both.
    // A loop, so any depth is safe.
    private void RebuildStale(bool turn)
    {
        if (parent is null || !parent.IsStale(turn))
        {
            RebuildOne(turn);
            return;
        }
        var path = scratch ??= [];
        var floor = path.Count;
        for (var t = this; t is not null && t.IsStale(turn); t = t.parent) path.Add(t);
        for (var i = path.Count - 1; i >= floor; i--) path[i].RebuildOne(turn);
        path.RemoveRange(floor, path.Count - floor);
    }

    private bool IsStale(bool turn) => turn ? turnStale : worldStale;

    private void RebuildOne(bool turn)
    {
        if (turn) RebuildOwnTurn();
        else RebuildOwn();
    }

    private void RebuildOwn()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(ResolvedLocalPosition);
        localToWorld = parent is null ? local : local * parent.localToWorld;
        worldStale = false;
    }

    private void RebuildOwnTurn()
    {
        worldRotation = parent is null ? localRotation : parent.worldRotation * localRotation;
        lossyScale = parent is null ? localScale : localScale * parent.lossyScale;
        turnStale = false;
    }

    /// <summary>Marks this transform and its subtree stale and bumps their versions.</summary>
    protected internal void MarkStale() => MarkStale(turned: true);

    /// <param name="turned">False for a move, which leaves world rotations and scales as they were.</param>
    private void MarkStale(bool turned)
    {
        worldStale = true;
        turnStale |= turned;
        Version++;
        if (children.Count == 0) return;
        var pending = scratch ??= [];
        var floor = pending.Count;
        foreach (var c in children) pending.Add(c);
        while (pending.Count > floor)
        {
            var t = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            t.worldStale = true;
            t.turnStale |= turned;
            t.Version++;
            foreach (var c in t.children) pending.Add(c);
        }
    }

    /// <summary>
    /// Cuts only the link upward. The object keeps its children and does not become a scene root;
    /// ObjectSystem marks the subtree dead before calling this.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{Name} (Transform)";
}
