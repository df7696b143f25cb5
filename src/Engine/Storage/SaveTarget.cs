namespace Engine.Storage;

/// <summary>
/// Where a save through <c>path</c> lands: a symbolic link's final target, else the path itself. The writer and the
/// lock both ask here, so two copies of the game reaching one file by different names write and claim one place.
/// </summary>
internal static class SaveTarget
{
    public static string Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.LinkTarget is null ? path : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A link loop: nothing can be saved through it; the name given is all there is.
            return path;
        }
    }
}
