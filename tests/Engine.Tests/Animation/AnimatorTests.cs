/*
 * Steps an Animator through fixed 0.05 s frames and checks the state names, transforms, parameters
 * and log lines that come out. Controller() builds a two-layer controller in code, and Rig puts it
 * on an object with one child in an App of its own, so a test may edit its controller without
 * touching another test. Tests set parameters or call Play, step frames, then compare poses with
 * values worked out from the key times. Frame counts therefore matter: changing the frame length,
 * a key time or a state length moves the expected numbers.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Seconds per step: the 0.2 s pump lasts four frames and the 0.4 s lift eight.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>
    /// Builds a track from (seconds, value) pairs. An empty path drives the animator's own object;
    /// any other path names a child below it.
    /// </summary>
    private static AnimationTrack Track(AnimatedProperty property, string path, params (float Time, Vector3 Value)[] keys) =>
        new() { property = property, path = path, keys = [.. keys.Select(k => new Keyframe(k.Time, k.Value))] };

    // Idle at scale 1; the "Pump" trigger plays a 0.2 s pump to 2 and back; bool "Open" lifts to y = 1 and back.
    private static AnimatorController Controller() => new()
    {
        Name = "Screw",
        parameters =
        [
            new AnimatorParameter { name = "Pump", type = AnimatorParameterType.Trigger },
            new AnimatorParameter { name = "Open", type = AnimatorParameterType.Bool },
            new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float, defaultFloat = 1f },
        ],
        layers =
        [
            new AnimatorLayer
            {
                // Pump returns to Idle through its own next, so this layer needs only the
                // transition into it.
                name = "Base",
                defaultState = "Idle",
                states =
                [
                    new AnimationState { name = "Idle", tracks = [Track(AnimatedProperty.LocalScale, "", (0, Vector3.One))] },
                    new AnimationState
                    {
                        name = "Pump", length = 0.2f, next = "Idle", speedParameter = "Speed",
                        tracks = [Track(AnimatedProperty.LocalScale, "", (0, Vector3.One), (0.1f, new Vector3(2)), (0.2f, Vector3.One))],
                    },
                ],
                transitions = [new AnimatorTransition { from = "Any", to = "Pump", conditions = [new AnimatorCondition { parameter = "Pump", mode = AnimatorConditionMode.If }] }],
            },
            new AnimatorLayer
            {
                name = "Lift",
                states =
                [
                    new AnimationState { name = "Closed", tracks = [Track(AnimatedProperty.LocalPosition, "Head", (0, Vector3.Zero))] },
                    new AnimationState { name = "Opened", length = 0.4f, tracks = [Track(AnimatedProperty.LocalPosition, "Head", (0, Vector3.Zero), (0.4f, Vector3.UnitY))] },
                ],
                transitions =
                [
                    new AnimatorTransition { from = "Closed", to = "Opened", conditions = [new AnimatorCondition { parameter = "Open", mode = AnimatorConditionMode.If }] },
                    new AnimatorTransition { from = "Opened", to = "Closed", conditions = [new AnimatorCondition { parameter = "Open", mode = AnimatorConditionMode.IfNot }] },
                ],
            },
        ],
    };

    /// <summary>
    /// One animated object with a child. No frame is stepped here, so a test can set parameters
    /// before the animator's first update.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            App = new App();
            Root = new GameObject(App, "Screw", ui: false);
            Head = new GameObject(App, "Head", ui: false);
            // The lift's track looks up "Head" below the animator's object, so the child needs
            // both this name and this parent.
            Head.Transform.SetParent(Root.Transform);
            Animator = Root.AddComponent<Animator>();
            Animator.controller = Controller();
        }

        public App App { get; }
        public GameObject Root { get; }
        public GameObject Head { get; }
        public Animator Animator { get; }

        public void Frames(int n) => App.StepFrames(n, Frame);
    }

    /// <summary>
    /// The trigger must start the pump once. If it stayed set, the transition from Any would start
    /// the pump again and the last checks would not find Idle at scale 1.
    /// </summary>
    [Fact]
    public void Trigger_FromAnyState_PlaysTheStateOnceThenReturnsAndIsConsumed()
    {
        var rig = new Rig();
        rig.Frames(1);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());

        rig.Animator.SetTrigger("Pump");
        // The pump plays from the frame it is entered, so two frames make 0.1 s, the time of the
        // key with scale 2.
        rig.Frames(2);
        Assert.Equal("Pump", rig.Animator.GetCurrentStateName());
        Assert.Equal(2f, rig.Root.Transform.LocalScale.X, 3);
        Assert.False(rig.Animator.GetBool("Pump") || rig.Animator.GetBool("Open"));

        // Five frames make 0.25 s, past the 0.2 s length, so next has taken the layer back to
        // Idle.
        rig.Frames(3);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName());
        Assert.Equal(1f, rig.Root.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A controller is shared data, while parameters, current states and driven objects belong to
    /// each animator. Setting "Open" on one must leave the other closed.
    /// </summary>
    [Fact]
    public void SharedController_TwoAnimators_EachDrivesItsOwnObjectsAndAGrownControllerIsReadAgain()
    {
        var rig = new Rig();
        var other = new GameObject(rig.App, "Other", ui: false);
        new GameObject(rig.App, "Head", ui: false).Transform.SetParent(other.Transform);
        var second = other.AddComponent<Animator>();
        second.controller = rig.Animator.controller;
        rig.Frames(1);

        second.SetBool("Open", true);
        // 1.5 s is far beyond the 0.4 s lift, so the head rests at the last key, y = 1.
        rig.Frames(30);

        Assert.Equal(1f, other.Transform.Find("Head")!.LocalPosition.Y, 3);
        Assert.Equal(0f, rig.Head.Transform.LocalPosition.Y, 3);
        Assert.Equal("Closed", rig.Animator.GetCurrentStateName(1));

        // A state added to the shared controller is seen by an animator that starts playing it afterwards.
        var controller = rig.Animator.controller!;
        controller.layers[0].states.Add(new AnimationState { name = "Wide", tracks = [Track(AnimatedProperty.LocalScale, "", (0, new Vector3(3)))] });
        // This object has no "Head" child, so the lift's track finds no target here; the scale
        // track must work all the same.
        var third = new GameObject(rig.App, "Third", ui: false).AddComponent<Animator>();
        third.controller = controller;
        third.Play("Wide");
        rig.Frames(1);
        Assert.Equal(3f, third.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Edits that leave every list the same length must still be noticed, so comparing counts alone
    /// would not pass. The re-read must keep the parameter values.
    /// </summary>
    [Fact]
    public void EditedController_SameSizes_IsReadAgainNextFrameKeepingParametersAndStates()
    {
        var rig = new Rig();
        // Differs from the default of 1, so reading 2 after the edit shows that the value was kept
        // and not reset.
        rig.Animator.SetFloat("Speed", 2f);
        rig.Frames(2);
        var controller = rig.Animator.controller!;

        // The lift now opens while "Open" is clear: a condition edited in place, no list grows.
        controller.layers[1].transitions[0].conditions[0].mode = AnimatorConditionMode.IfNot;
        // States are referred to by name, so the rename has to be repeated in defaultState and in
        // the pump's next.
        controller.layers[0].states[0].name = "Rest";
        controller.layers[0].defaultState = "Rest";
        controller.layers[0].states[1].next = "Rest";
        // Just one frame: with "Open" clear, both lift transitions now hold, and a further frame
        // could take the layer back to Closed.
        rig.Frames(1);

        Assert.Equal("Opened", rig.Animator.GetCurrentStateName(1));
        Assert.Equal("Rest", rig.Animator.GetCurrentStateName(0));
        Assert.Equal(2f, rig.Animator.GetFloat("Speed"));
        rig.Animator.SetTrigger("Pump");
        // At speed 2 one frame covers 0.1 s of the 0.2 s pump, so the state is still Pump when it
        // is read.
        rig.Frames(1);
        Assert.Equal("Pump", rig.Animator.GetCurrentStateName(0));
    }

    /// <summary>
    /// A layer without states must be tolerated, and filling it while others play must not stop
    /// them.
    /// </summary>
    [Fact]
    public void EditedController_FirstStateAddedToAnEmptyLayer_OtherLayersPlayOn()
    {
        var capture = new CaptureLogSink();
        // Captures what this thread logs, so that an exception that is logged instead of thrown
        // still fails the test.
        using var _ = Log.CaptureThread(capture);
        var rig = new Rig();
        var controller = rig.Animator.controller!;
        // Inserting at the front moves Base to index 1 and the lift to index 2, the index used
        // below.
        controller.layers.Insert(0, new AnimatorLayer { name = "Later" });
        rig.Animator.SetBool("Open", true);
        rig.Frames(2);
        Assert.Equal("Opened", rig.Animator.GetCurrentStateName(2));

        controller.layers[0].states.Add(new AnimationState { name = "Still", tracks = [Track(AnimatedProperty.LocalScale, "", (0, Vector3.One))] });
        controller.layers[0].defaultState = "Still";
        rig.Frames(2);

        Assert.DoesNotContain(capture.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal("Still", rig.Animator.GetCurrentStateName(0));
        Assert.Equal("Opened", rig.Animator.GetCurrentStateName(2));
        // Four frames make 0.2 s of the 0.4 s lift, a height near 0.5, well above the limit.
        Assert.True(rig.Head.Transform.LocalPosition.Y > 0.1f, "the lift should have played on");
    }

    /// <summary>
    /// Guards the per-frame path against garbage, with two animators on one controller and a lift
    /// in motion as the measuring starts.
    /// </summary>
    [Fact]
    public void Tick_UnchangedController_AllocatesNothing()
    {
        var rig = new Rig();
        var other = new GameObject(rig.App, "Other", ui: false).AddComponent<Animator>();
        other.controller = rig.Animator.controller;
        rig.Animator.SetBool("Open", true);
        // Warm-up: work done once, such as the first reading of the controller, must be over
        // before the bytes are counted.
        rig.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(20);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Bool_OnSecondLayer_DrivesAChildWithoutDisturbingTheFirst()
    {
        var rig = new Rig();
        rig.Animator.SetBool("Open", true);
        rig.Frames(5);
        Assert.Equal("Opened", rig.Animator.GetCurrentStateName(1));
        Assert.Equal("Idle", rig.Animator.GetCurrentStateName(0));
        // A state plays from the frame it is entered: five frames of 0.05 s into the 0.4 s lift.
        Assert.Equal(0.625f, rig.Head.Transform.LocalPosition.Y, 3);

        // 0.75 s in all, so the lift has ended and holds its last key.
        rig.Frames(10);
        Assert.Equal(1f, rig.Head.Transform.LocalPosition.Y, 3);

        rig.Animator.SetBool("Open", false);
        // The change back has no blend: Closed applies its single key at y = 0 in the frame it is
        // entered.
        rig.Frames(1);
        Assert.Equal("Closed", rig.Animator.GetCurrentStateName(1));
        Assert.Equal(0f, rig.Head.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Play must write the pose itself, since no frame is stepped. 0.75 of the 0.4 s lift is 0.3 s,
    /// where y is 0.75.
    /// </summary>
    [Fact]
    public void Play_FromNormalisedTime_AppliesThatPoseAtOnce()
    {
        var rig = new Rig();

        rig.Animator.Play("Opened", 1, 0.75f);

        Assert.Equal(0.75f, rig.Head.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.75f, rig.Animator.GetNormalizedTime(1), 3);
        // Layer -1 names no layer, so the state is found by its name. Half of 0.2 s is the peak at
        // scale 2.
        rig.Animator.Play("Pump", -1, 0.5f);
        Assert.Equal(2f, rig.Root.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// A stopped clock holds back motion, not transitions: both modes enter Opened. The unscaled
    /// one has then played five frames, 0.25 s of 0.4 s, which gives 0.625.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.625f)]
    public void Update_AtTimeScaleZero_OnlyUnscaledAnimatorsMove(AnimatorUpdateMode mode, float expectedY)
    {
        var rig = new Rig();
        rig.Animator.updateMode = mode;
        rig.App.Time.TimeScale = 0f;
        rig.Animator.SetBool("Open", true);
        rig.Frames(1);

        rig.Frames(4);

        Assert.Equal("Opened", rig.Animator.GetCurrentStateName(1));
        Assert.Equal(expectedY, rig.Head.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void SpeedParameter_ScalesTheState()
    {
        var rig = new Rig();
        rig.Animator.SetFloat("Speed", 0.5f);
        rig.Animator.SetTrigger("Pump");
        rig.Frames(3);
        // Three frames at half speed: 0.075 s into the pump, three quarters of the way to its peak.
        Assert.Equal(1.75f, rig.Root.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, rig.Animator.GetFloat("Speed"));
    }

    /// <summary>
    /// The alpha comes from the X of the keys: 0 to 1 over 1 s, so ten frames give 0.5. The fader
    /// starts at 1, so a track that wrote nothing would fail.
    /// </summary>
    [Fact]
    public void AlphaTrack_OnAFadeable_SetsItsAlpha()
    {
        var app = new App();
        var panel = new GameObject(app, "Panel", ui: false);
        var group = panel.AddComponent<Fader>();
        var animator = panel.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { states = [new AnimationState { name = "Show", tracks = [Track(AnimatedProperty.Alpha, "", (0, Vector3.Zero), (1, Vector3.UnitX))] }] }],
        };

        app.StepFrames(10, 0.05f);

        Assert.Equal(0.5f, group.Alpha, 3);
    }

    /// <summary>
    /// A misspelt name must not throw, and a repeated one must not flood the log.
    /// </summary>
    [Fact]
    public void UnknownNames_AreLoggedOnceAndIgnored()
    {
        var capture = new CaptureLogSink();
        using var _ = Log.CaptureThread(capture);
        var rig = new Rig();

        rig.Animator.SetBool("Run", true);
        rig.Animator.SetBool("Run", true);
        // "Open" exists but is a bool, so the float write must leave it false.
        rig.Animator.SetFloat("Open", 3f);
        rig.Animator.Play("Fly");

        Assert.False(rig.Animator.GetBool("Run"));
        Assert.False(rig.Animator.GetBool("Open"));
        Assert.Single(capture.Lines, l => l.Contains("'Run'", StringComparison.Ordinal));
        Assert.True(capture.Contains("'Fly'"));
    }

    /// <summary>
    /// The transition is otherwise acceptable in a valid controller, so the error has to come from
    /// its target, and its message must quote the missing name.
    /// </summary>
    [Fact]
    public void Validate_TransitionToMissingState_ThrowsNamingIt()
    {
        var c = Controller();
        c.layers[0].transitions.Add(new AnimatorTransition { to = "Spin" });

        var e = Assert.Throws<InvalidOperationException>(c.Validate);

        Assert.Contains("'Spin'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The smallest component an alpha track can drive.
    /// </summary>
    private sealed class Fader : Component, IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }
}
