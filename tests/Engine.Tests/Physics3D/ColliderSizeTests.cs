/*
 * Checks the limits on collider sizes in 2D and 3D: sizes set directly are refused outside 0 to
 * 10000, while sizes that grow too large through an object's scale are held and reported. The
 * direct tests share the Setters table, whose keys name the theory rows and whose actions add a
 * collider and set its size. The scale test builds its own object and judges the result from
 * captured log lines.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Physics3D;

namespace Engine.Tests.Physics3D;

public class ColliderSizeTests
{
    /// <summary>
    /// Each action varies one dimension and leaves the others at 1, so a refusal can only come from
    /// the value under test.
    /// </summary>
    private static readonly Dictionary<string, Action<GameObject, float>> Setters = new()
    {
        ["circle radius"] = (go, v) => go.AddComponent<CircleCollider2D>().Radius = v,
        ["box 2D size"] = (go, v) => go.AddComponent<BoxCollider2D>().Size = new Vector2(1f, v),
        ["sphere radius"] = (go, v) => go.AddComponent<SphereCollider>().Radius = v,
        ["box size"] = (go, v) => go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, v),
    };

    /// <summary>
    /// Pairs each of the four kinds with four bad values, 16 rows in all. NaN needs its own row
    /// because it compares false with both limits, and 1e6 is an ordinary finite number that is
    /// merely too large.
    /// </summary>
    public static TheoryData<string, float> Bad()
    {
        var data = new TheoryData<string, float>();
        foreach (var kind in Setters.Keys)
            foreach (var v in new[] { -0.5f, float.NaN, float.PositiveInfinity, 1e6f })
                data.Add(kind, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void Size_OutsideValidRange_IsRefusedWithTheRange(string kind, float value)
    {
        _ = new App();
        var go = new GameObject("c");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Setters[kind](go, value));
        Assert.Contains("0 to 10000", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the range are inclusive. The last check keeps the 2D and 3D limits equal, which
    /// the single "0 to 10000" message expected above relies on.
    /// </summary>
    [Theory]
    [InlineData("circle radius")]
    [InlineData("box 2D size")]
    [InlineData("sphere radius")]
    [InlineData("box size")]
    public void Size_AtTheLimits_IsTaken(string kind)
    {
        _ = new App();
        Setters[kind](new GameObject("zero"), 0f);
        Setters[kind](new GameObject("max"), Collider.MaxSize);
        Assert.Equal(Collider.MaxSize, Collider2D.MaxSize);
    }

    // A scale of 1e38 in a scene file: the broad phase refused the shape, and the enable threw with a stack while the
    // game played on. Scaled so on enable, or later by code, with or without a body: held, said once.
    [Theory]
    [InlineData("box", false, false)]
    [InlineData("box", true, false)]
    [InlineData("box", false, true)]
    [InlineData("sphere", false, false)]
    [InlineData("sphere", true, true)]
    public void WorldSize_PastTheBroadPhasesReach_IsHeldAndSaidOnce(string kind, bool body, bool scaledLater)
    {
        using var log = new LogCapture();
        var app = new App();
        var go = new GameObject("Huge");
        if (!scaledLater) go.Transform.LocalScale = new Vector3(1e38f);
        if (kind == "box") go.AddComponent<BoxCollider>();
        else go.AddComponent<SphereCollider>();
        if (body) go.AddComponent<Rigidbody>();
        app.Run(2);
        if (scaledLater) go.Transform.LocalScale = new Vector3(1e38f);

        app.Run(3);
        // A second scale, still too large, must not bring the message again. Both 1e38 and 2e38
        // fit in a float, but squaring either overflows to infinity.
        go.Transform.LocalScale = new Vector3(2e38f);
        app.Run(3);

        Assert.DoesNotContain(log.Sink.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.Single(log.Sink.Lines, l => l.Contains("on 'Huge': its size in the world", StringComparison.Ordinal));
    }
}
