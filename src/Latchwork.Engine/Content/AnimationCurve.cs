// AnimationCurve: a float curve of keys (time, value, in and out tangent), evaluated with cubic Hermite
// interpolation between keys and clamped to the first and last value outside them. Content writes it as
// { "keys": [[t, v, in, out], ...] } or [[t, v], ...] (tangents 0 when left out).
namespace Latchwork.Engine;

public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }
}

public sealed class AnimationCurve
{
    /// <summary>The keys, sorted by time (use <see cref="SetKeys"/> or <see cref="AddKey"/> to keep them sorted).</summary>
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) => SetKeys(keys);

    public int length => keys?.Length ?? 0;

    public void SetKeys(IEnumerable<Keyframe> newKeys)
    {
        var arr = newKeys?.ToArray() ?? Array.Empty<Keyframe>();
        // A stable sort keeps keys of equal time in their written order (a step in the curve).
        keys = arr.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    public void AddKey(float time, float value) => SetKeys((keys ?? Array.Empty<Keyframe>()).Append(new Keyframe(time, value)));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k == null || k.Length == 0) return 0f;
        if (float.IsNaN(time)) return k[0].value;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent makes a step: the value holds until the next key.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>A smooth ease in and out from (t0, v0) to (t1, v1) (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));
}
