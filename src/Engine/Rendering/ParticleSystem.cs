using System.ComponentModel.DataAnnotations;
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A burst effect: <see cref="Play"/> throws <see cref="burstCount"/> particles out of the object's position in
/// random directions at <see cref="startSpeed"/>; each lives <see cref="startLifetime"/> seconds (game time unless
/// <see cref="useUnscaledTime"/>), falls by <see cref="gravityModifier"/> × 9.81 and fades out. Drawn as round
/// camera-facing soft dots in <see cref="startColor"/> (a solid core, a rim fading to clear) that grow from 0.6 to
/// 1.5 × <see cref="startSize"/> as they fade. A burst is emitted at the next simulation step after
/// <see cref="Play"/> (this frame's render), so settings made right after playing, or after a pooled object is
/// enabled, still apply to it.
/// </summary>
public sealed class ParticleSystem : Renderer, IRegistered
{
    private static uint seedCounter = 0x9E3779B9u;

    public Color startColor = Color.White;
    [Range(0, 10_000)]
    public int burstCount = 20;
    public float startLifetime = 0.6f;
    public float startSpeed = 3f;

    /// <summary>Diameter in world units.</summary>
    public float startSize = 0.15f;

    public float gravityModifier;

    /// <summary>Plays once each time the component is enabled (pooled effects replay on reuse).</summary>
    public bool playOnEnable = true;

    public bool useUnscaledTime;

    /// <summary>
    /// Switches the object off once a burst has died out, so a pooled effect goes back to its pool instead of
    /// standing idle (and the pool making a new one for the next burst).
    /// </summary>
    public bool disableWhenDone;

    // Made at the first burst, at its size: most of a level's effects never play.
    private Vector3[] positions = [];
    private Vector3[] velocities = [];
    private float[] ages = [];
    private Color[] colors = [];
    private uint random;
    private int pendingBursts;

    public ParticleSystem() => random = seedCounter += 0x6D2B79F5u;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount { get; private set; }

    public bool IsPlaying => ParticleCount > 0 || pendingBursts > 0;

    /// <summary>
    /// The box the particles' discs cover, padded by the largest radius a disc grows to; the emitter's position while
    /// none is alive.
    /// </summary>
    public override Bounds WorldBounds
    {
        get
        {
            if (ParticleCount == 0) return new Bounds(Transform.Position, default);
            var min = positions[0];
            var max = min;
            for (var i = 1; i < ParticleCount; i++)
            {
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }
            var pad = new Vector3(MathF.Abs(startSize) * 0.5f * RenderModule.EndScale);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    /// <summary>Emits one burst at the next step; earlier particles go on living.</summary>
    public void Play() => pendingBursts++;

    /// <summary>Emits one burst at once with the current settings.</summary>
    public void Emit()
    {
        var count = Math.Max(0, burstCount);
        var needed = ParticleCount + count;
        if (needed > positions.Length)
        {
            var size = Math.Max(needed, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref velocities, size);
            Array.Resize(ref ages, size);
            Array.Resize(ref colors, size);
        }
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var k = ParticleCount++;
            positions[k] = origin;
            velocities[k] = RandomDirection() * startSpeed * (0.5f + 0.5f * NextFloat());
            ages[k] = 0f;
            colors[k] = startColor;
        }
    }

    /// <summary>Removes every particle at once, and any burst not yet emitted.</summary>
    public void Clear()
    {
        ParticleCount = 0;
        pendingBursts = 0;
    }

    public void Stop() => Clear();

    internal Vector3 GetParticlePosition(int i) => positions[i];

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    internal float GetParticleLife(int i) => Math.Clamp(ages[i] / MathF.Max(startLifetime, 1e-4f), 0f, 1f);

    /// <summary>The particle's colour with its fade applied.</summary>
    internal Color GetParticleColor(int i)
    {
        var life = MathF.Max(startLifetime, 1e-4f);
        var c = colors[i];
        return c.WithAlpha(c.A * Math.Clamp(1f - ages[i] / life, 0f, 1f));
    }

    /// <summary>Emits pending bursts and ages the particles; true when the last particle died in this step and
    /// <see cref="disableWhenDone"/> asks for the object to be switched off.</summary>
    internal bool Step(float scaledDelta, float unscaledDelta)
    {
        for (; pendingBursts > 0; pendingBursts--) Emit();
        var dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f || ParticleCount == 0) return false;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        var life = MathF.Max(startLifetime, 0f);
        for (var i = 0; i < ParticleCount; i++)
        {
            ages[i] += dt;
            if (ages[i] >= life)
            {
                var last = --ParticleCount;
                positions[i] = positions[last];
                velocities[i] = velocities[last];
                ages[i] = ages[last];
                colors[i] = colors[last];
                i--;
                continue;
            }
            velocities[i] += gravity * dt;
            positions[i] += velocities[i] * dt;
        }
        return disableWhenDone && ParticleCount == 0 && pendingBursts == 0;
    }

    private float NextFloat()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomDirection()
    {
        var z = NextFloat() * 2f - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    protected internal override void OnEnabled()
    {
        RenderModule.Of(App).Particles.Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Clear();
        RenderModule.Of(App).Particles.Remove(this);
    }
}
