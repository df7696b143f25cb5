using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Tweening;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

/// <summary>
/// The circle-wipe transition between levels: the width of its shape shrinks to 0 to cover the screen and grows back
/// to uncover it, in real time. A close that completes raises the level end it was asked for
/// (<see cref="EventTypes.LevelFinish"/> or <see cref="EventTypes.LevelRestart"/>); a later close is ignored until
/// the next open, so one closed wipe ends a level once.
/// </summary>
public class LooneyToonsScript : Component
{
    /// <summary>The transition's shape; only its width is animated.</summary>
    public RectTransform? looneyToonsTransition;

    private float _ltTransitionWidth;
    private TweenHandle _currentTransitionTween;

    // The width the running tween writes, and the level end its close raises.
    private float tweenedWidth;
    private bool closeFinishesGame;
    private bool closed;

    private readonly Func<float> readWidth;
    private readonly Action<float> writeWidth;
    private readonly Action closeCompleted;

    public LooneyToonsScript()
    {
        readWidth = () => tweenedWidth;
        writeWidth = WriteWidth;
        closeCompleted = CloseCompleted;
    }

    /// <summary>The open width: the shape's width when the transition was created.</summary>
    internal float OpenWidth => _ltTransitionWidth;

    /// <summary>True from a completed close until the next open.</summary>
    internal bool IsClosed => closed;

    protected override void OnCreated() => _ltTransitionWidth = Shape().Size.X;

    /// <summary>
    /// Kills the running close or open where it stands and closes from the width reached to 0 over
    /// <paramref name="appearTime"/> real seconds; when it completes it raises <see cref="EventTypes.LevelFinish"/>
    /// when <paramref name="finishGame"/> is true, else <see cref="EventTypes.LevelRestart"/>. Ignored while closed.
    /// </summary>
    public void CloseTheCircle(float appearTime, bool finishGame)
    {
        var shape = Shape();
        if (closed)
        {
            Log.Line("LooneyToonsScript: the transition is already closed; this close is ignored until it opens again.");
            return;
        }
        _currentTransitionTween.Kill(complete: false);
        // Counted where the level loader sees it: a load still waiting to announce its finish must not open the wipe
        // over this close.
        MonoSingleton<MainManager>.Instance.LevelEnds.Closing();
        closeFinishesGame = finishGame;
        _currentTransitionTween = Start(shape, 0f, appearTime).OnComplete(closeCompleted);
    }

    /// <summary>
    /// Kills the running close or open (a close killed so never raises its level end) and opens from the width
    /// reached over <paramref name="disappearTime"/> real seconds. The open width is the authored one, or more when
    /// the screen needs it: the hole must clear the screen's farthest corner from its centre.
    /// </summary>
    public void OpenTheCircle(float disappearTime)
    {
        var shape = Shape();
        _currentTransitionTween.Kill(complete: false);
        closed = false;
        _currentTransitionTween = Start(shape, MathF.Max(_ltTransitionWidth, CoveringWidth(shape)), disappearTime);
    }

    private TweenHandle Start(RectTransform shape, float end, float duration)
    {
        tweenedWidth = shape.Size.X;
        // A duration the tween engine refuses (negative, not finite) runs as an instant one.
        var seconds = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        return TweenEngine.Of(App).To(readWidth, writeWidth, end, seconds).SetUnscaledTime();
    }

    private void WriteWidth(float width)
    {
        tweenedWidth = width;
        if (looneyToonsTransition is not { } shape || shape.IsDestroyed) return;
        shape.Size = new Vector2(width, shape.Size.Y);
    }

    private void CloseCompleted()
    {
        closed = true;
        if (closeFinishesGame) EventRunner.LevelFinish();
        else EventRunner.LevelRestart();
    }

    // The diameter whose circle, centred on the shape, contains the whole logical screen.
    private static float CoveringWidth(RectTransform shape)
    {
        var centre = UiGeometry.ScreenRect(shape).Center;
        var bounds = Screen.Bounds;
        var far = 0f;
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(bounds.X, bounds.Y)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(bounds.XMax, bounds.Y)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(bounds.X, bounds.YMax)));
        far = MathF.Max(far, Vector2.Distance(centre, new Vector2(bounds.XMax, bounds.YMax)));
        return 2f * far;
    }

    private RectTransform Shape() => looneyToonsTransition is { } shape && !shape.IsDestroyed
        ? shape
        : throw SceneFileFault.Missing(this, nameof(looneyToonsTransition), $"The transition '{Name}' has no looneyToonsTransition shape: set its rect in the scene file.");
}
