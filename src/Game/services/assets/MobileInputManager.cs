using Engine.Objects;

/// <summary>A placeholder component for mobile input; it has no behaviour.</summary>
public class MobileInputManager : Component
{
}
