/*
 * Keeps disposables beside the object each depends on and releases them by two routes. The disable
 * and destroy hooks act at once, while Sweep, called from the frame's update step, catches owners
 * whose end reached no hook here. Both routes go through DisposeAt.
 */
using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Time.Reactive;

/// <summary>The hidden component that disposes what was bound to its object, or to a component on it.</summary>
internal sealed class LifetimeBinder : Component
{
    private readonly List<(EngineObject Owner, IDisposable Disposable, bool OnDisable)> entries = [];

    /// <summary>
    /// Set while ReactiveProviders lists this binder, so further bindings don't list it twice;
    /// cleared when a sweep finds it empty or destroyed.
    /// </summary>
    internal bool Tracked;

    public bool HasEntries => entries.Count > 0;

    public void Add(EngineObject owner, IDisposable disposable, bool onDisable) => entries.Add((owner, disposable, onDisable));

    protected internal override void OnDisabled() => DisposeWhere(disableOnly: true);

    protected internal override void OnDestroyed() => DisposeWhere(disableOnly: false);

    /// <summary>Disposes entries whose owner is gone, or disabled for disable bindings.</summary>
    public void Sweep()
    {
        if (IsDestroyed)
        {
            DisposeWhere(disableOnly: false);
            return;
        }
        // Walks backwards because DisposeAt removes the entry at i, which shifts only the entries
        // already visited.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var (owner, disposable, onDisable) = entries[i];
            if (owner.IsDestroyed || (onDisable && !IsLive(owner))) DisposeAt(i, disposable);
        }
    }

    internal static bool IsLive(EngineObject owner) => owner switch
    {
        Component c => c.IsActiveAndEnabled,
        GameObject go => go.ActiveInHierarchy,
        _ => !owner.IsDestroyed,
    };

    private void DisposeWhere(bool disableOnly)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!disableOnly || e.OnDisable) DisposeAt(i, e.Disposable);
        }
    }

    private void DisposeAt(int index, IDisposable disposable)
    {
        // Removed before disposing, so a nested pass set off by Dispose can't meet the same entry
        // again.
        entries.RemoveAt(index);
        try { disposable.Dispose(); }
        catch (Exception e) { Log.Exception(e, "disposing a bound subscription"); }
    }
}
