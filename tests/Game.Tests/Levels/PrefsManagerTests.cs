/*
 * Checks how PrefsManager keeps its typed entries in step with the preference store: defaults on a
 * first run, writes through ids, stored values of another kind and ids without an entry. Each test
 * drives one registry and then compares its answers with the store and log of its own TestGame.
 * Nothing is loaded in a test until it calls Initialize.
 */
using Engine.Storage;
using Game.Tests.Core;
using Qorvanel.Managers;

namespace Game.Tests.Levels;

public sealed class PrefsManagerTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Two entries share the name "int1" with different defaults, so the tests can tell which one
    /// wins.
    /// </summary>
    private readonly PrefsManager registry = new()
    {
        StringPrefs = [new PrefStringData { PrefName = "string1", DefaultValue = "hello" }],
        FloatPrefs = [new PrefFloatData { PrefName = "float1", DefaultValue = 0.5f }],
        IntPrefs = [new PrefIntData { PrefName = "int1", DefaultValue = 5 }, new PrefIntData { PrefName = "int1", DefaultValue = 7 }],
    };

    public void Dispose() => game.Dispose();

    [Fact]
    public void Initialize_FirstRun_SavesTheDefaultsAndClaimsTheInstance()
    {
        registry.Initialize();

        Assert.Same(registry, PrefsManager.Instance);
        Assert.Equal(5, registry.GetInt(PrefIntID.int1));
        // The store holds the first entry's 5; the second entry's default of 7 does not replace
        // it.
        Assert.Equal(5, game.Prefs.GetInt("int1"));
        Assert.Equal("hello", game.Prefs.GetString("string1"));
        Assert.Equal(0.5f, game.Prefs.GetFloat("float1"));
        // A second registry that initializes later does not take over the instance.
        new PrefsManager().Initialize();
        Assert.Same(registry, PrefsManager.Instance);
    }

    [Fact]
    public void Set_WritesThroughAtOnceAndALaterInitializeReadsItBack()
    {
        registry.Initialize();

        registry.SetInt(PrefIntID.int1, 9);
        registry.SetString(PrefStringID.string1, "bye");
        registry.SetFloat(PrefFloatID.float1, 2.25f);

        Assert.Equal(9, game.Prefs.GetInt("int1"));
        Assert.Equal("bye", game.Prefs.GetString("string1"));
        Assert.Equal(2.25f, game.Prefs.GetFloat("float1"));
        // The entry is set to 1 and the store then changed to 9 behind it, so the two disagree
        // until the next Initialize.
        registry.IntPrefs[0].SetInt(1);
        game.Prefs.SetInt("int1", 9);
        Assert.Equal(1, registry.GetInt(PrefIntID.int1)); // the store is read only by Initialize
        registry.Initialize();
        Assert.Equal(9, registry.GetInt(PrefIntID.int1));
        // Of two entries with one name, only the first is reached by id.
        registry.SetInt(PrefIntID.int1, 11);
        Assert.Equal(9, registry.IntPrefs[1].GetIntValue());
    }

    [Fact]
    public void Initialize_KeyStoredAsAnotherKind_IsNeitherReadNorOverwritten()
    {
        game.Prefs.SetString("int1", "not a number");

        registry.Initialize();
        registry.SetInt(PrefIntID.int1, 3);

        Assert.Equal(PreferenceKind.String, game.Prefs.KindOf("int1"));
        Assert.Equal("not a number", game.Prefs.GetString("int1"));
        // The registry still holds the new 3 in memory although the store keeps its string.
        Assert.Equal(3, registry.GetInt(PrefIntID.int1));
        Assert.True(game.Log.Contains("\"int1\" is stored as String, not Int; it is not read"));
        Assert.True(game.Log.Contains("it is not overwritten"));
    }

    [Fact]
    public void GetAndSet_IdWithoutAnEntry_LogAndUseTheDefault()
    {
        var empty = new PrefsManager();
        empty.Initialize();

        empty.SetInt(PrefIntID.int1, 4);

        Assert.Equal(0, empty.GetInt(PrefIntID.int1));
        Assert.Equal("", empty.GetString(PrefStringID.string1));
        // No enum member is needed for the cast value 3; its name is then the text "3", which the
        // log message shows.
        Assert.Equal(0f, empty.GetFloat((PrefFloatID)3));
        Assert.False(game.Prefs.HasKey("int1"));
        Assert.True(game.Log.Contains("no PrefFloatData entry is named \"3\""));
    }
}
