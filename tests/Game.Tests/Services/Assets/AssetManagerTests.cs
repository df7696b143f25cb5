/*
 * Checks AssetManager, a registry that Initialize fills from four serialized tables and that is
 * then read by key and asset kind. Most tests hand it tables through SetTables, call Initialize
 * and look at what can be found, also after a failure part way. The last one loads the shipped
 * registry through the asset database instead.
 */
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Data;

namespace Game.Tests.Services.Assets;

public sealed class AssetManagerTests : IDisposable
{
    private readonly ServiceGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Gives a new instance per call, so Assert.Same can tell two sprites with equal pixels apart.
    /// </summary>
    private static Sprite NewSprite() => new(Texture.FromRgbaBottomUp(1, 1, [255, 255, 255, 255]));

    [Fact]
    public void Lookups_SameKeyInTwoTables_EachFindsItsOwnAndKeysAreCaseSensitive()
    {
        var sprite = NewSprite();
        var template = game.Template("CurrencyUI");
        var registry = new AssetManager();
        // The first table holds sprites and the second prefabs. The "Empty" record has a key but
        // no asset, which is accepted and later reads like an unknown key.
        registry.SetTables([new("CurrencyUI", sprite)], [new("CurrencyUI", template), new("Empty", null)], [], []);

        registry.Initialize();

        Assert.Same(sprite, registry.GetSprite("CurrencyUI"));
        Assert.Same(template, registry.GetPrefab("CurrencyUI"));
        Assert.Null(registry.GetPrefab("currencyui"));
        Assert.Null(registry.GetPrefab("Empty"));
        Assert.Null(registry.GetMaterial("CurrencyUI"));
        Assert.Null(registry.GetTexture2D("CurrencyUI"));
        // Only a null key throws; an unknown one gives null.
        Assert.Throws<ArgumentNullException>(() => registry.GetPrefab(null!));
    }

    [Fact]
    public void Initialize_SecondCall_ThrowsOnItsFirstRecordAndKeepsTheTables()
    {
        var template = game.Template("CurrencyUI");
        var registry = new AssetManager();
        registry.SetTables([], [new("CurrencyUI", template)], [], []);
        registry.Initialize();

        // The key is still registered from the first call, so the record counts as a duplicate.
        // The lookup below shows that the failure clears nothing.
        var error = Assert.Throws<InvalidOperationException>(registry.Initialize);

        Assert.Contains("\"CurrencyUI\"", error.Message, StringComparison.Ordinal);
        Assert.Same(template, registry.GetPrefab("CurrencyUI"));
    }

    [Fact]
    public void Initialize_EmptyTables_CanRunTwice()
    {
        // No SetTables call: a fresh registry starts with empty tables, and without records there
        // is nothing a second run could find registered twice.
        var registry = new AssetManager();

        registry.Initialize();
        registry.Initialize();

        Assert.Null(registry.GetSprite("anything"));
    }

    [Fact]
    public void Initialize_BadRecord_StopsThereKeepingWhatCameBefore()
    {
        var first = NewSprite();
        var cases = new (DictionaryData<Sprite>[]? Sprites, string Fault)[]
        {
            ([new("a", first), new("a", NewSprite())], "already registered"),
            ([new("a", first), new(null, NewSprite())], "has no key"),
            ([new("a", first), null!], "is null"),
            (null, "is missing"),
        };
        foreach (var (sprites, fault) in cases)
        {
            var registry = new AssetManager();
            registry.SetTables(sprites, [new("CurrencyUI", game.Template("CurrencyUI"))], [], []);

            var error = Assert.Throws<InvalidOperationException>(registry.Initialize);

            Assert.Contains(fault, error.Message, StringComparison.Ordinal);
            // Sprites are registered before prefabs, so a fault among the sprites leaves even a
            // good prefab record unread.
            Assert.Null(registry.GetPrefab("CurrencyUI"));
            // In the duplicate case this also shows that the second "a" did not overwrite the
            // first.
            if (sprites is not null) Assert.Same(first, registry.GetSprite("a"));
        }
    }

    [Fact]
    public void DataFile_ShippedRegistry_HoldsTheCurrencyCounterTemplate()
    {
        var assets = AssetDatabase.Of(game.App);
        // The path is taken from the test binaries' folder, so it does not depend on the working
        // directory.
        assets.Mount(Path.Combine(AppContext.BaseDirectory, "assets"));
        var registry = assets.GetAsset<AssetManager>("AssetManager");

        registry.Initialize();

        Assert.NotNull(registry.GetPrefab("CurrencyUI"));
    }
}
