/*
 * Boots the shell headless with the assets beside the test binaries, but replaces the first-scene
 * step so that the Boot scene loads. After two frames it inspects the render module's draw list
 * for one view, at least one mesh and the title text with a font. A thread-bound log sink catches
 * errors that the engine logs instead of throwing.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Game.Shell;

namespace Game.Tests.Shell;

public sealed class BootSceneTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "boot-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor never creates the folder; it exists only once something, such as the
        // preference store, has written into it.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void BootScene_LoadedFromTheShippedAssets_DrawsACameraViewABoxAndTheTitle()
    {
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);
        var app = new App();
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = 1 },
            Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json"));
        BootSequence.CreateDefault()
            .Replace(BootSequence.FirstScene, static c => c.App.Scenes.LoadScene("Boot"))
            .Run(context);

        app.StepFrames(2);

        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
        var list = RenderModule.Of(app).DrawList;
        Assert.Equal(1, list.Views.Length);
        // Only presence is checked, so adding meshes to the scene won't break the test.
        Assert.NotEqual(0, list.Meshes.Length);
        var texts = list.Overlay.ToArray().Where(o => o.Text == "Screw Plate").ToArray();
        Assert.Single(texts);
        Assert.NotNull(texts[0].Font);
        // Before the folder goes: the store saves on its own thread.
        Game.Tests.Shell.SavedPrefs.Flush(app);
    }
}
