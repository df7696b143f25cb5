using Engine;

namespace Bench.Core;

/// <summary>
/// A scenario that steps a 2D library world and can say how long the library's own steps took and how many
/// contacts they kept, so the runner can split a frame into the library's step and everything else.
/// </summary>
public interface ILibraryStepTimed
{
    /// <summary>Stopwatch ticks spent inside the library's steps of <paramref name="app"/> so far.</summary>
    long LibraryStepTicks(App app);

    /// <summary>The contacts the library keeps now (touching or only with overlapping boxes).</summary>
    int LibraryContacts(App app);
}
