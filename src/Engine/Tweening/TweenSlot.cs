using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>What a tween drives, applied by a switch so that shortcut tweens need no closure.</summary>
internal enum TweenProperty
{
    None,
    CustomFloat,
    CustomVector2,
    CustomVector3,
    CustomColor,
    Position,
    LocalPosition,
    LocalScale,
    LocalEulerAngles,
    AnchoredPosition,
    SizeDelta,
    Alpha,
}

internal enum TweenKind
{
    Value,
    Punch,
    Jump,
    Sequence,
}

/// <summary>One pooled tween. Values of every type are kept as <see cref="Vector4"/>.</summary>
internal sealed class TweenSlot
{
    public int Generation;
    public bool InUse;
    public bool Dead;

    /// <summary>The sequence slot that drives this one, or -1 for a tween the engine steps itself.</summary>
    public int Owner = -1;

    /// <summary>The frame count when made; the engine first steps it in a later frame.</summary>
    public long CreatedFrame;

    public TweenKind Kind;
    public TweenProperty Property;

    /// <summary>0, 1 or 2 for a one-axis tween; -1 for all axes.</summary>
    public int Axis = -1;

    public object? Target;
    public EngineObject? Link;
    public object? Getter;
    public object? Setter;

    public Vector4 Start;
    public Vector4 End;
    public Vector4 Change;
    public bool HasFrom;
    public bool Relative;

    public float Delay;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public float Overshoot;
    public bool Unscaled;
    public bool Paused;

    /// <summary>Time since made, delay included, in the tween's own time (game or real).</summary>
    public float Elapsed;
    public bool Started;

    public Action? OnComplete;
    public Action? OnUpdate;

    public int Vibrato;
    public float Elasticity;
    public float JumpPower;
    public int Jumps;

    public List<SequenceItem>? Items;
    public float SequenceLength;
    public float LastInsertTime;
    public int SequenceLoop;

    /// <summary>Inside a sequence: the child reached its end in the sequence's current run.</summary>
    public bool ChildDone;

    /// <summary>Length of one run including the start delay; infinite with endless loops.</summary>
    public float Span => Loops < 0 ? float.PositiveInfinity : Delay + (Kind == TweenKind.Sequence ? SequenceLength : Duration) * Loops;

    public void Reset()
    {
        Dead = false;
        Owner = -1;
        Kind = TweenKind.Value;
        Property = TweenProperty.None;
        Axis = -1;
        Target = null;
        Link = null;
        Getter = null;
        Setter = null;
        Start = End = Change = default;
        HasFrom = Relative = false;
        Delay = Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Unscaled = Paused = false;
        Elapsed = 0f;
        Started = false;
        OnComplete = null;
        OnUpdate = null;
        Vibrato = 0;
        Elasticity = 0f;
        JumpPower = 0f;
        Jumps = 0;
        Items?.Clear();
        SequenceLength = 0f;
        LastInsertTime = 0f;
        SequenceLoop = 0;
        ChildDone = false;
    }
}

/// <summary>One entry of a sequence's timeline: a child tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public float Time;

    /// <summary>The child slot, or -1 for a callback.</summary>
    public int Slot;
    public Action? Callback;
    public bool Fired;
}
