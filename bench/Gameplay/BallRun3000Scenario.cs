namespace Bench.Gameplay;

/// <summary>The ball run with about 3 000 balls in play.</summary>
public sealed class BallRun3000Scenario : BallRunScenario
{
    public override int Balls => 3000;
}
