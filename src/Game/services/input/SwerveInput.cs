using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;
using Engine.UI.Events;
using Qorvanel.Managers.Events;

namespace Qorvanel.InputSystem;

/// <summary>
/// Reports the pointer's movement since the previous drag step, in <see cref="sensitivity"/> per screen width:
/// <see cref="EventTypes.OnHoldStart"/> at pointer down, the stationary channel at every drag step and
/// <see cref="EventTypes.OnHoldFinish"/> at pointer up, all with one reused record (z is 0). Not clamped, and not
/// divided by the time step.
/// </summary>
public class SwerveInput : InputControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The axis value per screen width of movement; <see cref="Initialize"/> turns it into the value per unit.</summary>
    public float sensitivity;

    private Vector3 lastPosition;

    // One record for every raise, so a drag allocates nothing; a handler that keeps it sees it change.
    private readonly Vector3Args axisArgs = new(0f, 0f, 0f);

    private Image? inputArea;

    /// <summary>Finds the input image and divides <see cref="sensitivity"/> by the screen width (again on every call).</summary>
    /// <exception cref="InvalidOperationException">The object has no <see cref="Image"/>.</exception>
    public override void Initialize()
    {
        inputArea = GetComponent<Image>()
            ?? throw new InvalidOperationException($"SwerveInput on '{Name}' needs an Image on its object to receive the pointer.");
        var width = Screen.Of(App).Width;
        if (width > 0f && float.IsFinite(width)) sensitivity /= width;
        else Log.Warning($"SwerveInput on '{Name}': the screen width is {width}, so the sensitivity is left per screen width.");
    }

    public override void SetInput(bool enabled) => InputArea.RaycastTarget = enabled;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        PointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Drag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    internal void PointerDown(Vector2 position)
    {
        lastPosition = new Vector3(position, 0f);
        axisArgs.x = 0f;
        axisArgs.y = 0f;
        EventRunner.HoldStart(axisArgs);
    }

    internal void Drag(Vector2 position)
    {
        axisArgs.x = sensitivity * (position.X - lastPosition.X);
        axisArgs.y = sensitivity * (position.Y - lastPosition.Y);
        EventRunner.Stationary(axisArgs);
        lastPosition = new Vector3(position, 0f);
    }

    internal void PointerUp()
    {
        axisArgs.x = 0f;
        axisArgs.y = 0f;
        EventRunner.HoldFinish(axisArgs);
    }

    private Image InputArea =>
        inputArea ?? throw new InvalidOperationException($"SwerveInput on '{Name}' has no input area yet: call Initialize first.");
}
