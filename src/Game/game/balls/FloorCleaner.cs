using Engine.Objects;
using Engine.Physics2D;

/// <summary>
/// A 2D trigger below the play area: a ball that reaches it leaves play, and a plate whose socket reaches it is
/// switched off with all its children.
/// </summary>
public class FloorCleaner : Component, ITriggerBegin2D
{
    public void OnTriggerBegin2D(Collider2D other)
    {
        if (other.CompareTag(SocketController.SocketTag))
        {
            var plate = other.Transform.Parent?.GameObject ?? other.GameObject;
            plate.SetActive(false);
        }
        else if (other.CompareTag(BallController.BallTag))
        {
            other.GameObject.SetActive(false);
        }
    }
}
