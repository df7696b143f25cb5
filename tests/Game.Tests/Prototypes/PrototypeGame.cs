using Engine;
using Engine.Objects;
using Engine.Scenes;
using Game.Tests.Services;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Prototypes;

/// <summary>
/// A started hub (bus, one currency "Currency0" holding <see cref="Balance"/>, optionally a pool) for the prototype
/// components, with a recorder of the events a test asks to watch.
/// </summary>
internal sealed class PrototypeGame : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prototype-tests-" + Guid.NewGuid().ToString("N"));

    /// <param name="beforeStart">Wires more managers on the hub (a pool) before the start-up runs.</param>
    public PrototypeGame(Action<PrototypeGame>? beforeStart = null)
    {
        Services.Hub.currencyManager = Currencies;
        beforeStart?.Invoke(this);
        Services.Start();
    }

    public ServiceGame Services { get; } = new();

    public App App => Services.App;

    public Core.TestGame Game => Services.Game;

    public MainManager Hub => Services.Hub;

    public EventManager Bus => Services.Bus;

    public CurrencyManager Currencies { get; } = new() { currencies = [new Currency()] };

    public int Balance
    {
        get => Currencies.currencies[0].currencyAmount;
        set => Currencies.currencies[0].currencyAmount = value;
    }

    /// <summary>Every raise of the watched events, in order, with its record.</summary>
    public List<(EventTypes Type, BaseArgs? Args)> Raised { get; } = [];

    public void Watch(params EventTypes[] types)
    {
        foreach (var type in types) Bus.Register(type, args => Raised.Add((type, args)), false);
    }

    public GameObject Object(string name, Transform? parent = null) => Services.Object(name, parent);

    /// <summary>Writes a template file holding <paramref name="rootObject"/> (one object's JSON) and returns it.</summary>
    public Template Template(string name, string rootObject)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".template.json");
        File.WriteAllText(path, "{ \"objects\": [ " + rootObject + " ] }");
        var assets = AssetDatabase.Of(App);
        assets.RegisterTemplateFile(name, path);
        return assets.GetTemplate(name);
    }

    /// <summary>
    /// Puts a pool on the hub whose entry k (for <see cref="PoolID"/> k) makes <paramref name="entries"/>[k]'s
    /// objects, which go back by themselves when deactivated. Call before the start-up.
    /// </summary>
    public PoolingManager AddPool(params (Template Template, int Count)[] entries)
    {
        var parent = Object("PoolParent").Transform;
        var pool = Object("PoolingManager").AddComponent<PoolingManager>();
        pool.poolingData = new ScriptablePooling
        {
            poolObjects = [.. entries.Select((e, k) => new PoolObject
            {
                objectPrefab = e.Template,
                poolName = ((PoolID)k).ToString(),
                objectCount = e.Count,
                goBackOnDisable = true,
            })],
        };
        pool.poolParent = parent;
        Hub.poolingManager = pool;
        return pool;
    }

    public void Dispose()
    {
        Services.Dispose();
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
