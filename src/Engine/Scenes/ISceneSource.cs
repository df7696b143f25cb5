namespace Engine.Scenes;

/// <summary>Builds a scene's objects. A data file does it from JSON; tests may build from code.</summary>
public interface ISceneSource
{
    /// <summary>
    /// Creates the scene's objects inside <paramref name="scene"/>. Called with the app batching new objects, so no
    /// hook runs until every object exists. Throws (a <see cref="DataFileException"/> for bad data) to refuse the load;
    /// objects made before the throw are destroyed.
    /// </summary>
    void Build(App app, Scene scene);
}
