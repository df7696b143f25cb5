/*
 * Checks the folders that DefaultPaths builds from a game name, an environment lookup and a home
 * folder; the last two are passed in, so the results don't depend on the machine running the
 * tests.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DefaultPathsTests
{
    private const string Home = "/home/player";

    [Theory]
    [InlineData(null, "/home/player/.local/share/MyGame")]
    [InlineData("", "/home/player/.local/share/MyGame")]
    [InlineData("relative/data", "/home/player/.local/share/MyGame")]
    [InlineData("/data", "/data/MyGame")]
    public void DataFolder_XdgDataHome_FollowsBaseDirectoryRules(string? variable, string expected)
    {
        // The lookup answers "/wrong" for other names, so reading the wrong variable shows in the
        // result. Null, empty and relative values fall back to the folder under Home.
        var folder = DefaultPaths.DataFolder("MyGame", name => name == "XDG_DATA_HOME" ? variable : "/wrong", Home);

        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData(null, "/home/player/.local/state/MyGame")]
    [InlineData("/state", "/state/MyGame")]
    public void StateFolder_XdgStateHome_FollowsBaseDirectoryRules(string? variable, string expected)
    {
        var folder = DefaultPaths.StateFolder("MyGame", name => name == "XDG_STATE_HOME" ? variable : "/wrong", Home);

        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void DataFolder_NameNotAPlainFolderName_Throws(string game)
    {
        Assert.ThrowsAny<ArgumentException>(() => DefaultPaths.DataFolder(game, _ => null, Home));
    }
}
