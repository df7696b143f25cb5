/// <summary>
/// A keyframed float curve, authored as data: keys in ascending time, each with a value and the slopes it leaves
/// and enters with. Between two keys the value follows the cubic Hermite segment those slopes give; before the
/// first key and after the last it holds the end value. An empty curve reads 0.
/// </summary>
/// <remarks>
/// Authored as <c>{"keys": [{"time": 0, "value": 0, "outTangent": 1}, {"time": 1, "value": 1, "inTangent": 1}]}</c>;
/// tangents left out are 0, so two keys alone ease in and out.
/// </remarks>
public sealed class FloatCurve
{
    public List<CurveKey> keys = [];

    public FloatCurve()
    {
    }

    public FloatCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = [.. keys];
    }

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static FloatCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new FloatCurve(new CurveKey(t0, v0, 0f, slope), new CurveKey(t1, v1, slope, 0f));
    }

    /// <summary>Flat at both ends: the usual ease in and out between the two keys.</summary>
    public static FloatCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The curve's value at <paramref name="time"/>; keys are expected in ascending time.</summary>
    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0) return 0f;
        var first = keys[0];
        if (count == 1 || time <= first.time) return first.value;
        for (var i = 1; i < count; i++)
        {
            var b = keys[i];
            if (time > b.time) continue;
            var a = keys[i - 1];
            var span = b.time - a.time;
            if (span <= 0f) return b.value;
            var s = (time - a.time) / span;
            var s2 = s * s;
            var s3 = s2 * s;
            var h00 = 2f * s3 - 3f * s2 + 1f;
            var h10 = s3 - 2f * s2 + s;
            var h01 = -2f * s3 + 3f * s2;
            var h11 = s3 - s2;
            return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
        }
        return keys[count - 1].value;
    }
}

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time, with the slopes (value per unit of time) on either side.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
