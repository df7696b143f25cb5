namespace Engine.Time;

/// <summary>The one check every delay in seconds goes through before it is scheduled.</summary>
internal static class Delay
{
    /// <summary>
    /// Returns <paramref name="seconds"/> when it is a number. A NaN delay would never come due (every comparison with
    /// it is false), so the call that scheduled it would be lost without a word: it is refused instead. Infinity is
    /// kept: it means never, and says so. Zero and less mean as soon as possible.
    /// </summary>
    public static float Checked(float seconds, string paramName) =>
        float.IsNaN(seconds)
            ? throw new ArgumentOutOfRangeException(paramName, seconds, "A delay is a number of seconds (0 or less for at once); NaN is not one.")
            : seconds;
}
