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
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
                : null;
        return CanOpenX11Display() ? null : $"the X display '{x11}' cannot be opened (no X server answers there)";
    }

    // Opening and closing a connection is the check the window library's own start-up makes, without its crash.
    private static unsafe bool CanOpenX11Display()
    {
        // Left loaded: the window library loads it next, and unloading X11 between the two has crashed it.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true; // the library would fail alike; let it say so
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return true;
        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }
}
