using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always kept inside them (changing a bound
/// re-clamps the value). The fill rect is stretched from the start to the value, the handle rect placed at it, both
/// by their anchors inside their parents. Pressing or dragging it while interactable sets the value from the
/// pointer's place across the fill rect's parent (the handle's parent, or the slider itself, when there is none).
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    [Serialized] private float minValue;
    [Serialized] private float maxValue = 1f;
    [Serialized] private float value;
    [Serialized] private bool wholeNumbers;
    [Serialized] private SliderDirection direction;
    [Serialized] private RectTransform? fillRect;
    [Serialized] private RectTransform? handleRect;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped to the bounds (and rounded when <see cref="WholeNumbers"/>); a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi - lo <= 0f ? 0f : (Value - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + (hi - lo) * Math.Clamp(value, 0f, 1f);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Raised with the new value after it changed (by the pointer, a setter, or a bound that clamped it); each handler is guarded.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value (clamped) and the visuals without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected internal override void OnCreated() => Set(value, notify: false);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => FollowPointer(eventData.Position);

    void IDragHandler.OnDrag(PointerEventData eventData) => FollowPointer(eventData.Position);

    private void FollowPointer(Vector2 screenPoint)
    {
        if (!IsInteractable()) return;
        var area = (fillRect?.Parent ?? handleRect?.Parent) as RectTransform ?? GameObject.RectTransform;
        if (area is null) return;
        var rect = UiGeometry.ScreenRect(area);
        if (rect.Width <= 0f) return;
        var t = Math.Clamp((screenPoint.X - rect.X) / rect.Width, 0f, 1f);
        NormalizedValue = direction == SliderDirection.LeftToRight ? t : 1f - t;
    }

    // The bounds in either order: a minimum above the maximum still gives a usable range.
    private (float Lo, float Hi) Range => (MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));

    private float Clamp(float v)
    {
        var (lo, hi) = Range;
        if (float.IsNaN(v)) v = lo;
        if (wholeNumbers) v = MathF.Round(v);
        return Math.Clamp(v, lo, hi);
    }

    private void Set(float newValue, bool notify)
    {
        var clamped = Clamp(newValue);
        var changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) GuardedEvent.Raise(ValueChanged, clamped, "value-changed handler", this);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var leftToRight = direction == SliderDirection.LeftToRight;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            fillRect.AnchorMin = new Vector2(leftToRight ? 0f : 1f - n, 0f);
            fillRect.AnchorMax = new Vector2(leftToRight ? n : 1f, 1f);
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var x = leftToRight ? n : 1f - n;
            handleRect.AnchorMin = new Vector2(x, 0f);
            handleRect.AnchorMax = new Vector2(x, 1f);
        }
    }
}
