using System.Text.Json;

namespace Engine.Scenes;

/// <summary>A scene built from a scene data file; the file is checked at each load, and read again when it changed.</summary>
internal sealed class SceneFileSource(string path, AssetDatabase assets) : ISceneSource
{
    public void Build(App app, Scene scene)
    {
        var rootElement = assets.SceneFiles.Read(path);
        if (rootElement.ValueKind != JsonValueKind.Object || !rootElement.TryGetProperty("objects", out var objects))
            throw new DataFileException(path, "", "objects", "a scene file is an object with an \"objects\" array");
        JsonFiles.RejectDuplicateKeys(rootElement, path, "", "");
        foreach (var p in rootElement.EnumerateObject())
            if (p.Name != "objects") throw new DataFileException(path, "", p.Name, $"unknown scene key '{p.Name}'");
        var builder = ObjectTreeBuilder.Rent(app, assets, path);
        try { builder.BuildAll(objects, null); }
        finally { builder.Return(); }
    }
}
