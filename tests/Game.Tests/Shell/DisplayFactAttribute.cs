using System.Runtime.CompilerServices;

namespace Game.Tests.Shell;

/// <summary>
/// A test that needs a real X display (the game's window). Skipped when DISPLAY is unset, unless REQUIRE_DISPLAY=1
/// (as in CI, under xvfb-run), where a missing display must fail the test rather than hide it.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string Reason = "needs a display: run under xvfb-run (or set REQUIRE_DISPLAY=1 to fail instead of skipping)";

    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        if (HasDisplay || DisplayRequired) return;
        Skip = Reason;
        DisplayName = SkippedName(test);
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired => Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1";

    // The default console output names a skipped test without its reason; the name carries it instead.
    internal static string SkippedName(string test) => $"{test} [skipped: {Reason}]";
}
