using Engine;
using Engine.Audio;
using Engine.Backend;
using Engine.Diagnostics;
using Engine.Platform;

namespace Game.Shell;

/// <summary>Runs the game in a window, and takes the screenshots the command line asked for.</summary>
internal static class WindowRunner
{
    public const string Title = "Screw Plate";

    /// <summary>The game settings asset the hub plays with unless a level choice brings its own.</summary>
    public const string GameSettingsAsset = "EditorGameSettings";

    /// <summary>
    /// Opens the window, boots the game in it (GPU resources need the window first), runs the loop and closes the
    /// window. Returns false when a screenshot failed or its frame never came.
    /// </summary>
    public static bool Run(App app, ShellOptions options, Func<AppSettings> boot, Action<App, AppSettings> notifyQuit)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(notifyQuit);
        using var window = new RaylibWindow(new WindowOptions { Title = Title });
        // Declared after the window, so disposed before it: GPU resources go while the GL context lives.
        using var renderer = new RaylibRenderer();
        var drawer = new SceneDrawer(renderer);
        window.Drawer = drawer;
        // Likewise, the audio device closes while the window is open.
        using var audio = new RaylibAudioOutput();
        AudioMixer.For(app).Output = audio;
        var settings = boot();
        settings.IsPlaying = true;
        drawer.EmptyColor = FrameColor(app);

        var screenshotOk = true;
        var shots = options.Screenshots;
        var next = 0;
        // The shots are in frame order, so each frame looks at the next one only.
        Action<long>? afterDraw = shots.Count == 0 ? null : frame =>
        {
            for (; next < shots.Count && shots[next].Frame <= frame; next++)
            {
                var shot = shots[next];
                var saved = RaylibWindow.SaveScreenshot(shot.File);
                if (saved) Log.Line($"screenshot of frame {frame} saved to {Path.GetFullPath(shot.File)}");
                screenshotOk &= saved;
            }
        };

        // An input script numbers its events by frame: replay it at the headless step, so it plays the same here.
        if (options.InputFile is not null) window.FixedDelta = HeadlessRunner.FrameDelta;
        var end = window.Run(app, settings, options.Frames ?? 0, afterDraw);
        // While the window is still open: quit hooks may still touch what it owns.
        notifyQuit(app, settings);
        if (next < shots.Count)
        {
            Log.Error($"no screenshot of frame {shots[next].Frame}{(shots.Count - next > 1 ? $" and {shots.Count - next - 1} later" : "")}: the game ended ({end}) at frame {app.Time.FrameCount}");
            screenshotOk = false;
        }
        return screenshotOk;
    }

    /// <summary>The game settings' frame colour: the level choice's own settings, else the game's.</summary>
    private static Engine.Mathematics.Color FrameColor(App app)
    {
        var assets = Engine.Scenes.AssetDatabase.Of(app);
        var settings = Qorvanel.Managers.LevelChoice.Of(app)?.Settings
            ?? (assets.HasAsset(GameSettingsAsset) ? assets.GetAsset<EditorGameSettings>(GameSettingsAsset) : null);
        return settings?.frameColor ?? Engine.Mathematics.Color.Black;
    }
}
