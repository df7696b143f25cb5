namespace Bench.Physics;

/// <summary>Bare Aether on the gameplay ball run's layout with about 1000 balls.</summary>
public sealed class BareBallRun1000Scenario : BareBallRunScenario
{
    public override int Balls => 1000;
}
