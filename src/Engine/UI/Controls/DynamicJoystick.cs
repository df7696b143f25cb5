using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// An on-screen stick that appears where the pointer goes down. Put it on an input area with a raycast-target
/// graphic (a transparent full-screen image will do), with the base (<see cref="Background"/>) below it and the
/// <see cref="Handle"/> below the base.
/// <list type="bullet">
/// <item>At pointer down the base is shown centred under the pointer; at pointer up it is hidden, the handle
/// returns to the centre and both axes read 0.</item>
/// <item>While dragging, the raw input is the pointer's offset from the base's centre divided by the base's radius
/// (half its width). Past <see cref="MoveThreshold"/> the base follows the pointer (when <see cref="FollowPointer"/>).
/// A raw length below <see cref="DeadZone"/> reads 0; a length above 1 is cut to 1, so
/// <see cref="Horizontal"/> and <see cref="Vertical"/> lie in −1..1.</item>
/// <item>The handle sits at the input times the radius times <see cref="HandleRange"/>.</item>
/// <item>Snapping (off by default) turns an axis into −1, 0 or 1 by the direction's eighth of the circle.</item>
/// </list>
/// </summary>
public sealed class DynamicJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Serialized] private RectTransform? background;
    [Serialized] private RectTransform? handle;
    [Serialized] private float handleRange = 1f;
    [Serialized] private float deadZone;
    [Serialized] private JoystickAxes axes;
    [Serialized] private bool snapX;
    [Serialized] private bool snapY;
    [Serialized] private bool followPointer = true;
    [Serialized] private float moveThreshold = 1f;

    private Vector2 input;

    /// <summary>The base; hidden (its object deactivated) while the stick is not held.</summary>
    public RectTransform? Background
    {
        get => background;
        set
        {
            background = value;
            if (Created && !IsHeld) Show(false);
        }
    }

    public RectTransform? Handle { get => handle; set => handle = value; }

    /// <summary>How far the handle travels, as a multiple of the base's radius.</summary>
    public float HandleRange { get => handleRange; set => handleRange = MathF.Max(0f, value); }

    /// <summary>Input lengths below this (0..1) read as no input.</summary>
    public float DeadZone { get => deadZone; set => deadZone = Math.Clamp(value, 0f, 1f); }

    public JoystickAxes Axes { get => axes; set => axes = value; }

    public bool SnapX { get => snapX; set => snapX = value; }

    public bool SnapY { get => snapY; set => snapY = value; }

    /// <summary>Whether the base is dragged along when the pointer goes past <see cref="MoveThreshold"/>.</summary>
    public bool FollowPointer { get => followPointer; set => followPointer = value; }

    /// <summary>Raw input length (in base radii) past which the base follows the pointer; at least 0.</summary>
    public float MoveThreshold { get => moveThreshold; set => moveThreshold = MathF.Max(0f, value); }

    /// <summary>−1 (left) to 1 (right); 0 while released.</summary>
    public float Horizontal => snapX ? Snap(input.X, horizontal: true) : input.X;

    /// <summary>−1 (down) to 1 (up); 0 while released.</summary>
    public float Vertical => snapY ? Snap(input.Y, horizontal: false) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>True between pointer down and pointer up.</summary>
    public bool IsHeld { get; private set; }

    protected internal override void OnCreated() => Show(false);

    protected internal override void OnDisabled() => Release();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        IsHeld = true;
        if (background is not null && !background.IsDestroyed)
        {
            Show(true);
            MoveBaseCentre(eventData.Position - UiGeometry.ScreenRect(background).Center);
        }
        Track(eventData.Position);
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (IsHeld) Track(eventData.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Release();

    private void Release()
    {
        IsHeld = false;
        input = Vector2.Zero;
        if (handle is not null && !handle.IsDestroyed) handle.AnchoredPosition = Vector2.Zero;
        Show(false);
    }

    private void Track(Vector2 pointer)
    {
        if (background is null || background.IsDestroyed) return;
        var rect = UiGeometry.ScreenRect(background);
        var radius = rect.Width * 0.5f;
        if (radius <= 0f) return;
        var raw = (pointer - rect.Center) / radius;
        if (axes == JoystickAxes.Horizontal) raw.Y = 0f;
        else if (axes == JoystickAxes.Vertical) raw.X = 0f;

        var length = raw.Length();
        if (followPointer && length > moveThreshold)
        {
            var direction = raw / length;
            MoveBaseCentre(direction * (length - moveThreshold) * radius);
            raw = direction * moveThreshold;
            length = moveThreshold;
        }
        if (length < deadZone || length <= 0f) input = Vector2.Zero;
        else input = length > 1f ? raw / length : raw;

        if (handle is not null && !handle.IsDestroyed)
            handle.AnchoredPosition = input * (background.Size.X * 0.5f) * handleRange;
    }

    private void MoveBaseCentre(Vector2 screenOffset)
    {
        if (screenOffset == Vector2.Zero) return;
        background!.Position += new Vector3(screenOffset, 0f);
    }

    private void Show(bool visible)
    {
        if (background is not null && !background.IsDestroyed && background.GameObject != GameObject) background.GameObject.SetActive(visible);
    }

    // The direction's eighth of the circle decides: an axis reads ±1 unless the stick points along the other axis.
    private float Snap(float value, bool horizontal)
    {
        if (value == 0f) return 0f;
        if (axes != JoystickAxes.Both) return MathF.Sign(value);
        var angle = MathF.Atan2(MathF.Abs(input.Y), MathF.Abs(input.X)) * (180f / MathF.PI);
        var alongOther = horizontal ? angle > 67.5f : angle < 22.5f;
        return alongOther ? 0f : MathF.Sign(value);
    }
}
