namespace Bench.Gameplay;

/// <summary>Level 1 as <see cref="CoinEveryFrameScenario"/> sets it up, earning nothing: the peer of that one.</summary>
public sealed class NoCoinScenario : CoinScenario
{
    protected override bool Earns => false;
}
