namespace Bench.Physics;

/// <summary>Bare Aether on the gameplay ball run's layout with about 3000 balls.</summary>
public sealed class BareBallRun3000Scenario : BareBallRunScenario
{
    public override int Balls => 3000;
}
