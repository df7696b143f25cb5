/*
 * Checks the vibration, sound and music switches: how stored numbers are read, when changes are
 * saved, and what they set off. Boot starts the rig and then records vibration announcements in a
 * list, so the list holds what a test causes after the start-up. Each test then calls Initialize
 * or flips a switch and looks at the saved preferences, that list or the mixer volumes. The two
 * fade tests add an AudioManager after Boot and move the clock by hand to catch a fade halfway.
 */
using Engine.Audio;
using Game.Tests.Core;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Levels;

public sealed class SettingsTests : IDisposable
{
    private readonly LevelRig rig = new();
    private readonly List<bool> vibration = [];

    public void Dispose() => rig.Dispose();

    private SettingsManager Switches => rig.Switches;

    /// <summary>Boots (the start-up reads the switches) and listens to the vibration announcements from then on.</summary>
    private void Boot()
    {
        rig.Boot();
        rig.Bus.Register(EventTypes.VibrationChange, a => vibration.Add(((BoolArgs)a!).value), false);
    }

    [Fact]
    public void Initialize_FirstRun_ReadsEverySwitchAsOnWritesNothingAndAnnouncesVibrationOn()
    {
        Boot();
        // Taken after the start-up, so the later comparison covers the writes of Initialize alone.
        var changes = rig.Game.Prefs.ChangeCount;

        Switches.Initialize();

        Assert.True(Switches.VibOn);
        Assert.True(Switches.SoundFx);
        Assert.True(Switches.Music);
        Assert.Equal([true], vibration);
        Assert.Equal(changes, rig.Game.Prefs.ChangeCount);
        Assert.False(rig.Game.Prefs.HasKey(SettingsManager.VibrationKey));
    }

    // Only a stored 1 reads as on; an absent key reads as on.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(null, true)]
    public void Initialize_StoredValues_ReadAsOnOnlyForOne(int? stored, bool on)
    {
        // A null case leaves the three keys absent, which is how a first run looks.
        if (stored is { } value)
        {
            // The values must be stored before Boot, because the start-up already reads the
            // switches.
            rig.Game.Prefs.SetInt(SettingsManager.VibrationKey, value);
            rig.Game.Prefs.SetInt(SettingsManager.SoundKey, value);
            rig.Game.Prefs.SetInt(SettingsManager.MusicKey, value);
        }
        Boot();

        Switches.Initialize();

        Assert.Equal(on, Switches.VibOn);
        Assert.Equal(on, Switches.SoundFx);
        Assert.Equal(on, Switches.Music);
        Assert.Equal([on], vibration);
    }

    [Fact]
    public void Switches_Flipped_AreSavedAtOnceAlsoToTheSameValue()
    {
        Boot();

        Switches.SoundFx = false;
        // The fallback 9 is neither on nor off, so reading 0 proves that the key was written and
        // is not just missing.
        Assert.Equal(0, rig.Game.Prefs.GetInt(SettingsManager.SoundKey, 9));
        Switches.Music = false;
        Assert.Equal(0, rig.Game.Prefs.GetInt(SettingsManager.MusicKey, 9));
        Switches.Music = true;
        Switches.Music = true;

        Assert.False(Switches.SoundFx);
        Assert.True(Switches.Music);
        Assert.Equal(1, rig.Game.Prefs.GetInt(SettingsManager.MusicKey, 9));
    }

    [Fact]
    public void ChangeVib_Off_SavesAndAnnouncesThroughTheRaiser()
    {
        Boot();

        Switches.ChangeVib(false);

        Assert.False(Switches.VibOn);
        Assert.Equal(0, rig.Game.Prefs.GetInt(SettingsManager.VibrationKey, 9));
        Assert.Equal([false], vibration);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SoundFx_Off_SavesAndFadesSoundVolumeToMinus80OverHalfARealSecondAlsoWhilePaused(bool sound)
    {
        Boot();
        // Added after the start-up: the audio manager's own start-up needs its authored clips, which this rig has not.
        rig.Hub.audioManager = TestGame.Add<AudioManager>(rig.App, "AudioManager");
        var mixer = AudioMixer.For(rig.App);
        var parameter = sound ? AudioManager.SoundVolume : AudioManager.MusicVolume;
        var other = sound ? AudioManager.MusicVolume : AudioManager.SoundVolume;
        mixer.SetFloat(parameter, 0f);
        mixer.SetFloat(other, 0f);
        // With game time stopped, the volume can still move only if the fade runs on real time.
        rig.App.Time.TimeScale = 0f;

        if (sound) Switches.SoundFx = false;
        else Switches.Music = false;
        // The fade lasts 0.5 s: 0.25 s lands inside it, and the further 0.3 s brings the total to
        // 0.55 s, just past its end.
        rig.App.StepSeconds(0.25f);
        var halfway = mixer.GetFloat(parameter);
        rig.App.StepSeconds(0.3f);

        Assert.Equal(0, rig.Game.Prefs.GetInt(sound ? SettingsManager.SoundKey : SettingsManager.MusicKey, 9));
        Assert.InRange(halfway, -79f, -1f);
        Assert.Equal(-80f, mixer.GetFloat(parameter));
        Assert.Equal(0f, mixer.GetFloat(other));
    }

    [Fact]
    public void SoundFx_OnAgainMidFade_FadesBackToZeroFromWhereTheVolumeStands()
    {
        Boot();
        rig.Hub.audioManager = TestGame.Add<AudioManager>(rig.App, "AudioManager");
        var mixer = AudioMixer.For(rig.App);
        mixer.SetFloat(AudioManager.SoundVolume, 0f);
        Switches.SoundFx = false;
        rig.App.StepSeconds(0.25f);
        var turnedAt = mixer.GetFloat(AudioManager.SoundVolume);

        Switches.SoundFx = true;
        rig.App.Step(LevelRig.Frame);
        var afterOneFrame = mixer.GetFloat(AudioManager.SoundVolume);
        rig.App.StepSeconds(0.6f);

        // One frame after turning back, the volume must still be near the value it had reached. A
        // fade that restarted from -80 would fall below the range, and a jump straight to 0 would
        // normally overshoot its upper end.
        Assert.InRange(afterOneFrame, turnedAt, turnedAt + 20f);
        Assert.Equal(0f, mixer.GetFloat(AudioManager.SoundVolume));
        Assert.Equal(1, rig.Game.Prefs.GetInt(SettingsManager.SoundKey, 9));
    }
}
