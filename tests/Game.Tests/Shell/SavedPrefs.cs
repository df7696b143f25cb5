using Engine;
using Engine.Storage;

namespace Game.Tests.Shell;

/// <summary>
/// The preference store saves off the main thread: a test that reads the file, or deletes its folder, flushes first.
/// </summary>
internal static class SavedPrefs
{
    /// <summary>Waits until the app's preference changes are on disk (nothing to do for a store in memory).</summary>
    public static void Flush(App app)
    {
        if (app.GetService<IPreferenceStore>() is FilePreferenceStore store) Assert.True(store.Flush(), $"could not save the preferences to {store.Path}");
    }
}
