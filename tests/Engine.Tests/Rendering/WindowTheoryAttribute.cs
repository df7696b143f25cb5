namespace Engine.Tests.Rendering;

/// <summary>A data-driven <see cref="WindowFactAttribute"/>: skipped without a display unless REQUIRE_DISPLAY=1.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.HasDisplay || WindowFactAttribute.DisplayRequired) return;
        Skip = "No X display (DISPLAY is unset); run under xvfb-run -a, or set REQUIRE_DISPLAY=1 to fail instead of skipping.";
    }
}
