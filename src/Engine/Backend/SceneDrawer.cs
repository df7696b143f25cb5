using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// The window's frame drawer: the app's render-module list through the renderer. Until a camera draws (the first
/// frames of a start, a scene without a camera) the whole window is <see cref="EmptyColor"/>, with any overlay on
/// top, so a player never sees a black flash or developer text.
/// </summary>
public sealed class SceneDrawer(RaylibRenderer renderer) : IFrameDrawer
{
    private readonly RaylibRenderer renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));

    /// <summary>The colour of a frame no camera draws; the game sets its own (e.g. its levels' backdrop).</summary>
    public Mathematics.Color EmptyColor { get; set; } = Mathematics.Color.Black;

    public void Draw(App app, Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(app);
        var list = RenderModule.Of(app).DrawList;
        // Bars and screen are one colour until a camera draws: the renderer clears and fills the bars with it.
        renderer.Draw(list, letterbox, list.Views.IsEmpty ? EmptyColor : list.BarColor);
    }
}
