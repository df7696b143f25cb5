using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Time;

namespace Engine.Tweening;

/// <summary>
/// The app's tweens: a pool of slots stepped once per frame in <see cref="FramePhase.Update"/>. A tween made
/// during a frame is first stepped in the next frame's update pass, with that frame's delta, so a frame always
/// shows a new tween at its start value. Scaled tweens count <see cref="Clock.DeltaTime"/> and stand still at
/// time scale 0; unscaled ones count <see cref="Clock.UnscaledDeltaTime"/>. A tween whose linked engine object
/// is destroyed dies without its callbacks; an inactive object does not stop it. Steady-state frames allocate
/// nothing: slots are pooled and callbacks are the caller's delegates. Main thread only.
/// </summary>
public sealed partial class TweenEngine
{
    /// <summary>Where the engine runs among the update-phase systems.</summary>
    public const int UpdateOrder = 100;

    // Float sums of frame deltas land a hair short of round durations; this much counts as arrived.
    internal const float Epsilon = 1e-5f;

    private readonly Clock clock;
    private TweenSlot[] slots = [];
    private int[] free = [];
    private int freeCount;
    private int[] active = new int[64];
    private int activeCount;

    // Set when a tween dies or joins a sequence: only then does the active list need compacting, so a frame in
    // which every tween just runs pays for one pass, not two.
    private bool compactPending;

    private TweenEngine(App app)
    {
        clock = app.Time;
        Grow(64);
        app.AddSystem(FramePhase.Update, UpdateOrder, _ => Update());
    }

    /// <summary>The tween engine of <paramref name="app"/>, made on first use.</summary>
    public static TweenEngine Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new TweenEngine(a));
    }

    /// <summary>The ease of every tween that names none; the game leaves it at <see cref="Ease.OutQuad"/>.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The back curves' overshoot of every tween that names none.</summary>
    public float DefaultOvershoot { get; set; } = Easing.DefaultOvershoot;

    /// <summary>Live tweens, those inside sequences included.</summary>
    public int Count { get; private set; }

    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Custom(TweenProperty.CustomFloat, getter, setter, new Vector4(end, 0, 0, 0), duration);

    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Custom(TweenProperty.CustomVector2, getter, setter, new Vector4(end, 0, 0), duration);

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Custom(TweenProperty.CustomVector3, getter, setter, new Vector4(end, 0), duration);

    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Custom(TweenProperty.CustomColor, getter, setter, new Vector4(end.R, end.G, end.B, end.A), duration);

    private TweenHandle Custom(TweenProperty property, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var h = Create(TweenKind.Value, property, null, null, end, duration);
        var s = slots[h.Index];
        s.Getter = getter;
        s.Setter = setter;
        return h;
    }

    /// <summary>An empty sequence; fill it in the frame it is made, before it starts.</summary>
    public SequenceHandle Sequence()
    {
        var h = Create(TweenKind.Sequence, TweenProperty.None, null, null, default, 0f);
        slots[h.Index].Items ??= [];
        return new SequenceHandle(h);
    }

    internal TweenHandle Create(TweenKind kind, TweenProperty property, object? target, EngineObject? link, Vector4 end,
        float duration, int axis = -1)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds, 0 or more.");
        if (freeCount == 0) Grow(slots.Length * 2);
        var index = free[--freeCount];
        var s = slots[index];
        s.Reset();
        s.InUse = true;
        s.Kind = kind;
        s.Property = property;
        s.Target = target;
        s.Link = link;
        s.End = end;
        s.Duration = duration;
        s.Axis = axis;
        s.Ease = DefaultEase;
        s.Overshoot = DefaultOvershoot;
        s.CreatedFrame = clock.FrameCount;
        s.Fresh = true;
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        active[activeCount++] = index;
        Count++;
        return new TweenHandle(this, index, s.Generation);
    }

    private void Grow(int capacity)
    {
        var old = slots.Length;
        Array.Resize(ref slots, capacity);
        Array.Resize(ref free, capacity);
        TweenSlot.MakeRange(slots, old, capacity - old);
        for (var i = capacity - 1; i >= old; i--) free[freeCount++] = i;
    }

    internal bool TryGet(int index, int generation, out TweenSlot slot)
    {
        if ((uint)index < (uint)slots.Length)
        {
            slot = slots[index];
            if (slot.InUse && !slot.Dead && slot.Generation == generation) return true;
        }
        slot = null!;
        return false;
    }

    internal TweenSlot SlotAt(int index) => slots[index];

    /// <summary>Steps every running tween by this frame's deltas; the app calls it once per frame.</summary>
    internal void Update()
    {
        var frame = clock.FrameCount;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var count = activeCount;
        var position = 0;
        // One guard around the pass rather than one per tween, which kept the step out of line: a tween whose
        // value cannot be read or written dies, and the pass goes on after it.
        while (true)
        {
            try
            {
                StepFrom(ref position, count, frame, scaled, unscaled);
                break;
            }
            catch (Exception e)
            {
                Log.Exception(e, "tween update");
                MarkDead(active[position]);
                position++;
            }
        }
        if (compactPending) Compact();
    }

    private void StepFrom(ref int position, int count, long frame, float scaled, float unscaled)
    {
        for (; position < count; position++)
        {
            // Read through the fields: a callback that makes a tween may replace the arrays.
            var index = active[position];
            var s = slots[index];
            if (s.Held && StaysHeld(s, frame)) continue;
            if (s.Link is not null && s.Link.IsDestroyed)
            {
                MarkDead(index);
                continue;
            }
            var delta = s.Unscaled ? unscaled : scaled;
            // A started tween with no time to spend is left alone, so game time at 0 freezes it untouched.
            if (delta <= 0f && s.Started) continue;
            s.Elapsed += delta;
            var finished = s.Kind == TweenKind.Sequence ? RenderSequence(s) : RenderTween(s);
            if (s.Dead) continue;
            if (s.Started) Invoke(s.OnUpdate, "tween update callback");
            if (finished && !s.Dead) Complete(index, s);
        }
    }

    // A tween made in an earlier frame is fresh no more; true while another reason holds it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool StaysHeld(TweenSlot s, long frame)
    {
        if (s.Fresh && s.CreatedFrame < frame) s.Fresh = false;
        return s.Held;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Complete(int index, TweenSlot s)
    {
        var done = s.OnComplete;
        MarkDead(index);
        Invoke(done, "tween completion callback");
    }

    internal static bool IsLinkDead(TweenSlot s) => s.Link is not null && s.Link.IsDestroyed;

    // The null test stays inlined at the call site: most tweens have no callbacks, and the guarded call, which
    // the JIT will not inline for its handler, would otherwise cost every tween a call each frame.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Invoke(Action? callback, string what)
    {
        if (callback is not null) InvokeGuarded(callback, what);
    }

    private static void InvokeGuarded(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    /// <summary>Ends a tween at once; with <paramref name="complete"/> it first reaches its end and runs its callbacks.</summary>
    internal void Kill(int index, int generation, bool complete)
    {
        if (!TryGet(index, generation, out var s)) return;
        if (s.Owner >= 0)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own: kill the sequence.");
            return;
        }
        if (!complete || IsLinkDead(s))
        {
            MarkDead(index);
            return;
        }
        try { RenderEnd(s); }
        catch (Exception e)
        {
            Log.Exception(e, "tween completion");
            MarkDead(index);
            return;
        }
        if (s.Dead) return;
        // Dead before the callbacks: a callback that kills this tween again finds a stale handle.
        var update = s.OnUpdate;
        var done = s.OnComplete;
        MarkDead(index);
        Invoke(update, "tween update callback");
        Invoke(done, "tween completion callback");
    }

    /// <summary>Kills every tween made on or linked to <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var count = activeCount;
        for (var i = 0; i < count; i++)
        {
            var index = active[i];
            var s = slots[index];
            if (s.Dead || s.Owner >= 0) continue;
            if (!ReferenceEquals(s.Target, target) && !ReferenceEquals(s.Link, target)) continue;
            Kill(index, s.Generation, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Kills every tween running when the call starts, a sequence together with its children; with
    /// <paramref name="complete"/> each snaps to its end and runs its completion callback. Tweens those callbacks
    /// start keep running.
    /// </summary>
    public void KillAll(bool complete = false)
    {
        var count = activeCount;
        for (var i = 0; i < count; i++)
        {
            var index = active[i];
            var s = slots[index];
            if (!s.Dead && s.Owner < 0) Kill(index, s.Generation, complete);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MarkDead(int index)
    {
        var s = slots[index];
        if (s.Dead) return;
        s.Dead = true;
        s.Generation++;
        Count--;
        compactPending = true;
        if (s.Items is null) return;
        foreach (var item in s.Items)
            if (item.Slot >= 0) MarkDead(item.Slot);
    }

    private void Compact()
    {
        compactPending = false;
        var kept = 0;
        for (var i = 0; i < activeCount; i++)
        {
            var index = active[i];
            var s = slots[index];
            // Sequence children leave the list when adopted; their sequence frees them.
            if (s.Owner >= 0) continue;
            if (s.Dead) Release(index);
            else active[kept++] = index;
        }
        activeCount = kept;
    }

    private void Release(int index)
    {
        var s = slots[index];
        if (s.Items is not null)
            foreach (var item in s.Items)
                if (item.Slot >= 0) Release(item.Slot);
        s.Reset();
        s.InUse = false;
        free[freeCount++] = index;
    }
}
