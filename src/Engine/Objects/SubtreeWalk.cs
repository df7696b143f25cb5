namespace Engine.Objects;

/// <summary>
/// Pre-order walks of a subtree on an explicit stack, so a hierarchy of any depth is safe: parents before children,
/// siblings in order. For walks that run no game code; each walk works above the frames it finds on the stack, so
/// one started inside another leaves the outer one's as they were.
/// </summary>
internal static class SubtreeWalk
{
    /// <summary>
    /// Offers <paramref name="root"/> and its descendants to <paramref name="visit"/>, which returns false to skip
    /// an object's children. Pass a static lambda and the state it needs: the walk allocates nothing.
    /// </summary>
    public static void PreOrder<TState>(GameObject root, Stack<GameObject> pending, TState state, Func<GameObject, TState, bool> visit)
    {
        var floor = pending.Count;
        pending.Push(root);
        while (pending.Count > floor)
        {
            var go = pending.Pop();
            if (!visit(go, state)) continue;
            var children = go.Transform.ChildList;
            for (var i = children.Count - 1; i >= 0; i--) pending.Push(children[i].GameObject);
        }
    }
}
