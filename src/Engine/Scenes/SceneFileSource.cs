using System.Text.Json;

namespace Engine.Scenes;

/// <summary>A scene built from a scene data file; the file is read and checked at each load.</summary>
internal sealed class SceneFileSource(string path, AssetDatabase assets) : ISceneSource
{
    public void Build(App app, Scene scene)
    {
        using var doc = JsonFiles.Parse(path);
        var rootElement = doc.RootElement;
        if (rootElement.ValueKind != JsonValueKind.Object || !rootElement.TryGetProperty("objects", out var objects))
            throw new DataFileException(path, "", "objects", "a scene file is an object with an \"objects\" array");
        JsonFiles.RejectDuplicateKeys(rootElement, path, "", "");
        foreach (var p in rootElement.EnumerateObject())
            if (p.Name != "objects") throw new DataFileException(path, "", p.Name, $"unknown scene key '{p.Name}'");
        new ObjectTreeBuilder(app, new BindContext(path, assets)).BuildAll(objects, null);
    }
}
