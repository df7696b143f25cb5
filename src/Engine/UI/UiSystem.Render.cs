using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class UiSystem
{
    private bool warnedNoFont;
    private Font? defaultFont;

    /// <summary>The font of texts that name none; the render module's default font unless set here.</summary>
    public Font? DefaultFont
    {
        get => defaultFont ?? renderer.DefaultFont;
        set => defaultFont = value;
    }

    /// <summary>
    /// Adds every visible graphic to the overlay of <paramref name="drawList"/>: root canvases in ascending sort
    /// order, each in hierarchy order, so later items draw on top. A graphic that throws is logged and skipped.
    /// </summary>
    public void Submit(DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(drawList);
        Prepare();
        var visitor = new DrawVisitor(this, drawList);
        WalkAll(ref visitor);
    }

    internal void WarnNoFont(Text text)
    {
        if (warnedNoFont) return;
        warnedNoFont = true;
        Log.Warning($"The text '{text.GameObject.Name}' names no font and the UI has no default font: set RenderModule.DefaultFont or UiSystem.DefaultFont (or the text's font); texts without one are not drawn.");
    }

    private readonly struct DrawVisitor(UiSystem ui, DrawList list) : IUiVisitor
    {
        public void Visit(Graphic graphic, in UiGroupState state)
        {
            // Also skips a NaN alpha, which a fade can leave behind.
            if (!(state.Alpha > 0f)) return;
            try { graphic.Emit(new UiDrawContext(list, state.Alpha, ui.DefaultFont)); }
            catch (Exception e) { Log.Exception(e, $"drawing {graphic}"); }
        }
    }
}
