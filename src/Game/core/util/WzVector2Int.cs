using System.Numerics;

namespace Qorvanel.Utility;

/// <summary>An integer 2D vector; arithmetic wraps on overflow.</summary>
public struct WzVector2Int
{
    public int X;
    public int Y;

    public WzVector2Int(int x, int y)
    {
        X = x;
        Y = y;
    }

    /// <summary>Truncates each coordinate toward zero (out-of-range values saturate, NaN gives 0).</summary>
    public WzVector2Int(Vector2 vector2)
    {
        X = (int)vector2.X;
        Y = (int)vector2.Y;
    }

    public readonly Vector2 GetVector2() => new(X, Y);

    public void SetFromVector2(Vector2 vector2)
    {
        X = (int)vector2.X;
        Y = (int)vector2.Y;
    }

    public void Add(WzVector2Int addedVector)
    {
        unchecked
        {
            X += addedVector.X;
            Y += addedVector.Y;
        }
    }
}
