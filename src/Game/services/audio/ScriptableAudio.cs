using Engine.Scenes;

namespace Qorvanel.Managers.Audio;

/// <summary>The audio asset: element i is the entry of the <see cref="AudioID"/> of value i; extra elements are ignored.</summary>
public class ScriptableAudio : DataAsset
{
    [Serialized] private AudioData[]? audioData = [];

    public AudioData[]? AudioData
    {
        get => audioData;
        internal set => audioData = value;
    }

    // The entries are first read by the hub's start-up, whose failure named no file and left the game playing on
    // without its managers: a short table is refused as the file loads.
    protected override void OnLoaded()
    {
        var ids = Enum.GetValues<AudioID>();
        var count = audioData?.Length ?? 0;
        if (count < ids.Length)
            throw new ArgumentException($"{count} entries; it needs one per sound ({string.Join(", ", ids)}), in that order", nameof(audioData));
    }
}
