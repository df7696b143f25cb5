namespace Game.Tests.Shell;

/// <summary>A test that needs an <see cref="UnwritableFolder"/>; skipped, saying why, where none can be had.</summary>
public sealed class UnwritableFolderFactAttribute : FactAttribute
{
    public UnwritableFolderFactAttribute()
    {
        if (UnwritableFolder.Unavailable is { } why) Skip = "No unwritable folder: " + why + ".";
    }
}
