using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// The window's frame drawer: the app's render-module list through the renderer, or, while that list holds neither
/// a camera view nor any overlay (a scene without a camera), the placeholder with a note saying so, so an empty
/// scene reads as "nothing renders" rather than as a hung black window.
/// </summary>
public sealed class SceneDrawer(RaylibRenderer renderer) : IFrameDrawer
{
    private readonly RaylibRenderer renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
    private readonly PlaceholderDrawer nothingRenders = new("no camera renders: add a Camera to the scene");

    public void Draw(App app, Letterbox letterbox)
    {
        ArgumentNullException.ThrowIfNull(app);
        var list = RenderModule.Of(app).DrawList;
        if (list.Views.IsEmpty && list.Overlay.IsEmpty) nothingRenders.Draw(app, letterbox);
        else renderer.Draw(list, letterbox);
    }
}
