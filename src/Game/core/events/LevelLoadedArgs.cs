/*
 * Bundles two level counts and three switches into one event record.
 */
namespace Qorvanel.Managers.Events;

public class LevelLoadedArgs : BaseArgs
{
    public int tutorialLevelCount;
    public int totalLevelCount;
    public bool shuffle;
    public bool sceneMode;
    public bool useManagerSceneLightSettings;

    /// <summary>
    /// Arguments are stored unchecked, and neighbours share a type, so a swapped pair still
    /// compiles.
    /// </summary>
    public LevelLoadedArgs(int tutorialLevelCount, int totalLevelCount, bool shuffle, bool sceneMode, bool useManagerSceneLightSettings)
    {
        this.tutorialLevelCount = tutorialLevelCount;
        this.totalLevelCount = totalLevelCount;
        this.shuffle = shuffle;
        this.sceneMode = sceneMode;
        this.useManagerSceneLightSettings = useManagerSceneLightSettings;
    }
}
