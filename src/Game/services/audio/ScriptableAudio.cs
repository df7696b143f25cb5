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
}
