/*
 * Loads a scene file whose WzEventTrigger lists method bindings, then raises the trigger and
 * checks the calls. The scene is written to a temporary folder, mounted as assets and loaded by a
 * frame step before its objects can be found.
 */
using Engine.Scenes;
using Qorvanel.Utility;

namespace Game.Tests.Core.Util;

/// <summary>
/// The scene text refers to this class and its methods by name, so renaming them here means
/// changing the text too.
/// </summary>
public sealed class TriggerTarget : Engine.Objects.Component
{
    internal List<string> Calls { get; } = [];

    public void First() => Calls.Add("first");

    /// <summary>
    /// Private on purpose of the test: a binding must reach it by name.
    /// </summary>
    private void Second() => Calls.Add("second");
}

public sealed class WzEventTriggerTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "core-trigger-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        game.Dispose();
        // A folder that is missing or still in use must not fail the test.
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Raise_AuthoredBindings_CallsThemInListedOrder()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Trigger.scene.json"), """
            { "objects": [ { "name": "Target", "components": [
                { "type": "TriggerTarget" },
                { "type": "WzEventTrigger", "myEvent": [
                    { "target": { "$ref": "Target", "component": "TriggerTarget" }, "method": "Second" },
                    { "target": { "$ref": "Target", "component": "TriggerTarget" }, "method": "First" },
                    { "target": { "$ref": "Target", "component": "TriggerTarget" }, "method": "Second" } ] } ] } ] }
            """);
        AssetDatabase.Of(game.App).Mount(root);
        game.App.Scenes.LoadScene("Trigger");
        game.App.Step(1f / 60f);
        var target = game.App.Objects.FindObjectOfType<TriggerTarget>()!;

        game.App.Objects.FindObjectOfType<WzEventTrigger>()!.Raise();

        // Second is bound twice and must run twice, around First.
        Assert.Equal(["second", "first", "second"], target.Calls);
    }
}
