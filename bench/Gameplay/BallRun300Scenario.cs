namespace Bench.Gameplay;

/// <summary>The ball run with about 300 balls in play.</summary>
public sealed class BallRun300Scenario : BallRunScenario
{
    public override int Balls => 300;
}
