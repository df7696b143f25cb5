/*
 * Decides, through Array.Sort, the order in which WzBehaviour.Initialize runs the load hooks.
 */
namespace Qorvanel.Managers.Game;

/// <summary>Orders <see cref="WzBehaviour"/> components by ascending <see cref="WzBehaviour.priorityLevel"/>.</summary>
public class WzBehaviourComparetor : IComparer<WzBehaviour>
{
    public int Compare(WzBehaviour? x, WzBehaviour? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        // Comparing avoids the overflow of subtracting: int.MinValue - 1 would wrap to a positive
        // result.
        return x.priorityLevel > y.priorityLevel ? 1 : x.priorityLevel < y.priorityLevel ? -1 : 0;
    }
}
