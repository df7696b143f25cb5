namespace Bench.Gameplay;

/// <summary>The ball run with about 1 000 balls in play.</summary>
public sealed class BallRun1000Scenario : BallRunScenario
{
    public override int Balls => 1000;
}
