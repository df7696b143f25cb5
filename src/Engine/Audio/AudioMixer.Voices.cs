using Engine.Diagnostics;

namespace Engine.Audio;

public sealed partial class AudioMixer
{
    private readonly Voice[] voices;
    private readonly int playable;
    private long nextSerial;
    private bool warnedSteal;
    private bool warnedFull;

    /// <summary>Size of the voice pool: how many clips can sound at once.</summary>
    public int MaxVoices => playable;

    /// <summary>Voices sounding or paused now (not counting ones fading out after a stop).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in voices.AsSpan())
                if (v.Active && !v.Releasing) n++;
            return n;
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> on a free voice for <paramref name="owner"/>. When the pool is full the oldest
    /// one-shot is taken over; with none to take, nothing plays and -1 is returned.
    /// </summary>
    internal int StartVoice(AudioSourceCore owner, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (oneShot) volumeScale *= TogetherShare(owner, clip);
        var index = FindSlot();
        if (index < 0) return -1;
        ref var v = ref voices[index];
        v.Owner = owner;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        v.LastGain = 0f;
        v.Generation++;
        v.Serial = nextSerial++;
        v.Active = true;
        v.Paused = false;
        v.OneShot = oneShot;
        v.Fresh = true;
        v.Releasing = false;
        return index;
    }

    // One-shots of one clip on one source that start before the next render are the same wave from the same sample,
    // so they would add in phase: ten balls through a lens in one frame would be ten times (20 dB) as loud as one.
    // Each further one gets the share that makes the group sum by power instead, as separate sounds do: n together
    // are √n times as loud as one.
    private float TogetherShare(AudioSourceCore owner, AudioClip clip)
    {
        var together = 0;
        foreach (ref readonly var v in voices.AsSpan())
            if (v.Active && v.Fresh && v.Position == 0 && v.OneShot && !v.Releasing && v.Owner == owner && v.Clip == clip) together++;
        return together == 0 ? 1f : MathF.Sqrt(together + 1) - MathF.Sqrt(together);
    }

    private int FindSlot()
    {
        var oldest = -1;
        var releasing = -1;
        for (var i = 0; i < playable; i++)
        {
            ref readonly var v = ref voices[i];
            if (!v.Active) return i;
            if (v.Releasing) releasing = i;
            else if (v.OneShot && (oldest < 0 || v.Serial < voices[oldest].Serial)) oldest = i;
        }
        if (releasing >= 0) return Vacate(releasing);
        if (oldest >= 0)
        {
            if (!warnedSteal) Log.Warning($"Audio: all {playable} voices are busy; new sounds replace the oldest one-shots.");
            warnedSteal = true;
            return Vacate(oldest);
        }
        if (!warnedFull) Log.Warning($"Audio: all {playable} voices hold looping or main clips; further sounds are dropped.");
        warnedFull = true;
        return -1;
    }

    // A replaced voice that has been heard would stop dead mid-wave, a click per replaced sound: it moves to a spare
    // slot and fades out over the next block there, as a stopped voice does. One not heard yet just goes.
    private int Vacate(int index)
    {
        ref var v = ref voices[index];
        if (!v.Paused && !v.Fresh)
        {
            for (var spare = playable; spare < voices.Length; spare++)
            {
                if (voices[spare].Active) continue;
                voices[spare] = v;
                voices[spare].Releasing = true;
                break;
            }
        }
        Free(ref v);
        return index;
    }

    internal int GenerationOf(int index) => voices[index].Generation;

    /// <summary>True while the voice at <paramref name="index"/> still belongs to the play that got <paramref name="generation"/>.</summary>
    internal bool IsCurrent(int index, int generation)
    {
        if (index < 0) return false;
        ref readonly var v = ref voices[index];
        return v.Active && !v.Releasing && v.Generation == generation;
    }

    internal ref Voice VoiceAt(int index) => ref voices[index];

    internal void StopVoice(int index, int generation)
    {
        if (IsCurrent(index, generation)) Release(ref voices[index]);
    }

    internal void StopVoices(AudioSourceCore owner)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && !v.Releasing && v.Owner == owner) Release(ref v);
        }
    }

    internal void SetPaused(AudioSourceCore owner, bool paused)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && !v.Releasing && v.Owner == owner) v.Paused = paused;
        }
    }

    internal int CountVoices(AudioSourceCore owner)
    {
        var n = 0;
        foreach (ref readonly var v in voices.AsSpan())
            if (v.Active && !v.Releasing && v.Owner == owner) n++;
        return n;
    }

    private static void Release(ref Voice v)
    {
        // A paused voice is silent already: nothing to fade.
        if (v.Paused || v.Fresh) Free(ref v);
        else v.Releasing = true;
    }

    private static void Free(ref Voice v)
    {
        v.Active = false;
        v.Releasing = false;
        v.Owner = null;
        v.Clip = null;
    }

    private double Increment(in Voice v) => v.Owner!.Pitch * v.Clip!.SampleRate / SampleRate;

    private static bool Loops(in Voice v) => !v.OneShot && v.Owner!.Loop;
}
