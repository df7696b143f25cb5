using Engine;
using Engine.Input;

namespace Game.Shell;

/// <summary>What the boot steps work with: the app being started, the command line and where things live.</summary>
internal sealed class BootContext(App app, ShellOptions options, string assetsRoot, string preferenceFile)
{
    public App App { get; } = app;

    public ShellOptions Options { get; } = options;

    /// <summary>The folder mounted as the game's data files (scenes, templates, data assets, media).</summary>
    public string AssetsRoot { get; } = assetsRoot;

    /// <summary>The preference file; the analytics log goes beside it.</summary>
    public string PreferenceFile { get; } = preferenceFile;

    /// <summary>This run's lock on the preference file, renewed by the store before each save; null when none could be had.</summary>
    public Engine.Storage.PreferenceFileLock? SaveLock { get; init; }

    /// <summary>The input the game reads: a script, the window's mouse and keys, or none (headless without a script).</summary>
    public IInputSource? Input { get; init; }

    /// <summary>True with a window; the steps that need a device (audio) skip themselves without one.</summary>
    public bool Windowed => !Options.Headless;
}
