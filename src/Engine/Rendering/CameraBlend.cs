namespace Engine.Rendering;

/// <summary>The curve of a change between virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,

    /// <summary>Slow start and end (smoothstep).</summary>
    EaseInOut,
}

/// <summary>How the rig moves from one live virtual camera to the next; data-bindable as <c>{"style": "EaseInOut", "time": 2}</c>.</summary>
public struct CameraBlend
{
    public CameraBlendStyle style;

    /// <summary>Seconds the change takes; 0 to 3600 in a data file: a blend of 1e9 s held the view where it started, and taps aimed through the camera missed the board.</summary>
    [System.ComponentModel.DataAnnotations.Range(0, 3600)] public float time;

    public CameraBlend(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    public static CameraBlend Default => new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>The blend weight of the new camera after <paramref name="elapsed"/> seconds, 0..1.</summary>
    public readonly float Weight(float elapsed)
    {
        if (style == CameraBlendStyle.Cut || time <= 0f) return 1f;
        var t = Math.Clamp(elapsed / time, 0f, 1f);
        return style == CameraBlendStyle.Linear ? t : t * t * (3f - 2f * t);
    }
}
