/// <summary>The game's sounds; the value is also the index of the entry in the audio asset.</summary>
public enum AudioID
{
    /// <summary>Holds the music loop; nothing plays it as a sound.</summary>
    Collect = 0,
    Multiply = 1,
    Remove = 2,
    Collected = 3,
}
