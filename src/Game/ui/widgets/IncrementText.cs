using System.Globalization;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

/// <summary>A text that counts a number from one value to another in real time, written between two fixed strings.</summary>
public class IncrementText : Component
{
    [Serialized] internal Text? myText;
    [Serialized] internal float duration;
    [Serialized] internal Ease ease;
    [Serialized] internal string? before;
    [Serialized] internal string? after;

    private TweenHandle incrementTween;

    private float number;

    // The text is rebuilt only when the whole number shown changes.
    private long written;
    private bool hasWritten;
    private readonly Func<float> readNumber;
    private readonly Action<float> writeNumber;

    public IncrementText()
    {
        readNumber = () => number;
        writeNumber = Write;
    }

    /// <summary>
    /// Stops a running count where it stands and counts from <paramref name="from"/> to <paramref name="to"/> over
    /// the authored duration and ease, writing the number truncated toward zero at each step.
    /// </summary>
    public void SetValue(float from, float to)
    {
        incrementTween.Kill(complete: false);
        number = from;
        hasWritten = false;
        var seconds = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        incrementTween = TweenEngine.Of(App).To(readNumber, writeNumber, to, seconds).SetEase(ease).SetUnscaledTime();
    }

    private void Write(float value)
    {
        number = value;
        if (myText is null) return;
        // Truncation toward zero; -0.5 shows as 0, not "-0".
        var shown = float.IsFinite(value) ? (long)MathF.Truncate(value) : 0L;
        if (hasWritten && shown == written) return;
        myText.Content = before + shown.ToString(CultureInfo.InvariantCulture) + after;
        written = shown;
        hasWritten = true;
    }
}
