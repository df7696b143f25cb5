using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Data;

/// <summary>
/// The keyed asset registry: four authored tables (sprites, templates, materials, textures) turned into
/// dictionaries by <see cref="Initialize"/>, the first start-up step. A key may stand once per table; the tables
/// are independent of each other.
/// </summary>
public class AssetManager : DataAsset
{
    [Serialized] private DictionaryData<Sprite>[]? spriteData = [];
    [Serialized] private DictionaryData<Template>[]? prefabData = [];
    [Serialized] private DictionaryData<Material>[]? materialData = [];
    [Serialized] private DictionaryData<Texture>[]? textureData = [];

    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template?> gameObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material?> materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds the sprite, template, material and texture records, in that order, each table in array order. A key
    /// the table already holds (so also every key of a second call), a null key, a missing table or a null record
    /// throws and ends the call; what was added before stays.
    /// </summary>
    /// <exception cref="InvalidOperationException">A duplicate or null key, a null record or a missing table.</exception>
    public virtual void Initialize()
    {
        Fill(spriteData, sprites, nameof(spriteData));
        Fill(prefabData, gameObjects, nameof(prefabData));
        Fill(materialData, materials, nameof(materialData));
        Fill(textureData, textures, nameof(textureData));
    }

    // The tables are first read by the hub's start-up, whose failure named no file and left the game playing on
    // without its managers: a record without a key, or a key twice in one table, is refused as the file loads.
    protected override void OnLoaded()
    {
        CheckKeys(spriteData, nameof(spriteData));
        CheckKeys(prefabData, nameof(prefabData));
        CheckKeys(materialData, nameof(materialData));
        CheckKeys(textureData, nameof(textureData));
    }

    private static void CheckKeys<T>(DictionaryData<T>[]? records, string table) where T : class
    {
        if (records is null) throw new ArgumentException("the table is missing; give it an array (it may be empty)", table);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < records.Length; i++)
        {
            if (records[i] is null) throw new ArgumentException("the record is null; remove it or give it a key and a value", $"{table}[{i}]");
            if (records[i].key is not { } key) throw new ArgumentException("the record has no key; every record needs one", $"{table}[{i}].key");
            if (!seen.Add(key)) throw new ArgumentException($"the key \"{key}\" stands already in {table}; a key stands once per table", $"{table}[{i}].key");
        }
    }

    /// <summary>The sprite under <paramref name="key"/>, or null when the key is absent (or holds null).</summary>
    public Sprite? GetSprite(string key) => Get(sprites, key);

    /// <summary>The template under <paramref name="key"/>, or null when the key is absent (or holds null).</summary>
    public Template? GetPrefab(string key) => Get(gameObjects, key);

    public Material? GetMaterial(string key) => Get(materials, key);

    public Texture? GetTexture2D(string key) => Get(textures, key);

    /// <summary>Replaces the authored tables (tests and generated registries); the dictionaries are not touched.</summary>
    internal void SetTables(DictionaryData<Sprite>[]? sprite, DictionaryData<Template>[]? prefab,
        DictionaryData<Material>[]? material, DictionaryData<Texture>[]? texture)
    {
        spriteData = sprite;
        prefabData = prefab;
        materialData = material;
        textureData = texture;
    }

    private static T? Get<T>(Dictionary<string, T?> table, string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        return table.TryGetValue(key, out var value) ? value : null;
    }

    private void Fill<T>(DictionaryData<T>[]? records, Dictionary<string, T?> into, string table) where T : class
    {
        if (records is null)
            throw new InvalidOperationException($"Asset registry '{Name}': the table {table} is missing; give it an array (it may be empty).");
        for (var i = 0; i < records.Length; i++)
        {
            var record = records[i]
                ?? throw new InvalidOperationException($"Asset registry '{Name}': {table}[{i}] is null; remove it or give it a key and a value.");
            if (record.key is null)
                throw new InvalidOperationException($"Asset registry '{Name}': {table}[{i}] has no key; every record needs one.");
            if (!into.TryAdd(record.key, record.value))
                throw new InvalidOperationException(
                    $"Asset registry '{Name}': the key \"{record.key}\" of {table}[{i}] is already registered; keys stand once per table, and the registry is filled once per run.");
        }
    }
}
