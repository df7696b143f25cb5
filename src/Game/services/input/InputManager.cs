using Engine.Objects;
using Engine.Scenes;

namespace Qorvanel.Managers;

/// <summary>Holds the one input control in use (a joystick or a swerve control) and starts it for the run.</summary>
public class InputManager : Component
{
    [Serialized] internal InputControl? controlSystem;

    /// <summary>Initialises the control, then enables its input.</summary>
    /// <exception cref="InvalidOperationException">No control is set.</exception>
    public virtual void Initialize()
    {
        var control = controlSystem
            ?? throw new InvalidOperationException($"InputManager on '{Name}' has no controlSystem: set it to the Joystick or SwerveInput of ManagerScene.");
        control.Initialize();
        control.SetInput(true);
    }
}
