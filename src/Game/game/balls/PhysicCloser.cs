using Engine.Objects;

/// <summary>Marks the object the level keeps inactive until the cart is full; its colliders come from the level data.</summary>
public class PhysicCloser : Component
{
}
