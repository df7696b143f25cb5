namespace Engine;

/// <summary>Where in the frame a registered system runs; see <see cref="App"/> for the whole order.</summary>
public enum FramePhase
{
    Input,
    FixedStep,
    Update,
    LateUpdate,
    Render,
}
