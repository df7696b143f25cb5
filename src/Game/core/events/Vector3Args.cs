using System.Numerics;

namespace Qorvanel.Managers.Events;

/// <summary>A position or movement; the input controls reuse one record for all their raises.</summary>
public class Vector3Args : BaseArgs
{
    public float x;
    public float y;
    public float z;

    private Vector3 toVector3;

    public Vector3Args()
    {
    }

    public Vector3Args(Vector3 vector3) => FromVector(vector3);

    public Vector3Args(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public void FromVector(Vector3 vector3)
    {
        x = vector3.X;
        y = vector3.Y;
        z = vector3.Z;
    }

    /// <summary>Zeroes the three fields; the vector last returned by <see cref="ToVector"/> is kept.</summary>
    public void Reset()
    {
        x = 0f;
        y = 0f;
        z = 0f;
    }

    public Vector3 ToVector()
    {
        toVector3 = new Vector3(x, y, z);
        return toVector3;
    }
}
