// Animation: the legacy animation component. It holds named clips and plays one at a time on its object
// and the children the clips name, in scaled time (its per-frame call advances and samples the clip).
// A clip started in a frame shows its first pose that frame and advances from the next one, so after n
// frames of d seconds it stands at n × d. Wrap modes: Once stops on the last pose, Loop wraps,
// ClampForever holds the last pose and keeps playing.
namespace Latchwork.Engine;

public sealed class AnimationState
{
    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public float speed = 1f;
    public WrapMode wrapMode;
    public float length => clip.length;
    internal bool playing;
    internal int startFrame;

    internal AnimationState(string name, AnimationClip clip, WrapMode wrap) { this.name = name; this.clip = clip; wrapMode = wrap; }
}

public sealed class Animation : Behaviour
{
    /// <summary>The default clip, played by Play() and, with playAutomatically, when the object starts.</summary>
    public AnimationClip clip;
    /// <summary>Every clip this component can play, by their names.</summary>
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;
    /// <summary>Used by clips whose own wrap mode is Default; Default here means Once.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    readonly HashSet<string> missingReported = new();
    AnimationState current;

    public override void Awake() => BuildStates();

    public override void Start()
    {
        if (playAutomatically && clip != null) Play();
    }

    void BuildStates()
    {
        if (clip != null && !clips.Contains(clip)) clips.Insert(0, clip);
        foreach (var c in clips)
            if (c != null && !states.ContainsKey(c.name ?? "")) states[c.name ?? ""] = new AnimationState(c.name ?? "", c, WrapFor(c));
    }

    WrapMode WrapFor(AnimationClip c) => c.wrapMode != WrapMode.Default ? c.wrapMode : wrapMode != WrapMode.Default ? wrapMode : WrapMode.Once;

    /// <summary>The state of the clip called <paramref name="clipName"/>, or null.</summary>
    public AnimationState this[string clipName]
    {
        get
        {
            if (clipName == null) return null;
            if (!states.ContainsKey(clipName)) BuildStates();
            return states.TryGetValue(clipName, out var s) ? s : null;
        }
    }

    public void AddClip(AnimationClip newClip, string clipName)
    {
        if (newClip == null || clipName == null) return;
        if (!clips.Contains(newClip)) clips.Add(newClip);
        states[clipName] = new AnimationState(clipName, newClip, WrapFor(newClip));
    }

    public AnimationClip GetClip(string clipName) => this[clipName]?.clip;

    public int GetClipCount() => states.Count;

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying => current != null && current.playing;

    public bool IsPlaying(string clipName) => current != null && current.playing && current.name == clipName;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip != null && Play(clip.name ?? "");

    /// <summary>Plays the named clip from its start, stopping any other. False (and a log line) for an unknown name.</summary>
    public bool Play(string clipName)
    {
        var s = this[clipName];
        if (s == null)
        {
            if (missingReported.Add(clipName ?? "")) Loop?.Log.Warning($"Animation on \"{name}\": no clip named \"{clipName}\"");
            return false;
        }
        if (current != null && current != s) current.playing = false;
        current = s;
        s.time = 0f;
        s.playing = true;
        s.startFrame = Loop?.Clock.frameCount ?? 0;
        Sample(s, 0f);
        return true;
    }

    /// <summary>Stops every clip where it is (the objects keep their pose) and rewinds it.</summary>
    public void Stop()
    {
        if (current != null) { current.playing = false; current.time = 0f; }
        current = null;
    }

    public void Stop(string clipName)
    {
        if (current != null && current.name == clipName) Stop();
    }

    /// <summary>Applies the pose of the current clip at its current time without advancing.</summary>
    public void Sample()
    {
        if (current != null) Sample(current, WrappedTime(current, out _));
    }

    EngineLoop Loop => gameObject?.scene?.loop ?? EngineLoop.Current;

    public override void Update()
    {
        var s = current;
        if (s == null || !s.playing) return;
        var loop = Loop;
        if (loop == null || loop.Clock.frameCount == s.startFrame) return;
        float speed = float.IsFinite(s.speed) ? s.speed : 0f;
        s.time += loop.Clock.deltaTime * speed;
        float t = WrappedTime(s, out bool finished);
        Sample(s, t);
        if (finished) { s.playing = false; s.time = 0f; if (current == s) current = null; }
    }

    static float WrappedTime(AnimationState s, out bool finished)
    {
        finished = false;
        float len = s.length;
        float t = s.time;
        switch (s.wrapMode)
        {
            case WrapMode.Loop:
                if (len <= 0f) return 0f;
                t %= len;
                return t < 0f ? t + len : t;
            case WrapMode.ClampForever:
                return Math.Clamp(t, 0f, len);
            default:
                if (t >= len) { finished = true; return len; }
                return MathF.Max(0f, t);
        }
    }

    void Sample(AnimationState s, float t)
    {
        foreach (var tr in s.clip.tracks)
        {
            if (tr?.keys == null || tr.keys.Count == 0) continue;
            var target = string.IsNullOrEmpty(tr.path) ? transform : transform.Find(tr.path);
            if (target == null)
            {
                if (missingReported.Add(s.name + "|" + tr.path))
                    Loop?.Log.Warning($"Animation \"{s.name}\" on \"{name}\": no child \"{tr.path}\"");
                continue;
            }
            switch (tr.property)
            {
                case AnimatedProperty.LocalPosition: target.localPosition = tr.SampleVector(t); break;
                case AnimatedProperty.LocalEulerAngles: target.localEulerAngles = tr.SampleVector(t); break;
                case AnimatedProperty.LocalScale: target.localScale = tr.SampleVector(t); break;
                case AnimatedProperty.Active:
                    bool on = tr.SampleFlag(t);
                    // The animated object itself is never switched off by its own clip: it would stop the clip.
                    if (target != transform && target.gameObject.activeSelf != on) target.gameObject.SetActive(on);
                    break;
            }
        }
    }
}
