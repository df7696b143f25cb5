using Engine.Diagnostics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The game window and its frame loop. Raylib holds one window per process, so at most one of these may be open at a
/// time. Each pass of the loop steps the app by the measured length of the previous frame, then draws it through the
/// frame drawer with the current letterbox; closing the window ends the loop.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static int openWindows;
    private bool disposed;
    private int appliedFrameRate = int.MinValue;
    private int appliedVSync;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when one is open or no display can be had.</summary>
    public RaylibWindow(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"The window size {options.Width} × {options.Height} must be positive.");
        if (DisplayProbe.Problem() is { } problem)
            throw new InvalidOperationException($"Could not open a window: {problem}. Run under xvfb-run, or use --headless to run without one.");
        if (Interlocked.Increment(ref openWindows) != 1)
        {
            Interlocked.Decrement(ref openWindows);
            throw new InvalidOperationException("A window is already open: Raylib holds one window per process; close it first or run the game as a child process.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Decrement(ref openWindows);
            throw new InvalidOperationException("Could not open a window: is a display available (DISPLAY set, or run under xvfb-run)? Use --headless to run without one.");
        }
        Raylib.SetWindowMinSize(108, 192);
        // Escape is a game key (the menus use it); only the window's close button ends the loop.
        Raylib.SetExitKey(KeyboardKey.Null);
        appliedVSync = options.VSyncCount;
        ApplyPacing(options.TargetFrameRate, options.VSyncCount);
    }

    /// <summary>Draws each frame; the placeholder (gradient and frame count) until a scene renderer is set.</summary>
    public IFrameDrawer Drawer { get; set; } = new PlaceholderDrawer();

    /// <summary>
    /// Seconds of time each frame steps, whatever the frame really took; 0 (the default) steps the real frame time.
    /// A scripted run sets it so that its frame-numbered events land at the same game time as in a headless run,
    /// however loaded the machine is.
    /// </summary>
    public float FixedDelta { get; set; }

    /// <summary>Window size in pixels and where the logical screen sits in it, as of now.</summary>
    public static Letterbox CurrentLetterbox => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Runs frames until the window is closed, the app or <paramref name="settings"/> asks to quit, or
    /// <paramref name="maxFrames"/> frames have run (0 = no limit). The settings' target frame rate and vertical-sync
    /// count are applied before each frame. <paramref name="afterDraw"/> runs after each frame is drawn and before it
    /// is shown, with the frame's number (the screenshot hook). Returns why the loop ended.
    /// </summary>
    public LoopEnd Run(App app, AppSettings settings, long maxFrames = 0, Action<long>? afterDraw = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        ObjectDisposedException.ThrowIf(disposed, this);
        var delta = 0f;
        while (true)
        {
            if (Raylib.WindowShouldClose()) return LoopEnd.WindowClosed;
            ApplyPacing(settings.TargetFrameRate, settings.VSyncCount);
            // The UI's safe-area fitting and the wipe's width follow the window's real size.
            Engine.UI.Screen.Of(app).SetWindowPixelSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            app.Step(delta);

            Raylib.BeginDrawing();
            try { Drawer.Draw(app, CurrentLetterbox); }
            catch (Exception e) { Log.Exception(e, "frame drawing"); }
            if (afterDraw is not null)
            {
                // Flush what is batched so a screen read sees the whole frame.
                Rlgl.DrawRenderBatchActive();
                afterDraw(app.Time.FrameCount);
            }
            Raylib.EndDrawing();

            delta = FixedDelta > 0f ? FixedDelta : Raylib.GetFrameTime();
            if (app.QuitRequested || settings.QuitRequested) return LoopEnd.QuitRequested;
            if (maxFrames > 0 && app.Time.FrameCount >= maxFrames) return LoopEnd.FrameLimit;
        }
    }

    // A desktop game never spins unthrottled by default: with neither a frame rate nor vertical sync asked for,
    // the loop paces itself at the monitor's refresh rate (60 when unknown).
    private void ApplyPacing(int targetFrameRate, int vSyncCount)
    {
        if (vSyncCount != appliedVSync)
        {
            if (vSyncCount > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vSyncCount;
            appliedFrameRate = int.MinValue;
        }
        var fps = targetFrameRate > 0 ? targetFrameRate : vSyncCount > 0 ? 0 : MonitorRefreshRate();
        if (fps == appliedFrameRate) return;
        Raylib.SetTargetFPS(fps);
        appliedFrameRate = fps;
    }

    private static int MonitorRefreshRate()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    /// <summary>The file extensions <see cref="SaveScreenshot"/> writes a picture for (others fail when the shot is due).</summary>
    public static IReadOnlyList<string> ScreenshotExtensions { get; } = [".png", ".bmp", ".jpg", ".jpeg", ".qoi"];

    /// <summary>
    /// Saves what has been drawn so far this frame to an image file (the format follows the extension, e.g. .png).
    /// Call it from the loop's after-draw hook. Returns false, with a logged error, when the file cannot be written.
    /// </summary>
    public static bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot '{full}': its folder cannot be made ({e.Message})");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (ExportPng(image, full) is { } written) return written;
            // The library's open of a pipe nobody reads would hold the frame for good.
            if (Storage.SpecialFile.Is(full))
            {
                Log.Error($"could not write the screenshot '{full}': it is a device or pipe, not a file");
                return false;
            }
            if (Raylib.ExportImage(image, full)) return true;
            Log.Error($"could not write the screenshot '{full}': use a .png path in a writable folder");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    // A PNG is encoded in memory and written by the engine's own open, which checks the file's type on the handle it
    // writes through; the library's write by path opens the path again after any check. Null for other formats,
    // which only the library writes.
    private static unsafe bool? ExportPng(Image image, string full)
    {
        if (!Path.GetExtension(full).Equals(".png", StringComparison.OrdinalIgnoreCase)) return null;
        var size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png is null || size <= 0)
        {
            Log.Error($"could not write the screenshot '{full}': the picture could not be encoded");
            return false;
        }
        try
        {
            Storage.OutsideFile.WriteAll(full, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Storage.NotAFileException)
        {
            Log.Error($"could not write the screenshot '{full}': it is a device or pipe, not a file");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the screenshot '{full}': use a .png path in a writable folder ({e.Message})");
            return false;
        }
        finally { Raylib.MemFree(png); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.CloseWindow();
        Interlocked.Decrement(ref openWindows);
    }
}

/// <summary>Why a window's frame loop ended.</summary>
public enum LoopEnd
{
    WindowClosed,
    QuitRequested,
    FrameLimit,
}
