namespace Engine.Storage;

/// <summary>A preference store that lives in memory only; for tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many calls changed something; lets tests see that a write-through would have happened.</summary>
    public int ChangeCount { get; private set; }

    protected override void OnChanged() => ChangeCount++;
}
