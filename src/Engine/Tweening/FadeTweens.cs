using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>The fade shortcut for anything <see cref="IFadeable"/>.</summary>
public static class FadeTweens
{
    /// <summary>
    /// Tweens the alpha to <paramref name="end"/>. When the target is an engine object (a component) the tween is
    /// linked to it and runs on its app; otherwise on <see cref="App.Current"/>.
    /// </summary>
    public static TweenHandle TweenAlpha(this IFadeable target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var link = target as EngineObject;
        var app = target is Component { GameObject: not null } c ? c.App : App.Current;
        return TweenEngine.Of(app).Create(TweenKind.Value, TweenProperty.Alpha, target, link, new Vector4(end, 0, 0, 0), duration);
    }
}
