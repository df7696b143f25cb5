using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;

namespace Game.Tests.Gameplay;

/// <summary>
/// A small screw board: a vertical plate at z 1 hanging on two hinges, its top socket under hole "Top" (screw "ST")
/// and its bottom socket under hole "Bottom" (screw "SB"); two empty holes "E1" and "E2" over no plate; a backboard
/// tagged "Background". The plate's centre of mass lies on the line through its hinges, so it hangs still on either
/// one alone. Holes sit on layer 8, the backboard on 9, the plate on 10.
/// </summary>
internal sealed class ScrewBoard
{
    public const int HoleLayer = 8;
    public const int BackgroundLayer = 9;
    public const int PlateLayer = 10;

    public static readonly Vector3 TopAnchor = new(0, 0, -1);
    public static readonly Vector3 BottomAnchor = new(0, 0, 1);
    public static readonly Vector3 BackgroundPoint = new(3, -3, 3);

    private readonly PlayRig rig;

    public ScrewBoard(PlayRig rig)
    {
        this.rig = rig;
        rig.MainCamera();
        Drag = rig.Object("DragController").AddComponent<DragController>();
        Drag.groundLayers = LayerMask.FromLayers(HoleLayer, BackgroundLayer);
        var backboard = rig.Object("Backboard", new Vector3(0, 0, 3), tag: DragController.BackgroundTag, layer: BackgroundLayer);
        backboard.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 0.1f);

        var plate = rig.Object("Plate", new Vector3(0, 0, 1), layer: PlateLayer);
        // Turned so its local y is the world's z: the hinges' axis (0, 1, 0) then swings it in the board's plane.
        plate.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        plate.AddComponent<Rigidbody>();
        PlateBox = plate.AddComponent<BoxCollider>();
        PlateBox.Size = new Vector3(0.5f, 0.1f, 2.4f);
        Shelf = rig.Object("Shelf", new Vector3(0, 0, 0), plate.Transform).AddComponent<BoxCollider2D>();
        Plate = plate.AddComponent<PlateController>();
        Plate._joints = [Hinge(plate, TopAnchor), Hinge(plate, BottomAnchor)];
        TopSocket = Socket("SocketTop", TopAnchor, 0);
        BottomSocket = Socket("SocketBottom", BottomAnchor, 1);

        Top = Hole("Top", new Vector3(0, 1, 0.6f));
        Bottom = Hole("Bottom", new Vector3(0, -1, 0.6f));
        E1 = Hole("E1", new Vector3(2, 2, 0.6f));
        E2 = Hole("E2", new Vector3(-2, 2, 0.6f));
        ST = Screw("ST", new Vector3(0, 1, 0.44f));
        SB = Screw("SB", new Vector3(0, -1, 0.44f));
    }

    public DragController Drag { get; }
    public PlateController Plate { get; }
    public BoxCollider PlateBox { get; }
    public BoxCollider2D Shelf { get; }
    public SocketController TopSocket { get; }
    public SocketController BottomSocket { get; }
    public SpareSocketController Top { get; }
    public SpareSocketController Bottom { get; }
    public SpareSocketController E1 { get; }
    public SpareSocketController E2 { get; }
    public ScrewController ST { get; }
    public ScrewController SB { get; }

    public SpareSocketController HoleNamed(string name) => name switch
    {
        "Top" => Top,
        "Bottom" => Bottom,
        "E1" => E1,
        "E2" => E2,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such hole"),
    };

    /// <summary>Taps a hole by name, or the backboard for "BG".</summary>
    public void Tap(string target) => rig.Tap(target == "BG" ? BackgroundPoint : HoleNamed(target).Transform.Position);

    /// <summary>Lifts <paramref name="screw"/> by tapping its hole, taps <paramref name="target"/>, and waits for the move to end.</summary>
    public void Move(ScrewController screw, SpareSocketController target)
    {
        rig.Tap(screw.ActiveSpare!.Transform.Position);
        rig.Tap(target.Transform.Position);
        rig.Seconds(0.3f);
    }

    private static readonly AnimatorController BodyController = Controller(("Open", AnimatorParameterType.Bool));

    private static readonly AnimatorController HeadController =
        Controller(("Open", AnimatorParameterType.Trigger), ("Close", AnimatorParameterType.Trigger));

    private static AnimatorController Controller(params (string Name, AnimatorParameterType Type)[] parameters) => new()
    {
        parameters = [.. parameters.Select(p => new AnimatorParameter { name = p.Name, type = p.Type })],
        layers = [new AnimatorLayer { states = [new AnimationState { name = "Idle" }] }],
    };

    private static HingeJoint Hinge(GameObject plate, Vector3 anchor)
    {
        var hinge = plate.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.Anchor = anchor;
        return hinge;
    }

    private SocketController Socket(string name, Vector3 local, int index)
    {
        var go = rig.Object(name, local, Plate.Transform, tag: SocketController.SocketTag, layer: PlateLayer);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.1f;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        var socket = go.AddComponent<SocketController>();
        socket._pc = Plate;
        socket.tetherIndex = index;
        return socket;
    }

    private SpareSocketController Hole(string name, Vector3 position)
    {
        var go = rig.Object(name, position, tag: SpareSocketController.SpareTag, layer: HoleLayer);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.2f;
        var hole = go.AddComponent<SpareSocketController>();
        hole.detectionSize = new Vector3(0.2f, 0.2f, 1f);
        return hole;
    }

    private ScrewController Screw(string name, Vector3 position)
    {
        var go = rig.Object(name, position);
        var body = rig.Object("Body", default, go.Transform).AddComponent<Animator>();
        body.controller = BodyController;
        var head = rig.Object("Head", default, go.Transform).AddComponent<Animator>();
        head.controller = HeadController;
        var small = rig.Object("SmallHead", default, go.Transform).AddComponent<Animator>();
        small.controller = HeadController;
        small.GameObject.SetActive(false);
        var outline = go.AddComponent<Outline>();
        outline.Enabled = false;
        var screw = go.AddComponent<ScrewController>();
        screw.MainScrew = body;
        screw.TopScrew = head;
        screw.TopScrewSmall = small;
        screw._outline = outline;
        screw.sphereraypos = new Vector3(0, 0, 0.16f);
        screw.sphereradius = 0.2f;
        return screw;
    }
}
