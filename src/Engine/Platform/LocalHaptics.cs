namespace Engine.Platform;

/// <summary>Haptics on a device without a motor: counts the patterns played while enabled, so tests can see them.</summary>
public sealed class LocalHaptics : IHaptics
{
    public bool Enabled { get; set; } = true;

    public int SuccessCount { get; private set; }

    public int HeavyImpactCount { get; private set; }

    public void PlaySuccess()
    {
        if (Enabled) SuccessCount++;
    }

    public void PlayHeavyImpact()
    {
        if (Enabled) HeavyImpactCount++;
    }

    public void ResetCounts()
    {
        SuccessCount = 0;
        HeavyImpactCount = 0;
    }
}
