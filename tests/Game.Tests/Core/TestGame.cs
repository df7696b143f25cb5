using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Qorvanel.Managers;

namespace Game.Tests.Core;

/// <summary>
/// A headless app with a memory preference store, a hand-driven SDK and a scripted random source installed, and
/// this thread's log captured. Scenes are built in code.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly IDisposable capture;

    public TestGame()
    {
        App = new App();
        GameServices.Install(App, Prefs, Sdk, random: Random, settings: Settings);
        capture = Engine.Diagnostics.Log.CaptureThread(Log);
    }

    public App App { get; }

    public MemoryPreferenceStore Prefs { get; } = new();

    public ManualSdk Sdk { get; } = new();

    public ScriptedRandom Random { get; } = new();

    public AppSettings Settings { get; } = new();

    public CaptureLogSink Log { get; } = new();

    /// <summary>Registers a scene built by <paramref name="build"/> (called with the new scene's root list empty).</summary>
    public void Register(string name, Action<App> build) =>
        App.Scenes.Register(name, "scenes/" + name, new DelegateSceneSource((app, _) => build(app)));

    /// <summary>Registers and loads a scene, stepping the frame that loads it.</summary>
    public Scene Load(string name, Action<App> build, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        Register(name, build);
        var op = App.Scenes.LoadSceneAsync(name, mode);
        App.Step(1f / 60f);
        Assert.True(op.IsDone, $"scene {name} did not load");
        Assert.Null(op.Error);
        return op.Scene!;
    }

    public static T Add<T>(App app, string name, bool active = true) where T : Component, new()
    {
        var go = new GameObject(app, name, ui: false);
        if (!active) go.SetActive(false);
        return go.AddComponent<T>();
    }

    public void Dispose() => capture.Dispose();
}

/// <summary>An SDK that becomes ready when the test says so, calling its listeners then.</summary>
internal sealed class ManualSdk : IPublisherSdk
{
    private readonly List<Action> listeners = [];

    public bool IsReady { get; private set; }

    public int InitializeCalls { get; private set; }

    public List<string> Reports { get; } = [];

    public void Initialize() => InitializeCalls++;

    public void AddReadinessListener(Action listener) => listeners.Add(listener);

    public void BecomeReady()
    {
        IsReady = true;
        foreach (var listener in listeners.ToArray()) listener();
    }

    public void LevelStarted(long level, Action? completion = null, string customText = "") => Reports.Add($"started {level}");

    public void LevelCompleted(long level, Action? completion = null, string customText = "") => Reports.Add($"completed {level}");

    public void LevelFailed(long level, Action? completion = null, string customText = "") => Reports.Add($"failed {level}");
}
