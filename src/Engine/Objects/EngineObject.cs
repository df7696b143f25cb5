namespace Engine.Objects;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed engine object compares equal to
/// null, so game code can keep a reference and test it the way it tests a missing one.
/// </summary>
public abstract partial class EngineObject
{
    private string name = "";

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True once destroyed (at the end of the frame for <c>Destroy</c>, at once for <c>DestroyImmediate</c>).</summary>
    public virtual bool IsDestroyed => destroyed;

    private bool destroyed;

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>True when <paramref name="obj"/> is a live engine object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftDead = left is null || left.IsDestroyed;
        var rightDead = right is null || right.IsDestroyed;
        if (leftDead || rightDead) return leftDead && rightDead;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
