namespace Engine.Scenes;

/// <summary>
/// Data files read again on every load (scenes), parsed once while they stay the same: an entry is used only while
/// the file's last-write time and length are what they were when it was read, so an edited file is read afresh. A
/// file that fails to read or parse is never kept, so it fails the same way at every load.
/// </summary>
internal sealed class ParsedFiles
{
    private readonly Dictionary<string, (DateTime Written, long Length, DataNode Root)> files = new(StringComparer.Ordinal);

    public DataNode Read(string path)
    {
        DateTime written;
        long length;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return JsonFiles.Parse(path);
            // Taken before the read: a change during the read shows as a new stamp at the next load.
            written = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return JsonFiles.Parse(path);
        }
        if (files.TryGetValue(path, out var kept) && kept.Written == written && kept.Length == length) return kept.Root;
        files.Remove(path);
        var root = JsonFiles.Parse(path);
        files[path] = (written, length, root);
        return root;
    }
}
