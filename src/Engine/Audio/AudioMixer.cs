namespace Engine.Audio;

/// <summary>
/// The engine's software mixer: stereo float output at <see cref="SampleRate"/>, three groups
/// (<see cref="Master"/>, and <see cref="Sound"/> and <see cref="Music"/> feeding it; the music group has a
/// two-pole low-pass) and named float parameters over them:
/// "SoundVolume" and "MusicVolume" in dB, "MusicLowpass" in Hz.
/// <para>
/// Threading: main thread only, with no locks. Sources, parameters and <see cref="Render"/> are all driven from the
/// main loop (the device output refills its stream there), so nothing is shared with an audio thread.
/// </para>
/// <para>
/// In an app, <see cref="For"/> gives the app's mixer and steps it once a frame (late update): it pumps
/// <see cref="Output"/> when that has a device, and otherwise advances the voices silently by the frame's real
/// time, so playback state (what is playing, where) is the same with or without sound.
/// </para>
/// </summary>
public sealed partial class AudioMixer
{
    public const int DefaultSampleRate = 48_000;
    public const int DefaultMaxVoices = 64;

    /// <summary>Frames mixed per internal block; the group buffers hold one block.</summary>
    internal const int BlockFrames = 256;

    public const string SoundVolumeParameter = "SoundVolume";
    public const string MusicVolumeParameter = "MusicVolume";
    public const string MusicLowpassParameter = "MusicLowpass";

    private enum ParameterKind
    {
        Volume,
        Lowpass,
    }

    private readonly Dictionary<string, (MixerGroup Group, ParameterKind Kind)> parameters = new(StringComparer.Ordinal);

    // Parents come before their children, so mixing walks it backwards.
    private readonly MixerGroup[] groups;
    private readonly Action<App> stepSystem;
    private double pendingFrames;
    private MasterLimiter limiter;

    public AudioMixer(int sampleRate = DefaultSampleRate, int maxVoices = DefaultMaxVoices)
    {
        if (sampleRate is < 8_000 or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The mixer's sample rate is 8000..{AudioClip.MaxSampleRate} Hz.");
        if (maxVoices is < 1 or > 4096)
            throw new ArgumentOutOfRangeException(nameof(maxVoices), maxVoices, "The voice pool holds 1..4096 voices.");
        SampleRate = sampleRate;
        // The second half holds only the fading tails of replaced voices: each of the first half has one spare.
        voices = new Voice[2 * maxVoices];
        playable = maxVoices;
        Master = new MixerGroup(this, "Master", null, lowpass: false);
        Sound = new MixerGroup(this, "Sound", Master, lowpass: false);
        Music = new MixerGroup(this, "Music", Master, lowpass: true);
        groups = [Master, Sound, Music];
        limiter = new MasterLimiter(sampleRate);
        parameters[SoundVolumeParameter] = (Sound, ParameterKind.Volume);
        parameters[MusicVolumeParameter] = (Music, ParameterKind.Volume);
        parameters[MusicLowpassParameter] = (Music, ParameterKind.Lowpass);
        stepSystem = app => Step(app.Time.UnscaledDeltaTime);
    }

    /// <summary>The mixer of <paramref name="app"/>, made on first use and stepped every frame from then on.</summary>
    public static AudioMixer For(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a =>
        {
            var mixer = new AudioMixer();
            a.AddSystem(FramePhase.LateUpdate, 100, mixer.stepSystem);
            return mixer;
        });
    }

    /// <summary>Output frames per second (each frame is a left and a right sample).</summary>
    public int SampleRate { get; }

    public MixerGroup Master { get; }

    /// <summary>Sound effects; its volume is the "SoundVolume" parameter.</summary>
    public MixerGroup Sound { get; }

    /// <summary>Music; its volume is "MusicVolume" and its low-pass cutoff "MusicLowpass".</summary>
    public MixerGroup Music { get; }

    /// <summary>Where the rendered sound goes; null (or inactive) runs the mixer silently.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Names of the parameters <see cref="TryGetFloat"/> and <see cref="SetFloat"/> know.</summary>
    public IReadOnlyCollection<string> ExposedParameters => parameters.Keys;

    /// <summary>The group called <paramref name="name"/> ("Master", "Sound", "Music"), or null.</summary>
    public MixerGroup? FindGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var g in groups)
            if (string.Equals(g.Name, name, StringComparison.Ordinal)) return g;
        return null;
    }

    /// <summary>Reads an exposed parameter as last set (not the smoothed value being heard). False and 0 when not exposed.</summary>
    public bool TryGetFloat(string name, out float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!parameters.TryGetValue(name, out var p))
        {
            value = 0f;
            return false;
        }
        value = p.Kind == ParameterKind.Volume ? p.Group.VolumeDb : p.Group.LowpassCutoff;
        return true;
    }

    /// <summary>An exposed parameter's value, or 0 for a name the mixer does not expose.</summary>
    public float GetFloat(string name) => TryGetFloat(name, out var value) ? value : 0f;

    /// <summary>
    /// Sets an exposed parameter (clamped to its range: −80..20 dB, 10..22000 Hz); it is heard after a few
    /// milliseconds of smoothing. Returns false, and changes nothing, for a name the mixer does not expose.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!parameters.TryGetValue(name, out var p)) return false;
        if (p.Kind == ParameterKind.Volume) p.Group.VolumeDb = value;
        else p.Group.LowpassCutoff = value;
        return true;
    }

    /// <summary>One frame's audio work: pump the output, or with no device advance silently by <paramref name="realSeconds"/>.</summary>
    public void Step(float realSeconds)
    {
        if (Output is { IsActive: true } output) output.Pump(this);
        else AdvanceSilently(realSeconds);
    }

    /// <summary>
    /// Moves every playing voice on by <paramref name="seconds"/> without mixing: clips end, loops wrap and
    /// parameter glides finish, exactly as if the time had been rendered and thrown away.
    /// </summary>
    public void AdvanceSilently(float seconds)
    {
        if (!(seconds > 0f)) return;
        pendingFrames += (double)seconds * SampleRate;
        var frames = Math.Floor(pendingFrames);
        pendingFrames -= frames;
        foreach (var g in groups) g.Snap();
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) continue;
            if (v.Releasing)
            {
                Free(ref v);
                continue;
            }
            if (v.Paused) continue;
            var n = v.Clip!.FrameCount;
            v.Position += Increment(in v) * frames;
            if (v.Position < n) continue;
            if (Loops(in v)) v.Position %= n;
            else Free(ref v);
        }
    }
}
