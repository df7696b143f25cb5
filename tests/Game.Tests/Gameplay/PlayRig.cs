using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Core;
using Qorvanel.Managers;
using Qorvanel.Managers.Audio;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Pool;

namespace Game.Tests.Gameplay;

/// <summary>
/// A headless game with a started hub (so the bus exists), a sound recorder in place of the audio manager, counting
/// haptics, scripted taps and, on request, a pool of ball, burst and effect objects. Level objects are built in
/// code in the active scene; <see cref="Raised"/> records the level events in order.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "gameplay-tests-" + Guid.NewGuid().ToString("N"));
    private readonly TapSource taps = new();

    /// <param name="withPool">Gives the hub a pool: of small test templates, or the game's own with <paramref name="gameAssets"/>.</param>
    /// <param name="gameAssets">Mounts the game's asset folder, so its templates and data assets load.</param>
    public PlayRig(bool withPool = false, bool gameAssets = false)
    {
        GameServices.Install(App, haptics: Haptics);
        if (gameAssets)
        {
            var root = Path.Combine(AppContext.BaseDirectory, "assets");
            AssetDatabase.Of(App).Mount(root);
            global::Game.Shell.BootSequence.RegisterMedia(App, root);
            // The start-up would load the game's first level beside the board under test; an empty level
            // configuration keeps the loader from bringing in anything.
            App.SetService(new LevelChoice(new LevelManager { levelType = LevelTypes.None }, null));
        }
        InputModule.Of(App).SetSource(taps);
        Hub = TestGame.Add<MainManager>(App, "MainManager");
        Audio = TestGame.Add<AudioManager>(App, "AudioManager");
        // Clips far longer than any test, so every play stays a voice of its entry's source and can be counted.
        Audio.scriptableAudio = new ScriptableAudio
        {
            AudioData = [.. Enum.GetValues<AudioID>().Select(id => new AudioData(id.ToString(), new AudioClip(id.ToString(), new float[2000], 1, 10), isMusic: false))],
        };
        Hub.audioManager = Audio;
        if (withPool) Pool = gameAssets ? GamePool() : MakePool();
        IdleManagers.Complete(App, Hub);
        Game.Sdk.BecomeReady();
        foreach (var e in new[] { EventTypes.LevelStart, EventTypes.LevelFail, EventTypes.LevelSuccess, EventTypes.CloseCollision, EventTypes.LoadSceneStart })
            Bus.Register(e, _ => Raised.Add(e), false);
    }

    public TestGame Game { get; } = new();

    public App App => Game.App;

    public MainManager Hub { get; }

    public AudioManager Audio { get; }

    public LocalHaptics Haptics { get; } = new();

    public PoolingManager? Pool { get; }

    public EventManager Bus => Hub.EventManager!;

    public List<EventTypes> Raised { get; } = [];

    public int Count(EventTypes e) => Raised.Count(r => r == e);

    /// <summary>How many times the sound of <paramref name="id"/> has played.</summary>
    public int Sounds(AudioID id) => Audio.Entries[id].Source!.Core.VoiceCount;

    public int AllSounds() => Enum.GetValues<AudioID>().Sum(Sounds);

    public void Step(int frames = 1) => App.StepFrames(frames, Frame);

    public void Seconds(float seconds) => App.StepSeconds(seconds, Frame);

    /// <summary>Presses and releases the pointer at <paramref name="world"/> as the main camera sees it, and steps the two frames.</summary>
    public void Tap(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        taps.Queue(new Vector2(screen.X, screen.Y));
        Step(2);
    }

    public GameObject Object(string name, Vector3 position = default, Transform? parent = null, string? tag = null, int layer = 0)
    {
        var go = new GameObject(App, name, ui: false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        if (tag is not null) go.Tag = tag;
        go.Layer = layer;
        return go;
    }

    /// <summary>An orthographic main camera at z −10 looking along +z, 5 units half-height.</summary>
    public Camera MainCamera()
    {
        var go = Object("Main Camera", new Vector3(0, 0, -10), tag: Camera.MainCameraTag);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        return camera;
    }

    /// <summary>Writes a one-object template file and returns it.</summary>
    public Template Template(string name, string tag, params string[] components)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".template.json");
        File.WriteAllText(path, $$"""{ "objects": [ { "name": "{{name}}", "tag": "{{tag}}", "components": [ {{string.Join(", ", components)}} ] } ] }""");
        var assets = AssetDatabase.Of(App);
        assets.RegisterTemplateFile(name, path);
        return assets.GetTemplate(name);
    }

    private PoolingManager GamePool()
    {
        var holder = Object("PoolingManager");
        var pool = holder.AddComponent<PoolingManager>();
        pool.poolParent = Object("Pool", parent: holder.Transform).Transform;
        pool.poolingData = AssetDatabase.Of(App).GetAsset<ScriptablePooling>("ScriptablePooling");
        Hub.poolingManager = pool;
        return pool;
    }

    /// <summary>An instance of one of the game's templates (needs <c>gameAssets</c>).</summary>
    public GameObject Instance(string template, Vector3 position) =>
        AssetDatabase.Of(App).GetTemplate(template).Instantiate(App, null, position, null);

    private PoolingManager MakePool()
    {
        var holder = Object("PoolingManager");
        var pool = holder.AddComponent<PoolingManager>();
        pool.poolParent = Object("Pool", parent: holder.Transform).Transform;
        const string element = """{ "type": "PoolElement" }""";
        PoolObject Entry(PoolID id, int count, params string[] components) => new()
        {
            poolName = id.ToString(),
            objectCount = count,
            goBackOnDisable = true,
            objectPrefab = Template(id.ToString(), id == PoolID.Ball ? "Ball" : "Untagged", [element, .. components]),
        };
        pool.poolingData = new ScriptablePooling
        {
            poolObjects =
            [
                Entry(PoolID.Currency, 0),
                Entry(PoolID.CurrencyDropElement, 0),
                Entry(PoolID.CurrencyText, 0),
                Entry(PoolID.Ball, 4,
                    """{ "type": "Rigidbody2D" }""",
                    """{ "type": "CircleCollider2D", "Radius": 0.5 }""",
                    """{ "type": "BallController" }""",
                    """{ "type": "BallColorControl" }"""),
                Entry(PoolID.BallExplode, 0, """{ "type": "ParticleSystem" }"""),
                Entry(PoolID.Multifx, 0, """{ "type": "ParticleSystem" }"""),
            ],
        };
        Hub.poolingManager = pool;
        return pool;
    }

    /// <summary>A ball from the pool at <paramref name="position"/>.</summary>
    public BallController Ball(Vector3 position) =>
        Pool!.GetGameObjectById(PoolID.Ball, position, Quaternion.Identity).GetComponent<BallController>()!;

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Taps queued by the test: down on the next frame, up on the one after.</summary>
    private sealed class TapSource : IInputSource
    {
        private readonly Queue<Vector2> pending = new();
        private Vector2? release;

        public void Queue(Vector2 screen) => pending.Enqueue(screen);

        public void Feed(InputState state, long frame)
        {
            if (release is { } up)
            {
                state.FeedPointerUp(up);
                release = null;
                return;
            }
            if (pending.Count == 0) return;
            var down = pending.Dequeue();
            state.FeedPointerDown(down);
            release = down;
        }
    }
}
