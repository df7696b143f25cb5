namespace Engine.Storage;

/// <summary>
/// What a preference file held: the values that could be read, the top-level members this build does not know
/// (kept as their raw JSON, to be written back unchanged), and one line per entry that was dropped and why.
/// </summary>
internal sealed class PreferenceFileContent
{
    public PreferenceData Data { get; } = new();

    public List<KeyValuePair<string, string>> UnknownMembers { get; } = [];

    public List<string> Dropped { get; } = [];
}
