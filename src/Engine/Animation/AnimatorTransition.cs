namespace Engine.Animation;

/// <summary>How a condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,

    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;
}

/// <summary>
/// A change of state when every condition holds. From <see cref="from"/> ("Any" or empty: from any other state);
/// with <see cref="exitTime"/>, only once the from-state has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    public string from = "Any";
    public string to = "";
    public bool exitTime;
    public List<AnimatorCondition> conditions = [];

    internal bool FromAny => string.IsNullOrEmpty(from) || from == "Any";
}
