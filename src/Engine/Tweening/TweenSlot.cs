using System.Numerics;
using System.Runtime.InteropServices;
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

/// <summary>
/// One pooled tween. Values of every type are kept as <see cref="Vector4"/>. The layout is explicit so that what
/// a running tween reads each frame sits together in its first two cache lines: with thousands of tweens the
/// update pass is bound by memory, and the runtime's own layout scatters these fields over four lines.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal sealed class TweenSlot
{
    // Read every frame by a running tween, in about the order the update reads them.
    [FieldOffset(0)] public EngineObject? Link;
    [FieldOffset(8)] public object? Setter;
    [FieldOffset(16)] public object? Target;
    [FieldOffset(24)] public Action? OnUpdate;

    /// <summary>The frame count when made; the engine first steps it in a later frame.</summary>
    [FieldOffset(32)] public long CreatedFrame;

    /// <summary>Time since made, delay included, in the tween's own time (game or real).</summary>
    [FieldOffset(40)] public float Elapsed;
    [FieldOffset(44)] public float Delay;
    [FieldOffset(48)] public float Duration;
    [FieldOffset(52)] public float Overshoot;

    /// <summary>The sequence slot that drives this one, or -1 for a tween the engine steps itself.</summary>
    [FieldOffset(56)] public int Owner = -1;
    [FieldOffset(60)] public int Loops = 1;
    [FieldOffset(64)] public TweenKind Kind;
    [FieldOffset(68)] public TweenProperty Property;
    [FieldOffset(72)] public Ease Ease;
    [FieldOffset(76)] public LoopType LoopType;

    /// <summary>0, 1 or 2 for a one-axis tween; -1 for all axes.</summary>
    [FieldOffset(80)] public int Axis = -1;
    [FieldOffset(84)] public bool Dead;
    [FieldOffset(85)] public bool Paused;
    [FieldOffset(86)] public bool Unscaled;
    [FieldOffset(87)] public bool Started;
    [FieldOffset(88)] public Vector4 Start;
    [FieldOffset(104)] public Vector4 Change;

    // Read when a tween starts, ends or is looked up by handle, and by sequences, punches and jumps.
    [FieldOffset(120)] public Action? OnComplete;
    [FieldOffset(128)] public object? Getter;
    [FieldOffset(136)] public List<SequenceItem>? Items;
    [FieldOffset(144)] public Vector4 End;
    [FieldOffset(160)] public int Generation;
    [FieldOffset(164)] public int Vibrato;
    [FieldOffset(168)] public float Elasticity;
    [FieldOffset(172)] public float JumpPower;
    [FieldOffset(176)] public int Jumps;
    [FieldOffset(180)] public float SequenceLength;
    [FieldOffset(184)] public float LastInsertTime;
    [FieldOffset(188)] public int SequenceLoop;
    [FieldOffset(192)] public bool InUse;
    [FieldOffset(193)] public bool HasFrom;
    [FieldOffset(194)] public bool Relative;

    /// <summary>Inside a sequence: the child reached its end in the sequence's current run.</summary>
    [FieldOffset(195)] public bool ChildDone;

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
