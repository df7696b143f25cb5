namespace Bench.Gameplay;

/// <summary>The ball run with about 5 000 balls in play.</summary>
public sealed class BallRun5000Scenario : BallRunScenario
{
    public override int Balls => 5000;
}
