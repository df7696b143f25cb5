/*
 * Drives a camera brain frame by frame and checks which virtual camera it makes live and what pose
 * and lens it gives the output camera. Each test builds its own Rig, adds virtual cameras, changes
 * their priority or active state, and steps the app, because the assertions read what the last
 * step produced. Blend expectations come from counting steps of 0.1 s, so the frame length and the
 * blend times must change together.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraRigTests
{
    private const float Frame = 0.1f;

    private sealed class Rig
    {
        public Rig(CameraBlend blend)
        {
            App = new App();
            var go = new GameObject(App, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
            Camera = go.AddComponent<Camera>();
            Brain = go.AddComponent<CameraBrain>();
            Brain.defaultBlend = blend;
        }

        public App App { get; }
        public Camera Camera { get; }
        public CameraBrain Brain { get; }

        /// <summary>
        /// Cameras added later count as more recent, which settles ties in priority, so the order
        /// of the Add calls matters to the tests.
        /// </summary>
        public VirtualCamera Add(string name, int priority, Vector3 position, float fov = 60f, bool active = true)
        {
            var go = new GameObject(App, name, ui: false);
            go.SetActive(active);
            go.Transform.Position = position;
            var v = go.AddComponent<VirtualCamera>();
            v.priority = priority;
            v.fieldOfView = fov;
            return v;
        }
    }

    [Fact]
    public void LiveCamera_PriorityThenRecency_PicksHighestThenMostRecentlyActivated()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.Cut, 0f));
        var low = rig.Add("low", 5, new Vector3(1, 0, 0));
        var high = rig.Add("high", 20, new Vector3(2, 0, 0));
        var alsoHigh = rig.Add("alsoHigh", 20, new Vector3(3, 0, 0));
        rig.App.Step(Frame);
        Assert.Same(alsoHigh, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(3, 0, 0), rig.Camera.Transform.Position);

        // Re-activating an equal-priority camera makes it the most recent one.
        high.GameObject.SetActive(false);
        high.GameObject.SetActive(true);
        rig.App.Step(Frame);
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        Assert.True(high.IsLive);
        Assert.False(alsoHigh.IsLive);

        // One camera leaves through its object and the other through its component's Enabled flag.
        // Either way must drop it from the choice, leaving priority 5.
        high.GameObject.SetActive(false);
        alsoHigh.Enabled = false;
        rig.App.Step(Frame);
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);

        // alsoHigh becomes the most recent at 20, but 30 beats it: recency counts only between
        // equal priorities.
        low.priority = 30;
        alsoHigh.Enabled = true;
        rig.App.Step(Frame);
        Assert.Same(low, rig.Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Switch_DefaultBlend_MovesPoseAndLensOverTheAuthoredTime()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.Linear, 1f));
        var a = rig.Add("a", 10, new Vector3(0, 0, 0), fov: 40f);
        // The first live camera has nothing to blend from, so its lens of 40 applies in one step
        // despite the 1 s default blend.
        rig.App.Step(Frame);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);
        Assert.Equal(40f, rig.Camera.fieldOfView, 3);

        var b = rig.Add("b", 10, new Vector3(10, 0, 0), fov: 80f);
        b.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Five steps are half of the 1 s blend: x is midway from 0 to 10, the lens midway from 40
        // to 80 and the yaw midway from 0 to 90.
        for (var i = 0; i < 5; i++) rig.App.Step(Frame);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 3);
        Assert.Equal(60f, rig.Camera.fieldOfView, 3);
        Assert.Equal(45f, rig.Camera.Transform.EulerAngles.Y, 1);

        for (var i = 0; i < 5; i++) rig.App.Step(Frame);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 3);
        Assert.Equal(80f, rig.Camera.fieldOfView, 3);
        Assert.NotNull(a);
    }

    [Fact]
    public void Switch_EaseInOut_StartsAndEndsSlowly()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.EaseInOut, 2f));
        rig.Add("a", 10, Vector3.Zero);
        rig.App.Step(Frame);
        rig.Add("b", 10, new Vector3(100, 0, 0));

        var xs = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            rig.App.Step(Frame);
            xs.Add(rig.Camera.Transform.Position.X);
        }

        // Linear motion would cover 100 units in 20 steps, 5 a step. Easing must stay under half
        // of that at first, yet reach 50 at step 10 and 100 at step 20.
        Assert.True(xs[0] < 5f / 2f, $"first step {xs[0]} should be slower than linear (5)");
        Assert.Equal(50f, xs[9], 1);
        Assert.Equal(100f, xs[19], 3);
        Assert.True(xs[19] - xs[18] < xs[10] - xs[9], "the end should be slower than the middle");
    }

    [Fact]
    public void Switch_MidBlend_BlendsFromWhereTheCameraStands()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.Linear, 1f));
        rig.Add("a", 10, Vector3.Zero);
        rig.App.Step(Frame);
        var b = rig.Add("b", 10, new Vector3(10, 0, 0));
        for (var i = 0; i < 5; i++) rig.App.Step(Frame);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 3);

        b.GameObject.SetActive(false);
        // This step is a tenth of the new blend, so x drops by 0.5; a start from b's own pose
        // would give 9.
        rig.App.Step(Frame);
        // Back toward a over a fresh second, from x = 5, not from b's x = 10.
        Assert.Equal(4.5f, rig.Camera.Transform.Position.X, 3);
    }

    [Fact]
    public void NoneActive_AfterALiveCamera_KeepsTheLastPose()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.Cut, 0f));
        var a = rig.Add("a", 10, new Vector3(4, 5, 6), fov: 35f);
        rig.App.Step(Frame);
        a.GameObject.SetActive(false);
        rig.Camera.fieldOfView = 35f;
        // With no candidate for three frames, the brain must leave the output camera as it is
        // instead of resetting it.
        rig.App.StepFrames(3, Frame);

        Assert.Null(rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(4, 5, 6), rig.Camera.Transform.Position);
        Assert.Equal(35f, rig.Camera.fieldOfView, 3);
    }

    [Fact]
    public void Follow_WithLookAt_TracksTheTargetEachFrame()
    {
        var rig = new Rig(new CameraBlend(CameraBlendStyle.Cut, 0f));
        var target = new GameObject(rig.App, "target", ui: false);
        var v = rig.Add("follow", 10, Vector3.Zero);
        v.follow = target.Transform;
        v.followOffset = new Vector3(0, 0, -5);
        v.lookAt = target.Transform;

        // The virtual camera's own position of zero must give way to target plus offset, (7, 0, 0)
        // + (0, 0, -5). From there the target lies straight along +z.
        target.Transform.Position = new Vector3(7, 0, 0);
        rig.App.Step(Frame);

        Assert.Equal(new Vector3(7, 0, -5), rig.Camera.Transform.Position);
        Assert.True(Vector3.Distance(rig.Camera.Transform.Forward, Vector3.UnitZ) < 1e-4f);
    }
}
