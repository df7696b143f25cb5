/*
 * Checks that a stored setting is returned only by the getter of its own kind, and that a missing
 * key or one of another kind gives the default.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class LocalRemoteConfigTests
{
    [Fact]
    public void Get_ByKind_ReturnsValueOrDefault()
    {
        var config = new LocalRemoteConfig();
        config.Set("flag", true);
        config.Set("speed", 2.5f);
        config.Set("count", 3);

        Assert.True(config.GetBool("flag"));
        Assert.Equal(2.5f, config.GetFloat("speed"));
        Assert.Equal(3, config.GetInt("count"));
        Assert.Equal(9, config.GetInt("missing", 9));
        // The int 3 is not converted to 3f, so the caller's 1f comes back.
        Assert.Equal(1f, config.GetFloat("count", 1f));
        Assert.False(config.GetBool("speed"));
    }

    [Fact]
    public void Set_KeyHeldAsAnotherKind_ReplacesIt()
    {
        var config = new LocalRemoteConfig();
        config.Set("k", 1);

        config.Set("k", true);

        Assert.True(config.GetBool("k"));
        Assert.Equal(-1, config.GetInt("k", -1));
    }
}
