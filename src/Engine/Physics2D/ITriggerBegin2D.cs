namespace Engine.Physics2D;

/// <summary>
/// Implemented by components that want to hear when a 2D trigger contact begins on their object. Called after the
/// physics step (the simulation is unlocked, so the handler may activate, move or disable objects), once per new
/// contact, on both objects. <paramref name="other"/> is the collider on the other object.
/// </summary>
public interface ITriggerBegin2D
{
    void OnTriggerBegin2D(Collider2D other);
}
