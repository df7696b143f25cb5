using System.Numerics;

namespace Bench.Physics;

/// <summary>
/// The ball-run scene both benchmark variants build: balls rain into a V funnel, pass two counting triggers
/// under its mouth and reach a trigger that puts them back at the top, so the flow (and the trigger traffic)
/// never runs dry.
/// </summary>
internal static class FunnelLayout
{
    public const float BallRadius = 0.1f;
    private const int Columns = 36;

    /// <summary>Static solid boxes: centre, size, angle about z (radians).</summary>
    public static readonly (Vector2 Center, Vector2 Size, float Angle)[] Walls =
    [
        (new Vector2(-2.3f, 2f), new Vector2(4.6f, 0.2f), -0.6f),
        (new Vector2(2.3f, 2f), new Vector2(4.6f, 0.2f), 0.6f),
        (new Vector2(-4.6f, 8f), new Vector2(0.2f, 10f), 0f),
        (new Vector2(4.6f, 8f), new Vector2(0.2f, 10f), 0f),
    ];

    /// <summary>Counting triggers under the funnel's mouth.</summary>
    public static readonly (Vector2 Center, Vector2 Size)[] Lenses =
    [
        (new Vector2(0f, -1f), new Vector2(3f, 0.3f)),
        (new Vector2(0f, -3f), new Vector2(3f, 0.3f)),
    ];

    /// <summary>The trigger that sends balls back to the top.</summary>
    public static readonly (Vector2 Center, Vector2 Size) Recycler = (new Vector2(0f, -6f), new Vector2(12f, 1f));

    /// <summary>
    /// The angle the engine reads back from a transform turned by <paramref name="angle"/> about z. The bare scene
    /// uses it too, so both simulations start bit-for-bit alike and stay alike: the ball run is chaotic, and any
    /// difference would soon make the two scenes (and their costs) drift apart.
    /// </summary>
    public static float PlaneAngle(float angle)
    {
        var right = Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        return MathF.Atan2(right.Y, right.X);
    }

    /// <summary>Where ball <paramref name="i"/> starts: a grid above the funnel.</summary>
    public static Vector2 Start(int i) => new(-3.5f + i % Columns * 0.2f + (i / Columns % 2) * 0.1f, 4f + i / Columns * 0.25f);

    /// <summary>The <paramref name="n"/>-th respawn point, cycling through the top rows.</summary>
    public static Vector2 Respawn(int n) => new(-3.5f + n % Columns * 0.2f, 11f + n / Columns % 4 * 0.25f);
}
