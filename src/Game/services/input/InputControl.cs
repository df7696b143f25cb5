using Engine.Objects;

/// <summary>Base of the on-screen input controls the input manager drives; both operations do nothing here.</summary>
public class InputControl : Component
{
    public virtual void Initialize()
    {
    }

    /// <summary>Lets the control's input area receive the pointer, or not.</summary>
    public virtual void SetInput(bool enabled)
    {
    }
}
