using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// One framing for the camera rig: its own pose (or <see cref="follow"/>'s position plus <see cref="followOffset"/>,
/// turned toward <see cref="lookAt"/> when set) and a lens. Of the enabled virtual cameras on active objects, the
/// one with the highest <see cref="priority"/> is live; among equals, the one enabled most recently. The
/// <see cref="CameraBrain"/> moves the real camera to the live one, blending when it changes.
/// </summary>
public sealed class VirtualCamera : Component, IRegistered
{
    public int priority = 10;

    /// <summary>Vertical field of view in degrees given to a perspective camera.</summary>
    public float fieldOfView = 60f;

    /// <summary>Half-height in world units given to an orthographic camera.</summary>
    public float orthographicSize = 5f;

    public Transform? follow;
    public Vector3 followOffset;
    public Transform? lookAt;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Stamped when enabled; the later stamp wins a tie of priority.</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>The pose this virtual camera asks for now.</summary>
    public CameraPose State
    {
        get
        {
            var position = follow is not null && !follow.IsDestroyed ? follow.Position + followOffset : Transform.Position;
            var rotation = Transform.Rotation;
            if (lookAt is not null && !lookAt.IsDestroyed && Rotations.TryLookRotation(lookAt.Position - position, Vector3.UnitY, out var q)) rotation = q;
            return new CameraPose(position, rotation, fieldOfView, orthographicSize);
        }
    }

    /// <summary>True while a brain shows this camera (alone or as the target of a blend).</summary>
    public bool IsLive => RenderModule.Of(App).IsLive(this);

    protected internal override void OnEnabled()
    {
        var module = RenderModule.Of(App);
        ActivationStamp = module.NextActivationStamp();
        module.VirtualCameras.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).VirtualCameras.Remove(this);
}
