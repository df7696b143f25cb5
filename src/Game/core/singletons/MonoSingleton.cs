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
    private static bool m_ShuttingDown;
    private static readonly Lock m_Lock = new();
    private static T? m_Instance;

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                var app = App.Current;
                if (m_Instance == null || m_ShuttingDown || !ReferenceEquals(m_Instance.App, app))
                {
                    m_Instance = app.Objects.FindObjectOfType<T>();
                    if (m_Instance == null)
                    {
                        var holder = new GameObject(app, typeof(T).FullName + " (Singleton)", ui: false);
                        m_Instance = holder.AddComponent<T>();
                        m_ShuttingDown = false;
                    }
                }
                return m_Instance;
            }
        }
    }

    protected sealed override void OnApplicationQuit() => m_ShuttingDown = true;

    protected sealed override void OnDestroyed() => m_ShuttingDown = true;
}
