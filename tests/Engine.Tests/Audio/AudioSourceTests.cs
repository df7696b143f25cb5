/*
 * Checks the audio component inside a running app: which mixer it plays on, how its voices follow
 * the life of its object, and how the app's step drives playback. Each test starts from a Rig,
 * whose source already has two voices sounding. Stepping the app either pumps an active output or,
 * without one, moves the voices on by the elapsed real time.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Objects;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Public because the public test data below takes it as a parameter type.
    /// </summary>
    public sealed class Rig
    {
        public readonly App App = new();
        public readonly GameObject Object;
        public readonly AudioSource Source;

        /// <summary>
        /// Leaves two voices active, a looping main clip and a one-second one-shot, so that tests
        /// can tell whether both kinds are stopped.
        /// </summary>
        public Rig()
        {
            Object = new GameObject(App, "speaker", ui: false);
            Source = Object.AddComponent<AudioSource>();
            Source.Clip = Dc(0.5f, 1f);
            Source.Loop = true;
            Source.Play();
            Source.PlayOneShot(Dc(0.25f, 1f));
        }

        /// <summary>
        /// Looked up through the app rather than the source, so the two paths to the mixer can be
        /// compared.
        /// </summary>
        public AudioMixer Mixer => AudioMixer.For(App);
    }

    [Fact]
    public void Core_OnObjectOfApp_UsesThatAppsMixer()
    {
        var rig = new Rig();

        Assert.Same(rig.Mixer, rig.Source.Core.Mixer);
        Assert.Equal(2, rig.Mixer.ActiveVoiceCount);
        Assert.True(rig.Source.IsPlaying);
    }

    /// <summary>
    /// Each row silences the source in another way. Only the Destroy row steps the app before the
    /// check; the others must take effect within the call.
    /// </summary>
    public static TheoryData<string, Action<Rig>> Silencers() => new()
    {
        { "object deactivated", r => r.Object.SetActive(false) },
        { "component disabled", r => r.Source.Enabled = false },
        { "component destroyed", r => { EngineObject.Destroy(r.Source); r.App.Step(1f / 60f); } },
        { "object destroyed", r => EngineObject.DestroyImmediate(r.Object) },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Lifecycle_SourceGoesAway_StopsAllItsVoices(string what, Action<Rig> silence)
    {
        var rig = new Rig();

        silence(rig);

        Assert.True(rig.Mixer.ActiveVoiceCount == 0, what);
        Assert.False(rig.Source.IsPlaying);
    }

    [Fact]
    public void Play_WhileDisabled_RefusedWithWarning()
    {
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);
        var rig = new Rig();
        // Disabling already stops the rig's two voices, so a count of zero below means that
        // neither later call started one.
        rig.Source.Enabled = false;

        rig.Source.Play();
        rig.Source.PlayOneShot(Dc(0.25f, 1f));

        Assert.Equal(0, rig.Mixer.ActiveVoiceCount);
        Assert.True(log.Contains("AudioSource.Play on 'speaker' ignored"));
    }

    [Fact]
    public void Step_WithoutOutput_AdvancesVoicesBySilentRealTime()
    {
        var rig = new Rig();
        rig.Source.Loop = false;
        // Stops game time, so any progress made below comes from real time.
        rig.App.Time.TimeScale = 0f;

        rig.App.StepSeconds(0.5f);

        Assert.True(rig.Source.IsPlaying);
        Assert.InRange(rig.Source.Time, 0.49f, 0.51f);

        // Brings the total to 1.1 s, past the end of both one-second clips now that looping is
        // off.
        rig.App.StepSeconds(0.6f);

        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(0, rig.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Counts pumps but never renders, so voices can't advance through it.
    /// </summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public int Pumps;

        public bool IsActive => true;

        public void Pump(AudioMixer mixer) => Pumps++;
    }

    [Fact]
    public void Step_WithActiveOutput_PumpsItInsteadOfAdvancing()
    {
        var rig = new Rig();
        var output = new CountingOutput();
        rig.Mixer.Output = output;

        rig.App.StepFrames(3);

        Assert.Equal(3, output.Pumps);
        // Had the app also moved the voices on itself, the time would be above zero and audio
        // would run twice as fast with a real output.
        Assert.Equal(0f, rig.Source.Time);
    }
}
