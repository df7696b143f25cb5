/// <summary>A remotely tunable whole number; it keeps its authored value.</summary>
public class IntVariable : ScriptableVariable
{
    /// <summary>Its own name field, hiding the base's: code holding the base type reads the base's.</summary>
    public new string? name;

    public int value;

    public override void GetFromRemote()
    {
    }
}
