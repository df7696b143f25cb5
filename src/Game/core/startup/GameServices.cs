using Engine;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Storage;

namespace Qorvanel.Managers;

/// <summary>
/// Where game code reaches the platform services of the current app (<see cref="App.Current"/>): the preference
/// store, the publisher SDK, haptics, the shared random source and the application settings. The shell installs
/// them at boot (<see cref="Install"/>, or <c>app.SetService</c> per service); tests install fakes the same way.
/// </summary>
/// <remarks>
/// The random source, the haptics and the application settings have local defaults made on first use; the
/// preference store and the SDK must be installed, since a silent stand-in would lose saves or reports.
/// </remarks>
public static class GameServices
{
    public static IPreferenceStore Prefs => Required<IPreferenceStore>("preference store");

    /// <summary>The save file, quoted, for log lines about a bad saved value; "the preference store" when it is not a file.</summary>
    public static string PrefsName => Prefs is FilePreferenceStore file ? $"'{file.Path}'" : "the preference store";

    public static IPublisherSdk Sdk => Required<IPublisherSdk>("publisher SDK");

    public static IHaptics Haptics => App.Current.GetOrAddService<IHaptics>(static _ => new LocalHaptics());

    /// <summary>The one shared random source; unseeded unless the shell installs a seeded one.</summary>
    public static IRandomSource Random => App.Current.GetOrAddService<IRandomSource>(static _ => new RandomSource());

    public static AppSettings Settings => App.Current.GetOrAddService(static _ => new AppSettings());

    /// <summary>Installs every service on <paramref name="app"/>; a null leaves that service as it is.</summary>
    public static void Install(App app, IPreferenceStore? prefs = null, IPublisherSdk? sdk = null, IHaptics? haptics = null,
        IRandomSource? random = null, AppSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (prefs is not null) app.SetService(prefs);
        if (sdk is not null) app.SetService(sdk);
        if (haptics is not null) app.SetService(haptics);
        if (random is not null) app.SetService(random);
        if (settings is not null) app.SetService(settings);
    }

    private static T Required<T>(string what) where T : class =>
        App.Current.GetService<T>()
        ?? throw new InvalidOperationException(
            $"No {what} is installed on the app: the shell installs one at boot with GameServices.Install(app, ...) or app.SetService<{typeof(T).Name}>(...).");
}
