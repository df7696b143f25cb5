namespace Engine.Storage;

/// <summary>Another process holds the lock of a preference file (<see cref="PreferenceFileLock"/>).</summary>
public sealed class PreferenceFileInUseException : IOException
{
    public PreferenceFileInUseException() { }

    public PreferenceFileInUseException(string message) : base(message) { }

    public PreferenceFileInUseException(string message, Exception innerException) : base(message, innerException) { }

    public PreferenceFileInUseException(string preferenceFile, string lockPath)
        : base($"another process is using the preference file '{preferenceFile}' (it holds '{lockPath}')")
    {
        PreferenceFile = preferenceFile;
    }

    public string? PreferenceFile { get; }

    /// <summary>
    /// True when what the other process holds is the save's whole folder (one of the two could not make its lock
    /// file there), so it may be running on another save file in that folder.
    /// </summary>
    public bool WholeFolder { get; init; }
}
