/*
 * Boots the real game headless with the --gizmos flag, loads DemoTools in place of the usual first
 * scene and checks what three frames of it produce. The test feeds parsed options and a
 * BootContext through BootSequence, then reads the outcome from the captured log, the render
 * module's draw list and the scene's live components. Preferences go to a temp folder named after
 * a fresh GUID, which Dispose deletes, so runs share no saved state.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI.Controls;
using Game.Shell;
using Qorvanel.Utility.Debugger;
using Qorvanel.Utility.Polygons;
using Scripts.Utility;

namespace Game.Tests.Tools;

/// <summary>The shipped tools demo scene, booted headless as the game boots, with the --gizmos flag.</summary>
public sealed class DemoToolsSceneTests : IDisposable
{
    public static readonly Color PolygonColor = Color.TryParseHex("#FF7F2A", out var c) ? c : default;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "demo-tools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void DemoTools_BootedWithGizmos_ShowsTheOverlayTheLMeshItsMarksAndTheHighlightData()
    {
        var log = new CaptureLogSink();
        // Capture starts before the App exists, so errors logged on this thread during the boot
        // also reach the assert below.
        using var _ = Log.CaptureThread(log);
        var app = new App();
        var options = CommandLine.Parse(["--headless", "--gizmos"]);
        var context = new BootContext(app, options, Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json"));
        BootSequence.CreateDefault()
            .Replace(BootSequence.FirstScene, static c => c.App.Scenes.LoadScene("DemoTools"))
            .Run(context);

        app.StepFrames(3);

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        var module = RenderModule.Of(app);
        Assert.True(module.GizmosEnabled);
        var overlay = Assert.Single(app.Objects.FindObjectsOfType<WzDebuggerCanvas>());
        var texts = module.DrawList.Overlay.ToArray().Select(o => o.Text).ToArray();
        Assert.Equal("FPS", Assert.Single(overlay.texts).GameObject.Name);
        Assert.True(Assert.Single(overlay.toggles).IsOn);
        Assert.Contains("Gizmos (--gizmos)", texts);
        Assert.Contains("Progress :", texts);
        Assert.Contains("Progress", overlay.progressBars.Select(b => b.GameObject.Name));
        // The FPSText label: ten times the rate at first, falling.
        Assert.Contains("222", texts);

        var tester = Assert.Single(app.Objects.FindObjectsOfType<PolygonTester>());
        var mesh = Assert.IsType<Mesh>(tester.Mesh);
        // An L has six corners, and a simple polygon of n corners splits into n - 2 triangles: 4
        // triangles, 12 indices.
        Assert.Equal(4 * 3, mesh.TriangleIndexCount);
        var drawn = module.DrawList.Meshes.ToArray();
        Assert.Contains(drawn, m => ReferenceEquals(m.Mesh, mesh) && m.Color == PolygonColor && m.Shader == MaterialShader.Unlit);
        Assert.Equal(6, drawn.Count(m => m.Color == new Color(1f, 0f, 0f, 1f)));
        var camera = Assert.IsType<Camera>(module.MainCamera);
        // Local point to world to viewport, where 0 to 1 spans the view: 0.3 to 0.7 means near the
        // middle, and a positive Z means in front of the camera.
        var centre = camera.WorldToViewportPoint(tester.Transform.TransformPoint(new Vector3(1f, 1.5f, 0f)));
        Assert.InRange(centre.X, 0.3f, 0.7f);
        Assert.InRange(centre.Y, 0.3f, 0.7f);
        Assert.True(centre.Z > 0f);

        Assert.Equal(2, app.Objects.FindObjectsOfType<HierarchyHighlighter>().Length);
        // Before the folder goes: the store saves on its own thread.
        Game.Tests.Shell.SavedPrefs.Flush(app);
    }
}
