using Engine.Objects;
using Engine.Physics2D;
using Qorvanel.Managers.Events;

/// <summary>A border of the ball run: its 2D collider switches off when the cart is full (<see cref="EventTypes.CloseCollision"/>).</summary>
public class BorderControl : Component
{
    private readonly Action<BaseArgs?> closeCollision;

    public BorderControl() => closeCollision = CloseCollision;

    protected override void OnStart() => LevelBus.Bus.Register(EventTypes.CloseCollision, closeCollision, true);

    private void CloseCollision(BaseArgs? args)
    {
        var collider = GetComponent<Collider2D>();
        if (collider is not null) collider.Enabled = false;
    }
}
