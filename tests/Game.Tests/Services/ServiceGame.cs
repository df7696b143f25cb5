using Engine;
using Engine.Objects;
using Engine.Scenes;
using Game.Tests.Core;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Services;

/// <summary>
/// A <see cref="TestGame"/> with a started hub (so the bus exists) and a temporary folder for template files.
/// Managers under test are made by the tests and wired onto <see cref="Hub"/> before <see cref="Start"/>.
/// </summary>
internal sealed class ServiceGame : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "services-tests-" + Guid.NewGuid().ToString("N"));

    public ServiceGame()
    {
        Directory.CreateDirectory(folder);
        Hub = TestGame.Add<MainManager>(Game.App, "MainManager");
    }

    public TestGame Game { get; } = new();

    public App App => Game.App;

    public MainManager Hub { get; }

    public EventManager Bus => Hub.EventManager ?? throw new InvalidOperationException("Start the game first.");

    /// <summary>Runs the hub's start-up (the SDK reports ready).</summary>
    public void Start()
    {
        IdleManagers.Complete(App, Hub);
        Game.Sdk.BecomeReady();
    }

    /// <summary>Writes a one-object template with the given components (JSON objects) and returns it.</summary>
    public Template Template(string name, params string[] components)
    {
        var path = Path.Combine(folder, name + ".template.json");
        File.WriteAllText(path, $$"""{ "objects": [ { "name": "{{name}}", "components": [ {{string.Join(", ", components)}} ] } ] }""");
        var assets = AssetDatabase.Of(App);
        assets.RegisterTemplateFile(name, path);
        return assets.GetTemplate(name);
    }

    public GameObject Object(string name, Transform? parent = null)
    {
        var go = new GameObject(App, name, ui: false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
