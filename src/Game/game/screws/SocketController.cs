using Engine.Objects;
using Engine.Scenes;

/// <summary>
/// A hole in a plate, tagged "Socket", a direct child of its plate, standing for the plate's hinge at
/// <see cref="tetherIndex"/>. Screwed while <see cref="_pc"/> is set (its plate has, or gets, that hinge).
/// </summary>
public class SocketController : Component
{
    public const string SocketTag = "Socket";

    /// <summary>The plate whose hinge this socket holds while screwed; null while unscrewed.</summary>
    [Serialized] internal PlateController? _pc;

    /// <summary>The index of this socket's hinge in the plate's joint list.</summary>
    [Serialized] internal int tetherIndex;

    public bool IsScrewed => _pc != null;

    public int TetherIndex => tetherIndex;

    /// <summary>Hinges the plate (the parent's, or this object's own when the socket has no parent) at this socket's index.</summary>
    public void SetScrew()
    {
        var plateObject = Transform.Parent?.GameObject ?? GameObject;
        _pc = plateObject.GetComponent<PlateController>();
        if (_pc != null) _pc.OpenIndex(tetherIndex);
    }

    /// <summary>Removes the plate's hinge at this socket's index; an unscrewed socket is never unscrewed twice.</summary>
    public void RemoveScrew()
    {
        if (_pc == null) return;
        _pc.CloseIndex(tetherIndex);
        _pc = null;
    }
}
