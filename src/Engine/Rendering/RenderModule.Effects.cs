/*
 * Advances trails and particle systems, and turns live particles and world texts into draw list
 * entries for one view. Components sit in the registries while enabled; a particle system, for
 * instance, adds and removes itself in its enable and disable hooks. StepEffects moves the
 * simulation on, while AddParticles and AddWorldTexts only read its state, so they can run for
 * several views with different cameras. Particles become world-space triangles, whereas texts are
 * projected to the screen and queued as labels.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private const int DiscSides = 12;

    // A particle is a solid core and a rim fading to clear out to its radius, which grows over its life.
    private const float CoreShare = 0.45f;
    private const float StartScale = 0.6f;
    /// <summary>
    /// Also pads ParticleSystem.WorldBounds, which the frustum test here relies on: it must stay
    /// the largest scale a disc reaches, or discs at the view's edge would be culled while still
    /// visible.
    /// </summary>
    internal const float EndScale = 1.5f;

    private static readonly Vector2[] DiscDirections = MakeDisc();

    private static Vector2[] MakeDisc()
    {
        // One entry more than there are sides: the last repeats the first direction, so side s can
        // use s and s + 1 without wrapping.
        var d = new Vector2[DiscSides + 1];
        for (var s = 0; s <= DiscSides; s++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * s / DiscSides);
            d[s] = new Vector2(cos, sin);
        }
        return d;
    }

    internal ComponentRegistry<TrailRenderer> Trails { get; } = new();
    internal ComponentRegistry<ParticleSystem> Particles { get; } = new();
    internal ComponentRegistry<WorldText> WorldTexts { get; } = new();

    /// <summary>The font of world texts that name none (the game sets it; the engine ships no fonts).</summary>
    public Font? DefaultFont { get; set; }

    private void StepEffects(bool sampleTrails)
    {
        var now = App.Time.Time;
        if (sampleTrails)
            for (var i = 0; i < Trails.Count; i++) Trails[i].Sample(now);
        // Both deltas are handed over because each system picks its own clock. With a zero delta a
        // system still emits its pending bursts but ages nothing.
        var dt = App.Time.DeltaTime;
        var unscaled = App.Time.UnscaledDeltaTime;
        for (var i = 0; i < Particles.Count; i++)
            if (Particles[i].Step(dt, unscaled)) burntOut.Add(Particles[i]);
        // Switched off after the walk: disabling takes a system out of the registry being walked.
        for (var i = 0; i < burntOut.Count; i++) burntOut[i].GameObject.SetActive(false);
        burntOut.Clear();
    }

    private readonly List<ParticleSystem> burntOut = [];

    private void AddParticles(in ViewContext ctx)
    {
        var rotation = ctx.Camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Every disc faces the camera: the rim directions are the same for all of them in this view.
        Span<Vector3> rim = stackalloc Vector3[DiscSides + 1];
        for (var s = 0; s <= DiscSides; s++) rim[s] = right * DiscDirections[s].X + up * DiscDirections[s].Y;
        for (var i = 0; i < Particles.Count; i++)
        {
            var ps = Particles[i];
            // The particle count is tested first because WorldBounds walks all the particles.
            if (ps.ParticleCount == 0 || !ctx.Sees(ps.ObjectLayer) || !ctx.Frustum.Intersects(ps.WorldBounds)) continue;
            for (var k = 0; k < ps.ParticleCount; k++)
            {
                // With a startSize of 0.15 the radius goes from 0.075 × 0.6 = 0.045 at birth to
                // 0.075 × 1.5 = 0.1125 at death.
                var radius = ps.startSize * 0.5f * float.Lerp(StartScale, EndScale, ps.GetParticleLife(k));
                var color = ps.GetParticleColor(k);
                var solid = VertexColor.From(color);
                // Keeps the hue and drops only the alpha, so the rim fades without shifting
                // towards another colour.
                var clear = VertexColor.From(color.WithAlpha(0f));
                var position = ps.GetParticlePosition(k);
                var core = radius * CoreShare;
                // The centre, then each rim direction's inner and outer corner: the disc's triangles share them.
                var centre = DrawList.AddVertex(new WorldVertex(position, solid));
                for (var s = 0; s <= DiscSides; s++)
                {
                    DrawList.AddVertex(new WorldVertex(position + rim[s] * core, solid));
                    DrawList.AddVertex(new WorldVertex(position + rim[s] * radius, clear));
                }
                for (var s = 0; s < DiscSides; s++)
                {
                    // Relies on the vertices above having consecutive indices. Side 0 uses centre
                    // + 1 to centre + 4, and side 11 ends at centre + 26, the last of the 27
                    // vertices.
                    var innerA = centre + 1 + 2 * s;
                    var outerA = innerA + 1;
                    var innerB = innerA + 2;
                    var outerB = innerA + 3;
                    DrawList.AddTriangle(centre, innerA, innerB);
                    DrawList.AddTriangle(innerA, outerA, outerB);
                    DrawList.AddTriangle(innerA, outerB, innerB);
                }
            }
        }
    }

    private void AddWorldTexts(in ViewContext ctx)
    {
        var camera = ctx.Camera;
        var up = camera.Transform.Up;
        for (var i = 0; i < WorldTexts.Count; i++)
        {
            var w = WorldTexts[i];
            var font = w.font ?? DefaultFont;
            if (font is null || w.Shown.IsEmpty || !ctx.Sees(w.ObjectLayer)) continue;
            var p = w.Transform.Position;
            var screen = camera.WorldToScreenPoint(p);
            if (screen.Z < camera.nearClipPlane || screen.Z > camera.farClipPlane) continue;
            // The text height is measured by projecting a second point, one scaled font size along
            // the camera's up axis, and taking the screen distance between the two. A fontSize of
            // 0.5 at scale 2 spans one world unit.
            var top = camera.WorldToScreenPoint(p + up * (w.fontSize * w.Transform.LossyScale.Y));
            var size = new Vector2(top.X - screen.X, top.Y - screen.Y).Length();
            if (size < 0.5f) continue;
            DrawList.AddLabel(new OverlayItem
            {
                Kind = OverlayKind.Text,
                Text = w.ShownString,
                Chars = w.Shown,
                Font = font,
                FontSize = size,
                Color = w.color,
                Style = w.fontStyle,
                Alignment = w.alignment,
                Rect = new RectF(screen.X, screen.Y, 0, 0),
                LineSpacing = 1f,
                Pivot = new Vector2(0.5f, 0.5f),
            });
        }
    }
}
