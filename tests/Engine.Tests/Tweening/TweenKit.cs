using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>A float behind a getter and a setter, with cached delegates, as game code would hold it.</summary>
internal sealed class FloatBox
{
    public FloatBox(float value = 0f)
    {
        Value = value;
        Get = () => Value;
        Set = v =>
        {
            Value = v;
            Writes++;
        };
    }

    public float Value;
    public int Writes;
    public readonly Func<float> Get;
    public readonly Action<float> Set;
}

/// <summary>A component with an alpha, standing in for canvas groups and images.</summary>
internal sealed class FadeProbe : Component, IFadeable
{
    public float Alpha { get; set; } = 1f;
}

internal static class TweenKit
{
    public const float Frame = 1f / 60f;

    public static void Frames(this App app, int count) => app.StepFrames(count, Frame);
}
