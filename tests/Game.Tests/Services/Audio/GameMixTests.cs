using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Storage;
using Game.Shell;
using Game.Tests.Levels;

namespace Game.Tests.Services.Audio;

/// <summary>
/// The game's own sounds and mixer settings, heard as a player hears them: the built game booted headless on a level's
/// win script with the mixer rendered frame by frame, as the device would pull it.
/// </summary>
public sealed class GameMixTests : IDisposable
{
    private const int Rate = AudioMixer.DefaultSampleRate;
    private const int FrameSamples = 2 * Rate / 60;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "game-mix-" + Guid.NewGuid().ToString("N"));

    public GameMixTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Recorder : IAudioOutput
    {
        private readonly float[] block = new float[FrameSamples];

        public List<float> Left { get; } = [];

        public bool IsActive => true;

        public void Pump(AudioMixer mixer)
        {
            mixer.Render(block);
            for (var i = 0; i < block.Length; i += 2) Left.Add(block[i]);
        }
    }

    // Level 4 (index 3): the ramp's two screws, then the balls pour through x4 and x10 into a cart of 90.
    private float[] PlayLevel4()
    {
        var prefs = Path.Combine(folder, "prefs.json");
        using (var store = new FilePreferenceStore(prefs))
        {
            store.SetInt("Level", 3);
            store.SetString("LevelList", GameLevels.IdentityOrder);
        }
        using var input = ScriptInputSource.Load(LevelScripts.PathOf("level-4-win.txt"));
        var app = new App();
        var context = new BootContext(app, new ShellOptions { Headless = true, Seed = LevelScripts.Seed }, Path.Combine(AppContext.BaseDirectory, "assets"), prefs) { Input = input };
        BootSequence.CreateDefault().Run(context);
        var recorder = new Recorder();
        AudioMixer.For(app).Output = recorder;
        for (var frame = 0; frame < 900; frame++) app.Step(1f / 60f);
        Shell.SavedPrefs.Flush(app);
        return [.. recorder.Left];
    }

    private static double Rms(float[] samples, double fromSeconds, double toSeconds)
    {
        var from = (int)(fromSeconds * Rate);
        var to = (int)(toSeconds * Rate);
        var sum = 0.0;
        for (var i = from; i < to; i++) sum += (double)samples[i] * samples[i];
        return 20 * Math.Log10(Math.Sqrt(sum / (to - from)));
    }

    [Fact]
    public void Level4_ScrewTapsAndTheBigPour_ScrewStandsOutOfTheMusicAndNothingClips()
    {
        var left = PlayLevel4();

        // A screw's sound (0.26 s from its tap, frames 200 and 220) over the music of the second before the first tap.
        var music = Rms(left, 199 / 60.0 - 1.0, 199 / 60.0);
        foreach (var tap in new[] { 200, 220 })
        {
            var screw = Rms(left, (tap - 1) / 60.0, (tap - 1) / 60.0 + 0.26);
            Assert.True(screw > music + 4, $"the screw tapped on frame {tap} is {screw:0.0} dBFS over music at {music:0.0} dBFS: it hardly stands out");
        }
        Assert.InRange(music, -34, -18);

        // Ninety balls through the lenses and into the cart: turned down to about -1 dBFS, never flattened at full scale.
        var peak = left.Max(MathF.Abs);
        Assert.True(peak < 0.95f, $"the mix peaks at {peak}");
        var loud = left.Count(s => MathF.Abs(s) > 0.5f);
        Assert.True(loud > Rate / 100, $"only {loud} samples over half scale: the pour is hardly heard");
    }
}
