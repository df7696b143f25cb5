/*
 * Pins down the life of objects and components: the order of hooks, activation, destruction, frame
 * stepping, lookups, sibling order and parenting. Most tests create an App, build objects, then
 * call Step and compare the static Recorder.Journal, whose entries read "name:hook". The App has
 * to come first, since the objects are created without naming one. Small private components act
 * from inside a hook to test changes made while a walk or a frame is under way.
 */
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tests.Support;

namespace Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// The journal is static and xUnit builds a new instance for each test case, so clearing it
    /// here keeps entries of earlier tests out.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Hooks_NewObjectOverTwoFrames_RunInDocumentedOrder()
    {
        var app = new App();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["a:Created", "a:Enabled"], Recorder.Journal);

        // A frame of 0.02 s is exactly one fixed step, so FixedUpdate appears once, after Start
        // and before Update.
        app.Step(0.02f);
        Assert.Equal(["a:Created", "a:Enabled", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object. It still gets the whole next frame, and its Disabled and
        // Destroyed hooks run at the end of that frame.
        EngineObject.Destroy(go);
        Assert.Empty(Recorder.Journal);
        app.Step(0.02f);
        Assert.Equal(["a:FixedUpdate", "a:Update", "a:LateUpdate", "a:Disabled", "a:Destroyed"], Recorder.Journal);
        Assert.True(go == null);
    }

    [Fact]
    public void SetActive_Subtree_EnablesAndDisablesSynchronouslyParentFirst()
    {
        var app = new App();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // The parent goes inactive before the components are added, so even Created is held back
        // until the first activation.
        parent.SetActive(false);
        parent.AddComponent<Recorder>();
        child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        // The parent runs both of its hooks before the child runs any.
        Assert.Equal(["p:Created", "p:Enabled", "c:Created", "c:Enabled"], Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p:Disabled", "c:Disabled"], Recorder.Journal);
        // The child is inactive through its parent only; its own flag stays as it was.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        app.Step(1 / 60f);
    }

    [Fact]
    public void Enabled_False_StopsUpdatesWithoutDeactivatingObject()
    {
        var app = new App();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        app.Step(1 / 60f);
        Recorder.Journal.Clear();
        r.Enabled = false;
        app.Step(1 / 60f);
        Assert.Equal(["a:Disabled"], Recorder.Journal);
        r.Enabled = true;
        // Enabled fires within the assignment, with no Step in between.
        Assert.Equal("a:Enabled", Recorder.Journal[^1]);
    }

    [Fact]
    public void Destroyed_ObjectAndComponent_CompareEqualToNull_AndSecondDestroyIsNoOp()
    {
        var app = new App();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Transform t = go.Transform;
        EngineObject.DestroyImmediate(go);
        // The references still point at real instances; the engine's own equality operator makes a
        // destroyed object equal null. Destroying the object takes its component and transform
        // along.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.True(t == null);
        Assert.False((bool)go);
        // Both ways of destroying must accept an object that is already gone, and the journal must
        // still hold one Destroyed entry.
        EngineObject.DestroyImmediate(go);
        EngineObject.Destroy(go);
        app.Step(1 / 60f);
        Assert.Single(Recorder.Journal, "a:Destroyed");
    }

    /// <summary>
    /// Columns: the object whose component acts, the hook it acts in, what it destroys again, and
    /// whether the first destroy is deferred. For example, "c", "Disabled", "p" has the child
    /// destroy its parent while the parent's own destruction is still running.
    /// </summary>
    [Theory]
    [InlineData("p", "Destroyed", "p", false)]
    [InlineData("p", "Destroyed", "p", true)]
    [InlineData("p", "Destroyed", "component", false)]
    [InlineData("p", "Disabled", "p", false)]
    [InlineData("p", "Destroyed", "c", false)]
    [InlineData("c", "Destroyed", "c", false)]
    [InlineData("c", "Destroyed", "c", true)]
    [InlineData("c", "Destroyed", "p", false)]
    [InlineData("c", "Disabled", "p", false)]
    [InlineData("c", "Destroyed", "component", false)]
    public void DestroyFromOwnDestroyHooks_IsNoOp_EachHookRunsOnce(string actor, string hook, string target, bool deferred)
    {
        var app = new App();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var onParent = parent.AddComponent<DestroysAgain>();
        var onChild = child.AddComponent<DestroysAgain>();
        var acting = actor == "p" ? onParent : onChild;
        acting.Hook = hook;
        // The target "component" falls to the last arm and means the acting component itself.
        acting.Target = target switch { "p" => parent, "c" => child, _ => acting };

        // The parent is destroyed in every case; the child goes down with it.
        if (deferred) EngineObject.Destroy(parent);
        else EngineObject.DestroyImmediate(parent);
        app.Step(1 / 60f);

        Assert.True(parent == null && child == null);
        foreach (var name in new[] { "p", "c" })
        {
            Assert.Single(Recorder.Journal, $"{name}:Disabled");
            Assert.Single(Recorder.Journal, $"{name}:Destroyed");
        }
        // Guards against an empty pass: it is true only if the hook ran and found its target
        // already marked as dying.
        Assert.True(acting.SawDying);
    }

    [Fact]
    public void DestroyComponent_FromItsOwnDestroyHook_RunsOnce()
    {
        var app = new App();
        var go = new GameObject("a");
        var c = go.AddComponent<DestroysAgain>();
        c.Hook = "Destroyed";
        c.Target = c;
        EngineObject.DestroyImmediate(c);
        app.Step(1 / 60f);
        Assert.Equal(["a:Created", "a:Enabled", "a:Disabled", "a:Destroyed"], Recorder.Journal);
        Assert.True(c == null);
        // Only the component was destroyed, so its object must survive.
        Assert.False(go == null);
    }

    /// <summary>Records its hooks and, in the one named, destroys <see cref="Target"/> (at once or at frame end) again.</summary>
    private sealed class DestroysAgain : Recorder
    {
        /// <summary>
        /// Names a single hook, so Again runs from that one alone; the empty default matches
        /// neither.
        /// </summary>
        public string Hook = "";
        public EngineObject? Target;
        public bool SawDying;

        protected internal override void OnDisabled()
        {
            // The base call writes the journal entry first, so it is recorded before the nested
            // destroy begins.
            base.OnDisabled();
            if (Hook == "Disabled") Again();
        }

        protected internal override void OnDestroyed()
        {
            base.OnDestroyed();
            if (Hook == "Destroyed") Again();
        }

        private void Again()
        {
            // Read before the two destroy calls, so it shows the state in which the hook found the
            // target. A null target counts as not dying.
            SawDying = Target switch { GameObject go => go.IsDying, Component c => c.IsDying, _ => false };
            EngineObject.DestroyImmediate(Target);
            EngineObject.Destroy(Target);
        }
    }

    [Fact]
    public void ObjectRescuedFromDyingParent_LivesOn()
    {
        var app = new App();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        // Child is set after AddComponent has returned, which is soon enough because it is read
        // only in OnDisabled.
        parent.AddComponent<Rescuer>().Child = child.Transform;
        EngineObject.DestroyImmediate(parent);
        app.Step(1 / 60f);
        Assert.True(parent == null);
        Assert.False(child == null);
        Assert.True(child.ActiveInHierarchy);
        Assert.DoesNotContain("c:Destroyed", Recorder.Journal);
    }

    private sealed class Rescuer : Component
    {
        public Transform? Child;

        /// <summary>
        /// Runs while the parent is being destroyed and moves the child to the scene root, so the
        /// destroy walk must notice that the child has left the subtree.
        /// </summary>
        protected internal override void OnDisabled() => Child!.SetParent(null);
    }

    [Fact]
    public void ThrowingHook_IsLogged_AndFrameGoesOn()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        var app = new App();
        var bad = new GameObject("bad").AddComponent<Recorder>();
        // The failing component is added before the good one, so the good hooks are reached only
        // if the exception is caught per call.
        bad.throwOnUpdate = true;
        new GameObject("good").AddComponent<Recorder>();
        app.Step(1 / 60f);
        Assert.Contains("good:Update", Recorder.Journal);
        Assert.Contains("good:LateUpdate", Recorder.Journal);
        Assert.True(capture.Contains("boom"));
        Assert.True(capture.Contains("OnUpdate"));
    }

    [Fact]
    public void NotifyQuit_QuittingHandlerThrows_LoggedAndLaterHandlersRun()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        var app = new App();
        var later = false;
        // A plain event call stops at the first handler that throws. The later handler runs only
        // if handlers are called one by one, each with its own catch.
        app.Quitting += () => throw new InvalidOperationException("quit failed");
        app.Quitting += () => later = true;

        app.NotifyQuit();

        Assert.True(later);
        Assert.True(capture.Contains("quit failed"));
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrame()
    {
        var app = new App();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        app.Step(1 / 60f);
        // The new object gets its creation hooks at once, but no Start, Update or LateUpdate in
        // the frame that made it.
        Assert.Equal(["n:Created", "n:Enabled"], Recorder.Journal);
        app.Step(1 / 60f);
        // FixedUpdate is filtered out because a frame of 1/60 s is shorter than a fixed step of
        // 0.02 s, so whether one falls here depends on the time left over.
        Assert.Equal(["n:Created", "n:Enabled", "n:Start", "n:Update", "n:LateUpdate"], Recorder.Journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        Assert.NotNull(spawner);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawning to the first update; otherwise the second frame would add another
        /// "n" and spoil the journal.
        /// </summary>
        private bool done;

        protected internal override void OnUpdate()
        {
            if (done) return;
            done = true;
            new GameObject("n").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void FixedSteps_FollowGameTime_NoneAtTimeScaleZero()
    {
        var app = new App();
        new GameObject("a").AddComponent<Recorder>();
        app.StepFrames(60, 1 / 60f);
        // 60 frames of 1/60 s make one second, and 1 / 0.02 = 50 steps.
        Assert.Equal(50, Recorder.Journal.Count(e => e == "a:FixedUpdate"));
        Recorder.Journal.Clear();
        app.Time.TimeScale = 0f;
        app.StepFrames(60, 1 / 60f);
        Assert.DoesNotContain("a:FixedUpdate", Recorder.Journal);
    }

    /// <summary>
    /// Scale 2 stays below the cap: 2/60 s is about 1.67 fixed steps, so one or two fall in the
    /// frame. The huge scales must all end at MaxGameDeltaTime, which bounds the steps as well.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f / 60f, 1)]
    [InlineData(20_000f, Engine.Time.Clock.MaxGameDeltaTime, 12)]
    [InlineData(1e6f, Engine.Time.Clock.MaxGameDeltaTime, 12)]
    [InlineData(float.MaxValue, Engine.Time.Clock.MaxGameDeltaTime, 12)]
    public void TimeScale_AnyValue_OneFrameAdvancesAtMostTheCap(float timeScale, float expectedDelta, int expectedSteps)
    {
        var app = new App();
        new GameObject("a").AddComponent<Recorder>();
        // One frame at normal speed first, so the measured frame is not the first one. Time left
        // over from it may complete one extra step, which the upper end of the range allows.
        app.Step(1 / 60f);
        app.Time.TimeScale = timeScale;
        Recorder.Journal.Clear();
        var before = app.Time.Time;
        app.Step(1 / 60f);
        Assert.Equal(expectedDelta, app.Time.DeltaTime, 5);
        Assert.Equal(expectedDelta, app.Time.Time - before, 5);
        Assert.InRange(Recorder.Journal.Count(e => e == "a:FixedUpdate"), expectedSteps, expectedSteps + 1);
    }

    [Fact]
    public void Lookups_FindByTypeAndTag_RespectInactive()
    {
        var app = new App();
        var a = new GameObject("a") { Tag = "Ball" };
        var r = a.AddComponent<Recorder>();
        a.SetActive(false);
        // The lookup by type skips inactive objects unless told otherwise; the lookup by tag has
        // no such switch here and skips them too.
        Assert.Null(app.Objects.FindObjectOfType<Recorder>());
        Assert.Same(r, app.Objects.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Ball"));
        a.SetActive(true);
        Assert.Same(a, GameObject.FindWithTag("Ball"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void Siblings_AfterDestroysMovesAndReparents_KeepTheirOrder(int count)
    {
        var app = new App();
        var parent = new GameObject("p").Transform;
        var kids = Enumerable.Range(0, count).Select(i => new GameObject($"k{i}")).ToList();
        foreach (var k in kids) k.Transform.SetParent(parent);
        var roots = Enumerable.Range(0, count).Select(i => new GameObject($"r{i}")).ToList();

        // Mixes immediate and deferred destruction. The Step carries out the deferred one, so the
        // moves below start from a settled list.
        EngineObject.DestroyImmediate(kids[1]);
        EngineObject.Destroy(kids[3]);
        EngineObject.DestroyImmediate(roots[0]);
        app.Step(1 / 60f);
        kids[4].Transform.SetSiblingIndex(0);
        kids[0].Transform.SetAsLastSibling();
        kids[2].Transform.SetParent(null);
        roots[1].Transform.SetParent(parent);

        // For count 5 the children go from k0, k2, k4 to k4, k2, k0 after the two moves; k2 then
        // leaves and r1 joins at the end, giving k4, k0, r1.
        var expected = new[] { kids[4] }.Concat(kids.Skip(5)).Append(kids[0]).Append(roots[1]).Select(k => k.Name).ToList();
        Assert.Equal(expected, Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));
        Assert.Equal(expected.Count - 1, roots[1].Transform.GetSiblingIndex());
        var sceneRoots = app.Scenes.ActiveScene.GetRootGameObjects().Select(r => r.Name).ToList();
        // Scene roots follow the same rule: r0 is destroyed, r1 moves under p, and k2 joins at the
        // end, so for count 5 the list is p, r2, r3, r4, k2.
        Assert.Equal(["p", .. roots.Skip(2).Select(r => r.Name), "k2"], sceneRoots);
        Assert.Equal(sceneRoots.Count - 1, kids[2].Transform.GetSiblingIndex());
    }

    [Fact]
    public void SetParent_WorldPositionStays_KeepsWorldPose()
    {
        // Created for its effect alone: the objects below need an App to belong to.
        _ = new App();
        var parent = new GameObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        child.Transform.SetParent(parent.Transform);
        AssertClose(new System.Numerics.Vector3(5, 0, 0), child.Transform.Position);
        // Rotated 90 degrees about y (clockwise seen from above in a left-handed space): +x maps to -z.
        AssertClose(new System.Numerics.Vector3(1, 2, 1), parent.Transform.TransformPoint(new System.Numerics.Vector3(1, 0, 0)));
        AssertClose(new System.Numerics.Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new System.Numerics.Vector3(1, 0, 0))));
    }

    /// <summary>
    /// Compares by distance because rotation and scaling leave small rounding errors in the floats.
    /// </summary>
    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
