using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;
using Game.Shell;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.Ui;

/// <summary>
/// The game booted headless as it ships, with its own save in a temporary folder, the log captured and taps
/// scripted; the caller steps it on to where its tests start and picks the events to record.
/// </summary>
internal sealed class ShippedMenusRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string folder;
    private readonly IDisposable capture;

    /// <summary>Boots on a fresh save, or on one whose "Level" is <paramref name="savedLevel"/> (in the levels' own order).</summary>
    public ShippedMenusRig(string name, int savedLevel = 0)
    {
        folder = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        if (savedLevel > 0)
        {
            Directory.CreateDirectory(folder);
            using var store = new Engine.Storage.FilePreferenceStore(Path.Combine(folder, "prefs.json"));
            store.SetInt("Level", savedLevel);
            store.SetString("LevelList", Game.Tests.Levels.GameLevels.IdentityOrder);
        }
        capture = Log.CaptureThread(LogLines);
        var context = new BootContext(App, new ShellOptions { Headless = true, Seed = 1 },
            Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json")) { Input = Input };
        BootSequence.CreateDefault().Run(context);
    }

    public App App { get; } = new();

    public ScriptedInput Input { get; } = new();

    public CaptureLogSink LogLines { get; } = new();

    /// <summary>The recorded events' names, in the order raised.</summary>
    public List<string> Raised { get; } = [];

    public void Record(params EventTypes[] events)
    {
        var bus = MonoSingleton<MainManager>.Instance.EventManager!;
        foreach (var e in events) bus.Register(e, _ => Raised.Add(e.ToString()), false);
    }

    public GameObject Menus => App.Scenes.GetSceneByName("ManagerScene")!.GetRootGameObjects().Single(o => o.Name == "Menus");

    public GameObject Find(string path) =>
        Menus.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no {path} under Menus");

    /// <summary>A press and a release, a frame each, at the centre of the element at <paramref name="path"/>.</summary>
    public void Tap(string path)
    {
        var centre = UiGeometry.ScreenRect(Find(path).RectTransform!).Center;
        Input.Down(centre.X, centre.Y);
        App.Step(Frame);
        Input.Up(centre.X, centre.Y);
        App.Step(Frame);
    }

    public void Dispose()
    {
        Game.Tests.Shell.SavedPrefs.Flush(App);
        capture.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
