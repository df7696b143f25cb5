using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>What a camera does to its viewport before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the background colour and clear depth.</summary>
    SolidColor,

    /// <summary>Clear depth only; what earlier cameras drew stays.</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>Whether a camera also renders a depth texture for effects that read scene depth.</summary>
public enum DepthTextureMode
{
    None,
    Depth,
}

/// <summary>
/// Renders the scene from its object's pose (position and rotation; scale is ignored) into part of the logical
/// screen. Screen points are logical units (1080 × 1920, origin bottom-left, y up). The conversions read the
/// transform as it is at the call, so after the camera rig has moved the camera in late update they use this
/// frame's final pose. Cameras draw in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public float depth;

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int cullingMask = -1;

    /// <summary>The viewport as a fraction of the logical screen.</summary>
    public RectF rect = new(0, 0, 1, 1);

    /// <summary>Asks for a depth texture; recorded on the view for effects that read it (the built-in shading needs none).</summary>
    public DepthTextureMode depthTextureMode;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The first enabled camera tagged "MainCamera" of the current app, or null.</summary>
    public static Camera? Main => App.CurrentOrNull is { } app ? RenderModule.Of(app).MainCamera : null;

    /// <summary>The viewport in logical units.</summary>
    public RectF PixelRect => new(rect.X * DrawList.ScreenWidth, rect.Y * DrawList.ScreenHeight, rect.Width * DrawList.ScreenWidth, rect.Height * DrawList.ScreenHeight);

    public float PixelWidth => PixelRect.Width;

    public float PixelHeight => PixelRect.Height;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space (left-handed, +z forward), row-vector.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Camera to clip space, row-vector, GL depth range.</summary>
    public Matrix4x4 ProjectionMatrix => orthographic
        ? CameraMath.Orthographic(orthographicSize, Aspect, nearClipPlane, farClipPlane)
        : CameraMath.Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// The screen point (logical units) as a world position: x, y on screen and z = world units in front of the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var ndc = CameraMath.ViewToNdc(view, ProjectionMatrix);
        var r = PixelRect;
        return new Vector3(r.X + (ndc.X + 1f) * 0.5f * r.Width, r.Y + (ndc.Y + 1f) * 0.5f * r.Height, view.Z);
    }

    /// <summary>The viewport point: x, y in 0..1 over the camera's rect, z = depth in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The world point seen at screen point x, y (logical units), <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var viewDir = ViewDirection(new Vector2(screen.X, screen.Y), out var viewOrigin);
        // Scale the direction so its z is the asked depth; orthographic origins already sit on the camera plane.
        var local = orthographic ? viewOrigin + new Vector3(0, 0, screen.Z) : viewDir / viewDir.Z * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the screen point (logical units).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewDir = ViewDirection(screen, out var viewOrigin);
        var rotation = Transform.Rotation;
        var origin = orthographic ? viewOrigin + new Vector3(0, 0, nearClipPlane) : viewDir / viewDir.Z * nearClipPlane;
        return new Ray(Transform.Position + Vector3.Transform(origin, rotation), Vector3.Transform(viewDir, rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray through a viewport point (0..1 over the camera's rect).</summary>
    public Ray ViewportPointToRay(Vector2 viewport) => ScreenPointToRay(ViewportToScreen(viewport));

    /// <summary>The world point at viewport x, y (0..1) and <paramref name="viewport"/>.Z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = ViewportToScreen(new Vector2(viewport.X, viewport.Y));
        return ScreenToWorldPoint(new Vector3(s, viewport.Z));
    }

    private Vector2 ViewportToScreen(Vector2 viewport)
    {
        var r = PixelRect;
        return new Vector2(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height);
    }

    // Camera-space direction through a screen point; for orthographic cameras also the point on the camera plane.
    private Vector3 ViewDirection(Vector2 screen, out Vector3 orthoOrigin)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2f - 1f;
        var ny = (screen.Y - r.Y) / r.Height * 2f - 1f;
        if (orthographic)
        {
            orthoOrigin = new Vector3(nx * orthographicSize * Aspect, ny * orthographicSize, 0f);
            return Vector3.UnitZ;
        }
        orthoOrigin = Vector3.Zero;
        var tanHalf = MathF.Tan(fieldOfView * Rotations.Deg2Rad * 0.5f);
        return new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
    }

    /// <summary>When it was enabled, in the module's activation order (the oldest tagged camera is the main one).</summary>
    internal long EnabledStamp { get; private set; }

    protected internal override void OnEnabled()
    {
        var module = RenderModule.Of(App);
        EnabledStamp = module.NextActivationStamp();
        module.Cameras.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).Cameras.Remove(this);
}
