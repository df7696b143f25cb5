using System.Numerics;
using Engine.Objects;

namespace Qorvanel.Utility;

/// <summary>Spins its object about its own axes at <see cref="rotationSpeed"/> degrees per second of game time.</summary>
public class SimpleRotator : Component
{
    public Vector3 rotationSpeed;

    protected override void OnUpdate() => Transform.Rotate(rotationSpeed * App.Time.DeltaTime);
}
