/*
 * Renders known signals through a new mixer and measures the samples that come out, so volume,
 * filter, limiter and mixing rules are checked by their audible result. A test sets parameters,
 * starts sources, then calls Render, and successive calls on one mixer continue the same timeline.
 * The order matters: a parameter set before the first Render applies at once, while one set under
 * a playing sound glides. Output is interleaved stereo, so frame f has its left sample at index 2
 * * f and loops over one channel step by two.
 */
using Engine.Audio;
using static Engine.Tests.Audio.AudioTestKit;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Peaks at 0.25, an RMS of 0.25 / √2 ≈ 0.177. Even at +6 dB the peak is about 0.5, well under
    /// the limiter's ceiling, so measured ratios show the group gain alone.
    /// </summary>
    private static readonly AudioClip Tone1K = AudioClip.SynthesizeSine("tone", 1000f, 1f, 0.25f);

    /// <summary>
    /// A name that does not start with "Music" falls through to the Sound group.
    /// </summary>
    private static MixerGroup GroupOf(AudioMixer mixer, string parameter) =>
        parameter.StartsWith("Music", StringComparison.Ordinal) ? mixer.Music : mixer.Sound;

    /// <summary>
    /// Builds a new mixer per call and sets the parameter before anything is rendered, so no glide
    /// from the default value leaks into the RMS. The assertion on SetFloat keeps a misspelt
    /// parameter from being measured as an unchanged tone.
    /// </summary>
    private static double ToneRms(string parameter, float value, AudioClip tone, int skipFrames = 0)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(parameter, value));
        Source(mixer, tone, GroupOf(mixer, parameter)).Play();
        return LeftRms(Render(mixer, tone.Length), skipFrames);
    }

    [Theory]
    [InlineData("SoundVolume", -6f, 0.50119)]
    [InlineData("MusicVolume", -6f, 0.50119)]
    [InlineData("SoundVolume", -20f, 0.1)]
    [InlineData("MusicVolume", 6f, 1.99526)]
    public void Render_GroupVolumeDb_ScalesRmsByDecibels(string parameter, float db, double expectedRatio)
    {
        // Both runs take the same path, so their ratio is the gain alone: 10^(−6/20) = 0.50119 and
        // 10^(−20/20) = 0.1.
        var unity = ToneRms(parameter, 0f, Tone1K);
        var scaled = ToneRms(parameter, db, Tone1K);

        // The ratio alone would still pass if both runs were wrong by the same factor, so the 0 dB
        // level is also held to within 1% of 0.177.
        Assert.InRange(unity, 0.25 / Math.Sqrt(2) * 0.99, 0.25 / Math.Sqrt(2) * 1.01);
        Assert.Equal(expectedRatio, scaled / unity, 3);
    }

    [Theory]
    [InlineData("SoundVolume", -80f)]
    [InlineData("MusicVolume", -80f)]
    [InlineData("SoundVolume", -150f)]
    [InlineData("MusicVolume", float.NegativeInfinity)]
    public void Render_VolumeAtOrBelowSilence_OutputsExactZeros(string parameter, float db)
    {
        // As an ordinary gain, −80 dB is 0.0001 and would leave the tone peaking at 0.000025. The
        // mixer has to treat its floor as a gain of zero, and lower values, negative infinity
        // included, the same way.
        var mixer = new AudioMixer();
        mixer.SetFloat(parameter, db);
        Source(mixer, Tone1K, GroupOf(mixer, parameter)).Play();

        var output = Render(mixer, 1f);

        Assert.Equal(0, SoundingFrames(output));
    }

    [Theory]
    [InlineData("MusicLowpass", 100f, -200.0, -30.0)]
    [InlineData("MusicLowpass", 5000f, -1.0, 0.5)]
    [InlineData("MusicLowpass", 22000f, -0.5, 0.5)]
    public void Render_MusicLowpass_AttenuatesTwoKilohertzByCutoff(string parameter, float cutoff, double minDb, double maxDb)
    {
        var tone = AudioClip.SynthesizeSine("2k", 2000f, 1f, 0.25f);
        // Skip the filter's start-up transient.
        var skip = Rate / 5;
        // The reference runs through Sound, which has no low-pass. Skipping 0.2 s leaves 0.8 s of
        // settled tone in both measurements. At twenty times the cutoff a first-order filter gives
        // only about −26 dB, so the −30 dB bound for 100 Hz asks for a steeper slope.
        var open = ToneRms("SoundVolume", 0f, tone, skip);
        var filtered = ToneRms(parameter, cutoff, tone, skip);

        Assert.InRange(Db(filtered / open), minDb, maxDb);
    }

    [Fact]
    public void Render_MusicLowpassLow_LeavesSoundGroupAlone()
    {
        var tone = AudioClip.SynthesizeSine("2k", 2000f, 1f, 0.25f);
        var mixer = new AudioMixer();
        mixer.SetFloat("MusicLowpass", 100f);
        Source(mixer, tone, mixer.Sound).Play();

        var rms = LeftRms(Render(mixer, 1f));

        // Sound and Music meet in Master, so a cutoff applied there instead of on Music would pull
        // this level below 0.177.
        Assert.Equal(0.25 / Math.Sqrt(2), rms, 3);
    }

    [Theory]
    [InlineData("SoundVolume", -6.5f, -6.5f)]
    [InlineData("MusicVolume", -80f, -80f)]
    [InlineData("MusicVolume", -37.25f, -37.25f)]
    [InlineData("MusicLowpass", 100f, 100f)]
    [InlineData("MusicLowpass", 5000f, 5000f)]
    [InlineData("MusicLowpass", 1f, 10f)]
    [InlineData("MusicLowpass", 30000f, 22000f)]
    [InlineData("SoundVolume", 40f, 20f)]
    [InlineData("SoundVolume", -200f, -80f)]
    public void SetFloat_WhilePlaying_ReadsBackValueSetNotGlide(string parameter, float value, float expected)
    {
        var mixer = new AudioMixer();
        Source(mixer, Tone1K, mixer.Music, loop: true).Play();
        // Gets the mixer running with a sounding source, so the change that follows is one that
        // can glide.
        Render(mixer, 0.1f);

        Assert.True(mixer.SetFloat(parameter, value));

        Assert.True(mixer.TryGetFloat(parameter, out var read));
        // The expected values show the ranges SetFloat clamps to: −80 to 20 dB for volume and 10
        // to 22000 Hz for the cutoff. A clamped value still counts as set, so SetFloat returns
        // true.
        Assert.Equal(expected, read);
        Assert.Equal(expected, mixer.GetFloat(parameter));
        // One more millisecond is rendered so that a getter returning the gliding value instead of
        // the target would be caught here.
        Render(mixer, 0.001f);
        Assert.Equal(expected, mixer.GetFloat(parameter));
    }

    [Theory]
    [InlineData("MasterVolume")]
    [InlineData("soundvolume")]
    [InlineData("")]
    public void SetFloat_UnexposedName_IgnoredAndReadsZero(string name)
    {
        var mixer = new AudioMixer();

        // Names match exactly, case included. GetFloat answers 0 for an unknown name, the same as
        // a volume at 0 dB, so only the false from TryGetFloat tells the two apart. The later
        // assertions check that the rejected call moved no group's volume.
        Assert.False(mixer.SetFloat(name, -30f));

        Assert.False(mixer.TryGetFloat(name, out var value));
        Assert.Equal(0f, value);
        Assert.Equal(0f, mixer.GetFloat(name));
        Assert.Equal(0f, mixer.Master.VolumeDb);
        Assert.Equal(0f, mixer.GetFloat("SoundVolume"));
        Assert.Equal(0f, mixer.GetFloat("MusicVolume"));
    }

    [Fact]
    public void SetFloat_VolumeWhilePlaying_GlidesWithoutStep()
    {
        var mixer = new AudioMixer();
        // A constant signal has no steps of its own, so each difference between neighbouring
        // samples comes from the gain.
        Source(mixer, Dc(0.5f, 1f), mixer.Sound).Play();
        Render(mixer, 0.1f);

        mixer.SetFloat("SoundVolume", -80f);
        var output = Render(mixer, 0.1f);

        Assert.True(output[0] > 0.45f, $"the first sample after the change is {output[0]}: the volume jumped");
        var largestStep = 0f;
        // Compares left samples one frame apart. With steps under 0.01, the fall from 0.5 to 0 has
        // to spread over more than 50 frames, yet it must reach exact zero within the 0.1 s
        // rendered.
        for (var i = 2; i < output.Length; i += 2) largestStep = Math.Max(largestStep, Math.Abs(output[i] - output[i - 2]));
        Assert.True(largestStep < 0.01f, $"a step of {largestStep} between samples would click");
        Assert.Equal(0f, output[^2]);
    }

    [Fact]
    public void SetFloat_LowpassWhilePlaying_GlidesToNewCutoff()
    {
        var tone = AudioClip.SynthesizeSine("2k", 2000f, 1f, 0.25f);
        var mixer = new AudioMixer();
        Source(mixer, tone, mixer.Music, loop: true).Play();
        Render(mixer, 0.1f);

        mixer.SetFloat("MusicLowpass", 100f);
        // These 2 ms are 96 frames, short enough to catch the cutoff on its way down. The settled
        // part is measured only after another 0.1 s has been skipped.
        var glide = Render(mixer, 0.002f);
        var settled = Render(mixer, 0.2f);

        // Mid-glide the tone is still partly there; once settled it is gone.
        Assert.True(LeftRms(glide) > 0.01);
        Assert.True(Db(LeftRms(settled, Rate / 10) / (0.25 / Math.Sqrt(2))) < -30);
    }

    [Fact]
    public void SetFloat_BeforeFirstRender_AppliesAtOnce()
    {
        var mixer = new AudioMixer();
        Source(mixer, Dc(0.5f, 1f), mixer.Music, loop: true).Play();

        // Nothing has been rendered yet, so there is no earlier output to step away from and the
        // value needs no glide. A glide here would let the first frames of the music through.
        mixer.SetFloat("MusicVolume", -80f);

        Assert.Equal(0, SoundingFrames(Render(mixer, 0.05f)));
    }

    [Fact]
    public void SetFloat_WhileTheGroupIsSilent_TheNextSoundStartsAtTheNewSettings()
    {
        // The game's boot: the mixer already sounding (silence), then the music muffled at once and started on a
        // sample far from zero, as a loop's start is. Under a cutoff still sweeping down from open, it clicked.
        var mixer = new AudioMixer();
        // Without this render the test would only repeat the rule for settings made before the
        // first one. Here the mixer is running, and the group's silence is what allows the jump.
        Render(mixer, 0.05f);
        mixer.SetFloat("MusicLowpass", 100f);
        Source(mixer, Dc(0.5f, 1f), mixer.Music, loop: true).Play();

        var output = Render(mixer, 0.05f);

        var largestStep = 0f;
        for (var i = 2; i < output.Length; i += 2) largestStep = Math.Max(largestStep, Math.Abs(output[i] - output[i - 2]));
        Assert.True(largestStep < 0.005f, $"a step of {largestStep} between samples: the start went through the cutoff before it came down");
        // The cutoff took effect: a 100 Hz low-pass rises over milliseconds, not at once.
        Assert.True(output[2 * 48] < 0.1f, $"{output[2 * 48]} one millisecond in");
    }

    [Fact]
    public void Render_SumAboveFullScale_LimitsToCeilingAndRecoversAfter()
    {
        var mixer = new AudioMixer();
        // Two sources, so the one-shots add in full: 1.6 before the limiter.
        Source(mixer, Dc(0.8f, 0.1f), mixer.Sound).Play();
        Source(mixer, Dc(0.8f, 0.1f), mixer.Sound).Play();
        // Looped because the clip lasts 1 s, while the last measurement covers 1.6 s to 1.8 s.
        var tone = Source(mixer, Tone1K, mixer.Music, loop: true);
        tone.Play();

        var burst = Render(mixer, 0.1f);
        Assert.All(burst, s => Assert.True(MathF.Abs(s) < 1f, $"a sample of {s} clips"));
        // Held at the ceiling (−1 dBFS), not squashed further.
        Assert.InRange(burst.AsSpan(burst.Length / 2).ToArray().Max(MathF.Abs), 0.85f, 0.9f);

        // Once the burst has ended the quiet tone comes back to its own level.
        Render(mixer, 1.5f);
        Assert.InRange(LeftRms(Render(mixer, 0.2f)), 0.25 / Math.Sqrt(2) * 0.99, 0.25 / Math.Sqrt(2) * 1.01);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(9)]
    public void PlayOneShot_SameClipStartedTogether_SumsByPowerNotAmplitude(int count)
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.05f, 0.5f), mixer.Sound);
        // No Render comes between the starts, which makes them simultaneous for the mixer. Nine
        // copies then give 0.05 × √9 = 0.15 instead of 0.45, and even 0.45 would stay clear of the
        // limiter.
        for (var i = 0; i < count; i++) source.PlayOneShot(source.Clip!);

        var together = Render(mixer, 0.05f);

        Assert.Equal(0.05 * Math.Sqrt(count), together[^2], 4);
    }

    [Fact]
    public void PlayOneShot_SameClipStartedApart_AddsInFull()
    {
        var mixer = new AudioMixer();
        var source = Source(mixer, Dc(0.05f, 0.5f), mixer.Sound);
        var other = Source(mixer, Dc(0.05f, 0.5f), mixer.Sound);
        source.PlayOneShot(source.Clip!);
        other.PlayOneShot(other.Clip!);
        // Moves time on by 10 ms so the third one-shot is a separate start. Three sounds in full
        // give 0.15; summing the three by power would give about 0.087.
        Render(mixer, 0.01f);
        source.PlayOneShot(source.Clip!);

        var output = Render(mixer, 0.05f);

        // Another source's clip and a later start of the same one are separate sounds.
        Assert.Equal(0.15, output[^2], 4);
    }

    [Fact]
    public void Render_OddLength_ThrowsArgumentException()
    {
        var mixer = new AudioMixer();

        // A frame is two floats, so three floats end in the middle of one.
        Assert.Throws<ArgumentException>(() => mixer.Render(new float[3]));
    }

    [Fact]
    public void Groups_Default_RouteSoundAndMusicIntoMaster()
    {
        var mixer = new AudioMixer();

        Assert.Same(mixer.Master, mixer.Sound.Parent);
        Assert.Same(mixer.Master, mixer.Music.Parent);
        Assert.Same(mixer.Music, mixer.FindGroup("Music"));
        Assert.True(mixer.Music.HasLowpass);
        // The cutoff can be set only on a group that has a low-pass; elsewhere the setter throws.
        Assert.Throws<InvalidOperationException>(() => mixer.Sound.LowpassCutoff = 100f);
        // Sorted first, so the test fixes the set of names and not the order the mixer lists them
        // in.
        Assert.Equal(["MusicLowpass", "MusicVolume", "SoundVolume"], mixer.ExposedParameters.Order(StringComparer.Ordinal));
    }

    // Plays clips on a source nobody else holds: only the mixer's voices keep the source, its looping clip and the
    // one-shot, and through the clips the native memory of their samples.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void PlayUnheldClips(AudioMixer mixer)
    {
        // Inlined into the test, these locals could stay reachable during its collections, and the
        // test would then prove nothing about what the voices keep alive.
        var source = Source(mixer, Dc(0.125f, 1f), loop: true);
        source.Play();
        source.PlayOneShot(Dc(0.25f, 1f));
    }

    [Fact]
    public void Render_ClipsDroppedByTheirOwnersWhilePlaying_KeepSoundingTheirSamples()
    {
        var mixer = new AudioMixer();
        PlayUnheldClips(mixer);
        for (var i = 0; i < 3; i++)
        {
            // Repeated because an object with a finalizer survives the collection that finds it
            // dead, and its memory goes only in a later one.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        // 1.5 s: the one-shot ends at 1 s, the loop wraps and goes on.
        var output = Render(mixer, 1.5f);

        // Frames 0 to 47,999 carry both clips, 0.125 + 0.25 = 0.375; from frame 48,000 on only the
        // loop is left.
        for (var f = 0; f < output.Length / 2; f++)
            Assert.Equal(f < Rate ? 0.375f : 0.125f, output[2 * f], 5);
    }
}
