namespace Game.Tests.Shell;

/// <summary>
/// A test that needs a real X display (the game's window). Skipped when DISPLAY is unset, unless REQUIRE_DISPLAY=1
/// (as in CI, under xvfb-run), where a missing display must fail the test rather than hide it.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (HasDisplay || DisplayRequired) return;
        Skip = "No X display (DISPLAY is unset); run under xvfb-run, or set REQUIRE_DISPLAY=1 to fail instead of skipping.";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1";
}
