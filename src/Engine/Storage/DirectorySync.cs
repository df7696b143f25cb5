namespace Engine.Storage;

/// <summary>
/// Makes a rename inside a folder durable by syncing the folder itself; .NET has no API for it. Linux only:
/// elsewhere it does nothing, and a failure is not an error (some file systems refuse to sync a directory).
/// </summary>
internal static class DirectorySync
{
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var descriptor = LibC.Open(folder, LibC.ReadOnly | LibC.CloseOnExec);
        if (descriptor < 0) return;
        _ = LibC.Sync(descriptor);
        _ = LibC.Close(descriptor);
    }

}
