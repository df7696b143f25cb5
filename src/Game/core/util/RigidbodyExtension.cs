using System.Numerics;
using Engine.Physics3D;
using Qorvanel.Managers;

namespace Qorvanel.Extensions;

public static class RigidbodyExtension
{
    /// <summary>
    /// Adds one force whose x, y and z (drawn in that order) each have a size from <paramref name="minForce"/> to
    /// <paramref name="maxForce"/> and a random sign. <typeparamref name="T"/> is not used.
    /// </summary>
    public static void RandomDash<T>(this Rigidbody rb, float minForce, float maxForce)
    {
        ArgumentNullException.ThrowIfNull(rb);
        var x = GetRandomValue(minForce, maxForce);
        var y = GetRandomValue(minForce, maxForce);
        var z = GetRandomValue(minForce, maxForce);
        rb.AddForce(new Vector3(x, y, z));
    }

    private static float GetRandomValue(float minForce, float maxForce)
    {
        var random = GameServices.Random;
        var magnitude = random.Range(minForce, maxForce);
        return random.Range(0, 2) == 0 ? magnitude * -1f : magnitude * 1f;
    }
}
