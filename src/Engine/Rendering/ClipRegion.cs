using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Clips what a camera draws to the screen rectangle this object covers: its local unit square (−0.5..0.5 in x and
/// y, the face of a unit quad or box) through its transform, grown by <see cref="margin"/> world units each side.
/// Applies to every camera that sees the object's layer, following the camera as it moves or zooms; the camera
/// still clears its whole viewport, so what lies outside shows the background. With several regions in view the
/// one enabled last applies.
/// </summary>
public sealed class ClipRegion : Component, IRegistered
{
    public float margin;

    int IRegistered.RegistryIndex { get; set; } = -1;

    internal long EnabledStamp { get; private set; }

    /// <summary>The region's rectangle on <paramref name="camera"/>'s screen, in logical units (bounding box of the corners).</summary>
    public RectF ScreenRect(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var world = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var mx = scale.X != 0f ? 0.5f + margin / MathF.Abs(scale.X) : 0.5f;
        var my = scale.Y != 0f ? 0.5f + margin / MathF.Abs(scale.Y) : 0.5f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -mx : mx, (i & 2) == 0 ? -my : my, 0f);
            var s = camera.WorldToScreenPoint(Vector3.Transform(local, world));
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    protected internal override void OnEnabled()
    {
        var module = RenderModule.Of(App);
        EnabledStamp = module.NextActivationStamp();
        module.ClipRegions.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).ClipRegions.Remove(this);
}
