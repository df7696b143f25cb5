/*
 * Tests what a button does when it is clicked: bindings, which name a method on a component, run
 * in list order, followed by the subscribers of the Clicked event. MakeButton builds the scene,
 * and the click target writes into the scene's journal, so one list shows the order across
 * bindings and events. Further tests cover bindings that cannot run, the ways a button is made
 * non-interactable, and bindings read from a scene file. The scene file test builds its own app
 * and pointer instead of using UiScene.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>A target for click bindings: each method writes its name into the journal.</summary>
public sealed class ClickTarget : Component
{
    /// <summary>
    /// The property is settable so that tests can swap in the scene's journal. The scene file test
    /// keeps the target's own list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public void First() => Journal.Add("First");

    public void Second() => Journal.Add("Second");

    /// <summary>
    /// Journals before throwing, so a test can tell a call that failed from a call that was never
    /// made.
    /// </summary>
    public void Fails()
    {
        Journal.Add("Fails");
        throw new InvalidOperationException("binding failed");
    }

    /// <summary>
    /// Private on purpose: a binding finds its method by name and must reach this one too.
    /// </summary>
    private void Hidden() => Journal.Add("Hidden");

    /// <summary>
    /// Bindings pass no argument, so one that names this method must be skipped.
    /// </summary>
    public void WithArgument(int value) => Journal.Add($"WithArgument {value}");
}

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not share a directory, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("uibuttons").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static (UiScene Scene, Button Button, ClickTarget Target) MakeButton()
    {
        var s = new UiScene();
        // The button spans 100 to 400 across and 100 to 200 down, so the taps at (200, 150) land
        // inside it.
        var go = UiScene.Box("Button", s.Canvas.Transform, 100, 100, 300, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var target = UiScene.Box("Target", s.Canvas.Transform, 0, 0, 1, 1).AddComponent<ClickTarget>();
        target.Journal = s.Journal;
        return (s, button, target);
    }

    [Fact]
    public void Click_RunsBindingsInOrderThenTheEvent_AndAFailingOneIsLoggedWhileTheRestRun()
    {
        var (s, button, target) = MakeButton();
        button.OnClick.Add(new UiEventBinding(target, "Second"));
        button.OnClick.Add(new UiEventBinding(target, "Fails"));
        button.OnClick.Add(new UiEventBinding(target, "Hidden"));
        button.OnClick.Add(new UiEventBinding(target, "First"));
        button.Clicked += () => s.Journal.Add("Clicked");
        // In a plain multicast call this exception would cut off the later subscriber. The
        // expected \"Clicked again\" requires the subscribers to be called one by one.
        button.Clicked += () => throw new InvalidOperationException("event failed");
        button.Clicked += () => s.Journal.Add("Clicked again");
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);

        s.Tap(200, 150);

        Assert.Equal(["Second", "Fails", "Hidden", "First", "Clicked", "Clicked again"], s.Journal);
        Assert.Contains(log.Lines, l => l.Contains("ClickTarget.Fails", StringComparison.Ordinal) && l.Contains("binding failed", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("event failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Click_BindingToMissingOrParameterisedMethod_IsReportedOnceAndSkipped()
    {
        var (s, button, target) = MakeButton();
        button.OnClick.Add(new UiEventBinding(target, "Nope"));
        button.OnClick.Add(new UiEventBinding(target, "WithArgument"));
        button.OnClick.Add(new UiEventBinding(target, "First"));
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);

        s.Tap(200, 150);
        // The second tap separates running from reporting: the valid binding runs twice, while the
        // two unusable ones are logged once each.
        s.Tap(200, 150);

        Assert.Equal(["First", "First"], s.Journal);
        Assert.Single(log.Lines, l => l.Contains("'Nope'", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Contains("'WithArgument'", StringComparison.Ordinal));
    }

    [Fact]
    public void Click_DestroyedTarget_IsSkippedQuietly()
    {
        var (s, button, target) = MakeButton();
        var other = UiScene.Box("Other", s.Canvas.Transform, 0, 0, 1, 1).AddComponent<ClickTarget>();
        other.Journal = s.Journal;
        button.OnClick.Add(new UiEventBinding(target, "First"));
        button.OnClick.Add(new UiEventBinding(other, "Second"));
        // The binding still holds the destroyed component when the tap arrives. It must be passed
        // over without stopping the binding after it.
        EngineObject.DestroyImmediate(target.GameObject);

        s.Tap(200, 150);

        Assert.Equal(["Second"], s.Journal);
    }

    public static TheoryData<string> Blockers => new() { "own flag", "group", "outer group", "disabled" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Click_NotInteractable_RunsNothingButStillCatchesThePointer(string blocker)
    {
        var (s, button, target) = MakeButton();
        button.OnClick.Add(new UiEventBinding(target, "First"));
        // The button's parent is the canvas object, so the \"outer group\" case blocks from one
        // level up.
        var outer = button.Transform.Parent!.GameObject;
        switch (blocker)
        {
            case "own flag": button.Interactable = false; break;
            case "group": button.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "outer group": outer.AddComponent<CanvasGroup>().Interactable = false; break;
            default: button.Enabled = false; break;
        }

        s.Tap(200, 150);

        Assert.Empty(s.Journal);
        // A blocked button still covers what lies beneath it, so the pointer counts as being over
        // the UI.
        Assert.True(EventSystem.Of(s.App).IsPointerOverUi(new(200, 150)));
        // Pressing from code obeys the same conditions as the pointer and reports the refusal as
        // false.
        Assert.False(button.Press());
    }

    [Fact]
    public void Click_InnerGroupIgnoringParents_IsInteractableUnderANonInteractableGroup()
    {
        var (s, button, target) = MakeButton();
        button.OnClick.Add(new UiEventBinding(target, "First"));
        s.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        var own = button.GameObject.AddComponent<CanvasGroup>();
        // Ignoring parent groups ends the search at the button's own group, which is interactable,
        // so the canvas group's false no longer counts.
        own.IgnoreParentGroups = true;

        s.Tap(200, 150);

        Assert.Equal(["First"], s.Journal);
    }

    [Fact]
    public void SceneFile_ButtonBindingsAuthoredAsAList_BindAndRunInOrder()
    {
        // Play is anchored to the middle of its parent, which puts it under the pointer at (540,
        // 960). One binding names the target's component and the other only its object, and both
        // must resolve.
        File.WriteAllText(Path.Combine(dir, "Menu.scene.json"), """
            { "objects": [
              { "name": "Canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0] },
                "components": [ { "type": "Canvas", "sortOrder": 2 }, { "type": "CanvasGroup", "alpha": 0.5 } ],
                "children": [
                  { "name": "Target", "components": [ { "type": "ClickTarget" } ] },
                  { "name": "Play", "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 120] },
                    "components": [
                      { "type": "Image", "color": "#FF8000", "shape": "RoundedRectangle", "cornerRadius": 24 },
                      { "type": "Button", "onClick": [
                        { "target": { "$ref": "Canvas/Target", "component": "ClickTarget" }, "method": "Second" },
                        { "target": { "$ref": "Canvas/Target" }, "method": "First" } ] } ] } ] } ] }
            """);
        var app = new App();
        var assets = AssetDatabase.Of(app);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        // The file has to be in the scenes folder before the directory is mounted, and is then
        // loaded by its bare name.
        File.Move(Path.Combine(dir, "Menu.scene.json"), Path.Combine(dir, "scenes", "Menu.scene.json"));
        assets.Mount(dir);
        var pointer = new PointerScript();
        Engine.Input.InputModule.Of(app).SetSource(pointer);
        app.Scenes.LoadScene("Menu");
        app.Step(1 / 60f);
        var target = GameObject.Find("Target")!.GetComponent<ClickTarget>()!;

        // Press and release are given separate frames, so that the input module sees two changes
        // of state.
        pointer.Down(540, 960);
        app.Step(1 / 60f);
        pointer.Up(540, 960);
        app.Step(1 / 60f);

        Assert.Equal(["Second", "First"], target.Journal);
        Assert.Equal(2, GameObject.Find("Canvas")!.GetComponent<Canvas>()!.SortOrder);
    }
}
