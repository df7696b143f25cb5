using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Time;

/// <summary>
/// Delayed calls of a component's parameterless method by name (or of a delegate it owns), in game time. They die
/// with the component and are checked once per frame, after the routines. Entries are reused, so a steady stream of
/// delayed calls allocates nothing.
/// </summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// Shared by all schedulers. A failed lookup is cached as null too, so a wrong name costs
    /// reflection once per type but is logged each time.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly Clock clock;
    private readonly List<Entry> entries = [];
    private readonly List<Entry> due = [];
    private readonly Stack<Entry> spare = [];
    // Each component's pending entries, so a cancel visits only that component's calls. By reference: every
    // destroyed component equals every other.
    private readonly Dictionary<Component, List<Entry>> byTarget = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Entry>> spareLists = [];
    private readonly HashSet<Component> touched = new(ReferenceEqualityComparer.Instance);
    private int cancelledSinceCompact;
    private bool ticking;

    internal InvokeScheduler(Clock clock) => this.clock = clock;

    private sealed class Entry
    {
        public Component Target = null!;

        /// <summary>The method's name; null for a delegate.</summary>
        public string? Method;

        public MethodInfo? Info;
        public Action? Action;
        public double DueTime;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Schedule(Component target, string methodName, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var info = Methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (info is null)
        {
            Log.Warning($"Invoke: '{target.GetType().Name}' has no parameterless method '{methodName}'.");
            return;
        }
        Add(target, methodName, info, null, delay, repeatRate);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time unless
    /// <paramref name="owner"/> is destroyed first; <c>CancelInvoke()</c> without a name cancels it too. Pass a
    /// delegate made once, not a new lambda per call, to keep the call free of allocations.
    /// </summary>
    public void Schedule(Component owner, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        Add(owner, null, null, action, delay, -1f);
    }

    private void Add(Component target, string? method, MethodInfo? info, Action? action, float delay, float repeatRate)
    {
        Delay.Checked(delay, nameof(delay));
        Delay.Checked(repeatRate, nameof(repeatRate));
        if (spare.Count == 0) Restock();
        var e = spare.Pop();
        e.Target = target;
        e.Method = method;
        e.Info = info;
        e.Action = action;
        e.DueTime = clock.Time + Math.Max(0f, delay);
        e.Repeat = repeatRate;
        e.Cancelled = false;
        entries.Add(e);
        if (!byTarget.TryGetValue(target, out var own))
        {
            if (spareLists.Count == 0) RestockLists();
            own = spareLists.Pop();
            byTarget.Add(target, own);
        }
        own.Add(e);
    }

    // New entries and lists come in batches of half what is in use, as a list's array grows by doubling: a stream of
    // delayed calls that creeps up to a new peak (balls braking after each lens) allocates a few times, not at every
    // new high.
    private void Restock()
    {
        var batch = Math.Max(4, entries.Count / 2);
        for (var i = 0; i < batch; i++) spare.Push(new Entry());
    }

    private void RestockLists()
    {
        var batch = Math.Max(4, byTarget.Count / 2);
        for (var i = 0; i < batch; i++) spareLists.Push(new List<Entry>(1));
    }

    internal void Cancel(Component target, string? methodName)
    {
        if (!byTarget.TryGetValue(target, out var own)) return;
        foreach (var e in own)
        {
            if (e.Cancelled || (methodName is not null && e.Method != methodName)) continue;
            e.Cancelled = true;
            cancelledSinceCompact++;
        }
        // The next tick drops cancelled entries; between ticks they are dropped once they are half the list, so
        // cancels cost in proportion to what they cancel. While ticking, the due list still holds entries.
        if (!ticking && cancelledSinceCompact * 2 > entries.Count) Compact();
    }

    internal bool IsPending(Component target, string? methodName)
    {
        if (target.IsDestroyed || !byTarget.TryGetValue(target, out var own)) return false;
        foreach (var e in own)
            if (!e.Cancelled && (methodName is null || e.Method == methodName)) return true;
        return false;
    }

    internal void Tick()
    {
        if (entries.Count == 0) return;
        foreach (var e in entries)
            if (!e.Cancelled && e.DueTime <= clock.Time) due.Add(e);
        ticking = true;
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Repeat > 0f) e.DueTime += e.Repeat;
            else e.Cancelled = true;
            if (e.Action is { } action)
            {
                try { action(); }
                catch (Exception ex) { Log.Exception(ex, $"{action.Method.Name} of {e.Target}"); }
                continue;
            }
            try { e.Info!.Invoke(e.Target, null); }
            catch (TargetInvocationException tie) { Log.Exception(tie.InnerException ?? tie, $"{e.Method} of {e.Target}"); }
        }
        due.Clear();
        ticking = false;
        Compact();
    }

    /// <summary>Drops cancelled entries and those of destroyed components, keeping the order, and keeps them for reuse.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed)
            {
                touched.Add(e.Target);
                e.Target = null!;
                e.Info = null;
                e.Action = null;
                spare.Push(e);
                continue;
            }
            entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        cancelledSinceCompact = 0;
        foreach (var target in touched)
        {
            var own = byTarget[target];
            own.RemoveAll(static e => e.Target is null);
            if (own.Count > 0) continue;
            byTarget.Remove(target);
            spareLists.Push(own);
        }
        touched.Clear();
    }
}
