using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private const int DiscSides = 6;

    internal ComponentRegistry<TrailRenderer> Trails { get; } = new();
    internal ComponentRegistry<ParticleSystem> Particles { get; } = new();
    internal ComponentRegistry<WorldText> WorldTexts { get; } = new();

    /// <summary>The font of world texts that name none (the game sets it; the engine ships no fonts).</summary>
    public Font? DefaultFont { get; set; }

    private void StepEffects()
    {
        var now = App.Time.Time;
        for (var i = 0; i < Trails.Count; i++) Trails[i].Sample(now);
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
        for (var i = 0; i < Particles.Count; i++)
        {
            var ps = Particles[i];
            if (ps.ParticleCount == 0 || !ctx.Sees(ps.GameObject.Layer)) continue;
            var radius = ps.startSize * 0.5f;
            for (var k = 0; k < ps.ParticleCount; k++)
            {
                var centre = new WorldVertex(ps.GetParticlePosition(k), ps.GetParticleColor(k));
                var color = centre.Color;
                var last = centre.Position + right * radius;
                for (var s = 1; s <= DiscSides; s++)
                {
                    var angle = MathF.Tau * s / DiscSides;
                    var next = centre.Position + (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * radius;
                    DrawList.AddTriangle(centre, new WorldVertex(last, color), new WorldVertex(next, color));
                    last = next;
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
            if (font is null || string.IsNullOrEmpty(w.text) || !ctx.Sees(w.GameObject.Layer)) continue;
            var p = w.Transform.Position;
            var screen = camera.WorldToScreenPoint(p);
            if (screen.Z < camera.nearClipPlane || screen.Z > camera.farClipPlane) continue;
            var top = camera.WorldToScreenPoint(p + up * (w.fontSize * w.Transform.LossyScale.Y));
            var size = new Vector2(top.X - screen.X, top.Y - screen.Y).Length();
            if (size < 0.5f) continue;
            DrawList.AddLabel(new OverlayItem
            {
                Kind = OverlayKind.Text,
                Text = w.text,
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
