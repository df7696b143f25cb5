namespace Engine.Tests.Rendering;

/// <summary>
/// A test that needs a real X display. Skipped when DISPLAY is unset, unless REQUIRE_DISPLAY=1 (CI under xvfb-run),
/// where a missing display must fail the test instead of hiding it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (HasDisplay || DisplayRequired) return;
        Skip = "No X display (DISPLAY is unset); run under xvfb-run -a, or set REQUIRE_DISPLAY=1 to fail instead of skipping.";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1";
}
