using Engine.Objects;

namespace Engine.Time.Reactive;

/// <summary>
/// The app's reactive sources: one frame provider and two time providers, stepped together once per frame in
/// <see cref="FramePhase.Update"/> (after the tweens): first the lifetime bindings are checked, then game-time
/// timers, real-time timers and the per-frame work items run.
/// </summary>
public sealed class ReactiveProviders
{
    /// <summary>Where the providers run among the update-phase systems.</summary>
    public const int UpdateOrder = 200;

    private readonly List<LifetimeBinder> binders = [];

    internal ReactiveProviders(App app)
    {
        Frames = new EngineFrameProvider(app.Time);
        GameTime = new EngineTimeProvider(app.Time, realTime: false);
        RealTime = new EngineTimeProvider(app.Time, realTime: true);
        app.AddSystem(FramePhase.Update, UpdateOrder, _ => Step());
    }

    public EngineFrameProvider Frames { get; }

    /// <summary>Counts game time: scaled, standing still at time scale 0.</summary>
    public EngineTimeProvider GameTime { get; }

    /// <summary>Counts real time, also while the game is paused.</summary>
    public EngineTimeProvider RealTime { get; }

    internal void Track(LifetimeBinder binder) => binders.Add(binder);

    private void Step()
    {
        SweepBindings();
        GameTime.Tick();
        RealTime.Tick();
        Frames.Run();
    }

    // The binders' hooks dispose at once for live objects; this catches what no hook reports: objects destroyed
    // before they were ever active, and owner components destroyed or disabled on their own.
    private void SweepBindings()
    {
        var kept = 0;
        for (var i = 0; i < binders.Count; i++)
        {
            var b = binders[i];
            b.Sweep();
            if (!b.IsDestroyed && b.HasEntries) binders[kept++] = b;
            else b.Tracked = false;
        }
        binders.RemoveRange(kept, binders.Count - kept);
    }
}
