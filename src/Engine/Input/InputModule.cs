namespace Engine.Input;

/// <summary>The app's input: the state and the source that fills it at the start of each frame's input phase.</summary>
public sealed class InputModule
{
    private IInputSource? source;

    private InputModule(App app) => app.AddSystem(FramePhase.Input, -1000, a => Poll(a));

    /// <summary>The input of <paramref name="app"/>, made on first use.</summary>
    public static InputModule Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new InputModule(a));
    }

    public InputState State { get; } = new();

    /// <summary>What fills the state each frame; null feeds nothing.</summary>
    public IInputSource? Source => source;

    public void SetSource(IInputSource? newSource) => source = newSource;

    private void Poll(App app)
    {
        State.BeginFrame();
        source?.Feed(State, app.Time.FrameCount);
    }
}
