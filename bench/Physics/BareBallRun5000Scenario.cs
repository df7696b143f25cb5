namespace Bench.Physics;

/// <summary>Bare Aether on the gameplay ball run's layout with about 5000 balls.</summary>
public sealed class BareBallRun5000Scenario : BareBallRunScenario
{
    public override int Balls => 5000;
}
