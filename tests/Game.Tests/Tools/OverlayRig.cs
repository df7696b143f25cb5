using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Qorvanel.Utility.Debugger;

namespace Game.Tests.Tools;

/// <summary>
/// A headless app with this thread's log captured, the shipped assets mounted (the progress template, the default
/// font) and a full-screen root canvas carrying the overlay.
/// </summary>
internal sealed class OverlayRig : IDisposable
{
    private readonly IDisposable capture;

    public OverlayRig()
    {
        capture = Engine.Diagnostics.Log.CaptureThread(Log);
        App = new App();
        var assets = AssetDatabase.Of(App);
        assets.Mount(Path.Combine(AppContext.BaseDirectory, "assets"));
        assets.RegisterFileLoader(Font.Load);
        RenderModule.Of(App).DefaultFont = assets.LoadFile<Font>("DejaVuSans");
        CanvasObject = GameObject.CreateUi("Overlay");
        CanvasObject.AddComponent<Canvas>();
        Overlay = CanvasObject.AddComponent<WzDebuggerCanvas>();
        Overlay.progressPrefab = AssetDatabase.Of(App).GetTemplate("WzDebuggerProgress");
    }

    public App App { get; }

    public CaptureLogSink Log { get; } = new();

    public GameObject CanvasObject { get; }

    public WzDebuggerCanvas Overlay { get; }

    public void Step() => App.Step(1f / 60f);

    public void Dispose() => capture.Dispose();
}
