namespace Bench.Physics;

/// <summary>Bare Aether on the gameplay ball run's layout with about 300 balls.</summary>
public sealed class BareBallRun300Scenario : BareBallRunScenario
{
    public override int Balls => 300;
}
