namespace Engine.UI;

/// <summary>What the canvas groups above a node amount to: alpha multiplied down, the two flags ANDed down.</summary>
internal readonly record struct UiGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static UiGroupState Open => new(1f, true, true);
}
