namespace Bench.Physics;

/// <summary>Bare Aether on the gameplay ball run's layout with about 100 balls.</summary>
public sealed class BareBallRun100Scenario : BareBallRunScenario
{
    public override int Balls => 100;
}
