namespace Qorvanel.Managers;

/// <summary>How a level starts: at once (<see cref="None"/>) or with the start control of that kind.</summary>
public enum ControllerType
{
    None = 0,
    Tap = 1,
    HoldDown = 2,
    Swipe = 3,
    Swerve = 4,
    HorizontalSwerve = 5,
}
