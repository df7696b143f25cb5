namespace Engine.Animation;

/// <summary>One state machine of a controller; layers run side by side, later layers writing over earlier ones.</summary>
public sealed class AnimatorLayer
{
    public string name = "Base";

    /// <summary>The state entered at start; the first state when empty.</summary>
    public string defaultState = "";

    public List<AnimationState> states = [];
    public List<AnimatorTransition> transitions = [];
}
