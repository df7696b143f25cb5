using Engine.Mathematics;
using Engine.Scenes;

/// <summary>One entry of <see cref="LevelGenerator"/>'s mapping: the pixel colour it answers and what it places.</summary>
public class ColorToPrefab
{
    /// <summary>Matched exactly, channel by channel.</summary>
    public Color color;

    /// <summary>The pool used while the game plays.</summary>
    public PoolID prefab;

    /// <summary>Instantiated outside play (authoring).</summary>
    public Template? obj;
}
