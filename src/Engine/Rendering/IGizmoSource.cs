namespace Engine.Rendering;

/// <summary>
/// A component that draws debug shapes. While <see cref="RenderModule.GizmosEnabled"/> is on, the module calls it
/// once per frame for every enabled component on an active object, before the views are built.
/// </summary>
public interface IGizmoSource
{
    void OnDrawGizmos(Gizmos gizmos);
}
