/*
 * Checks that success and heavy-impact plays are counted separately, and that plays made while
 * Enabled is false leave the totals at 1 and 2.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class LocalHapticsTests
{
    [Fact]
    public void Play_EnabledThenDisabled_CountsOnlyWhileEnabled()
    {
        var haptics = new LocalHaptics();
        haptics.PlaySuccess();
        haptics.PlayHeavyImpact();
        haptics.PlayHeavyImpact();

        haptics.Enabled = false;
        haptics.PlaySuccess();
        haptics.PlayHeavyImpact();

        Assert.Equal(1, haptics.SuccessCount);
        Assert.Equal(2, haptics.HeavyImpactCount);
    }
}
