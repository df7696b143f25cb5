namespace Bench.Gameplay;

/// <summary>The ball run with about 100 balls in play.</summary>
public sealed class BallRun100Scenario : BallRunScenario
{
    public override int Balls => 100;
}
