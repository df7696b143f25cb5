namespace Engine.Backend;

/// <summary>
/// Draws one frame into the window after the app has stepped it. Called between the window's begin and end of
/// drawing, on the main thread; the letterbox says where the logical screen lies in the window this frame.
/// </summary>
public interface IFrameDrawer
{
    void Draw(App app, Letterbox letterbox);
}
