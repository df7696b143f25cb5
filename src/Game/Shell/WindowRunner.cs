using Engine;
using Engine.Audio;
using Engine.Backend;
using Engine.Diagnostics;
using Engine.Input;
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
    public static bool Run(App app, ShellOptions options, string assetsRoot, Func<AppSettings> boot, Action<App, AppSettings> notifyQuit)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(notifyQuit);
        // Opening the window blocks in the window library for a few hundred milliseconds; the boot and the first
        // frames run meanwhile on a worker (they touch no GPU resource). A run that shoots early frames boots here,
        // so each numbered frame is one the window showed.
        var early = options.Screenshots.Count == 0 ? Task.Run(() => BootAndStepEarlyFrames(app, options, boot)) : null;
        RaylibWindow window;
        try { window = new RaylibWindow(new WindowOptions { Title = Title }); }
        catch
        {
            // The app is the worker's until it ends; the shell saves and quits it after this.
            try { early?.Wait(); }
            catch (AggregateException) { }
            throw;
        }
        using var windowScope = window;
        // Declared after the window, so disposed before it: GPU resources go while the GL context lives.
        using var renderer = new RaylibRenderer();
        var drawer = new SceneDrawer(renderer);
        window.Drawer = drawer;
        renderer.Prepare(DefaultFont(assetsRoot));
        // Likewise, the audio device closes while the window is open.
        using var audio = new RaylibAudioOutput();
        var settings = early is null ? boot() : early.GetAwaiter().GetResult();
        app.MakeCurrent();
        AudioMixer.For(app).Output = audio;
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

    // The first frames chain the start-up's loads (managers, level loader, level); they need no window. Neither they
    // nor the first shown frame take input: a tap can only land after a frame the player saw, so a script's events of
    // those frames are dropped.
    public const int EarlyFrames = 4;

    private static AppSettings BootAndStepEarlyFrames(App app, ShellOptions options, Func<AppSettings> boot)
    {
        app.MakeCurrent();
        var settings = boot();
        var frames = options.Frames is { } limit ? (int)Math.Min(EarlyFrames, limit - 1) : EarlyFrames;
        var input = InputModule.Of(app);
        if (input.Source is { } source) input.SetSource(new Unseen(source, frames + 1));
        settings.IsPlaying = true;
        for (var i = 0; i < frames && !app.QuitRequested && !settings.QuitRequested; i++) app.Step(HeadlessRunner.FrameDelta);
        return settings;
    }

    /// <summary>Passes input on from the frame after <paramref name="through"/>; until then a script is read into nowhere.</summary>
    private sealed class Unseen(IInputSource source, long through) : IInputSource
    {
        private readonly InputState nowhere = new();

        public void Feed(InputState state, long frame)
        {
            if (frame > through)
            {
                source.Feed(state, frame);
                return;
            }
            // The window's own devices may not be open yet.
            if (source is RaylibInputSource) return;
            nowhere.BeginFrame();
            source.Feed(nowhere, frame);
        }
    }

    // The boot loads the same file for the app on its own thread, and says once what is wrong with it when it is
    // missing or no font; the renderer's faces are keyed by file.
    private static Engine.Rendering.Font? DefaultFont(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "fonts", BootSequence.DefaultFontName + ".ttf");
        try { return File.Exists(path) ? Engine.Rendering.Font.Load(path) : null; }
        catch (InvalidDataException) { return null; }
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
