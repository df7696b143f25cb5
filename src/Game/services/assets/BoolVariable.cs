/// <summary>A remotely tunable switch; it keeps its authored value.</summary>
public class BoolVariable : ScriptableVariable
{
    public bool value;

    public override void GetFromRemote()
    {
    }
}
