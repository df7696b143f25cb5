using Engine.Audio;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Qorvanel.Managers;

namespace Game.Shell;

/// <summary>
/// The game's start-up, as named steps run in order before the first frame: settings, random source, preferences,
/// platform stand-ins, input, assets, media loaders and the default font, then the first scene of the build list. The framework adds its own steps
/// (managers, the hub) with <see cref="InsertBefore"/> the first scene. A step that throws stops the boot: the game
/// has nothing sound to run.
/// </summary>
internal sealed class BootSequence
{
    public const string Settings = "settings";
    public const string Random = "random";
    public const string Preferences = "preferences";
    public const string Platform = "platform";
    public const string Input = "input";
    public const string Assets = "assets";
    public const string Media = "media";
    public const string Levels = "levels";

    /// <summary>The suffix of the game settings asset a level configuration may bring (e.g. "prototypesSettings").</summary>
    public const string LevelSettingsSuffix = "Settings";

    /// <summary>The font of texts that name none, a file in assets/fonts.</summary>
    public const string DefaultFontName = "DejaVuSans";
    public const string FirstScene = "first scene";

    private readonly List<(string Name, Action<BootContext> Run)> steps = [];

    public IReadOnlyList<string> StepNames => [.. steps.Select(s => s.Name)];

    /// <summary>The engine services and the first scene, in the order the game needs them.</summary>
    public static BootSequence CreateDefault() => new BootSequence()
        .Add(Settings, AddSettings)
        .Add(Random, SeedRandom)
        .Add(Preferences, static c => c.App.SetService<IPreferenceStore>(new FilePreferenceStore(c.PreferenceFile, claim: c.SaveLock)))
        .Add(Platform, AddPlatform)
        .Add(Input, static c => InputModule.Of(c.App).SetSource(c.Input))
        .Add(Assets, static c => AssetDatabase.Of(c.App).Mount(c.AssetsRoot))
        .Add(Media, AddMediaLoaders)
        .Add(Levels, ChooseLevels)
        .Add(FirstScene, LoadFirstScene);

    public BootSequence Add(string name, Action<BootContext> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(run);
        if (IndexOf(name) >= 0) throw new ArgumentException($"A boot step named '{name}' exists already; pick another name or Replace it.", nameof(name));
        steps.Add((name, run));
        return this;
    }

    /// <summary>Adds a step just before the named one (e.g. the framework's managers before <see cref="FirstScene"/>).</summary>
    public BootSequence InsertBefore(string existing, string name, Action<BootContext> run)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(run);
        if (IndexOf(name) >= 0) throw new ArgumentException($"A boot step named '{name}' exists already; pick another name or Replace it.", nameof(name));
        steps.Insert(Require(existing), (name, run));
        return this;
    }

    public BootSequence Replace(string name, Action<BootContext> run)
    {
        ArgumentNullException.ThrowIfNull(run);
        steps[Require(name)] = (name, run);
        return this;
    }

    /// <summary>Runs every step in order; the first failure throws a <see cref="BootException"/> naming the step.</summary>
    public void Run(BootContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var (name, run) in steps)
        {
            try { run(context); }
            catch (Exception e)
            {
                throw new BootException($"The game could not start: boot step '{name}' failed: {e.Message}", e);
            }
        }
    }

    private int IndexOf(string name) => steps.FindIndex(s => s.Name == name);

    private int Require(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No boot step named '{name}'; the steps are: {string.Join(", ", StepNames)}.", nameof(name));
        return index;
    }

    private static void AddSettings(BootContext context)
    {
        context.App.GetOrAddService(static _ => new AppSettings());
        // R3's timers and per-frame streams default to this app's game time and frame loop.
        Engine.Time.Reactive.Reactive.InstallDefaults(context.App);
        RenderModule.Of(context.App).GizmosEnabled = context.Options.Gizmos;
    }

    private static void SeedRandom(BootContext context)
    {
        var source = context.Options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        context.App.SetService<IRandomSource>(source);
        context.App.SetService(source);
        // Logged so a run with a fresh seed can be replayed with --seed.
        Log.Line($"random seed {source.Seed}");
    }

    private static void AddPlatform(BootContext context)
    {
        context.App.SetService<IPublisherSdk>(LocalPublisherSdk.ForSaveFile(context.App.MainThread, context.PreferenceFile));
        context.App.SetService<IHaptics>(new LocalHaptics());
        context.App.SetService<IRemoteConfig>(new LocalRemoteConfig());
    }

    // Data files name media by file name ({"$file": "name"}); these read each kind from its file on first use.
    private static void AddMediaLoaders(BootContext context) => RegisterMedia(context.App, context.AssetsRoot);

    /// <summary>The media loaders and the default font, for anything that mounts the game's assets (the boot, tests).</summary>
    internal static void RegisterMedia(Engine.App app, string assetsRoot)
    {
        var assets = AssetDatabase.Of(app);
        assets.RegisterFileLoader(Font.Load);
        assets.RegisterFileLoader(Texture.LoadPng);
        assets.RegisterFileLoader(static path => new Sprite(Texture.LoadPng(path)));
        assets.RegisterFileLoader(AudioClip.FromWav);
        var font = assets.LoadFile<Font>(DefaultFontName)
            ?? throw new FileNotFoundException($"The default font '{DefaultFontName}' is not in {Path.Combine(assetsRoot, "fonts")}: ship {DefaultFontName}.ttf there.");
        RenderModule.Of(app).DefaultFont = font;
    }

    /// <summary>
    /// With <c>--levels NAME</c> other than the default, plays the level configuration (a LevelManager data asset)
    /// named NAME, with the game settings asset NAME + "Settings" when there is one.
    /// </summary>
    private static void ChooseLevels(BootContext context)
    {
        var name = context.Options.Levels;
        if (name == ShellOptions.DefaultLevels) return;
        var assets = AssetDatabase.Of(context.App);
        var levels = assets.HasAsset(name) ? assets.LoadAsset(name) as LevelManager : null;
        // A name the game does not have is a bad command line, not a failed start.
        if (levels is null) throw new CommandLineException(UnknownLevels(assets, name));
        var settingsName = name + LevelSettingsSuffix;
        var settings = assets.HasAsset(settingsName) ? assets.GetAsset<EditorGameSettings>(settingsName) : null;
        context.App.SetService(new LevelChoice(levels, settings));
        Log.Line($"level configuration \"{name}\"" + (settings is null ? "" : $" with the settings \"{settingsName}\""));
    }

    private static string UnknownLevels(AssetDatabase assets, string name)
    {
        var known = assets.AssetNames.Where(n => n != name && TryLoad(assets, n) is LevelManager).Order(StringComparer.Ordinal);
        var shown = LogText.Excerpt(name, 80);
        return $"--levels {shown}: there is no level configuration (a LevelManager data asset) named '{shown}' in {Path.Combine(assets.Root ?? "", "data")}; the configurations are: {string.Join(", ", known)}.";
    }

    /// <summary>
    /// Checked before the shell claims a save file or looks for a display, so a misspelt name is reported as the
    /// bad command line it is (exit 2) and leaves no lock file named after it: a name no data file has, and one whose
    /// data asset is of another kind. A level configuration whose file is broken is the boot's to report (exit 1).
    /// </summary>
    internal static string? UnknownLevelsProblem(string assetsRoot, string name)
    {
        if (name == ShellOptions.DefaultLevels) return null;
        var assets = AssetDatabase.Of(new Engine.App());
        assets.Mount(assetsRoot);
        if (assets.HasAsset(name))
        {
            try
            {
                if (assets.LoadAsset(name) is LevelManager) return null;
            }
            // A broken file, or a fault in the code it builds, is the boot's to report.
            catch (Exception e) when (e is DataFileException or BuildCodeException) { return null; }
        }
        return UnknownLevels(assets, name);
    }

    private static DataAsset? TryLoad(AssetDatabase assets, string name)
    {
        try { return assets.LoadAsset(name); }
        catch (Exception e) when (e is DataFileException or BuildCodeException or InvalidCastException) { return null; }
    }

    private static void LoadFirstScene(BootContext context)
    {
        var scenes = context.App.Scenes;
        if (scenes.CatalogCount == 0)
            throw new InvalidOperationException($"No scene to start with: add a scene file to {Path.Combine(context.AssetsRoot, "scenes")} (see docs/data-files.md).");
        var first = scenes.CatalogName(0);
        if (FirstSceneProblem(context, first) is { } problem)
        {
            var buildList = Path.Combine(context.AssetsRoot, "scenes", "build.json");
            throw File.Exists(buildList)
                ? new DataFileException(buildList, "", "[0]", problem)
                : new DataFileException(AssetDatabase.Of(context.App).SceneFile(first) ?? first, "", "", problem + " (with no build.json the scenes start in name order)");
        }
        // Takes effect at the start of the first frame, as every immediate load does.
        scenes.LoadScene(first);
    }

    // A level, or the level loader's scene, needs the hub that the start scene brings up: as the first scene each of
    // its components failed with a stack, and the game played on without its managers.
    private static string? FirstSceneProblem(BootContext context, string first)
    {
        var start = $"the game starts from \"{Qorvanel.Managers.Scene.SceneUnloader.EmptySceneName}\", whose start-up loads the managers before any level";
        if (first == MainManager.LevelLoaderSceneName)
            return $"the first scene is \"{first}\", the level loader's, which the managers load themselves; {start}";
        var levels = LevelChoice.Of(context.App)?.Levels ?? DefaultLevels(AssetDatabase.Of(context.App));
        if (levels is null || levels.LevelType != LevelTypes.Scene) return null;
        for (var i = 0; i < levels.scenes.Length; i++)
            if (levels.scenes[i] is { } path && LevelManager.NameFromPath(path) == first)
                return $"the first scene is '{first}', level {i + 1} of the level configuration '{levels.Name}', which is loaded once the managers run; {start}";
        return null;
    }

    private static LevelManager? DefaultLevels(AssetDatabase assets)
    {
        if (!assets.HasAsset(ShellOptions.DefaultLevels)) return null;
        // A broken configuration is reported where the game loads it, naming its field.
        try { return assets.LoadAsset(ShellOptions.DefaultLevels) as LevelManager; }
        catch (Exception e) when (e is DataFileException or BuildCodeException) { return null; }
    }
}
