using System.Numerics;
using Bench.Core;
using Engine;
using Engine.Input;
using Engine.Platform;
using Game.Shell;
using Qorvanel.Managers.Events;

namespace Bench.Prototypes;

/// <summary>
/// The prototype demo (<c>--levels prototypes</c>) booted headless and moved on to one of its levels, with the
/// pointer held and circling (the character level's joystick steers the character round in a circle), so the
/// per-frame work of its components is what the runner measures.
/// </summary>
public abstract class DemoLevelScenario : IFrameScenario
{
    private const float Frame = 1f / 60f;

    public abstract string Name { get; }

    /// <summary>The level's position in the demo, from 0.</summary>
    protected abstract int Level { get; }

    public App Create()
    {
        var app = new App();
        var options = new ShellOptions { Headless = true, Seed = 1, Levels = "prototypes" };
        var context = HeadlessBoot.Context(app, options, new CirclingPointer());
        BootSequence.CreateDefault().Run(context);
        app.GetOrAddService(static _ => new AppSettings()).IsPlaying = true;
        app.StepSeconds(2.5f, Frame);
        for (var i = 0; i < Level; i++)
        {
            EventRunner.LevelSuccess();
            app.StepSeconds(1.6f, Frame);
            EventRunner.LoadSceneStart(true);
            app.StepSeconds(3f, Frame);
        }
        return app;
    }

    /// <summary>Down at the screen's centre once, then a circle of radius 120 around it, one turn every 4 s.</summary>
    private sealed class CirclingPointer : IInputSource
    {
        private static readonly Vector2 Centre = new(540, 700);

        public void Feed(InputState state, long frame)
        {
            if (frame == 1) state.FeedPointerDown(Centre);
            var angle = frame * (MathF.Tau / 240f);
            state.FeedPointerMove(Centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f);
        }
    }
}

public sealed class DemoCharacterScenario : DemoLevelScenario
{
    public override string Name => "prototype character, stick circling";

    protected override int Level => 1;
}

/// <remarks>
/// Between events its frames allocate nothing. Every 20 s the rock check wakes three pooled rocks, whose rigid
/// bodies rejoin the physics world (a new body each), and every 8 s the knocker's throw makes new contacts: those
/// few kilobytes show as a small B/frame figure over a run of several thousand frames.
/// </remarks>
public sealed class DemoWorldScenario : DemoLevelScenario
{
    public override string Name => "prototype world, colours cycling, rocks";

    protected override int Level => 2;
}
