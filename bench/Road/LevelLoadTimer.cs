using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Bench.Road;

/// <summary>
/// Boots the game in-process, headless, as the shell boots it, from a fresh preference file, with the middle of the
/// screen tapped on every other frame; times the boot to the first frame that takes the tap, then goes through one
/// whole cycle of the level configuration and one level more (each level won and moved on from as the win panel's
/// next button does), timing each level load from its request to <see cref="EventTypes.LevelLoaded"/>.
/// </summary>
internal static class LevelLoadTimer
{
    private const float Delta = 1f / 60f;
    private const int MaxFrames = 60 * 60;

    public static LoadTimes Measure()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-loads-" + Guid.NewGuid().ToString("N"));
        // The game's own lines would bury the report; they are shown only when the run breaks.
        var log = new CaptureLogSink();
        using var capture = Log.CaptureThread(log);
        try { return Run(folder); }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"{e.Message} The game's log:\n{string.Join('\n', log.Lines)}", e);
        }
        finally
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static LoadTimes Run(string folder)
    {
        var taps = new StringBuilder();
        for (var frame = 1; frame < MaxFrames; frame += 2) taps.Append(frame).Append(" down 540 960\n").Append(frame + 1).Append(" up 540 960\n");
        var clock = Stopwatch.StartNew();
        var app = new App();
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = 1 },
            Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json"))
        {
            Input = ScriptInputSource.Parse(taps.ToString(), "taps"),
        };
        BootSequence.CreateDefault().Run(context);
        app.GetOrAddService(static _ => new AppSettings()).IsPlaying = true;

        var probe = new Probe(app, clock);
        var firstTap = Until(app, probe, () => probe.Started > 0, "the first level to take the start tap");
        var firstTapMs = clock.Elapsed.TotalMilliseconds;
        var total = probe.TotalLevels;
        while (probe.Loads.Count < total + 1)
        {
            var before = probe.Loads.Count;
            Until(app, probe, () => probe.Started >= before, "the level to start");
            EventRunner.LevelSuccess();
            app.StepSeconds(2f);
            EventRunner.LoadSceneStart(true);
            Until(app, probe, () => probe.Loads.Count > before, $"level load {before + 1}");
        }
        return new LoadTimes(firstTapMs, firstTap, probe.Loads);
    }

    private static long Until(App app, Probe probe, Func<bool> done, string what)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            probe.Hook();
            if (done()) return app.Time.FrameCount;
            app.Step(Delta);
        }
        throw new InvalidOperationException($"The road benchmark waited {MaxFrames} frames for {what} in vain.");
    }

    /// <summary>Listens on the game's bus once start-up has made it, without touching the hub before it exists.</summary>
    private sealed class Probe
    {
        private readonly App app;
        private readonly Stopwatch clock;
        private double requestedAt;
        private long requestedFrame;
        private bool listening;

        public Probe(App app, Stopwatch clock)
        {
            this.app = app;
            this.clock = clock;
        }

        public List<LevelLoad> Loads { get; } = [];

        public int Started { get; private set; }

        public int TotalLevels { get; private set; }

        /// <summary>Called before each check: starts listening on the first frame the bus is there.</summary>
        public void Hook()
        {
            if (listening) return;
            var bus = app.Objects.FindObjectOfType<MainManager>()?.EventManager;
            if (bus is null) return;
            listening = true;
            bus.Register(EventTypes.LevelStart, _ => Started++, false);
            bus.Register(EventTypes.LevelFinish, Requested, false);
            bus.Register(EventTypes.LevelRestart, Requested, false);
            bus.Register(EventTypes.LevelLoaded, Loaded, false);
        }

        private void Requested(BaseArgs? args)
        {
            requestedAt = clock.Elapsed.TotalMilliseconds;
            requestedFrame = app.Time.FrameCount;
        }

        private void Loaded(BaseArgs? args)
        {
            if (args is LevelLoadedArgs loaded) TotalLevels = loaded.totalLevelCount;
            var scene = app.Objects.FindObjectOfType<MainManager>()?.LastLoadedScene ?? "?";
            Loads.Add(new LevelLoad(Loads.Count + 1, scene, clock.Elapsed.TotalMilliseconds - requestedAt, app.Time.FrameCount - requestedFrame));
        }
    }
}

/// <summary>The in-process figures: the first tap taken, and each level load in order.</summary>
internal sealed record LoadTimes(double FirstTapMs, long FirstTapFrame, IReadOnlyList<LevelLoad> Loads);

/// <summary>One level load: its place in the run, the scene loaded, wall milliseconds and frames it took.</summary>
internal sealed record LevelLoad(int Index, string Scene, double Milliseconds, long Frames);
