namespace Engine.Scenes;

/// <summary>A scene whose objects a delegate builds (tests, and scenes made in code); the delegate runs on every load.</summary>
public sealed class DelegateSceneSource(Action<App, Scene> build) : ISceneSource
{
    public void Build(App app, Scene scene) => build(app, scene);
}
