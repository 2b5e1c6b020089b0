// AudioSource: plays clips from a scene object. One main clip (Play, Stop, Pause, time, loop) and any number
// of overlapping one-shots (PlayOneShot). The source only keeps the model: the AudioSystem's clock moves
// its time, and the window host makes the sound. Needs an AudioSystem, that is, an object in a scene.
namespace Latchwork.Engine;

public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public AudioMixerGroup outputMixerGroup;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed (and so the clock's rate), 0 to 3.</summary>
    public float pitch = 1f;
    /// <summary>0 plays flat (2D), 1 fully placed in the world (3D).</summary>
    public float spatialBlend;
    public bool loop;
    public bool mute;
    /// <summary>Plays the clip each time the source becomes enabled on an active object.</summary>
    public bool playOnAwake = true;
    /// <summary>Keeps playing while the global audio pause is on.</summary>
    public bool ignoreListenerPause;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    AudioVoice main;
    readonly List<AudioVoice> oneShots = new();
    double startTime;
    internal bool sourcePaused;
    AudioSystem system;

    internal AudioSystem System => system ?? gameObject?.scene?.loop?.Audio;
    internal float EffectiveVolume => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    internal float EffectivePitch => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0f, 3f);

    internal override void OnAttached() { system = gameObject.scene.loop.Audio; }
    internal override void OnDetached() { StopAll(); system = null; }

    public override void OnEnable() { if (playOnAwake && clip != null) Play(); }
    public override void OnDisable() => Stop();

    /// <summary>True while the main clip or a one-shot plays (also during the global pause, which only
    /// holds the clock); false once stopped, ended or paused with Pause().</summary>
    public bool isPlaying => !sourcePaused && (main != null || oneShots.Count > 0);

    /// <summary>Playback position of the main clip in seconds. Set before Play, it is the start time;
    /// set while playing, it seeks. Kept within the clip.</summary>
    public float time
    {
        get => main != null ? main.Time : (float)startTime;
        set
        {
            double len = (main?.Clip ?? clip)?.LengthSeconds ?? 0.0;
            double t = float.IsNaN(value) || value < 0f ? 0.0 : value;
            if (len > 0 && t >= len) t = loop ? t % len : Math.Max(0.0, len - 1e-6);
            if (main != null)
            {
                main.time = t;
                System?.Emit(AudioVoiceEventKind.Seeked, main);
            }
            else startTime = t;
        }
    }

    /// <summary>Plays the clip from the start time (0 unless <see cref="time"/> was set), replacing what
    /// the main clip was playing; one-shots go on.</summary>
    public void Play()
    {
        var sys = System;
        if (sys == null) return;
        if (clip == null)
        {
            sys.Log($"AudioSource on \"{name}\": no clip to play");
            return;
        }
        if (main != null) { sys.Remove(main, AudioVoiceEventKind.Stopped); main = null; }
        Resume(sys);
        double len = clip.LengthSeconds;
        double start = len > 0 && startTime >= len ? 0.0 : startTime;
        startTime = 0;
        main = new AudioVoice(this, clip, oneShot: false, 1f, start);
        sys.Add(main);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        var sys = System;
        if (sys == null) return;
        if (oneShotClip == null)
        {
            sys.Log($"AudioSource on \"{name}\": PlayOneShot without a clip");
            return;
        }
        Resume(sys);
        var v = new AudioVoice(this, oneShotClip, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), 0.0);
        oneShots.Add(v);
        sys.Add(v);
    }

    /// <summary>Stops the main clip and every one-shot; the next Play starts from 0.</summary>
    public void Stop()
    {
        StopAll();
        startTime = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are (isPlaying turns false).</summary>
    public void Pause()
    {
        if (sourcePaused || (main == null && oneShots.Count == 0)) return;
        var sys = System;
        bool wasHeldGlobally = sys?.pause == true && !ignoreListenerPause;
        sourcePaused = true;
        if (!wasHeldGlobally) ForEachVoice(v => sys?.Emit(AudioVoiceEventKind.Paused, v));
    }

    /// <summary>Goes on from where Pause held the clips.</summary>
    public void UnPause()
    {
        var sys = System;
        if (sys != null) Resume(sys);
    }

    void Resume(AudioSystem sys)
    {
        if (!sourcePaused) return;
        sourcePaused = false;
        if (!(sys.pause && !ignoreListenerPause)) ForEachVoice(v => sys.Emit(AudioVoiceEventKind.Resumed, v));
    }

    void ForEachVoice(Action<AudioVoice> action)
    {
        if (main != null) action(main);
        foreach (var v in oneShots) action(v);
    }

    void StopAll()
    {
        var sys = System;
        if (main != null) { sys?.Remove(main, AudioVoiceEventKind.Stopped); main = null; }
        foreach (var v in oneShots) sys?.Remove(v, AudioVoiceEventKind.Stopped);
        oneShots.Clear();
        sourcePaused = false;
    }

    /// <summary>The clock ended <paramref name="v"/>.</summary>
    internal void VoiceEnded(AudioVoice v)
    {
        if (v == main) main = null; else oneShots.Remove(v);
        if (main == null && oneShots.Count == 0) sourcePaused = false;
    }
}
