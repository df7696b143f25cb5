using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;

/// <summary>A scale punch for a pressed button, in real time so it also plays while the game is paused.</summary>
public class WzButton : Component
{
    [Serialized] internal float punch = 0.1f;
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 3600)] internal float duration = 0.3f;
    // A negative count of shakes failed each punch it started.
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 1000)] internal int vibrato = 6;

    private TweenHandle punchTween;

    /// <summary>Bound to the button's click in the scene file: snaps a running punch back to rest and punches again.</summary>
    public void OnClick() => Punch();

    private void Punch()
    {
        punchTween.Kill(complete: true);
        punchTween = Transform.PunchScale(new Vector3(punch), duration, vibrato, 1f).SetUnscaledTime();
    }
}
