using Engine.Scenes;

/// <summary>The shop's placeholder asset, held by the hub; it has no fields.</summary>
public class ShopManager : DataAsset
{
}
