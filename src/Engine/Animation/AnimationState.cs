namespace Engine.Animation;

/// <summary>A named pose over time: keyframe tracks played for <see cref="Length"/> seconds.</summary>
public sealed class AnimationState
{
    public string name = "";

    /// <summary>Seconds of one play; 0 means "up to the last key".</summary>
    public float length;

    public bool loop;

    /// <summary>Playback rate; multiplied by the float parameter <see cref="speedParameter"/> when one is named.</summary>
    public float speed = 1f;

    public string speedParameter = "";

    /// <summary>The state entered when a non-looping play ends; empty to hold the last pose.</summary>
    public string next = "";

    public List<AnimationTrack> tracks = [];

    /// <summary>The play length in seconds (at least a hair, so normalised time is defined).</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            var last = 0f;
            foreach (var t in tracks)
                foreach (var k in t.keys)
                    last = MathF.Max(last, k.time);
            return MathF.Max(last, 1e-4f);
        }
    }
}
