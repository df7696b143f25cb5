using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Time;

namespace Engine;

/// <summary>
/// One running game: owns the clock, objects, scenes, routines, timers and every engine service. Stepping it runs
/// one frame, in this order:
/// <list type="number">
/// <item>the clock advances; scene operations requested earlier run (loads build, activate and start their objects);</item>
/// <item><see cref="FramePhase.Input"/> systems (input backends, the UI event system);</item>
/// <item>pending <c>OnStart</c> calls;</item>
/// <item>physics steps, each: <c>OnFixedUpdate</c> hooks, then <see cref="FramePhase.FixedStep"/> systems (simulation, contacts);</item>
/// <item><c>OnUpdate</c> hooks; routines; delayed calls; <see cref="FramePhase.Update"/> systems (tweens, timers, streams);</item>
/// <item><c>OnLateUpdate</c> hooks; posted main-thread work; <see cref="FramePhase.LateUpdate"/> systems (cameras, audio, layout);</item>
/// <item><see cref="FramePhase.Render"/> systems; then the end-of-frame destroys.</item>
/// </list>
/// Code that needs "the" app outside a component (static helpers) uses <see cref="Current"/>, which the app sets on
/// the thread that steps it.
/// </summary>
public sealed class App
{
    [ThreadStatic] private static App? current;

    private readonly List<(FramePhase Phase, int Order, Action<App> Run)> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private Action<App>[][] phaseRuns = [];
    private float fixedAccumulator;

    public App()
    {
        Time = new Clock();
        MainThread = new MainThreadQueue();
        Objects = new ObjectSystem(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(Time);
        Invokes = new InvokeScheduler(Time);
        RebuildPhases();
        MakeCurrent();
    }

    /// <summary>The app stepped (or created) last on this thread.</summary>
    public static App Current => current ?? throw new InvalidOperationException("No engine app is current on this thread: create an App (or step one) first.");

    public static App? CurrentOrNull => current;

    public void MakeCurrent() => current = this;

    public Clock Time { get; }
    public MainThreadQueue MainThread { get; }
    public ObjectSystem Objects { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }

    /// <summary>Set by <see cref="Quit"/>; the shell stops the loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the app quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    private bool quitNotified;

    /// <summary>Registers a per-frame system in a phase; lower order runs first.</summary>
    public void AddSystem(FramePhase phase, int order, Action<App> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        systems.Add((phase, order, run));
        RebuildPhases();
    }

    private void RebuildPhases()
    {
        var phases = Enum.GetValues<FramePhase>();
        phaseRuns = new Action<App>[phases.Length][];
        foreach (var p in phases)
            phaseRuns[(int)p] = [.. systems.Where(s => s.Phase == p).OrderBy(s => s.Order).Select(s => s.Run)];
    }

    /// <summary>The service of this type, made by <paramref name="create"/> on first use (physics worlds, renderers, input).</summary>
    public T GetOrAddService<T>(Func<App, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        MakeCurrent();
        Time.Advance(realDelta);
        Scenes.ProcessPending();
        RunPhase(FramePhase.Input);
        Objects.RunStarts();

        fixedAccumulator += Time.DeltaTime;
        // Guard against float drift: a step is due once the accumulator is within a hair of the fixed length.
        while (fixedAccumulator >= Clock.FixedDeltaTime - 1e-6f)
        {
            fixedAccumulator -= Clock.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                Objects.RunFixedUpdates();
                RunPhase(FramePhase.FixedStep);
            }
            finally { Time.InFixedStep = false; }
        }
        if (fixedAccumulator < 0f) fixedAccumulator = 0f;

        Objects.RunUpdates();
        Routines.Tick();
        Invokes.Tick();
        RunPhase(FramePhase.Update);
        Objects.RunLateUpdates();
        MainThread.RunPass();
        RunPhase(FramePhase.LateUpdate);
        RunPhase(FramePhase.Render);
        Objects.ProcessDestroyQueue();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests and headless runs).</summary>
    public void StepFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        StepFrames(frames, delta);
    }

    private void RunPhase(FramePhase phase)
    {
        var runs = phaseRuns[(int)phase];
        for (var i = 0; i < runs.Length; i++)
        {
            try { runs[i](this); }
            catch (Exception e) { Log.Exception(e, $"{phase} system"); }
        }
    }

    /// <summary>Asks the shell to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs the quit hooks once; the shell calls it when the loop ends for any reason.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        quitNotified = true;
        Objects.NotifyQuit();
        GuardedEvent.Raise(Quitting, "quit handler");
    }
}
