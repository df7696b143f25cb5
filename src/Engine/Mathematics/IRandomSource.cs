using System.Numerics;

namespace Engine.Mathematics;

/// <summary>The game's source of random draws; an interface so tests can script them.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in the closed range between the two bounds, given in either order.</summary>
    float Range(float min, float max);

    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value { get; }

    /// <summary>A point spread evenly through the ball of radius 1.</summary>
    Vector3 InsideUnitSphere { get; }

    /// <summary>A point spread evenly around the circle of radius 1.</summary>
    Vector2 OnUnitCircle { get; }
}
