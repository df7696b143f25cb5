/*
 * Follows one source through playing, looping, pausing, stopping and overlapping one-shots, judged
 * by the frames its mixer renders. Calls on a source change its state at once, but time advances
 * only inside Render, so each test alternates calls with renders of a chosen length. Most clips
 * hold a constant level, which turns play time into a count of sounding frames and overlap into a
 * plain sum. The pool tests also cover what happens when the mixer has no free voice left.
 */
using Engine.Audio;
using Engine.Diagnostics;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public sealed class AudioSourceCoreTests
{
    [Theory]
    [InlineData(48_000, 1f, 24_000)]
    [InlineData(48_000, 2f, 12_000)]
    [InlineData(48_000, 0.5f, 48_000)]
    [InlineData(24_000, 1f, 24_000)]
    [InlineData(24_000, 2f, 12_000)]
    public void Play_PitchAndClipRate_ScalePlayTime(int clipRate, float pitch, int expectedFrames)
    {
        // Play time is the clip's seconds divided by pitch, whatever the clip's own rate. Half a
        // second at 24,000 Hz is 12,000 samples, read in steps of 24,000 / 48,000 = 0.5, which
        // gives 24,000 output frames.
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.5f, 0.5f, clipRate));
        source.Pitch = pitch;

        source.Play();
        // Two seconds outlast the slowest case, which takes one, so the voice has ended and gone
        // back to the pool when it is counted.
        var output = Render(mixer, 2f);

        Assert.Equal(expectedFrames, SoundingFrames(output));
        Assert.False(source.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Play_HalfPitch_InterpolatesLinearlyBetweenSamples()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, new AudioClip("ramp", [0f, 0.4f, -0.4f, 0.2f], 1, Rate));
        source.Pitch = 0.5f;

        source.Play();
        var output = Render(mixer, 10f / Rate);

        // Each frame moves half a sample: 0.2 lies midway between 0 and 0.4, and −0.1 midway
        // between −0.4 and 0.2. Past the last sample the clip blends towards silence, giving 0.1,
        // and the two extra frames are zero.
        float[] expected = [0f, 0.2f, 0.4f, 0f, -0.4f, -0.1f, 0.2f, 0.1f, 0f, 0f];
        for (var i = 0; i < expected.Length; i++)
        {
            // The clip is mono, so both channels must carry the same value.
            Assert.Equal(expected[i], output[2 * i], 5);
            Assert.Equal(expected[i], output[2 * i + 1], 5);
        }
    }

    [Fact]
    public void Play_Looping_KeepsPlayingUntilLoopCleared()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.5f, 0.1f), loop: true);
        source.Play();

        var looped = Render(mixer, 1.05f);

        Assert.True(source.IsPlaying);
        // Ten and a half passes of the 0.1 s clip without one silent frame, so the wrap leaves no
        // gap. Time counts within the current pass and reads 0.05.
        Assert.Equal(looped.Length / 2, SoundingFrames(looped));
        Assert.Equal(0.05f, source.Time, 4);

        // Clearing Loop lets the current pass finish instead of cutting it: the 0.05 s left are
        // 2,400 frames.
        source.Loop = false;
        var rest = Render(mixer, 0.2f);

        Assert.False(source.IsPlaying);
        Assert.Equal(Rate / 20, SoundingFrames(rest));
    }

    [Fact]
    public void PlayOneShot_Overlapping_SumsWithVolumeScale()
    {
        var mixer = new AudioMixer();
        var clip = Dc(0.2f, 0.1f);
        var source = new AudioSourceCore(mixer) { Volume = 0.5f, OutputGroup = mixer.Sound };

        // The starts are 0.05 s apart and the clip lasts 0.1 s, so the three renders hold the
        // first alone, both, and the second alone. Being started apart, they add in full: 0.05,
        // 0.1, 0.05.
        source.PlayOneShot(clip, 0.5f);
        var first = Render(mixer, 0.05f);
        source.PlayOneShot(clip, 0.5f);
        Assert.Equal(2, source.VoiceCount);
        var overlap = Render(mixer, 0.05f);
        var tail = Render(mixer, 0.05f);

        // Each one-shot sounds at clip level × source volume × volume scale.
        const float single = 0.2f * 0.5f * 0.5f;
        Assert.All(first.Where((_, i) => i % 2 == 0), s => Assert.Equal(single, s, 5));
        Assert.All(overlap.Where((_, i) => i % 2 == 0), s => Assert.Equal(2 * single, s, 5));
        Assert.All(tail.Where((_, i) => i % 2 == 0), s => Assert.Equal(single, s, 5));
        Assert.Equal(0, source.VoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_WithMainClipAndOneShots_FadesAllOutWithinABlock()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.5f, 1f), loop: true);
        source.Play();
        source.PlayOneShot(Dc(0.25f, 1f));
        Render(mixer, 0.01f);

        source.Stop();

        // The source reports itself stopped as soon as Stop returns, while its voices still sound
        // in the mixer for the length of the fade.
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.VoiceCount);
        var fade = Render(mixer, 0.02f);
        // The loop and the one-shot add up to 0.75, so the first sample after Stop must still be
        // close to that.
        Assert.True(fade[0] > 0.7f, $"stop cut the sound at once ({fade[0]}): that clicks");
        // The slice skips one block, counted in floats at two per frame. Everything after it must
        // be silent and the voices released.
        Assert.Equal(0, SoundingFrames(fade[(2 * AudioMixer.BlockFrames)..]));
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void Pause_ThenUnPause_ResumesWhereItWas()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.5f, 1f));
        source.Play();
        Render(mixer, 0.25f);

        source.Pause();
        var paused = Render(mixer, 0.5f);

        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        // Unlike Stop, Pause leaves no fade in the output: silence starts with the next rendered
        // frame, and Time stays at the position reached.
        Assert.Equal(0, SoundingFrames(paused));
        Assert.Equal(0.25f, source.Time, 4);

        source.UnPause();
        var resumed = Render(mixer, 1f);

        // A quarter of the 1 s clip was played before the pause, so three quarters, 36,000 frames,
        // must remain.
        Assert.Equal(Rate * 3 / 4, SoundingFrames(resumed));
    }

    [Fact]
    public void Pitch_ChangedWhileOneShotSounds_AppliesToIt()
    {
        var mixer = new AudioMixer();
        var source = new AudioSourceCore(mixer);
        source.PlayOneShot(Dc(0.5f, 0.5f));
        Render(mixer, 0.1f);

        // Sounding voices follow the source's current pitch, not the one they started with. After
        // 0.1 s, 0.4 s of clip is left, which takes 0.2 s at double speed.
        source.Pitch = 2f;
        var rest = Render(mixer, 1f);

        Assert.Equal(Rate / 5, SoundingFrames(rest));
    }

    [Fact]
    public void Play_StereoClip_KeepsLeftAndRight()
    {
        var mixer = new AudioMixer();
        var stereo = new AudioClip("lr", [0.5f, -0.25f, 0.5f, -0.25f, 0.5f, -0.25f], 2, Rate);
        Source(mixer, stereo).Play();

        var output = Render(mixer, 2f / Rate);

        // Compared without tolerance, so neither channel may leak into the other. Two of the
        // clip's three frames are rendered, which keeps its end out of the result.
        Assert.Equal([0.5f, -0.25f, 0.5f, -0.25f], output);
    }

    [Fact]
    public void Clip_ChangedWhilePlaying_StopsMainClip()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.5f, 1f));
        source.Play();

        source.Clip = Dc(0.25f, 1f);

        Assert.False(source.IsPlaying);
        source.Play();
        // Moves 50 ms past the restart, so the sample read next holds the new clip alone.
        Render(mixer, 0.05f);
        Assert.Equal(0.25f, Render(mixer, 0.01f)[0]);
    }

    [Fact]
    public void PlayOneShot_PoolFull_ReplacesOldestOneShotAndKeepsMainClip()
    {
        var log = new CaptureLogSink();
        // The capture has to be in place before the one-shots start, since the warning is logged
        // while the full pool is handled.
        using var _ = Log.CaptureThread(log);
        var mixer = new AudioMixer(maxVoices: 2);
        var music = Source(mixer, Dc(0.1f, 1f), loop: true);
        music.Play();
        var sfx = new AudioSourceCore(mixer);

        sfx.PlayOneShot(Dc(0.2f, 1f));
        sfx.PlayOneShot(Dc(0.4f, 1f));

        Assert.True(music.IsPlaying);
        Assert.Equal(1, sfx.VoiceCount);
        // The looping clip at 0.1 plus the newer one-shot at 0.4. The replaced one-shot had not
        // been rendered yet, so it is dropped without a fade; otherwise its 0.2 would show here.
        Assert.Equal(0.5f, Render(mixer, 0.01f)[0], 5);
        Assert.True(log.Contains("voices are busy"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void PlayOneShot_PoolFullOfSoundingOneShots_FadesTheReplacedOnesOutInsteadOfCuttingThem(int newcomers)
    {
        var mixer = new AudioMixer(maxVoices: 4);
        var sfx = new AudioSourceCore(mixer);
        // Dc is called anew for each start, so these are four different clips and add in full to
        // 0.8. One shared clip would sum by power to 0.4.
        for (var i = 0; i < 4; i++) sfx.PlayOneShot(Dc(0.2f, 1f));
        var before = Render(mixer, 0.01f);

        // Silent newcomers: any step at the seam is the replaced voices being cut.
        for (var i = 0; i < newcomers; i++) sfx.PlayOneShot(Dc(0f, 1f));
        var after = Render(mixer, 0.02f);

        // Replaced one-shots that are still fading no longer count towards the source's voices.
        Assert.Equal(4, sfx.VoiceCount);
        // Compares the left samples on both sides of the seam. A hard cut would step by 0.2 for
        // one newcomer and by 0.8 for 20.
        var step = MathF.Abs(after[0] - before[^2]);
        Assert.True(step < 0.05f, $"the replaced one-shots stopped dead: the output stepped by {step} (a click)");
        for (var i = 2; i < 2 * AudioMixer.BlockFrames; i += 2)
            Assert.True(MathF.Abs(after[i] - after[i - 2]) < 0.05f, $"a step of {after[i] - after[i - 2]} at frame {i / 2}");
        // Past the fade, the one-shots not replaced sound on.
        Assert.Equal(0.2f * (4 - Math.Min(newcomers, 4)), after[2 * AudioMixer.BlockFrames], 5);
        Assert.Equal(4, mixer.ActiveVoiceCount);
    }

    [Fact]
    public void OutputGroup_OfAnotherMixer_Throws()
    {
        var source = new AudioSourceCore(new AudioMixer());

        // A group belongs to the mixer that made it, and a source can only feed groups of its own
        // mixer.
        Assert.Throws<ArgumentException>(() => source.OutputGroup = new AudioMixer().Music);
    }

    [Fact]
    public void Play_WithoutClip_DoesNothing()
    {
        var mixer = new AudioMixer();
        var source = new AudioSourceCore(mixer);

        // A missing clip is not an error: the call returns without taking a voice.
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, mixer.ActiveVoiceCount);
    }
}
