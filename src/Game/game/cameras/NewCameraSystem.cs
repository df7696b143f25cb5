using Engine.Objects;
using Qorvanel.Managers.Events;

/// <summary>Raises <see cref="EventTypes.ChangeCamera"/> for a control of the level's interface bound to it.</summary>
public class NewCameraSystem : Component
{
    public void ChangeCamera() => EventRunner.ChangeCamera();
}
