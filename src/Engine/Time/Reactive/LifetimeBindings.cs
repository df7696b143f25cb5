using Engine.Objects;

namespace Engine.Time.Reactive;

/// <summary>
/// Binds a disposable (a subscription) to an engine object's lifetime. A binding made on an object or component
/// that is already gone (or null) disposes at once. The destruction of a live object disposes inside its destroy;
/// an object destroyed before it was ever active, or a component destroyed on its own, is noticed in the next
/// frame's update pass, before that pass's timers and frame streams run. Bindings are kept until they fire, so binding many short-lived
/// subscriptions to one long-lived object keeps their handles until it goes.
/// </summary>
public static class LifetimeBindings
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> (or its object) is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component? owner) where T : IDisposable =>
        Bind(disposable, owner, owner?.GameObject, onDisable: false);

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject? owner) where T : IDisposable =>
        Bind(disposable, owner, owner, onDisable: false);

    /// <summary>
    /// Disposes <paramref name="disposable"/> when <paramref name="owner"/> stops being enabled on an active object
    /// (or is destroyed); at once when it is not enabled and active now. Deactivating the object disposes inside
    /// the deactivating call; a component disabled on its own is noticed in the next frame's update pass.
    /// </summary>
    public static T AddToDisable<T>(this T disposable, Component? owner) where T : IDisposable =>
        Bind(disposable, owner, owner?.GameObject, onDisable: true);

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> leaves the active hierarchy or is destroyed.</summary>
    public static T AddToDisable<T>(this T disposable, GameObject? owner) where T : IDisposable =>
        Bind(disposable, owner, owner, onDisable: true);

    private static T Bind<T>(T disposable, EngineObject? owner, GameObject? host, bool onDisable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (owner is null || host is null || owner.IsDestroyed || (onDisable && !LifetimeBinder.IsLive(owner)))
        {
            disposable.Dispose();
            return disposable;
        }
        var binder = host.GetComponent<LifetimeBinder>() ?? host.AddComponent<LifetimeBinder>();
        binder.Add(owner, disposable, onDisable);
        if (!binder.Tracked)
        {
            binder.Tracked = true;
            Reactive.Of(host.App).Track(binder);
        }
        return disposable;
    }
}
