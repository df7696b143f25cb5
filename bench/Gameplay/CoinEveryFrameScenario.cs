namespace Bench.Gameplay;

/// <summary>Level 1 with a coin, and so a saved change, every frame.</summary>
public sealed class CoinEveryFrameScenario : CoinScenario
{
    protected override bool Earns => true;
}
