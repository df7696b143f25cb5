/// <summary>A remotely tunable number; it keeps its authored value.</summary>
public class FloatVariable : ScriptableVariable
{
    public float value;

    public override void GetFromRemote()
    {
    }
}
