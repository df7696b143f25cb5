/// <summary>A placeholder the hub declares; nothing creates one.</summary>
public class UtilityManager
{
    public void Initialize()
    {
    }
}
