/*
 * Boots the game headless with "ManagerScene" as its first scene and checks what the start-up
 * leaves in place: filled pools, bar colour, joystick, prefab registry and audio. The constructor
 * does the whole boot, so each test begins with the services running and only reads them, mostly
 * through the MainManager singleton. Log lines are captured from before the boot, so a test can
 * also check that start-up reported no errors.
 */
using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.UI;
using Game.Shell;
using Qorvanel.InputSystem;
using Qorvanel.Managers;
using Qorvanel.Utility;

namespace Game.Tests.Services;

/// <summary>The shared services as "ManagerScene" ships them, started by the real boot and start-up.</summary>
public sealed class ManagerSceneServicesTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test cases from sharing a preference file, as each one boots its own
    /// app.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "manager-scene-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink log = new();
    private readonly IDisposable capture;
    private readonly App app = new();

    public ManagerSceneServicesTests()
    {
        // Has to come before the boot, or lines logged while it runs would be missed.
        capture = Log.CaptureThread(log);
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = 1 },
            Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(folder, "prefs.json"));
        // Only the first-scene step is swapped; the other steps run as in the default sequence.
        BootSequence.CreateDefault()
            .Replace(BootSequence.FirstScene, static c => c.App.Scenes.LoadScene("ManagerScene"))
            .Run(context);
        // The scene loads on the first frame; the SDK reports ready on a later pass, which runs the start-up.
        app.StepFrames(5);
    }

    public void Dispose()
    {
        // Comes before the delete, since the app's preference file lives in that folder.
        Game.Tests.Shell.SavedPrefs.Flush(app);
        capture.Dispose();
        // The constructor only names the folder and never creates it, so it may not exist here.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void StartUp_ShippedManagerScene_FillsEveryPoolInIdOrderWithIdleObjects()
    {
        var pool = MonoSingleton<MainManager>.Instance.PoolingManager!;

        // Indexed by the numeric value of the PoolID, so the order must follow the enum: id 3 has
        // 50 objects. The last three pools ship empty. An enum value above 8 needs an entry here,
        // or the lookup throws.
        int[] counts = [10, 10, 5, 50, 10, 10, 0, 0, 0];
        foreach (var id in Enum.GetValues<PoolID>())
        {
            var idle = pool.Queued(id);
            Assert.Equal(counts[(int)id], idle.Count);
            Assert.All(idle, go =>
            {
                Assert.Equal(id.ToString(), go.Name);
                Assert.False(go.ActiveSelf);
                Assert.Same(pool.PoolParent, go.Transform.Parent);
            });
        }
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void StartUp_ShippedManagerScene_PaintsTheLetterboxInTheFrameColourOfTheLevels()
    {
        // Loaded additively, so the manager scene and its services stay alive while the level's
        // camera is read.
        app.Scenes.LoadScene("Level1", Engine.Scenes.LoadSceneMode.Additive);
        app.StepFrames(2);
        var module = Engine.Rendering.RenderModule.Of(app);
        var level = app.Scenes.GetSceneByName("Level1")!.GetRootGameObjects().Single().GetComponentInChildren<Engine.Rendering.Camera>()!;

        // A window of another shape shows bars beside the board's frame: they must read as more of that frame.
        Assert.Equal(level.backgroundColor, module.BarColor);
        Assert.NotEqual(Engine.Rendering.AntiAliasing.None, module.AntiAliasing);
    }

    [Fact]
    public void StartUp_ShippedManagerScene_EnablesTheJoystickAndFillsTheRegistry()
    {
        var hub = MonoSingleton<MainManager>.Instance;
        // Inactive objects are included so that a joystick switched off by mistake fails on the
        // active check below, not on Single finding nothing.
        var joystick = app.Objects.FindObjectsOfType<Joystick>(includeInactive: true).Single();

        Assert.True(joystick.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(0f, joystick.background!.Alpha);
        // Live for the whole run: the board looks past its area, so it takes no tap from the puzzle.
        Assert.True(joystick.GameObject.ActiveInHierarchy);
        Assert.NotNull(hub.AssetManager!.GetPrefab("CurrencyUI"));
    }

    [Fact]
    public void StartUp_ShippedManagerScene_LoopsTheMusicMuffledAndLoadsEveryAudibleClip()
    {
        var audio = MonoSingleton<MainManager>.Instance.AudioManager!;
        var mixer = AudioMixer.For(app);

        // The music is stored under Collect, while the sound effects have the three ids in the
        // loop below.
        var music = audio.Entries[AudioID.Collect];
        Assert.True(music.IsMusic);
        Assert.True(music.Source!.IsPlaying);
        Assert.True(music.Source.Loop);
        Assert.Equal(AudioManager.LowpassMuffled, mixer.GetFloat(AudioManager.MusicLowpass));
        foreach (var id in new[] { AudioID.Multiply, AudioID.Remove, AudioID.Collected })
        {
            var entry = audio.Entries[id];
            Assert.False(entry.IsMusic);
            Assert.InRange(entry.Clip!.Length, 0.05f, 0.5f);
            Assert.True(entry.picthIncreaseMode && entry.maxPitch > entry.minPitch && entry.pitchIncrementValue > 0f, $"{id} rises in pitch");
            // Audible: a peak well above the noise floor.
            Assert.True(MaxAbs(entry.Clip.Samples) > 0.3f, $"{id} is audible");
        }
        Assert.True(MaxAbs(music.Clip!.Samples) > 0.2f);
    }

    /// <summary>
    /// Returns the largest distance from zero on either side of the wave. An empty clip gives 0,
    /// and a NaN sample makes the result NaN; both fail the "greater than" checks above.
    /// </summary>
    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }
}
