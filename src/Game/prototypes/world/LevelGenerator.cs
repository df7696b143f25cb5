using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Managers.Pool;
using Qorvanel.Utility;

/// <summary>
/// Builds a level from a colour map: for every pixel whose colour equals an entry of <see cref="colormappings"/>
/// exactly, the entry's object is placed at (x, 0, y) under this object, kinematic: from the pool while the game
/// plays, a new instance of its template otherwise. Pixel y counts from the map's bottom row; the generator's own
/// position does not shift the placement. Every matching entry places its own object; alpha 0 places nothing.
/// </summary>
public class LevelGenerator : Component
{
    [Serialized] private Texture? map;

    public ColorToPrefab[] colormappings = [];

    /// <summary>What the last generation placed, in placing order (x by x, each column bottom to top).</summary>
    public List<GameObject> created = [];

    /// <summary>Generate before the first frame while the game plays; off, only a caller of <see cref="Generate"/> builds.</summary>
    public bool generateOnStart;

    // Parallel to created: whether each object came from the pool, so the next generation hands it back rather than
    // destroying an object the pool still counts on.
    private readonly List<bool> pooled = [];

    public Texture? Map
    {
        get => map;
        set => map = value;
    }

    protected override void OnStart()
    {
        if (generateOnStart && GameServices.Settings.IsPlaying) Generate();
    }

    /// <summary>
    /// Removes what the last generation placed (pooled objects back to their pool, inactive; instances destroyed at
    /// once), then places the map's tiles column by column.
    /// </summary>
    /// <exception cref="InvalidOperationException">No map; a placed object without a rigid body; no pool while playing.</exception>
    public void Generate()
    {
        var texture = map ?? throw SceneFileFault.Missing(this, nameof(map), $"LevelGenerator on '{Name}' has no map: set it to a colour-map texture ({{\"$file\": \"name\"}}).");
        Clear();
        for (var x = 0; x < texture.Width; x++)
            for (var y = 0; y < texture.Height; y++)
                GenerateTile(x, y);
    }

    private void GenerateTile(int x, int y)
    {
        var pixel = map!.GetPixel(x, y);
        if (pixel.A == 0f) return;
        var playing = GameServices.Settings.IsPlaying;
        var position = new Vector3(x, 0f, y);
        foreach (var mapping in colormappings)
        {
            if (mapping is null || mapping.color != pixel) continue;
            var placed = playing ? Pool.GetGameObjectById(mapping.prefab, position, Quaternion.Identity) : Instantiate(mapping, position);
            var body = placed.GetComponent<Rigidbody>()
                ?? throw new InvalidOperationException($"LevelGenerator on '{Name}': '{placed.Name}' has no Rigidbody; every placed object needs one (it is made kinematic).");
            body.IsKinematic = true;
            placed.Transform.SetParent(Transform, true);
            created.Add(placed);
            pooled.Add(playing);
        }
    }

    private GameObject Instantiate(ColorToPrefab mapping, Vector3 position)
    {
        var template = mapping.obj ?? throw new InvalidOperationException($"LevelGenerator on '{Name}': the mapping for {mapping.color} has no obj template to place outside play.");
        return template.Instantiate(App, null, position, Quaternion.Identity);
    }

    private void Clear()
    {
        PoolingManager? pool = null;
        for (var i = 0; i < created.Count; i++)
        {
            var go = created[i];
            if (go == null) continue;
            if (i < pooled.Count && pooled[i] && go.GetComponent<PoolElement>() is not null)
            {
                pool ??= Pool;
                go.SetActive(false);
                pool.GoBackToPool(go);
                continue;
            }
            EngineObject.DestroyImmediate(go);
        }
        created.Clear();
        pooled.Clear();
    }

    private static PoolingManager Pool => HubPool.For("LevelGenerator");
}
