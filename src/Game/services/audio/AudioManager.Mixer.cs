/*
 * Builds the audio sources and drives the mixer parameters of AudioManager. Initialize runs
 * MakeSources on its first call, which fills soundDict, the table PlayAudio reads, and starts the
 * music entries. The public volume and low-pass setters hand their own TweenHandle to SetNow or
 * Fade, so each parameter has one fade at a time and different parameters can fade side by side.
 */
using Engine.Audio;
using Engine.Tweening;
using Qorvanel.Managers.Audio;

namespace Qorvanel.Managers;

public partial class AudioManager
{
    private MixerGroup? soundGroup;
    private MixerGroup? musicGroup;
    /// <summary>
    /// Keyed by parameter name alone, so a pair keeps using the mixer it was made with.
    /// </summary>
    private readonly Dictionary<string, (Func<float> Get, Action<float> Set)> faders = new(StringComparer.Ordinal);

    private MixerGroup SoundGroup => soundGroup ??= FindGroup(soundMixerGroup, nameof(soundMixerGroup));

    private MixerGroup MusicGroup => musicGroup ??= FindGroup(musicMixerGroup, nameof(musicMixerGroup));

    /// <summary>
    /// A second run would throw at soundDict.Add, as the ids are already there.
    /// </summary>
    private void MakeSources()
    {
        var asset = scriptableAudio
            ?? throw new InvalidOperationException($"AudioManager on '{Name}' has no audio asset: set scriptableAudio.");
        var entries = asset.AudioData
            ?? throw new InvalidOperationException($"Audio asset '{asset.Name}' has no audioData array.");
        var ids = Enum.GetValues<AudioID>();
        // Ids serve as indexes, so this check suffices only while AudioID runs from 0 without
        // gaps: four ids use indexes 0 to 3, but a fifth of value 7 would pass with five entries
        // and then index past the end.
        if (entries.Length < ids.Length)
            throw new InvalidOperationException($"Audio asset '{asset.Name}' has {entries.Length} entries; it needs one per AudioID ({ids.Length}), in AudioID order.");
        foreach (var id in ids)
        {
            var entry = entries[(int)id]
                ?? throw new InvalidOperationException($"Audio asset '{asset.Name}': the entry of {id} (index {(int)id}) is null.");
            soundDict.Add(id, entry);
            var source = GameObject.AddComponent<AudioSource>();
            entry.Initialize(source);
            if (entry.IsMusic)
            {
                source.OutputGroup = MusicGroup;
                source.Loop = true;
                source.Clip = entry.Clip;
                // Starts before Initialize has set the music volume and low-pass, which it does
                // later in the same call.
                source.Play();
            }
            else
            {
                source.OutputGroup = SoundGroup;
            }
        }
    }

    private static void SetNow(ref TweenHandle fade, MixerGroup group, string parameter, float value)
    {
        // A fade left running would overwrite the new value at its next step.
        fade.Kill(false);
        group.Mixer.SetFloat(parameter, value);
    }

    private void Fade(ref TweenHandle fade, MixerGroup group, string parameter, float target, float duration)
    {
        fade.Kill(false);
        // The parameter's getter and setter are made once: a fade starts at every level's start and end.
        if (!faders.TryGetValue(parameter, out var access))
        {
            access = Accessors(group.Mixer, parameter);
            faders.Add(parameter, access);
        }
        // Read when the fade starts: a fade stopped half-way goes on from where the value stands.
        fade = TweenEngine.Of(App)
            .To(access.Get, access.Set, target, duration)
            .SetUnscaledTime()
            .SetTarget(this);
    }

    private static (Func<float> Get, Action<float> Set) Accessors(AudioMixer mixer, string parameter) =>
        (() => mixer.GetFloat(parameter), value => mixer.SetFloat(parameter, value));

    /// <summary>
    /// Runs on a group's first use; the property keeps the result, so changing the name afterwards
    /// has no effect.
    /// </summary>
    private MixerGroup FindGroup(string? groupName, string field)
    {
        var mixer = AudioMixer.For(App);
        if (groupName is null)
            throw new InvalidOperationException($"AudioManager on '{Name}' has no {field}: name a mixer group (Sound or Music).");
        return mixer.FindGroup(groupName)
            ?? throw new InvalidOperationException($"AudioManager on '{Name}': {field} names the mixer group \"{groupName}\", which the mixer does not have; use Sound or Music.");
    }
}
