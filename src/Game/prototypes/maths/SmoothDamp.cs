using System.Numerics;

/// <summary>
/// The critically damped approach of a value to a target: smoothing time T (about the time to get most of the way),
/// a velocity kept by the caller between frames, no speed limit, and never past the target. With ω = 2 ÷ max(0.0001, T)
/// and x = ω·dt the decay is 1 ÷ (1 + x + 0.48x² + 0.235x³), the usual cheap stand-in for e^−x.
/// </summary>
public static class SmoothDamp
{
    private const float MinSmoothTime = 0.0001f;

    /// <summary>The value one step of <paramref name="deltaTime"/> seconds on from <paramref name="current"/>; updates <paramref name="velocity"/>.</summary>
    public static float Float(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var decay = Decay(omega * deltaTime);
        var change = current - target;
        var step = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * step) * decay;
        var result = target + (change + step) * decay;
        // Past the target (or on it): stop there rather than swing back.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>The vector form: the whole offset decays together; a step that would pass the target lands on it with zero velocity.</summary>
    public static Vector3 Vector(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        var decay = Decay(omega * deltaTime);
        var change = current - target;
        var step = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * step) * decay;
        var result = target + (change + step) * decay;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    private static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
