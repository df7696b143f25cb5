using Engine.Objects;

namespace Engine.Tests.Support;

/// <summary>Runs a body on a thread with a small stack, as a worker-thread boot would, and builds very deep chains.</summary>
internal static class SmallStack
{
    public const int Depth = 100_000;

    public static void Run(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        }, 256 * 1024);
        thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    /// <summary>
    /// A chain of <paramref name="depth"/> objects under <paramref name="top"/> (or a new root), each the child of the one
    /// before; <paramref name="setup"/> sees each object before it has children.
    /// </summary>
    public static GameObject[] Chain(int depth, Transform? top = null, bool ui = false, Action<GameObject>? setup = null)
    {
        var chain = new GameObject[depth];
        for (var i = 0; i < depth; i++)
        {
            chain[i] = ui ? GameObject.CreateUi(i.ToString()) : new GameObject(i.ToString());
            setup?.Invoke(chain[i]);
            var parent = i > 0 ? chain[i - 1].Transform : top;
            if (parent is not null) chain[i].Transform.SetParent(parent, false);
        }
        return chain;
    }
}
