using Engine;
using Engine.Objects;

/// <summary>
/// Base of the objects of a level scene that others reach directly. <see cref="Instance"/> only finds the active T
/// in the loaded scenes and creates nothing: it is null while no level holds one, and finds the new level's object
/// after the old one is unloaded.
/// </summary>
/// <remarks>An instance that belongs to another app than <see cref="App.Current"/> counts as missing.</remarks>
public abstract class Singleton<T> : Component where T : Component
{
    private static readonly Lock _lock = new();
    private static T? _instance;

    // A miss is remembered for the app it happened in until an object or component turns up there: the scene walk
    // would otherwise run on every call while no level holds a T.
    private static App? _missApp;
    private static long _missStamp;

    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                var app = App.Current;
                if (_instance != null && ReferenceEquals(_instance.App, app)) return _instance;
                var stamp = app.Objects.ActivationStamp;
                if (ReferenceEquals(_missApp, app) && _missStamp == stamp) return null;
                _instance = app.Objects.FindObjectOfType<T>();
                (_missApp, _missStamp) = _instance == null ? (app, stamp) : (null, 0L);
                return _instance;
            }
        }
    }
}
