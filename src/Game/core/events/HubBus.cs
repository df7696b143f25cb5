using Qorvanel.Utility;

namespace Qorvanel.Managers.Events;

/// <summary>The hub's event bus, for code that runs only once the start-up has made it.</summary>
internal static class HubBus
{
    /// <summary>The bus of <see cref="MainManager"/>; <paramref name="user"/> names the caller in the error.</summary>
    /// <exception cref="InvalidOperationException">Called before <see cref="MainManager.Initialize"/> has run.</exception>
    public static EventManager For(string user) =>
        MonoSingleton<MainManager>.Instance.EventManager
        ?? throw new InvalidOperationException($"No event bus yet for {user}: it exists once MainManager.Initialize() has run; load the game through ManagerScene, or call MainManager.Initialize() first.");
}
