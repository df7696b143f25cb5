using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Events;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Qorvanel.InputSystem;

/// <summary>
/// A floating joystick on a full-screen input area: the base appears where the pointer goes down, the handle
/// follows the pointer within <see cref="handlerRange"/> canvas units, and the axis (each part in −1..1) is
/// raised at every drag step on the stationary channel, between <see cref="EventTypes.OnHoldStart"/> and
/// <see cref="EventTypes.OnHoldFinish"/>. Canvas units are those of the control's own rect, which must cover the
/// screen with its pivot in the middle. Show and hide tweens run in real time, so they go on while paused.
/// </summary>
public class Joystick : InputControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Radius the handle follows the pointer within (0..200). At 0 or below the axis stays zero.</summary>
    [Serialized] internal float handlerRange = 75f;

    /// <summary>The base, faded and scaled to show and hide the joystick.</summary>
    [Serialized] internal CanvasGroup? background;

    /// <summary>The handle, placed relative to the base.</summary>
    [Serialized] internal Transform? handler;

    /// <summary>The base follows a pointer dragged beyond the range.</summary>
    [Serialized] internal bool moveable;

    [Serialized] internal bool showGraphics;

    /// <summary>Show and hide by tween rather than by activation.</summary>
    [Serialized] internal bool animated;

    [Serialized] internal float showDuration = 2f;

    /// <summary>Eases of the scale tween; unset uses the tweening library's default.</summary>
    [Serialized] internal Ease? showEase;

    [Serialized] internal Ease? hideEase;

    [Serialized] internal float overShoot = 1.70158f;

    private Vector2 startPoint;
    private Vector2 inputData;
    private Vector2 handlerPoint;
    private Vector2 backgroundPosition;
    private Vector2 rectSize;
    private RectTransform? rectTransform;
    private Image? inputArea;
    private SequenceHandle joystickSequence;

    // One record for every drag step, so a drag allocates nothing (a handler that keeps it sees it change); a press
    // and a release each get a record of their own, so a handler that keeps one holds what that event said.
    private readonly Vector3Args args = new(0f, 0f, 0f);

    private bool IsAnimated => showGraphics && animated;

    /// <summary>The last axis value; zero after a completed hold.</summary>
    internal Vector2 InputData => inputData;

    /// <summary>Hides the base as authored (alpha 0 without graphics, scale 0 when animated) and finds the control's rect and image.</summary>
    /// <exception cref="InvalidOperationException">No base or handle, or the control's object is not a UI object with an <see cref="Image"/>.</exception>
    public override void Initialize()
    {
        base.Initialize();
        // Read at each press, a handle left out of the scene file failed every tap of the run while the game played on.
        _ = Handler;
        if (!showGraphics) Background.Alpha = 0f;
        if (IsAnimated) Background.Transform.LocalScale = Vector3.Zero;
        rectTransform = GameObject.RectTransform
            ?? throw new InvalidOperationException($"Joystick on '{Name}' must be on a UI object (one with a rect) covering the screen.");
        inputArea = GetComponent<Image>()
            ?? throw new InvalidOperationException($"Joystick on '{Name}' needs an Image on its object to receive the pointer.");
        rectSize = rectTransform.Size;
    }

    /// <summary>Lets the input area receive the pointer or not; disabling also hides the joystick.</summary>
    public override void SetInput(bool enabled)
    {
        InputArea.RaycastTarget = enabled;
        if (!enabled) SetJoystickVisibility(false);
    }

    /// <summary>Shows or hides the base: by activation, or (animated) by a fade and scale tween that stops a running one where it stands.</summary>
    public void SetJoystickVisibility(bool isVisible)
    {
        if (!showGraphics) return;
        var bg = Background;
        if (!animated)
        {
            bg.GameObject.SetActive(isVisible);
            return;
        }
        joystickSequence.Kill(false);
        var fade = bg.TweenAlpha(isVisible ? 1f : 0f, showDuration);
        var scale = bg.Transform.TweenLocalScale(isVisible ? Vector3.One : Vector3.Zero, showDuration);
        if ((isVisible ? showEase : hideEase) is { } ease) scale.SetEase(ease, overShoot);
        joystickSequence = TweenEngine.Of(App).Sequence().Append(fade).Join(scale).SetUnscaledTime();
    }

    // The control's canvas is up from the first frame, but the control starts only with the input manager, a few
    // frames later: a tap before that is not the control's to take.
    private bool IsStarted => rectTransform is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsStarted) PointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsStarted) Drag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsStarted) PointerUp();
    }

    internal void PointerDown(Vector2 screenPosition)
    {
        startPoint = ScreenPosToCanvasPos(screenPosition);
        UpdateBackgroundPosition();
        Handler.LocalPosition = Vector3.Zero;
        SetJoystickVisibility(true);
        EventRunner.HoldStart(new Vector3Args(inputData.X, inputData.Y, 0f));
    }

    internal void Drag(Vector2 screenPosition)
    {
        handlerPoint = ScreenPosToCanvasPos(screenPosition);
        var delta = handlerPoint - startPoint;
        var length = delta.Length();
        var range = handlerRange > 0f && float.IsFinite(handlerRange) ? handlerRange : 0f;
        // length > range >= 0 here, so the division is safe.
        if (delta.LengthSquared() > range * range) delta = delta / length * range;
        if (moveable && length > range)
        {
            startPoint = handlerPoint - delta;
            UpdateBackgroundPosition();
        }
        Handler.LocalPosition = new Vector3(delta, 0f);
        inputData = range > 0f ? delta / range : Vector2.Zero;
        args.x = inputData.X;
        args.y = inputData.Y;
        args.z = 0f;
        EventRunner.Stationary(args);
    }

    internal void PointerUp()
    {
        SetJoystickVisibility(false);
        inputData = Vector2.Zero;
        EventRunner.HoldFinish(new Vector3Args(0f, 0f, 0f));
    }

    // Maps screen units onto the control's rect, clamped to its edges. The rect is read afresh, and its size kept
    // for placing the base, so a resized control keeps the base under the pointer.
    private Vector2 ScreenPosToCanvasPos(Vector2 position)
    {
        var screen = Screen.Of(App);
        rectSize = Rect.Size;
        return new Vector2(
            WzMathf.Remap(position.X, 0f, screen.Width, 0f, rectSize.X),
            WzMathf.Remap(position.Y, 0f, screen.Height, 0f, rectSize.Y));
    }

    // The base's local frame has the control's middle as its origin.
    private void UpdateBackgroundPosition()
    {
        backgroundPosition = startPoint - 0.5f * rectSize;
        Background.Transform.LocalPosition = new Vector3(backgroundPosition, 0f);
    }

    private CanvasGroup Background =>
        background ?? throw SceneFileFault.Missing(this, nameof(background), $"Joystick on '{Name}' has no background: set it to the base's canvas group.");

    private Transform Handler =>
        handler ?? throw SceneFileFault.Missing(this, nameof(handler), $"Joystick on '{Name}' has no handler: set it to the handle's transform.");

    private RectTransform Rect =>
        rectTransform ?? throw new InvalidOperationException($"Joystick on '{Name}' has no rect yet: call Initialize first.");

    private Image InputArea =>
        inputArea ?? throw new InvalidOperationException($"Joystick on '{Name}' has no input area yet: call Initialize first.");
}
