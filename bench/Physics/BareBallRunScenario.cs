using Bench.Core;
using Engine;

namespace Bench.Physics;

/// <summary>
/// The bare-library peer of a gameplay ball run of the same size: <see cref="BareBallRun"/> stepped on the app's
/// fixed steps in an otherwise empty app, so its rows read against the gameplay rows frame for frame.
/// </summary>
public abstract class BareBallRunScenario : IFrameScenario, ILibraryStepTimed
{
    // The run of the app made last; the runner measures one app of a scenario at a time.
    private BareBallRun? run;

    public abstract int Balls { get; }

    public string Name => $"bare Aether ball run, {Balls} balls";

    public bool OnRequestOnly => Balls > 1000;

    public int WarmupFrames => Gameplay.BallRunScenario.WarmupFor(Balls);

    public App Create()
    {
        var app = new App();
        var made = new BareBallRun(Balls);
        run = made;
        app.AddSystem(FramePhase.FixedStep, 0, _ => made.Step());
        return app;
    }

    public long LibraryStepTicks(App app) => run?.StepTicks ?? 0;

    public int LibraryContacts(App app) => run?.Contacts ?? 0;
}
