namespace Engine.UI.Controls;

/// <summary>Which axes a joystick reports; the other reads 0.</summary>
public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}
