using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Scenes;
using Qorvanel.Utility;

/// <summary>
/// A plate: a 3D rigid body with box colliders that hangs on hinge joints, one per socket index. Losing a hinge
/// schedules a check 0.1 s of game time later; a check that finds no hinge left frees the plate, which then falls
/// through everything. Its 2D shelves and walls are child colliders without a 2D body, so they follow its pose and
/// the balls rest on it and tip off as it swings.
/// </summary>
// Two on one plate each made its hinges: the ones the other kept were never removed, and the plate never fell.
[OnePerObject]
public class PlateController : Component
{
    /// <summary>Freeze position z plus freeze rotation z (72): a free plate falls straight down in its own plane.</summary>
    public const RigidbodyConstraints FreeConstraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ;

    /// <summary>The axis every re-made hinge turns about, in the plate's local space.</summary>
    public static readonly Vector3 HingeAxis = Vector3.UnitY;

    /// <summary>
    /// The hinges, one entry per socket index; an entry whose joint was removed counts as missing until
    /// <see cref="OpenIndex"/> fills it again. Left empty in the level data, the start-up makes one hinge per socket
    /// child at the socket's position, and leaves the entries of unscrewed sockets missing.
    /// </summary>
    [Serialized] internal List<HingeJoint?> _joints = [];

    /// <summary>Each hinge's anchor in the plate's local space, recorded at start-up in the order of <see cref="_joints"/>.</summary>
    [Serialized] internal List<Vector3> poses = [];

    private readonly List<BoxCollider> boxes = [];

    public IReadOnlyList<HingeJoint?> Joints => _joints;

    public IReadOnlyList<Vector3> Poses => poses;

    /// <summary>True once a check found no hinge left.</summary>
    public bool IsFree { get; private set; }

    protected override void OnStart()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Constraints = RigidbodyConstraints.None;
        OpenCollisions(true);
        if (_joints.Count == 0)
        {
            MakeJointsFromSockets();
            return;
        }
        poses = new List<Vector3>(_joints.Count);
        foreach (var joint in _joints) poses.Add(joint != null ? joint.Anchor : Vector3.Zero);
    }

    /// <summary>Removes hinge <paramref name="tempindex"/> when it is there, and in every case checks 0.1 s later whether the plate still hangs.</summary>
    public void CloseIndex(int tempindex)
    {
        if (tempindex >= 0 && tempindex < _joints.Count && _joints[tempindex] != null)
            DestroyImmediate(_joints[tempindex]);
        Invoke(nameof(CheckZ), 0.1f);
    }

    /// <summary>Puts hinge <paramref name="tempindex"/> back at its recorded anchor, turning about local y, when it is missing.</summary>
    public void OpenIndex(int tempindex)
    {
        if (tempindex < 0 || tempindex >= _joints.Count || tempindex >= poses.Count) return;
        if (_joints[tempindex] != null) return;
        var joint = GameObject.AddComponent<HingeJoint>();
        joint.Axis = HingeAxis;
        joint.Anchor = poses[tempindex];
        _joints[tempindex] = joint;
    }

    private void CheckZ()
    {
        var present = 0;
        foreach (var joint in _joints)
        {
            if (joint == null) continue;
            present++;
            Log.Line("_joints[i]" + joint);
        }
        if (present > 0) return;
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.Constraints = FreeConstraints;
        OpenCollisions(false);
        IsFree = true;
    }

    /// <summary>
    /// Switches the box colliders on the plate object itself, and the solid 2D colliders of its children (shelves and
    /// walls); the sockets' 2D triggers stay on, so the floor cleaner still sees a fallen plate.
    /// </summary>
    private void OpenCollisions(bool open)
    {
        GameObject.GetComponents(boxes);
        foreach (var box in boxes) box.Enabled = open;
        boxes.Clear();
        foreach (var shelf in GetComponentsInChildren<Collider2D>(includeInactive: true))
            if (!shelf.IsTrigger) shelf.Enabled = open;
    }

    // Each socket names its own hinge, 0 up to one less than the plate's sockets. An index of a billion made lists
    // that size (the run was killed for its memory), a negative one never hinged its socket, and two sockets on one
    // index made two hinges in one entry: the one left out of the list was never removed, so the plate never fell.
    private void MakeJointsFromSockets()
    {
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GetComponent<SocketController>() is not null) count++;
        var owners = new SocketController?[count];
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var socket = Transform.GetChild(i).GetComponent<SocketController>();
            if (socket is null) continue;
            var index = socket.TetherIndex;
            if (index < 0 || index >= count)
                throw SceneFileFault.Bad(socket, "tetherIndex",
                    $"The socket's hinge index {index} is outside 0 to {count - 1}: plate '{Name}' has {count} sockets, each on its own index.");
            if (owners[index] is { } taken)
                throw SceneFileFault.Bad(socket, "tetherIndex",
                    $"The socket's hinge index {index} is the index of socket '{taken.Name}' already: each socket of plate '{Name}' has its own.");
            owners[index] = socket;
        }
        _joints = new List<HingeJoint?>(count);
        poses = new List<Vector3>(count);
        for (var i = 0; i < count; i++)
        {
            _joints.Add(null);
            poses.Add(Vector3.Zero);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            var socket = child.GetComponent<SocketController>();
            if (socket is null) continue;
            poses[socket.TetherIndex] = child.LocalPosition;
            if (!socket.IsScrewed) continue;
            var joint = GameObject.AddComponent<HingeJoint>();
            joint.Axis = HingeAxis;
            joint.Anchor = child.LocalPosition;
            _joints[socket.TetherIndex] = joint;
        }
    }
}
