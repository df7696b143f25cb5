namespace Engine.Time;

/// <summary>Yield from a routine to wait this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = Delay.Checked(seconds, nameof(seconds));
}
