/*
 * Finds the app that owns a target and hands the destroy to its object system, or to its
 * delayed-destroy service when the delay is positive; null or already destroyed targets are
 * ignored.
 */
namespace Engine.Objects;

public abstract partial class EngineObject
{
    /// <summary>Destroys the object (or component) at the end of this frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        // Must come before OwnerApp: a component without a GameObject reads as destroyed, and its
        // App getter would dereference null.
        if (target is null || target.IsDestroyed) return;
        OwnerApp(target).Objects.Destroy(target);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay)
    {
        Engine.Time.Delay.Checked(delay, nameof(delay));
        if (target is null || target.IsDestroyed) return;
        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }
        var app = OwnerApp(target);
        // An absolute game time: a delay of 3 requested at 12 falls due at 15.
        var due = app.Time.Time + delay;
        app.GetOrAddService(static _ => new DelayedDestroys()).Add(app, target, due);
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        OwnerApp(target).Objects.DestroyImmediate(target);
    }

    private static App OwnerApp(EngineObject target) => target switch
    {
        GameObject go => go.App,
        Component c => c.App,
        Transform t => t.GameObject.App,
        _ => App.Current,
    };
}
