using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Sits on the object with the real <see cref="Camera"/> and drives it from the virtual cameras, once per frame after
/// every late update: the camera takes the live virtual camera's pose and lens; when the live one changes, it blends
/// from where it stands to the new one over <see cref="defaultBlend"/>; when none is live it keeps its last pose.
/// </summary>
public sealed class CameraBrain : Component, IRegistered
{
    public CameraBlend defaultBlend = CameraBlend.Default;

    /// <summary>Blends count real time rather than game time (so they run while the game is paused).</summary>
    public bool ignoreTimeScale;

    private Camera? camera;
    private CameraPose blendFrom;
    private float blendElapsed;
    private bool blending;
    private bool hadLive;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The virtual camera shown (or blended toward) now, or null.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => blending;

    /// <summary>Applies the rig to the camera; run by the render module in the late-update phase.</summary>
    internal void Tick(VirtualCamera? live, float scaledDelta, float unscaledDelta)
    {
        if (camera is null || camera.IsDestroyed) camera = GetComponent<Camera>();
        if (camera is null) return;
        if (live is null)
        {
            ActiveVirtualCamera = null;
            blending = false;
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            blendFrom = CurrentPose(camera);
            blendElapsed = 0f;
            // The first camera ever seen is a cut: there is nothing meaningful to blend from.
            blending = hadLive && defaultBlend.Weight(0f) < 1f;
            ActiveVirtualCamera = live;
            hadLive = true;
        }
        var target = live.State;
        if (blending)
        {
            blendElapsed += ignoreTimeScale ? unscaledDelta : scaledDelta;
            var w = defaultBlend.Weight(blendElapsed);
            if (w >= 1f) blending = false;
            else target = CameraPose.Lerp(blendFrom, target, w);
        }
        Apply(camera, target);
    }

    private static CameraPose CurrentPose(Camera c) => new(c.Transform.Position, c.Transform.Rotation, c.fieldOfView, c.orthographicSize);

    private static void Apply(Camera c, in CameraPose pose)
    {
        c.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        c.fieldOfView = pose.FieldOfView;
        c.orthographicSize = pose.OrthographicSize;
    }

    protected internal override void OnEnabled() => RenderModule.Of(App).Brains.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).Brains.Remove(this);
}
