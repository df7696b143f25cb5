/*
 * Drives scene loading, unloading and object moves through an App, one frame at a time, and checks
 * the resulting state. Scenes are built in code by DelegateSceneSource delegates, and the Recorder
 * components placed in them write "name:hook" entries to the static Recorder.Journal. Scene
 * requests only queue work: a test makes its requests, attaches any handlers, calls Step to let
 * them take effect, then asserts. Because the journal is shared, it has to be emptied before each
 * test, and again mid-test where only later entries matter.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this runs before every one; without
    /// it, the exact-order assertions would see entries left by an earlier test.
    /// </summary>
    public SceneLoadTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Registers the scenes without loading them. Each delegate runs when its scene is loaded and
    /// captures its own name, so "A" yields A-root with A-child beneath it. The root gets its
    /// Recorder first, which is the order the journal assertions expect.
    /// </summary>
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
    public void AsyncLoad_AllCreatedBeforeAnyEnable_AndStartBeforeDone()
    {
        var app = AppWithScenes("A");
        var op = app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        // Completion is written to the same journal as the hooks, so its place relative to Start
        // can be asserted.
        op.Completed += _ => Recorder.Journal.Add("done");
        Assert.False(op.IsDone);
        Assert.Empty(Recorder.Journal);
        app.Step(1 / 60f);
        Assert.True(op.IsDone);
        // Two objects with three hooks each, plus "done", make seven entries. Take(7) cuts off
        // what the same Step goes on to record, such as Update.
        Assert.Equal(
            ["A-root:Created", "A-child:Created", "A-root:Enabled", "A-child:Enabled", "A-root:Start", "A-child:Start", "done"],
            Recorder.Journal.Take(7));
    }

    [Fact]
    public void AsyncLoad_EarlyRootsHooks_SeeLaterObjectsActive()
    {
        var app = new App();
        var seen = new List<string>();
        app.Scenes.Register("S", "scenes/S", new DelegateSceneSource((a, _) =>
        {
            // Seen is assigned only after AddComponent returns. Hooks run inside AddComponent
            // would write to the component's own default list and leave the shared one empty, so
            // the final assertion also proves that hooks wait for the build to finish.
            new GameObject(a, "first", ui: false).AddComponent<Looker>().Seen = seen;
            var second = new GameObject(a, "second", ui: false);
            new GameObject(a, "deep", ui: false).Transform.SetParent(second.Transform, false);
            // Target is added last and on a nested object, so the Looker on "first" can find it
            // only if the whole scene exists before any hook runs.
            second.Transform.GetChild(0).GameObject.AddComponent<Target>();
        }));
        app.Scenes.LoadSceneAsync("S", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        Assert.Equal(["Created: deep active", "Enabled: deep active"], seen);
    }

    private sealed class Target : Component;

    private sealed class Looker : Component
    {
        public List<string> Seen = [];

        protected internal override void OnCreated() => Look("Created");

        protected internal override void OnEnabled() => Look("Enabled");

        /// <summary>
        /// Records which hook looked and what it found: "nothing", or the object's name with its
        /// active state, as in "Created: deep active".
        /// </summary>
        private void Look(string hook)
        {
            var found = App.Objects.FindObjectOfType<Target>();
            Seen.Add($"{hook}: {(found is null ? "nothing" : found.Name + (found.GameObject.ActiveInHierarchy ? " active" : " inactive"))}");
        }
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
        // Looks for A-root inside the handler, because checking after Step could not tell whether
        // A was gone by the time B's load completed.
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
        // An Update entry after a single Step shows that the loaded objects take part in the very
        // frame that loads them.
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
        // The two roots are B-root and "late"; B-child has a parent and is not counted.
        Assert.Equal(2, extra.RootCount);
    }

    [Fact]
    public void SceneEvents_HandlerThrows_LoggedAndLaterHandlersAndLoadGoOn()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        var app = AppWithScenes("A");
        var seen = new List<string>();
        // For each event the throwing handler is subscribed ahead of the recording one. A plain
        // multicast invocation would stop at the throw, so entries in seen prove that handlers are
        // called separately.
        app.Scenes.SceneUnloaded += _ => throw new InvalidOperationException("unloaded failed");
        app.Scenes.SceneUnloaded += s => seen.Add("unloaded " + s.Name);
        app.Scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("active failed");
        app.Scenes.ActiveSceneChanged += (_, s) => seen.Add("active " + s.Name);
        app.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("loaded failed");
        app.Scenes.SceneLoaded += (s, _) => seen.Add("loaded " + s.Name);

        var op = app.Scenes.LoadSceneAsync("A", LoadSceneMode.Single);
        app.Step(1 / 60f);

        // "Untitled" is the scene a new App starts with, which the Single load replaces. The list
        // also fixes the event order: unloaded, active changed, loaded.
        Assert.Equal(["unloaded Untitled", "active A", "loaded A"], seen);
        Assert.True(op.IsDone);
        // A failing handler is logged but does not count as a failure of the load.
        Assert.Null(op.Error);
        Assert.Contains("A-root:Start", Recorder.Journal);
        Assert.True(capture.Contains("unloaded failed"));
        Assert.True(capture.Contains("active failed"));
        Assert.True(capture.Contains("loaded failed"));
    }

    [Fact]
    public void SingleLoad_SceneFailsToBuild_RunningScenesStayIntact()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        var app = AppWithScenes("A");
        // The delegate makes an object before throwing, so there is a partial scene that has to be
        // discarded.
        app.Scenes.Register("Broken", "scenes/Broken", new DelegateSceneSource((a, _) =>
        {
            new GameObject(a, "half-made", ui: false).AddComponent<Recorder>();
            throw new DataFileException("Broken.scene.json", "half-made", "Recorder.count", "bad value");
        }));
        app.Scenes.LoadScene("A", LoadSceneMode.Single);
        app.Step(1 / 60f);
        // Drops the entries from loading A, so the check below covers only what the broken load
        // caused.
        Recorder.Journal.Clear();

        var op = app.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Single);
        app.Step(1 / 60f);

        Assert.Contains("bad value", op.Error);
        Assert.Equal(["A"], app.Scenes.LoadedScenes().Select(s => s.Name));
        Assert.Equal("A", app.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("A-child"));
        Assert.Null(GameObject.Find("half-made"));
        // No entry for half-made, not even Created, may appear: hooks must not run for a scene
        // whose build fails. No Destroyed entry means A was not torn down first.
        Assert.DoesNotContain(Recorder.Journal, e => e.Contains("Destroyed", StringComparison.Ordinal) || e.StartsWith("half-made", StringComparison.Ordinal));
        Assert.True(capture.Contains("bad value"));
    }

    [Theory]
    [InlineData(LoadSceneMode.Additive)]
    [InlineData(LoadSceneMode.Single)]
    public void LoadThenUnloadInOneFrame_TakeEffectInRequestOrder(LoadSceneMode mode)
    {
        var app = AppWithScenes("A");
        var load = app.Scenes.LoadSceneAsync("A", mode);
        // A is not loaded yet when this is called, so the name has to be resolved when the
        // unload's turn comes, after the load ahead of it.
        var unload = app.Scenes.UnloadSceneAsync("A");
        app.Step(1 / 60f);
        Assert.Null(load.Error);
        Assert.Null(unload.Error);
        Assert.Null(app.Scenes.GetSceneByName("A"));
        // Shows that A really was loaded and then torn down, rather than both requests being
        // dropped.
        Assert.Contains("A-root:Destroyed", Recorder.Journal);
    }

    [Fact]
    public void UnloadThenLoadInOneFrame_LeavesTheNewLoad()
    {
        var app = AppWithScenes("A");
        app.Scenes.LoadScene("A", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        // Kept because both loads have the name "A"; only the handle and IsLoaded tell the old
        // scene from the new one.
        var first = app.Scenes.GetSceneByName("A")!;
        var unload = app.Scenes.UnloadSceneAsync("A");
        app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        Assert.Null(unload.Error);
        var now = app.Scenes.GetSceneByName("A");
        Assert.NotNull(now);
        Assert.NotEqual(first.Handle, now.Handle);
        Assert.False(first.IsLoaded);
    }

    [Fact]
    public void UnknownScene_CompletesWithError()
    {
        var app = new App();
        // An unknown name does not throw at the call; it surfaces as Error once the operation has
        // been processed.
        var op = app.Scenes.LoadSceneAsync("Nope");
        app.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Contains("Nope", op.Error);
    }

    [Fact]
    public void LoadFailed_UnknownOrBrokenScene_IsRaisedOnceEachWithTheError()
    {
        using var _ = Log.CaptureThread(new CaptureLogSink());
        var app = AppWithScenes("A");
        app.Scenes.Register("Broken", "scenes/Broken", new DelegateSceneSource((a, _) =>
            throw new DataFileException("Broken.scene.json", "Root", "position", "expected 3 numbers")));
        var failed = new List<string>();
        app.Scenes.LoadFailed += op => failed.Add($"{op.SceneName}: {op.Error}");

        // A successful load among the requests, so the count of two also shows that LoadFailed is
        // not raised for it.
        app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        app.Scenes.LoadSceneAsync("Nope", LoadSceneMode.Additive);
        app.Scenes.LoadSceneAsync("Broken", LoadSceneMode.Additive);
        app.Step(1 / 60f);

        Assert.Equal(2, failed.Count);
        Assert.StartsWith("Nope: ", failed[0], StringComparison.Ordinal);
        Assert.Equal("Broken: Broken.scene.json, object 'Root', field 'position': expected 3 numbers", failed[1]);
    }

    [Fact]
    public void LogException_DataFileErrorInside_LogsItsMessageWithoutAStackAndTellsListeners()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        Exception thrown;
        // Really thrown and caught so that the wrapper carries a stack trace; otherwise the check
        // for "   at " would prove nothing.
        try { throw new InvalidOperationException("wrapper", new DataFileException("T.template.json", "Ball", "scale", "not a vector")); }
        catch (InvalidOperationException e) { thrown = e; }
        // The event is process-wide and tests run in parallel: only this test's exception counts.
        var heard = 0;
        void Listen(Exception e)
        {
            if (ReferenceEquals(e, thrown)) heard++;
        }
        // The finally block removes the handler even when an assertion fails, since a static event
        // would otherwise keep it for later tests.
        Log.ExceptionLogged += Listen;
        try
        {
            Log.Exception(thrown, "a routine");

            Assert.True(capture.Contains("Exception in a routine: T.template.json, object 'Ball', field 'scale': not a vector"));
            Assert.False(capture.Contains("   at "));
            Assert.Equal(1, heard);
        }
        finally { Log.ExceptionLogged -= Listen; }
    }

    [Fact]
    public void MoveGameObjectToScene_SubtreeAndBack_MovesEveryObjectWithoutAllocating()
    {
        var app = AppWithScenes("A", "B");
        app.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        app.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        app.Step(1 / 60f);
        var a = app.Scenes.GetSceneByName("A")!;
        var b = app.Scenes.GetSceneByName("B")!;
        var root = app.Objects.FindByName("A-root")!;
        var child = root.Transform.GetChild(0).GameObject;
        var grandchild = new GameObject(app, "grandchild", ui: false);
        grandchild.Transform.SetParent(child.Transform, false);

        // This first move is outside the measurement, so one-time allocations do not count against
        // the moves below.
        app.Scenes.MoveGameObjectToScene(root, b);
        Assert.All(new[] { root, child, grandchild }, go => Assert.Same(b, go.Scene));
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Scenes.MoveGameObjectToScene(root, a);
        app.Scenes.MoveGameObjectToScene(root, b);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(new[] { root, child, grandchild }, go => Assert.Same(b, go.Scene));
    }

    /// <summary>
    /// Creates a new object while its own scene is being torn down, the moment at which an object
    /// could be missed by the unload.
    /// </summary>
    private sealed class SpawnOnDestroy : Component
    {
        protected internal override void OnDestroyed()
        {
            var spawned = new GameObject(App, "spawned", ui: false);
            spawned.AddComponent<Recorder>();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unload_DestroyHookMakesAnObject_ItGoesWithTheScene(bool bySingleLoad)
    {
        var app = AppWithScenes("B");
        app.Scenes.Register("A", "scenes/A", new DelegateSceneSource((a, _) => new GameObject(a, "spawner", ui: false).AddComponent<SpawnOnDestroy>()));
        app.Scenes.LoadScene("A");
        app.Step(1 / 60f);
        Recorder.Journal.Clear();

        if (bySingleLoad) app.Scenes.LoadScene("B");
        else app.Scenes.UnloadSceneAsync("A");
        app.Step(1 / 60f);
        // A second frame gives a spawned object that outlived the unload the chance to record
        // further hooks, such as Start.
        app.Step(1 / 60f);

        // The exact list requires one complete life with no Start or Update between Enabled and
        // Disabled.
        Assert.Equal(["spawned:Created", "spawned:Enabled", "spawned:Disabled", "spawned:Destroyed"],
            Recorder.Journal.Where(e => e.StartsWith("spawned:", StringComparison.Ordinal)));
        Assert.DoesNotContain(app.Objects.AllObjects(includeInactive: true), go => go.Name == "spawned");
    }
}
