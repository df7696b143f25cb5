using Engine.Objects;
using Engine.Scenes;

/// <summary>Pins its object to another object's world pose every frame, for something carried.</summary>
public class StackFollow : Component
{
    [Serialized] private Transform? stackpos;

    /// <summary>The object whose world position and rotation are copied; nothing happens while it is unset.</summary>
    public Transform? StackPos
    {
        get => stackpos;
        set => stackpos = value;
    }

    protected override void OnUpdate()
    {
        if (stackpos == null) return;
        Transform.Position = stackpos.Position;
        Transform.Rotation = stackpos.Rotation;
    }
}
