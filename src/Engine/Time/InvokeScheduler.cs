/*
 * Keeps a list of pending calls and runs those whose game time has come. Schedule looks the method
 * up by reflection and adds an entry; Tick collects the due entries into a second list, invokes
 * them, then drops the finished ones. Invoked methods may call Schedule or Cancel, which alter the
 * entry list, so Tick does not walk that list while invoking.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Time;

/// <summary>
/// Delayed calls of a component's parameterless method by name, in game time. They die with the component
/// and are checked once per frame, after the routines.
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

    internal InvokeScheduler(Clock clock) => this.clock = clock;

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required MethodInfo Info;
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
        // A negative delay counts as 0. An entry added during Tick's calls waits for a later Tick,
        // since the due list is already complete.
        entries.Add(new Entry
        {
            Target = target,
            Method = methodName,
            Info = info,
            DueTime = clock.Time + Math.Max(0f, delay),
            Repeat = repeatRate,
        });
    }

    internal void Cancel(Component target, string? methodName)
    {
        // The flag matters as well as the removal: an entry already in Tick's due list is skipped
        // only because of it.
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName)) e.Cancelled = true;
        entries.RemoveAll(static e => e.Cancelled);
    }

    internal bool IsPending(Component target, string? methodName) =>
        entries.Exists(e => !e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName));

    internal void Tick()
    {
        if (entries.Count == 0) return;
        foreach (var e in entries)
            if (!e.Cancelled && e.DueTime <= clock.Time) due.Add(e);
        foreach (var e in due)
        {
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Updated before the call, so a method can cancel its own repeat. Adding to the due
            // time, not to the current time, avoids drift: due at 1.0 with repeat 0.5 and run at
            // 1.2, it is next due at 1.5. Zero or less means a single call.
            if (e.Repeat > 0f) e.DueTime += e.Repeat;
            else e.Cancelled = true;
            // Reflection wraps what the method throws; the inner exception is logged and the
            // remaining due calls still run.
            try { e.Info.Invoke(e.Target, null); }
            catch (TargetInvocationException tie) { Log.Exception(tie.InnerException ?? tie, $"{e.Method} of {e.Target}"); }
        }
        due.Clear();
        entries.RemoveAll(static e => e.Cancelled || e.Target.IsDestroyed);
    }
}
