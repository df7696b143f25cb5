using System.Runtime.CompilerServices;
using Game.Tests.Shell;

namespace Game.Tests.Levels;

/// <summary>
/// A theory that needs a real X display, skipped like <see cref="DisplayFactAttribute"/>: when DISPLAY is unset,
/// unless REQUIRE_DISPLAY=1, where a missing display must fail rather than hide.
/// </summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerMemberName] string test = "")
    {
        if (DisplayFactAttribute.HasDisplay || DisplayFactAttribute.DisplayRequired) return;
        Skip = DisplayFactAttribute.Reason;
        DisplayName = DisplayFactAttribute.SkippedName(test);
    }
}
