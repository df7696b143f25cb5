namespace Engine.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that a transition resets when it fires on it.</summary>
    Trigger,
}

/// <summary>A named input of the state machine with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public bool defaultBool;
}
