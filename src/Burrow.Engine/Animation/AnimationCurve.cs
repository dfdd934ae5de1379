/*
 * Stores keys sorted by time and samples a value between them. The constructor and the keys
 * setter, which AddKey goes through, copy and sort what they are given, because Evaluate finds a
 * segment by binary search and takes the first and last elements as the curve's range. Times
 * outside that range go through Wrap first. Tangents are slopes in value per unit of time, and an
 * infinite one turns its segment into a step.
 */
namespace Burrow.Engine;

/// <summary>One key of a curve: a time, a value and the slopes on either side.</summary>
public record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

public enum CurveWrap
{
    /// <summary>Holds the first and last values beyond the keys.</summary>
    Clamp,
    Loop,
    PingPong,
}

/// <summary>A curve of keys evaluated by cubic Hermite interpolation between neighbours.</summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A smooth 0..1 style ease between two keys (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public Keyframe[] keys
    {
        // Hands out a copy, so writing to an element of it leaves the curve unchanged; assign a
        // whole array to change keys.
        get => [.. _keys];
        set
        {
            _keys = [.. value];
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int i] => _keys[i];

    public void AddKey(Keyframe k) => keys = [.. _keys, k];

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        if (span > 0f)
        {
            if (t < start) t = Wrap(t, start, span, preWrapMode);
            else if (t > end) t = Wrap(t, start, span, postWrapMode);
        }
        if (t <= start) return k[0].value;
        if (t >= end) return k[^1].value;

        int lo = 0, hi = k.Length - 1;
        // Keeps k[lo].time <= t < k[hi].time until the two are neighbours. With times 0, 1, 3 and
        // t = 2, mid is 1, lo becomes 1 and the segment runs from 1 to 3.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are scaled by dt because s runs from 0 to 1. From (0, 0) to (2, 4) with both
        // slopes 2, t = 1 gives 0 + 0.5 + 2 - 0.5 = 2.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(float t, float start, float span, CurveWrap mode) => mode switch
    {
        CurveWrap.Loop => start + MathUtil.Repeat(t - start, span),
        CurveWrap.PingPong => start + MathUtil.PingPong(t - start, span),
        _ => t,
    };
}
