using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>The hub's pool, for code that takes its objects from it while the game plays.</summary>
internal static class HubPool
{
    /// <summary>The <see cref="PoolingManager"/> set on <see cref="MainManager"/>; <paramref name="user"/> names the caller in the error.</summary>
    /// <exception cref="InvalidOperationException">The hub has no pooling manager.</exception>
    public static PoolingManager For(string user) =>
        MonoSingleton<MainManager>.Instance.PoolingManager
        ?? throw new InvalidOperationException($"No pool for {user}: set the PoolingManager on the MainManager in ManagerScene.");
}
