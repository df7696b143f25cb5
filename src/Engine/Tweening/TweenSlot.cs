using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>What a tween drives, applied by a switch so that shortcut tweens need no closure.</summary>
internal enum TweenProperty : byte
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

internal enum TweenKind : byte
{
    Value,
    Punch,
    Jump,
    Sequence,
}

/// <summary>
/// One pooled tween. Values of every type are kept as <see cref="Vector4"/>. What a running tween reads every
/// frame is kept in the slot itself; what it needs only when it starts, ends, is looked up by handle, or drives a
/// sequence, punch or jump lives in a companion object. With thousands of tweens the update pass is bound by
/// memory, and a small hot object halves the bytes it streams through.
/// </summary>
internal sealed class TweenSlot
{
    private readonly Cold cold;

    private TweenSlot(Cold cold) => this.cold = cold;

    /// <summary>
    /// Makes <paramref name="count"/> slots into <paramref name="into"/> from <paramref name="first"/> on. The
    /// companions are made first and the slots after them, so that the slots lie side by side in memory and the
    /// update pass streams through them alone.
    /// </summary>
    public static void MakeRange(TweenSlot[] into, int first, int count)
    {
        var colds = new Cold[count];
        for (var i = 0; i < count; i++) colds[i] = new Cold();
        for (var i = 0; i < count; i++) into[first + i] = new TweenSlot(colds[i]);
    }

    // Why the engine does not step the tween this frame, as bits, so the update pass reads one byte for the
    // common case of no reason at all.
    private const byte DeadBit = 1;
    private const byte PausedBit = 2;
    private const byte OwnedBit = 4;
    private const byte FreshBit = 8;

    private byte held;
    private int owner = -1;

    public EngineObject? Link;
    public object? Setter;
    public object? Target;
    public Action? OnUpdate;

    /// <summary>Time since made, delay included, in the tween's own time (game or real).</summary>
    public float Elapsed;
    public float Delay;
    public float Duration;
    public float Overshoot;
    public TweenKind Kind;
    public TweenProperty Property;
    public Ease Ease;

    /// <summary>0, 1 or 2 for a one-axis tween; -1 for all axes.</summary>
    public int Axis = -1;
    public bool Unscaled;
    public bool Started;
    public Vector4 Start;
    public Vector4 Change;

    /// <summary>Dead, paused, inside a sequence or made this frame: the update pass leaves it alone.</summary>
    public bool Held => held != 0;

    public bool Dead { get => (held & DeadBit) != 0; set => Mark(DeadBit, value); }
    public bool Paused { get => (held & PausedBit) != 0; set => Mark(PausedBit, value); }

    /// <summary>Made in a frame the update pass has not yet passed; see <see cref="CreatedFrame"/>.</summary>
    public bool Fresh { get => (held & FreshBit) != 0; set => Mark(FreshBit, value); }

    /// <summary>The sequence slot that drives this one, or -1 for a tween the engine steps itself.</summary>
    public int Owner
    {
        get => owner;
        set
        {
            owner = value;
            Mark(OwnedBit, value >= 0);
        }
    }

    /// <summary>The frame count when made; the engine first steps it in a later frame.</summary>
    public long CreatedFrame { get => cold.CreatedFrame; set => cold.CreatedFrame = value; }
    public int Loops { get => cold.Loops; set => cold.Loops = value; }
    public LoopType LoopType { get => cold.LoopType; set => cold.LoopType = value; }

    public Action? OnComplete { get => cold.OnComplete; set => cold.OnComplete = value; }
    public object? Getter { get => cold.Getter; set => cold.Getter = value; }
    public Vector4 End { get => cold.End; set => cold.End = value; }
    public int Generation { get => cold.Generation; set => cold.Generation = value; }
    public bool InUse { get => cold.InUse; set => cold.InUse = value; }
    public bool HasFrom { get => cold.HasFrom; set => cold.HasFrom = value; }
    public bool Relative { get => cold.Relative; set => cold.Relative = value; }
    public int Vibrato { get => cold.Vibrato; set => cold.Vibrato = value; }
    public float Elasticity { get => cold.Elasticity; set => cold.Elasticity = value; }
    public float JumpPower { get => cold.JumpPower; set => cold.JumpPower = value; }
    public int Jumps { get => cold.Jumps; set => cold.Jumps = value; }
    public List<SequenceItem>? Items { get => cold.Items; set => cold.Items = value; }
    public float SequenceLength { get => cold.SequenceLength; set => cold.SequenceLength = value; }
    public float LastInsertTime { get => cold.LastInsertTime; set => cold.LastInsertTime = value; }
    public int SequenceLoop { get => cold.SequenceLoop; set => cold.SequenceLoop = value; }

    /// <summary>Inside a sequence: the child reached its end in the sequence's current run.</summary>
    public bool ChildDone { get => cold.ChildDone; set => cold.ChildDone = value; }

    /// <summary>Length of one run including the start delay; infinite with endless loops.</summary>
    public float Span => Loops < 0 ? float.PositiveInfinity : Delay + (Kind == TweenKind.Sequence ? SequenceLength : Duration) * Loops;

    private void Mark(byte bit, bool on) => held = on ? (byte)(held | bit) : (byte)(held & ~bit);

    public void Reset()
    {
        held = 0;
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
        Unscaled = false;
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

    private sealed class Cold
    {
        public long CreatedFrame;
        public int Loops = 1;
        public LoopType LoopType;
        public Action? OnComplete;
        public object? Getter;
        public List<SequenceItem>? Items;
        public Vector4 End;
        public int Generation;
        public int Vibrato;
        public float Elasticity;
        public float JumpPower;
        public int Jumps;
        public float SequenceLength;
        public float LastInsertTime;
        public int SequenceLoop;
        public bool InUse;
        public bool HasFrom;
        public bool Relative;
        public bool ChildDone;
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
