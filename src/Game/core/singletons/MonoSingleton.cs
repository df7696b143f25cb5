using Engine;
using Engine.Objects;

namespace Qorvanel.Utility;

/// <summary>
/// Base of the managers that live for the whole run. <see cref="Instance"/> finds the active T in the loaded scenes
/// and, when there is none, creates a holder object named after T with a new T on it, so it never returns null.
/// </summary>
/// <remarks>
/// The cache is per T; an instance that belongs to another app than <see cref="App.Current"/> counts as missing,
/// so tests can run several games in one process.
/// </remarks>
public abstract class MonoSingleton<T> : Component where T : Component, new()
{
    // Set when any T is destroyed or the application quits; while set, every call searches the scenes again.
    private static volatile bool m_ShuttingDown;
    private static readonly Lock m_Lock = new();

    // The instance and its app as one immutable pair, so a reader on any thread sees both from the same write and
    // the hot path (every event raise goes through the hub) reads without the lock.
    private static volatile Cached? m_Cached;

    private sealed record Cached(App App, T Instance);

    public static T Instance
    {
        get
        {
            var app = App.Current;
            var cached = m_Cached;
            if (cached is not null && !m_ShuttingDown && ReferenceEquals(cached.App, app) && cached.Instance != null)
                return cached.Instance;
            // The search and, when it finds none, the one holder made for it, happen once at a time.
            lock (m_Lock)
            {
                cached = m_Cached;
                if (cached is null || m_ShuttingDown || !ReferenceEquals(cached.App, app) || cached.Instance == null)
                {
                    var found = app.Objects.FindObjectOfType<T>();
                    if (found == null)
                    {
                        var holder = new GameObject(app, typeof(T).FullName + " (Singleton)", ui: false);
                        found = holder.AddComponent<T>();
                        m_ShuttingDown = false;
                    }
                    cached = new Cached(app, found);
                    m_Cached = cached;
                }
                return cached.Instance;
            }
        }
    }

    protected sealed override void OnApplicationQuit() => m_ShuttingDown = true;

    protected sealed override void OnDestroyed() => m_ShuttingDown = true;
}
