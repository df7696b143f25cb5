/*
 * Tests the boot sequence: its named steps run in order, can be added, inserted or replaced by
 * name, and stop at the first failure with a BootException. Tests that run the default steps work
 * on a temporary folder with its own assets, which the constructor prepares and Context points to.
 * A scene requested by the boot appears only after the app's first step, so tests that need it
 * running step once after Run.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Storage;
using Game.Shell;

namespace Game.Tests.Shell;

public sealed class BootSequenceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "boot-tests-" + Guid.NewGuid().ToString("N"));

    public BootSequenceTests()
    {
        // Created empty: each test writes the scene files it needs, and the failure test relies on
        // finding none.
        Directory.CreateDirectory(Path.Combine(folder, "assets", "scenes"));
        // The boot needs its default font; the rest of this assets folder is each test's own.
        var fonts = Directory.CreateDirectory(Path.Combine(folder, "assets", "fonts")).FullName;
        var font = BootSequence.DefaultFontName + ".ttf";
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", font), Path.Combine(fonts, font));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Run_DefaultSteps_InstallServicesAndLoadTheFirstSceneOnTheFirstFrame()
    {
        using var _ = Log.CaptureThread(new CaptureLogSink());
        // Zeta is written first, so picking Alpha below cannot come from the order of creation.
        File.WriteAllText(Path.Combine(folder, "assets", "scenes", "Zeta.scene.json"), """{ "objects": [ { "name": "Z" } ] }""");
        File.WriteAllText(Path.Combine(folder, "assets", "scenes", "Alpha.scene.json"), """{ "objects": [ { "name": "Hello" } ] }""");
        var context = Context(new ShellOptions { Headless = true, Seed = 5 });

        BootSequence.CreateDefault().Run(context);
        var app = context.App;
        Assert.Null(app.Scenes.GetSceneByName("Alpha")); // an immediate load waits for the frame start
        app.Step(1f / 60f);

        Assert.Equal("Alpha", app.Scenes.ActiveScene.Name);
        Assert.NotNull(app.GetService<AppSettings>());
        // The random source must carry the seed from the shell options, which keeps a seeded run
        // repeatable.
        Assert.Equal(5, Assert.IsType<RandomSource>(app.GetService<IRandomSource>()).Seed);
        Assert.IsType<FilePreferenceStore>(app.GetService<IPreferenceStore>());
        // The report belongs in the same folder as prefs.json, not in the assets folder.
        Assert.Equal(Path.Combine(folder, LocalPublisherSdk.FileName), ((LocalPublisherSdk)app.GetService<IPublisherSdk>()!).ReportPath);
        Assert.NotNull(app.GetService<IHaptics>());
        Assert.NotNull(app.GetService<IRemoteConfig>());
    }

    [Fact]
    public void Run_NoSceneFile_FailsNamingTheStepAndTheFolder()
    {
        using var _ = Log.CaptureThread(new CaptureLogSink());

        // The scenes folder exists but is empty and the font is present, so the boot gets as far
        // as the 'first scene' step before it fails.
        var e = Assert.Throws<BootException>(() => BootSequence.CreateDefault().Run(Context(new ShellOptions { Headless = true })));

        Assert.Contains("boot step 'first scene' failed", e.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(folder, "assets", "scenes"), e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void InsertBefore_FrameworkStep_RunsBeforeTheFirstSceneAndAFailureStopsTheRest()
    {
        var ran = new List<string>();
        var boot = new BootSequence()
            .Add("a", _ => ran.Add("a"))
            .Add(BootSequence.FirstScene, _ => ran.Add("scene"))
            .InsertBefore(BootSequence.FirstScene, "framework", _ => throw new InvalidDataException("bad hub"));

        // Added last, the inserted step still stands directly before the first scene.
        Assert.Equal(["a", "framework", BootSequence.FirstScene], boot.StepNames);
        var e = Assert.Throws<BootException>(() => boot.Run(Context(new ShellOptions())));
        // The failing step ends the run: "a" before it has run, and "scene" after it never does.
        Assert.Equal(["a"], ran);
        Assert.Contains("boot step 'framework' failed: bad hub", e.Message, StringComparison.Ordinal);
        Assert.IsType<InvalidDataException>(e.InnerException);
    }

    [Theory]
    [InlineData("add", "exists already")]
    [InlineData("insert", "No boot step named 'missing'")]
    [InlineData("replace", "No boot step named 'missing'")]
    public void Steps_BadNames_AreRefused(string how, string message)
    {
        var boot = BootSequence.CreateDefault();
        // Each call is wrapped in a delegate so that it throws inside Assert.Throws, which accepts
        // exactly ArgumentException and no derived type.
        Action act = how switch
        {
            "add" => () => boot.Add(BootSequence.Assets, _ => { }),
            "insert" => () => boot.InsertBefore("missing", "x", _ => { }),
            _ => () => boot.Replace("missing", _ => { }),
        };

        var e = Assert.Throws<ArgumentException>(act);

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Run_InputStep_PutsTheShellsSourceIntoTheApp()
    {
        using var _ = Log.CaptureThread(new CaptureLogSink());
        // An empty object list is enough: the default boot fails without a scene file, and this
        // test looks only at input.
        File.WriteAllText(Path.Combine(folder, "assets", "scenes", "Alpha.scene.json"), "{ \"objects\": [] }");
        var script = ScriptInputSource.Parse("1 key W", "t.txt");
        var context = Context(new ShellOptions { Headless = true }, script);
        BootSequence.CreateDefault().Run(context);

        context.App.Step(1f / 60f);

        // The key press exists only in the script, so seeing it here shows that the boot handed
        // the context's source to the input module.
        Assert.True(InputModule.Of(context.App).State.GetKeyDown("W"));
    }

    /// <summary>
    /// Makes a new app for each call, with prefs.json beside the assets folder. Input stays null
    /// unless a test passes a source.
    /// </summary>
    private BootContext Context(ShellOptions options, IInputSource? input = null) =>
        new(new App(), options, Path.Combine(folder, "assets"), Path.Combine(folder, "prefs.json")) { Input = input };
}
