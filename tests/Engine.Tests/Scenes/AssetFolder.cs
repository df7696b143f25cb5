using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Writes data files into a test's folder and mounts it in a fresh app.</summary>
internal static class AssetFolder
{
    public static (App App, AssetDatabase Assets) Mount(string dir, IEnumerable<KeyValuePair<string, string>> files)
    {
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        var app = new App();
        var assets = AssetDatabase.Of(app);
        assets.Mount(dir);
        return (app, assets);
    }
}
