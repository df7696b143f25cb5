/*
 * Holds the backend's key table to the engine's list of key names, in the same order, with no
 * physical key used twice.
 */
using Engine.Backend;
using Engine.Input;
using Raylib_cs;

namespace Engine.Tests.Backend;

public sealed class KeyTableTests
{
    [Fact]
    public void KeyTable_PollsEveryNamedKey_EachOnItsOwnKey()
    {
        var table = RaylibInputSource.KeyTable;

        Assert.Equal(KeyNames.All, table.Select(k => k.Name));
        Assert.Equal(table.Count, table.Select(k => k.Key).Distinct().Count());
        // Two swapped keys would pass the checks above, so a few names are pinned to their keys.
        Assert.Equal<KeyboardKey>(
            [KeyboardKey.A, KeyboardKey.Z, KeyboardKey.Zero, KeyboardKey.Nine, KeyboardKey.F1, KeyboardKey.F12, KeyboardKey.Escape],
            new[] { "A", "Z", "0", "9", "F1", "F12", "Escape" }.Select(n => table.Single(k => k.Name == n).Key));
    }
}
