using Engine.Scenes;

/// <summary>The joystick character's tuning.</summary>
public class PlayerScriptable : DataAsset
{
    /// <summary>Each unit of stick value on an axis moves the character Speed ÷ 5 world units per second along that world axis.</summary>
    public float Speed;

    /// <summary>Seconds the turn toward the stick's heading takes to settle (smoothing time).</summary>
    public float turnSmoothTime = 0.2f;
}
