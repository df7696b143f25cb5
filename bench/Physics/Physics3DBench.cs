using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;
using Engine.Physics3D;

namespace Bench.Physics;

/// <summary>
/// The 3D side: one fixed step of a level-sized scene (20 plates swinging on world hinges, 100 boxes tumbling
/// into a bin and put back on top when they fall out), and the queries the game makes every tap. Peer: 0 B
/// allocated per step and per query; the step should stay well inside the 20 ms fixed step.
/// </summary>
[MemoryDiagnoser]
public class Physics3DBench
{
    private App app = null!;
    private PhysicsWorld world = null!;
    private readonly List<Transform> boxes = [];
    private readonly List<Collider> found = [];
    private int respawned;

    [GlobalSetup]
    public void Setup()
    {
        app = new App();
        world = PhysicsWorld.Of(app);
        for (var i = 0; i < 20; i++)
        {
            var plate = Solid(new Vector3(-10f + i, 6f, 0f), new Vector3(0.8f, 0.3f, 0.05f));
            var rb = plate.AddComponent<Rigidbody>();
            rb.AngularDrag = 0f;
            var hinge = plate.AddComponent<HingeJoint>();
            hinge.Axis = Vector3.UnitZ;
            hinge.Anchor = new Vector3(-0.35f, 0f, 0f);
        }
        Solid(new Vector3(0f, -0.5f, 0f), new Vector3(12f, 1f, 12f));
        for (var i = 0; i < 100; i++)
        {
            var box = Solid(Spawn(i), new Vector3(0.4f));
            box.AddComponent<Rigidbody>();
            boxes.Add(box.Transform);
        }
        for (var i = 0; i < 300; i++) Step();
    }

    private GameObject Solid(Vector3 position, Vector3 size)
    {
        var go = new GameObject(app, "solid", ui: false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static Vector3 Spawn(int n) => new(-4f + n % 10 * 0.8f, 3f + n / 10 % 5 * 0.6f, -2f + n % 7 * 0.6f);

    [Benchmark(Description = "3D fixed step: 20 hinged plates, 100 tumbling boxes")]
    public void Step()
    {
        // Boxes that slide off the floor go back on top, moved by code as the game's pools do.
        for (var i = 0; i < boxes.Count; i++)
            if (boxes[i].Position.Y < -3f) boxes[i].Position = Spawn(respawned++);
        world.Step();
    }

    [Benchmark(Description = "Raycast through the scene, layer mask")]
    public bool Raycast() => world.Raycast(new Vector3(0f, 10f, -20f), new Vector3(0f, -0.3f, 1f), out _, layerMask: LayerMask.All);

    [Benchmark(Description = "OverlapBox into a reused list")]
    public int OverlapBox() => world.OverlapBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.5f, 2f), Quaternion.Identity, found);
}
