using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// Says whether a window can open here, before the window library is asked: on Linux, without a display the library
/// crashes the process inside its start-up instead of failing, so no message could be printed.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can open; otherwise why not, in a sentence.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        // The window library is built for X11 alone: under Wayland it needs XWayland, which sets DISPLAY.
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : "there is no X display (WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11: enable XWayland)";
        return CanOpenX11Display() ? null : $"the X display '{x11}' cannot be opened (no X server answers there)";
    }

    // Opening a connection is the check the window library's own start-up makes, without its crash. The connection
    // is held until the window has opened: an X server with no client left resets itself, and a window asked for
    // during that reset fails (Xvfb does this).
    private static nint held;

    private static unsafe bool CanOpenX11Display()
    {
        if (held != 0) return true;
        // Left loaded: the window library loads it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // the library would fail alike; let it say so
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return true;
        held = ((delegate* unmanaged<nint, nint>)open)(0);
        return held != 0;
    }

    /// <summary>Closes the probe's connection to the display; the window calls it once it has its own.</summary>
    internal static unsafe void Release()
    {
        if (held == 0) return;
        if (NativeLibrary.TryLoad("libX11.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            ((delegate* unmanaged<nint, int>)close)(held);
        held = 0;
    }
}
