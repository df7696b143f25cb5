namespace Engine.Input;

/// <summary>Feeds one frame of events into the <see cref="InputState"/> (the window backend or a script).</summary>
public interface IInputSource
{
    void Feed(InputState state, long frame);
}
