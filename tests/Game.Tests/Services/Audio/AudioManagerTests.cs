/*
 * Exercises AudioManager against the app's real mixer with synthesized clips. The constructor
 * attaches the manager and puts it on the hub, and Start gives it entries and starts the game,
 * which initializes it through the hub. Tests then play sounds, raise level events or set volumes,
 * step the clock, and read source pitches and mixer parameters. The two failure tests take the
 * manager off the hub first, so that they can call Initialize themselves and catch its exception.
 */
using Engine.Audio;
using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Managers.Audio;
using Qorvanel.Managers.Events;

namespace Game.Tests.Services.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly ServiceGame game = new();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        audio = game.Object("AudioManager").AddComponent<AudioManager>();
        game.Hub.audioManager = audio;
        game.Hub.settingsManager = new SettingsManager();
    }

    public void Dispose() => game.Dispose();

    private AudioMixer Mixer => AudioMixer.For(game.App);

    private float Parameter(string name) => Mixer.GetFloat(name);

    /// <summary>
    /// By default the pitch stays at 1. With rising on, a run climbs from min by increment up to
    /// max.
    /// </summary>
    private static AudioData Sound(string name, float min = 1f, float max = 1f, float increment = 0f, bool rising = false) =>
        new(name, AudioClip.SynthesizeBlip(name, 600f, 900f, 0.1f), isMusic: false)
        {
            minPitch = min,
            maxPitch = max,
            pitchIncrementValue = increment,
            picthIncreaseMode = rising,
        };

    /// <summary>
    /// Must be called once per test, after any saved settings it relies on, because the manager
    /// reads both entries and settings while the game starts. Entries are matched to AudioID by
    /// position, not by name: Collect, Multiply, Remove, Collected.
    /// </summary>
    private void Start(params AudioData[] entries)
    {
        audio.scriptableAudio = new ScriptableAudio
        {
            AudioData = entries.Length > 0 ? entries :
            [
                new AudioData("Music", AudioClip.SynthesizeSine("Music", 220f, 1f), isMusic: true),
                Sound("Multiply"),
                Sound("Remove"),
                Sound("Collected"),
            ],
        };
        game.Start();
    }

    [Fact]
    public void Initialize_FourEntries_MakesOneSourcePerIdAndLoopsTheMusicOnTheMusicGroup()
    {
        Start();

        var sources = audio.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Length);
        // The music is the first entry, so it is found under the first id, Collect, whatever that
        // name suggests.
        var music = audio.Entries[AudioID.Collect].Source!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Same(Mixer.Music, music.OutputGroup);
        Assert.All(new[] { AudioID.Multiply, AudioID.Remove, AudioID.Collected }, id =>
        {
            var source = audio.Entries[id].Source!;
            Assert.Same(Mixer.Sound, source.OutputGroup);
            Assert.False(source.IsPlaying);
        });
        Assert.Equal(AudioManager.LowpassMuffled, Parameter(AudioManager.MusicLowpass));
        Assert.Equal(0f, Parameter(AudioManager.SoundVolume));
        Assert.Equal(0f, Parameter(AudioManager.MusicVolume));
    }

    [Fact]
    public void PlayAudio_RisingPitchRun_ClimbsStopsAtMaxAndAGapOfHalfASecondResets()
    {
        Start(new AudioData("Music", AudioClip.SynthesizeSine("Music", 220f, 1f), isMusic: true),
            Sound("Multiply", min: 1f, max: 2f, increment: 0.25f, rising: true), Sound("Remove"), Sound("Collected"));
        var source = audio.Entries[AudioID.Multiply].Source!;
        // Lets 0.75 s pass, more than the half-second gap, so the first play starts a new run at
        // min. Without it the run would count from Initialize and start one increment higher.
        game.App.StepFrames(3, 0.25f);
        var pitches = new List<float>();

        for (var i = 0; i < 6; i++)
        {
            audio.PlayAudio(AudioID.Multiply);
            pitches.Add(source.Pitch);
            // 0.4 s between plays stays under the gap, so each play adds 0.25 until the pitch is
            // held at 2.
            game.App.StepFrames(2, 0.2f);
        }
        // Adds to the 0.4 s that ended the loop, making exactly 0.5 s, which already counts as a
        // gap.
        game.App.StepFrames(1, 0.1f);
        audio.PlayAudio(AudioID.Multiply);
        var afterGap = source.Pitch;
        var sounding = source.Core.VoiceCount;

        Assert.Equal([1f, 1.25f, 1.5f, 1.75f, 2f, 2f], pitches);
        Assert.Equal(1f, afterGap);
        Assert.True(sounding > 0);
    }

    [Fact]
    public void PlayAudio_SoonAfterInitializeOrWhilePaused_ContinuesTheRun()
    {
        Start(new AudioData("Music", AudioClip.SynthesizeSine("Music", 220f, 1f), isMusic: true),
            Sound("Multiply"), Sound("Remove", min: 0.5f, max: 1.5f, increment: 0.5f, rising: true), Sound("Collected"));
        var source = audio.Entries[AudioID.Remove].Source!;

        // Played right after Initialize, so it continues a run standing at min: 0.5 + 0.5 gives 1.
        audio.PlayAudio(AudioID.Remove);
        var first = source.Pitch;
        // The gap is measured in scaled time. With the scale at 0 the three seconds do not count,
        // and the next play climbs on from 1 to 1.5.
        game.App.Time.TimeScale = 0f;
        game.App.StepSeconds(3f);
        audio.PlayAudio(AudioID.Remove);

        Assert.Equal(1f, first);
        Assert.Equal(1.5f, source.Pitch);
    }

    [Fact]
    public void PlayAudio_RisingPitchOff_AlwaysPlaysAtMinPitch()
    {
        Start(new AudioData("Music", AudioClip.SynthesizeSine("Music", 220f, 1f), isMusic: true),
            Sound("Multiply"), Sound("Remove"), Sound("Collected", min: 0.8f, max: 2f, increment: 0.5f));
        // Max and increment are set but the rising mode is off, so two plays in quick succession
        // both use 0.8.
        var source = audio.Entries[AudioID.Collected].Source!;

        audio.PlayAudio(AudioID.Collected);
        audio.PlayAudio(AudioID.Collected);

        Assert.Equal(0.8f, source.Pitch);
    }

    /// <summary>
    /// Events raised in order and the cutoff expected after the last. A resume opens the filter
    /// only if a level has started since the last LevelLoaded. LevelSuccess muffles the music
    /// without ending that state, so a resume after it opens again, while one after a LevelLoaded
    /// does not.
    /// </summary>
    public static TheoryData<EventTypes[], float> LowpassCases => new()
    {
        { [], AudioManager.LowpassMuffled },
        { [EventTypes.LevelStart], AudioManager.LowpassOpen },
        { [EventTypes.LevelStart, EventTypes.LevelSuccess], AudioManager.LowpassMuffled },
        { [EventTypes.LevelStart, EventTypes.LevelFail], AudioManager.LowpassMuffled },
        { [EventTypes.LevelStart, EventTypes.OnRestartClick], AudioManager.LowpassMuffled },
        { [EventTypes.LevelStart, EventTypes.OnPause], AudioManager.LowpassMuffled },
        { [EventTypes.LevelStart, EventTypes.OnPause, EventTypes.OnResume], AudioManager.LowpassOpen },
        { [EventTypes.LevelStart, EventTypes.LevelSuccess, EventTypes.OnResume], AudioManager.LowpassOpen },
        { [EventTypes.LevelStart, EventTypes.LevelSuccess, EventTypes.LevelLoaded, EventTypes.OnResume], AudioManager.LowpassMuffled },
        { [EventTypes.LevelLoaded, EventTypes.OnResume], AudioManager.LowpassMuffled },
    };

    [Theory]
    [MemberData(nameof(LowpassCases))]
    public void MusicLowpass_LevelEvents_FollowTheLevelStateOverOneSecondOfRealTimeAlsoWhilePaused(EventTypes[] events, float expected)
    {
        Start();
        // Stops scaled time, so the fades can finish only if they run on real time.
        game.App.Time.TimeScale = 0f;

        foreach (var e in events)
        {
            game.Bus.InvokeEvent(e, e == EventTypes.LevelStart ? new IntArgs(0) : null);
            // Gives each fade its full second, so every event starts from a settled value.
            game.App.StepSeconds(1f);
        }

        Assert.Equal(expected, Parameter(AudioManager.MusicLowpass), 3);
    }

    [Fact]
    public void MusicLowpass_LevelStart_TakesOneSecondAndASecondFadeStartsWhereTheFirstStands()
    {
        Start();
        game.App.Time.TimeScale = 0f;

        game.Bus.InvokeEvent(EventTypes.LevelStart, new IntArgs(0));
        game.App.StepSeconds(0.5f);
        var halfway = Parameter(AudioManager.MusicLowpass);
        game.Bus.InvokeEvent(EventTypes.LevelFail, null);
        // A single frame after the turn the value must be a little below halfway. A fade starting
        // from the open value would lie above it, and a jump would already be at the muffled one.
        game.App.Step(1f / 60f);
        var turning = Parameter(AudioManager.MusicLowpass);
        game.App.StepSeconds(1f);

        Assert.InRange(halfway, 1000f, 4999f);
        Assert.InRange(turning, AudioManager.LowpassMuffled + 1f, halfway);
        Assert.Equal(AudioManager.LowpassMuffled, Parameter(AudioManager.MusicLowpass), 3);
    }

    [Fact]
    public void Initialize_SoundSavedOff_SetsMinus80AtOnceAndSwitchingOnFadesToZeroInHalfASecondWhilePaused()
    {
        // Saved before Start, since the manager takes its first volumes from the preferences. The
        // music switch is untouched and stays on.
        game.Game.Prefs.SetInt("SoundFxState", 0);
        Start();
        Assert.Equal(AudioManager.VolumeOff, Parameter(AudioManager.SoundVolume));
        Assert.Equal(AudioManager.VolumeOn, Parameter(AudioManager.MusicVolume));
        game.App.Time.TimeScale = 0f;

        // What the settings' sound switch asks for when turned on.
        audio.SetSoundVolume(AudioManager.VolumeOn, 0.5f);
        game.App.StepSeconds(0.25f);
        var halfway = Parameter(AudioManager.SoundVolume);
        game.App.StepSeconds(0.25f);

        // Away from both ends after half of the 0.5 s, so the change is a fade and not a jump.
        Assert.InRange(halfway, -79f, -1f);
        Assert.Equal(AudioManager.VolumeOn, Parameter(AudioManager.SoundVolume), 3);
    }

    [Fact]
    public void SetVolume_InstantDuringAFade_StopsTheFadeAndHolds()
    {
        Start();
        audio.SetMusicVolume(AudioManager.VolumeOff, 1f);
        game.App.StepSeconds(0.5f);

        // Without a duration the value is set at once. The running fade still has half a second
        // left and would pull the volume on towards off if it were not stopped.
        audio.SetMusicVolume(-10f);
        game.App.StepSeconds(1f);

        Assert.Equal(-10f, Parameter(AudioManager.MusicVolume));
    }

    [Fact]
    public void Initialize_TooFewEntries_ThrowsAndDoesNotRetryTheSources()
    {
        audio.scriptableAudio = new ScriptableAudio { AudioData = [Sound("Music"), Sound("Multiply"), Sound("Remove")] };
        // Keeps game.Start from initializing the manager, so the exception reaches the test.
        game.Hub.audioManager = null;
        game.Start();

        var error = Assert.Throws<InvalidOperationException>(audio.Initialize);
        audio.scriptableAudio.AudioData = [Sound("Music"), Sound("Multiply"), Sound("Remove"), Sound("Collected")];
        // Does not throw but does nothing either: the failed attempt counts as the one
        // initialization. No source exists even with four good entries, and PlayAudio finds no
        // entry for the id.
        audio.Initialize();

        Assert.Contains("AudioID order", error.Message, StringComparison.Ordinal);
        Assert.Empty(audio.GetComponents<AudioSource>());
        Assert.Throws<KeyNotFoundException>(() => audio.PlayAudio(AudioID.Remove));
    }

    [Fact]
    public void Initialize_UnknownMixerGroup_Throws()
    {
        audio.scriptableAudio = new ScriptableAudio { AudioData = [Sound("Music"), Sound("Multiply"), Sound("Remove"), Sound("Collected")] };
        // A name the mixer does not have; the error must quote it so the wrong setting can be
        // found.
        audio.soundMixerGroup = "Effects";
        game.Hub.audioManager = null;
        game.Start();

        var error = Assert.Throws<InvalidOperationException>(audio.Initialize);

        Assert.Contains("\"Effects\"", error.Message, StringComparison.Ordinal);
    }
}
