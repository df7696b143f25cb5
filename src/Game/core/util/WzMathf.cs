using System.Numerics;
using Engine.Objects;

namespace Qorvanel.Utility;

public struct WzMathf
{
    /// <summary>
    /// Maps <paramref name="currentValue"/> linearly from <paramref name="x1"/>..<paramref name="y1"/> onto
    /// <paramref name="x2"/>..<paramref name="y2"/>, clamped to the target range. Either range may run downwards; an
    /// empty input range maps everything to <paramref name="x2"/>.
    /// </summary>
    public static float Remap(float currentValue, float x1, float y1, float x2, float y2)
    {
        float t;
        if (x1 == y1)
        {
            t = 0f;
        }
        else
        {
            t = (currentValue - x1) / (y1 - x1);
            // Written as comparisons, not Math.Clamp, so that a NaN input stays NaN.
            if (t < 0f) t = 0f;
            else if (t > 1f) t = 1f;
        }
        return x2 + (y2 - x2) * t;
    }

    /// <summary>The element whose object stands nearest to <paramref name="position"/>; ties keep the earliest.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T FindClosest<T>(Vector3 position, List<T> objects) where T : Component
    {
        ArgumentNullException.ThrowIfNull(objects);
        var first = objects[0];
        if (objects.Count == 1) return first;
        var best = 0;
        var bestDistance = Vector3.Distance(position, first.Transform.Position);
        for (var i = 1; i < objects.Count; i++)
        {
            var distance = Vector3.Distance(position, objects[i].Transform.Position);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return objects[best];
    }
}
