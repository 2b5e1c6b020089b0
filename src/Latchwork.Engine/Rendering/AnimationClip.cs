// AnimationClip: keyframed tracks for the legacy Animation component. Each track drives one property of
// the object at a child path ("" = the animated object itself): local position, local rotation as Euler
// angles, local scale (three numbers a key, interpolated linearly) or the active flag (one number a key,
// non-zero = active, held until the next key). A clip is plain data, built in code or read from content.
using System.Numerics;

namespace Latchwork.Engine;

public enum WrapMode { Default = 0, Once = 1, Loop = 2, ClampForever = 8 }

public enum AnimatedProperty { LocalPosition, LocalEulerAngles, LocalScale, Active }

public sealed class AnimationKey
{
    public float time;
    /// <summary>x, y, z for vector properties; one number for the active flag.</summary>
    public float[] value = Array.Empty<float>();

    public AnimationKey() { }
    public AnimationKey(float time, params float[] value) { this.time = time; this.value = value; }
}

public sealed class AnimationTrack
{
    /// <summary>Path of names from the animated object, separated by "/"; empty for the object itself.</summary>
    public string path = "";
    public AnimatedProperty property;
    /// <summary>Keys in ascending time order.</summary>
    public List<AnimationKey> keys = new();

    /// <summary>The vector value at <paramref name="t"/>: linear between keys, held before the first and after the last.</summary>
    public Vector3 SampleVector(float t)
    {
        if (keys.Count == 0) return default;
        int i = Segment(t);
        if (i < 0) return Vec(keys[0]);
        if (i >= keys.Count - 1) return Vec(keys[^1]);
        var a = keys[i]; var b = keys[i + 1];
        float span = b.time - a.time;
        float u = span > 0f ? (t - a.time) / span : 1f;
        return Vector3.Lerp(Vec(a), Vec(b), u);
    }

    /// <summary>The flag at <paramref name="t"/>: the value of the last key at or before it (the first key before any).</summary>
    public bool SampleFlag(float t)
    {
        if (keys.Count == 0) return true;
        int i = Math.Max(0, Segment(t));
        var v = keys[Math.Min(i, keys.Count - 1)].value;
        return v.Length > 0 && v[0] != 0f;
    }

    // Index of the last key whose time is at or before t; -1 when t lies before the first key.
    int Segment(float t)
    {
        int lo = 0, hi = keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) { found = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return found;
    }

    static Vector3 Vec(AnimationKey k)
    {
        var v = k.value;
        return new Vector3(v.Length > 0 ? v[0] : 0f, v.Length > 1 ? v[1] : 0f, v.Length > 2 ? v[2] : 0f);
    }
}

public sealed class AnimationClip : IAsset
{
    public string name = "";
    public WrapMode wrapMode = WrapMode.Default;
    public List<AnimationTrack> tracks = new();

    /// <summary>The time of the latest key of any track.</summary>
    public float length
    {
        get
        {
            float l = 0f;
            foreach (var tr in tracks)
                if (tr?.keys != null && tr.keys.Count > 0) l = MathF.Max(l, tr.keys[^1].time);
            return l;
        }
    }

    /// <summary>Adds a track and returns the clip (for building clips in code).</summary>
    public AnimationClip Track(string path, AnimatedProperty property, params AnimationKey[] keys)
    {
        var tr = new AnimationTrack { path = path ?? "", property = property, keys = keys.ToList() };
        tr.keys.Sort((a, b) => a.time.CompareTo(b.time));
        tracks.Add(tr);
        return this;
    }

    /// <summary>Problems that stop the clip from playing as written (empty when it is sound).</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            if (tr == null || tr.keys == null) { problems.Add($"track {i} is empty"); continue; }
            int need = tr.property == AnimatedProperty.Active ? 1 : 3;
            for (int k = 0; k < tr.keys.Count; k++)
            {
                var key = tr.keys[k];
                if (key == null || key.value == null || key.value.Length != need)
                    problems.Add($"track {i} (\"{tr.path}\" {tr.property}) key {k} needs {need} number(s)");
                else if (!float.IsFinite(key.time) || key.time < 0f || (k > 0 && tr.keys[k - 1] != null && key.time < tr.keys[k - 1].time))
                    problems.Add($"track {i} (\"{tr.path}\" {tr.property}) key {k}: times must be 0 or more and ascending");
                else if (Array.Exists(key.value, v => !float.IsFinite(v)))
                    problems.Add($"track {i} (\"{tr.path}\" {tr.property}) key {k} holds a value that is not a number");
            }
        }
        return problems;
    }
}
