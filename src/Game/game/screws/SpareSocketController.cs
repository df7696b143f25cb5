using System.Numerics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// A hole: a fixed place, with a collider tagged "Spare", where one screw can sit. It remembers its screw and the
/// plate sockets that its last search found under it, and unscrews or screws those sockets as its screw leaves or
/// comes.
/// </summary>
public class SpareSocketController : Component, IGizmoSource
{
    public const string SpareTag = "Spare";

    /// <summary>The screw object the hole holds, or null. A screw's start-up fills it.</summary>
    public GameObject? tetheredScrew;

    /// <summary>Half extents of the world-aligned box, centred on the hole, in which it looks for plate sockets.</summary>
    [Serialized] internal Vector3 detectionSize = new(0.2f, 0.2f, 1f);

    /// <summary>The point a screw in this hole moves to; the hole itself when not set.</summary>
    [Serialized] internal Transform? SnapPos;

    // Rebuilt by every AddSocket; a screw that leaves unscrews the sockets as they were found last, even when a
    // plate has swung away since.
    private readonly List<SocketController> activesockets = [];
    private readonly List<Collider> found = [];

    /// <summary>The sockets the last search found, in query order.</summary>
    public IReadOnlyList<SocketController> ActiveSockets => activesockets;

    protected override void OnStart() => AddSocket();

    /// <summary>Finds the sockets under the hole now: colliders tagged "Socket" in the search box, on every layer.</summary>
    public void AddSocket()
    {
        PhysicsWorld.Of(App).OverlapBox(Transform.Position, detectionSize, Quaternion.Identity, found);
        activesockets.Clear();
        foreach (var collider in found)
        {
            if (!collider.CompareTag(SocketController.SocketTag)) continue;
            var socket = collider.GetComponent<SocketController>();
            if (socket is not null) activesockets.Add(socket);
        }
        found.Clear();
    }

    public bool IsThereAnySocket() => activesockets.Count > 0;

    /// <summary>Screws every socket of the last search, so their plates are hinged here again.</summary>
    public void ReSetScrew()
    {
        foreach (var socket in activesockets) socket.SetScrew();
    }

    /// <summary>Takes <paramref name="tempgo"/> when the hole is empty or holds it already; a hole holding another screw refuses it.</summary>
    public void SetScrew(GameObject tempgo)
    {
        if (IsEmpty() || IsSameScrew(tempgo)) tetheredScrew = tempgo;
    }

    public bool IsEmpty() => tetheredScrew == null;

    public bool IsSameScrew(GameObject go) => tetheredScrew != null && tetheredScrew == go;

    public Transform GetSnapPos() => SnapPos != null ? SnapPos : Transform;

    /// <summary>Lets the screw go and unscrews the sockets of the last search; nothing when the hole is empty.</summary>
    public void RemoveScrew()
    {
        if (IsEmpty()) return;
        tetheredScrew = null;
        foreach (var socket in activesockets) socket.RemoveScrew();
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.Color = new Engine.Mathematics.Color(0f, 1f, 1f);
        gizmos.DrawWireCube(Transform.Position, detectionSize * 2f);
    }
}
