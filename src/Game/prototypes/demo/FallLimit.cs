using Engine.Objects;

/// <summary>
/// Deactivates its object once it has fallen below <see cref="minY"/> (world height), so a rock knocked off the
/// floor goes back to its pool rather than falling for ever while every later check makes another.
/// </summary>
public class FallLimit : Component
{
    public float minY = -5f;

    protected override void OnUpdate()
    {
        if (Transform.Position.Y < minY) GameObject.SetActive(false);
    }
}
