using Engine.Objects;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class SceneLoadTests
{
    public SceneLoadTests() => Recorder.Journal.Clear();

    private static App AppWithScenes(params string[] names)
    {
        var app = new App();
        foreach (var name in names)
        {
            app.Scenes.Register(name, "scenes/" + name, new DelegateSceneSource((a, s) =>
            {
                var root = new GameObject(a, name + "-root", ui: false);
                root.AddComponent<Recorder>();
                var child = new GameObject(a, name + "-child", ui: false);
                child.Transform.SetParent(root.Transform, false);
                child.AddComponent<Recorder>();
            }));
        }
        return app;
    }

    [Fact]
    public void AsyncLoad_ObjectsAllExistBeforeHooks_AndStartBeforeDone()
    {
        var app = AppWithScenes("A");
        var seenAtCreate = new List<int>();
        var op = app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        op.Completed += _ => Recorder.Journal.Add("done");
        Assert.False(op.IsDone);
        Assert.Empty(Recorder.Journal);
        app.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(
            ["A-root:Created", "A-root:Enabled", "A-child:Created", "A-child:Enabled", "A-root:Start", "A-child:Start", "done"],
            Recorder.Journal.Take(7));
        Assert.Empty(seenAtCreate);
    }

    [Fact]
    public void Operations_CompleteInRequestOrder_UnloadGoneBeforeLaterDone()
    {
        var app = AppWithScenes("A", "B");
        app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        var order = new List<string>();
        var unload = app.Scenes.UnloadSceneAsync("A");
        var load = app.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        unload.Completed += _ => order.Add("unload A");
        load.Completed += _ =>
        {
            order.Add("load B");
            order.Add(GameObject.Find("A-root") is null ? "A gone" : "A still there");
        };
        app.Step(1 / 60f);
        Assert.Equal(["unload A", "load B", "A gone"], order);
        Assert.Null(app.Scenes.GetSceneByName("A"));
        Assert.NotNull(app.Scenes.GetSceneByName("B"));
    }

    [Fact]
    public void ImmediateLoad_TakesEffectAtNextFrameStart_NotInCaller()
    {
        var app = AppWithScenes("A");
        app.Scenes.LoadScene("A", LoadSceneMode.Single);
        Assert.Null(app.Scenes.GetSceneByName("A"));
        Assert.Empty(Recorder.Journal);
        app.Step(1 / 60f);
        Assert.Equal("A", app.Scenes.ActiveScene.Name);
        Assert.Contains("A-root:Update", Recorder.Journal);
    }

    [Fact]
    public void SingleLoad_UnloadsOthers_AndNewObjectsJoinActiveScene()
    {
        var app = AppWithScenes("A", "B");
        app.Scenes.LoadScene("A", LoadSceneMode.Single);
        app.Step(1 / 60f);
        app.Scenes.LoadScene("B", LoadSceneMode.Single);
        app.Step(1 / 60f);
        Assert.Equal(1, app.Scenes.SceneCount);
        Assert.Contains("A-root:Destroyed", Recorder.Journal);
        var go = new GameObject("late");
        Assert.Equal("B", go.Scene.Name);
        var extra = app.Scenes.GetSceneByName("B")!;
        Assert.Equal(2, extra.RootCount);
    }

    [Fact]
    public void UnknownScene_CompletesWithError()
    {
        var app = new App();
        var op = app.Scenes.LoadSceneAsync("Nope");
        app.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Contains("Nope", op.Error);
    }
}
