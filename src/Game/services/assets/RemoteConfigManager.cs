namespace Qorvanel.Utility;

/// <summary>The remote-configuration placeholder the hub holds; it has no members.</summary>
public class RemoteConfigManager
{
}
