using System.Numerics;

namespace Engine.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Local Euler angles in degrees (z, then x, then y), blended per angle.</summary>
    LocalRotation,

    LocalScale,

    /// <summary>The first <see cref="Tweening.IFadeable"/> component's alpha (a canvas group, image, text); key value x.</summary>
    Alpha,
}

/// <summary>Keys of one property on one object (a path of child names from the animator's object; "" is itself).</summary>
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property;
    public List<Keyframe> keys = [];

    /// <summary>The value at <paramref name="time"/> seconds: linear between keys, held before the first and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0) return Vector3.Zero;
        if (time <= keys[0].time) return keys[0].value;
        for (var i = 1; i < count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (time - a.time) / span);
        }
        return keys[count - 1].value;
    }
}

/// <summary>A value at a time in seconds from the state's start (alpha tracks use x).</summary>
public struct Keyframe
{
    public float time;
    public Vector3 value;

    public Keyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }

    public Keyframe(float time, float value) : this(time, new Vector3(value, 0, 0)) { }
}
