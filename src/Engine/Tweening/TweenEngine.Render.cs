using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Tweening;

public sealed partial class TweenEngine
{
    /// <summary>Shows a tween at its elapsed time; true when it has reached its end.</summary>
    private bool Render(TweenSlot s) =>
        s.Kind == TweenKind.Sequence ? RenderSequence(s) : RenderTween(s);

    // Inlined into the update pass. A started tween inside its first run, by far the common case, takes one
    // division and one ease; every other moment goes to the full form.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RenderTween(TweenSlot s)
    {
        var local = s.Elapsed - s.Delay;
        if (!s.Started || !(local >= 0f) || !(local < s.Duration - Epsilon)) return RenderTweenAnyTime(s);
        var e = Easing.Evaluate(s.Ease, local / s.Duration, s.Overshoot);
        if (s.Kind == TweenKind.Value) Write(s, s.Start + s.Change * e);
        else ApplyShaped(s, e);
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool RenderTweenAnyTime(TweenSlot s)
    {
        if (s.Elapsed < s.Delay - Epsilon) return false;
        if (!s.Started) Startup(s);
        var local = s.Elapsed - s.Delay;
        if (local < 0f) local = 0f;
        if (s.Duration <= 0f || (s.Loops >= 0 && local >= s.Duration * s.Loops - Epsilon))
        {
            ApplyAt(s, Math.Max(0, s.Loops - 1), 1f);
            return true;
        }
        if (local < s.Duration)
        {
            ApplyAt(s, 0, local / s.Duration);
            return false;
        }
        var loop = (int)(local / s.Duration);
        if (s.Loops >= 0 && loop >= s.Loops) loop = s.Loops - 1;
        ApplyAt(s, loop, Math.Clamp((local - loop * s.Duration) / s.Duration, 0f, 1f));
        return false;
    }

    /// <summary>Snaps a tween to where it ends (an endless one to the end of its current run).</summary>
    private void RenderEnd(TweenSlot s)
    {
        if (s.Kind == TweenKind.Sequence)
        {
            // Started closes the sequence to new entries while its timeline runs. Only the current
            // run is played out; later runs are skipped.
            s.Started = true;
            RunTimeline(s, s.SequenceLength);
            return;
        }
        if (!s.Started) Startup(s);
        int loop;
        // The last run decides where a finite tween lands: a Yoyo with 2 loops snaps back to its
        // start value.
        if (s.Loops >= 0) loop = Math.Max(0, s.Loops - 1);
        else loop = s.Duration > 0f ? (int)(MathF.Max(0f, s.Elapsed - s.Delay) / s.Duration) : 0;
        ApplyAt(s, loop, 1f);
    }

    /// <summary>
    /// Sets the start value by hand and shows it at once; HasFrom then stops Startup from reading
    /// the target over it.
    /// </summary>
    internal static void ApplyFrom(TweenSlot s, Vector4 start)
    {
        s.Start = start;
        s.HasFrom = true;
        Write(s, start);
    }

    private static void Startup(TweenSlot s)
    {
        s.Started = true;
        if (!s.HasFrom) s.Start = Read(s);
        // A punch keeps its offset vector in End, so it must not become an absolute end, and
        // Change is not computed.
        if (s.Kind == TweenKind.Punch) return;
        // Turns a relative end into an absolute one in place, so a second call would add the start
        // twice; callers check Started first.
        if (s.Relative) s.End += s.Start;
        s.Change = s.End - s.Start;
    }

    private static void ApplyAt(TweenSlot s, int loop, float position)
    {
        if (s.LoopType == LoopType.Yoyo && (loop & 1) == 1) position = 1f - position;
        var e = Easing.Evaluate(s.Ease, position, s.Overshoot);
        var value = s.Kind switch
        {
            TweenKind.Punch => PunchValue(s, e),
            TweenKind.Jump => JumpValue(s, e),
            _ => s.Start + s.Change * e,
        };
        if (s.LoopType == LoopType.Incremental && s.Kind != TweenKind.Punch) value += s.Change * loop;
        Write(s, value);
    }

    /// <summary>Shows a punch or a jump at blend <paramref name="e"/> of its first run.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyShaped(TweenSlot s, float e) =>
        Write(s, s.Kind == TweenKind.Punch ? PunchValue(s, e) : JumpValue(s, e));

    private static Vector4 PunchValue(TweenSlot s, float e) => s.Start + s.End * PunchShape(e, s.Vibrato, s.Elasticity);

    private static Vector4 JumpValue(TweenSlot s, float e)
    {
        var value = s.Start + s.Change * e;
        value.Y += s.JumpPower * JumpArc(e, s.Jumps);
        return value;
    }

    /// <summary>
    /// The punch offset as a fraction of the punch vector at blend <paramref name="e"/>: <paramref name="vibrato"/>
    /// full swings whose size falls linearly to 0 at the end; the swings to the far side are scaled by
    /// <paramref name="elasticity"/> (1 swings as far back as forward, 0 only back to the rest value).
    /// </summary>
    internal static float PunchShape(float e, int vibrato, float elasticity)
    {
        // Returning 0 from blend 1 on makes a punch end exactly at rest. The negated test also
        // catches NaN.
        if (vibrato <= 0 || !(e > 0f) || e >= 1f) return 0f;
        var wave = MathF.Sin(2f * MathF.PI * vibrato * e);
        if (wave < 0f) wave *= elasticity;
        // With 1 vibrato and elasticity 0.5, blend 0.25 gives 0.75 and blend 0.75 gives -0.125.
        return (1f - e) * wave;
    }

    /// <summary>The hop height as a fraction of the jump power: <paramref name="jumps"/> parabolic arcs over the run.</summary>
    internal static float JumpArc(float e, int jumps)
    {
        if (jumps <= 0) return 0f;
        var u = e * jumps;
        // Keeps the fraction within one hop: with 2 jumps, blend 0.25 gives 0.5, the peak, and
        // blend 1 gives 0, so the landing adds no height.
        u -= MathF.Floor(u);
        return 4f * u * (1f - u);
    }

    private static Vector4 Read(TweenSlot s)
    {
        switch (s.Property)
        {
            case TweenProperty.CustomFloat: return new Vector4(((Func<float>)s.Getter!)(), 0, 0, 0);
            case TweenProperty.CustomVector2: return new Vector4(((Func<Vector2>)s.Getter!)(), 0, 0);
            case TweenProperty.CustomVector3: return new Vector4(((Func<Vector3>)s.Getter!)(), 0);
            case TweenProperty.CustomColor:
                var c = ((Func<Color>)s.Getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            case TweenProperty.Position: return Pick(((Transform)s.Target!).Position, s.Axis);
            case TweenProperty.LocalPosition: return Pick(((Transform)s.Target!).LocalPosition, s.Axis);
            case TweenProperty.LocalScale: return Pick(((Transform)s.Target!).LocalScale, s.Axis);
            case TweenProperty.LocalEulerAngles: return Pick(((Transform)s.Target!).LocalEulerAngles, s.Axis);
            case TweenProperty.AnchoredPosition:
                return Pick(new Vector3(((RectTransform)s.Target!).AnchoredPosition, 0), s.Axis);
            case TweenProperty.SizeDelta: return Pick(new Vector3(((RectTransform)s.Target!).SizeDelta, 0), s.Axis);
            case TweenProperty.Alpha: return new Vector4(((IFadeable)s.Target!).Alpha, 0, 0, 0);
            default: return default;
        }
    }

    // Inlined into the update pass: the custom setters are one delegate call each; the engine objects' setters
    // are calls anyway and stay out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(TweenSlot s, Vector4 v)
    {
        switch (s.Property)
        {
            case TweenProperty.CustomFloat: ((Action<float>)s.Setter!)(v.X); break;
            case TweenProperty.CustomVector2: ((Action<Vector2>)s.Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProperty.CustomVector3: ((Action<Vector3>)s.Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.CustomColor: ((Action<Color>)s.Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
            default: WriteTarget(s, v); break;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteTarget(TweenSlot s, Vector4 v)
    {
        switch (s.Property)
        {
            case TweenProperty.Position:
                var t = (Transform)s.Target!;
                t.Position = Put(t.Position, v, s.Axis);
                break;
            case TweenProperty.LocalPosition:
                t = (Transform)s.Target!;
                t.LocalPosition = Put(t.LocalPosition, v, s.Axis);
                break;
            case TweenProperty.LocalScale:
                t = (Transform)s.Target!;
                t.LocalScale = Put(t.LocalScale, v, s.Axis);
                break;
            case TweenProperty.LocalEulerAngles:
                t = (Transform)s.Target!;
                t.LocalEulerAngles = s.Axis < 0 ? new Vector3(v.X, v.Y, v.Z) : Put(t.LocalEulerAngles, v, s.Axis);
                break;
            case TweenProperty.AnchoredPosition:
                var r = (RectTransform)s.Target!;
                r.AnchoredPosition = Flat(Put(new Vector3(r.AnchoredPosition, 0), v, s.Axis));
                break;
            case TweenProperty.SizeDelta:
                r = (RectTransform)s.Target!;
                r.SizeDelta = Flat(Put(new Vector3(r.SizeDelta, 0), v, s.Axis));
                break;
            case TweenProperty.Alpha: ((IFadeable)s.Target!).Alpha = v.X; break;
            default: break;
        }
    }

    /// <summary>A one-axis tween keeps its value in x; an all-axes tween in x, y, z.</summary>
    private static Vector4 Pick(Vector3 v, int axis) => axis switch
    {
        0 => new Vector4(v.X, 0, 0, 0),
        1 => new Vector4(v.Y, 0, 0, 0),
        2 => new Vector4(v.Z, 0, 0, 0),
        _ => new Vector4(v, 0),
    };

    /// <summary>
    /// Reverses Pick: a one-axis value comes from x whichever axis it goes to.
    /// </summary>
    private static Vector3 Put(Vector3 current, Vector4 v, int axis) => axis switch
    {
        0 => current with { X = v.X },
        1 => current with { Y = v.X },
        2 => current with { Z = v.X },
        _ => new Vector3(v.X, v.Y, v.Z),
    };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
