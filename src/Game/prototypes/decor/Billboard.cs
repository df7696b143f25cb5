using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Managers.Game;

/// <summary>Keeps its object facing the way the camera faces (late in every frame); takes the main camera when none is set or the set one is gone.</summary>
public class Billboard : WzBehaviour
{
    public Camera? Cam;

    /// <summary>Authored, not read.</summary>
    public Transform? Parentscaler;

    /// <summary>The camera to face: <see cref="Cam"/>, or the main camera when that is unset or gone; null when there is none.</summary>
    public Camera? _Cam
    {
        get
        {
            if (Cam == null) Cam = RenderModule.Of(App).MainCamera;
            return Cam;
        }
    }

    public override void OnSceneLoadComplete()
    {
        if (Cam == null) Cam = RenderModule.Of(App).MainCamera;
    }

    protected override void OnLateUpdate()
    {
        var cam = _Cam;
        if (cam == null) return;
        Transform.LookAt(Transform.Position + cam.Transform.Forward, Vector3.UnitY);
    }
}
