namespace Ottervale.Utils;

/// <summary>One key of a curve: a value at a time, with the slopes at which the curve arrives and leaves.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent, float outTangent);

/// <summary>
/// A curve through keys in time order, cubic between two keys by their slopes, and flat before the first key and
/// after the last.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys;

    public AnimationCurve(params IEnumerable<Keyframe> keys) => this.keys = [.. keys.OrderBy(k => k.time)];

    public IReadOnlyList<Keyframe> Keys => keys;

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        var i = 1;
        while (keys[i].time < t) i++;
        var (a, b) = (keys[i - 1], keys[i]);
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * a.outTangent * dt
            + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * b.inTangent * dt;
    }
}
