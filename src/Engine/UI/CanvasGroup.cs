using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Gates a UI subtree: its alpha multiplies into every graphic below it, interactable off makes the controls below
/// ignore the pointer, and blocks-raycasts off makes the graphics below invisible to the pointer (events pass
/// through to whatever lies beneath). Nested groups multiply and AND down unless a group ignores its parents. An
/// object holds one: with two, the panel that fades its group left the other hidden, and taps blocked, for good.
/// </summary>
[Scenes.OnePerObject]
public sealed class CanvasGroup : Component, IFadeable
{
    [Serialized] private float alpha = 1f;
    [Serialized] private bool interactable = true;
    [Serialized] private bool blocksRaycasts = true;
    [Serialized] private bool ignoreParentGroups;

    /// <summary>Opacity of the subtree, clamped to 0..1 (a NaN is kept, and draws as transparent).</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => ignoreParentGroups = value;
    }

    internal UiGroupState Apply(UiGroupState outer) => ignoreParentGroups
        ? new UiGroupState(alpha, interactable, blocksRaycasts)
        : new UiGroupState(outer.Alpha * alpha, outer.Interactable && interactable, outer.BlocksRaycasts && blocksRaycasts);

    /// <summary>Whether the groups on <paramref name="go"/> and above it let its controls respond.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
