/*
 * Checks the camera's mapping between world, logical screen and viewport points, and how
 * Camera.Main picks a camera. MakeCamera sets up pose and lens, and the conversions are then
 * called directly, with no app step between. The expected pixels rest on a logical screen of 1080
 * by 1920 whose centre is (540, 960) and whose y grows upward.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Both lens sizes are set whatever the projection, so one flag is enough to switch it. A null
    /// rect leaves the camera's own default in place.
    /// </summary>
    private static Camera MakeCamera(App app, Vector3 position, Vector3 euler, bool orthographic = false, RectF? rect = null)
    {
        var go = new GameObject(app, "Camera", ui: false);
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.orthographic = orthographic;
        c.fieldOfView = 50f;
        c.orthographicSize = 4f;
        if (rect is { } r) c.rect = r;
        return c;
    }

    /// <summary>
    /// The columns are the orthographic flag and the x, y and z Euler angles in degrees. Each
    /// projection is tried unrotated and turned about all three axes.
    /// </summary>
    public static TheoryData<bool, float, float, float> Setups => new()
    {
        { false, 0f, 0f, 0f },
        { false, 25f, -40f, 10f },
        { true, 0f, 0f, 0f },
        { true, 60f, 120f, -15f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void WorldToScreenPoint_ThenScreenPointToRay_RoundTripsWithinAPixel(bool orthographic, float ex, float ey, float ez)
    {
        var app = new App();
        var camera = MakeCamera(app, new Vector3(1, 2, -8), new Vector3(ex, ey, ez), orthographic);
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var (dx, dy, depth) in new[] { (0f, 0f, 5f), (1.5f, -0.8f, 3f), (-2f, 1.7f, 12f), (0.3f, 0.2f, 40f) })
        {
            // The point is built from the camera's own axes, so depth is the distance along
            // forward, not the straight distance to the camera. That is why screen Z must equal it
            // even for points off the centre line.
            var world = camera.Transform.Position + forward * depth + right * dx + up * dy;
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(depth, screen.Z, 3);

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The ray must pass through the world point: its closest approach is (near) zero.
            var toPoint = world - ray.Origin;
            var along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0f, "the point lies behind the ray's origin");
            var miss = (toPoint - ray.Direction * along).Length();
            // The allowed error grows with distance: 0.005 at depth 5, 0.04 at depth 40.
            Assert.True(miss < 1e-3f * MathF.Max(1f, depth), $"ray misses the point by {miss}");

            var back = camera.WorldToScreenPoint(ray.GetPoint(along));
            Assert.True(Vector2.Distance(new Vector2(back.X, back.Y), new Vector2(screen.X, screen.Y)) < 1f);

            var again = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(again, world) < 1e-3f * MathF.Max(1f, depth), $"ScreenToWorldPoint gave {again}, expected {world}");
        }
    }

    [Fact]
    public void WorldToScreenPoint_AxisAlignedCamera_MapsToLogicalScreen()
    {
        var app = new App();
        var camera = MakeCamera(app, Vector3.Zero, Vector3.Zero);

        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);

        // Up in the world is up on screen, right is right (left-handed, +z forward).
        var upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        // At depth 10 half the screen height spans about 4.66 units, so one unit is about 206
        // pixels on either axis.
        Assert.True(upRight.X > 540f && upRight.Y > 960f);

        // The top edge of a 50° vertical field of view at depth 10 is at tan(25°) × 10.
        var top = camera.WorldToScreenPoint(new Vector3(0, MathF.Tan(25f * Rotations.Deg2Rad) * 10f, 10));
        Assert.Equal(1920f, top.Y, 1);
    }

    [Fact]
    public void ScreenPointToRay_ViewportRect_UsesTheCameraRect()
    {
        var app = new App();
        var camera = MakeCamera(app, Vector3.Zero, Vector3.Zero, rect: new RectF(0.5f, 0f, 0.5f, 0.5f));

        // The rect covers x from 540 to 1080 and y from 0 to 960 in pixels, so its middle is (810,
        // 480).
        var ray = camera.ScreenPointToRay(new Vector2(810f, 480f));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitZ) < 1e-5f, $"centre of the viewport should look straight ahead, got {ray.Direction}");
        Assert.Equal(540f / 960f, camera.Aspect, 4);
        Assert.Equal(ray, camera.ViewportPointToRay(new Vector2(0.5f, 0.5f)));
        var world = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 10f), camera.WorldToViewportPoint(world)) < 1e-4f);
    }

    [Fact]
    public void ScreenPointToRay_AfterTheCameraMoves_UsesTheNewPose()
    {
        var app = new App();
        var camera = MakeCamera(app, Vector3.Zero, Vector3.Zero);
        camera.Transform.Position = new Vector3(3, 0, 0);
        camera.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // A yaw of 90 turns forward from +z to +x. The ray starts on the near plane, hence an x of
        // 3 plus the near distance.
        var ray = camera.ScreenPointToRay(new Vector2(540, 960));

        Assert.True(Vector3.Distance(ray.Direction, Vector3.UnitX) < 1e-5f);
        Assert.Equal(3f + camera.nearClipPlane, ray.Origin.X, 4);
    }

    [Fact]
    public void Main_TaggedCameras_IsTheFirstEnabledOneTaggedMainCamera()
    {
        var app = new App();
        var other = MakeCamera(app, Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);

        var first = MakeCamera(app, Vector3.Zero, Vector3.Zero);
        first.Tag = Camera.MainCameraTag;
        var second = MakeCamera(app, Vector3.Zero, Vector3.Zero);
        second.Tag = Camera.MainCameraTag;
        Assert.Same(first, Camera.Main);

        var third = MakeCamera(app, Vector3.Zero, Vector3.Zero);
        third.Tag = Camera.MainCameraTag;
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        // Coming back on puts first behind second, so the order is that of becoming enabled, not
        // of creation.
        first.GameObject.SetActive(true);
        Assert.Same(second, Camera.Main);
        first.Enabled = false;
        third.Enabled = false;
        second.Enabled = false;
        // The untagged camera is still on, but it does not count as a fallback.
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }
}
