namespace Engine.Time;

/// <summary>Yield from a routine to wait this many real seconds (runs on at time scale 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = Delay.Checked(seconds, nameof(seconds));
}
