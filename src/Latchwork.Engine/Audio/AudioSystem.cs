// AudioSystem: the engine's audio clock. It keeps every playing voice (a source's clip, or a one-shot on
// it), advances their playback time in step 1 of each frame by the unscaled frame time times the pitch,
// ends non-looping clips when their time reaches their length and wraps looping ones. Nothing is heard
// here: the window host reads Voices (what plays, how loud, where) and the voice events (started, stopped,
// ended, seeked, paused, resumed) and turns them into sound; headless runs keep exactly the same clock.
namespace Latchwork.Engine;

public enum AudioVoiceEventKind { Started, Stopped, Ended, Seeked, Paused, Resumed }

/// <summary>A change to one voice, in the order it happened. Time is the voice's playback position then.</summary>
public readonly record struct AudioVoiceEvent(AudioVoiceEventKind Kind, AudioVoice Voice, float Time);

/// <summary>One clip playing on a source. The host reads its values every frame.</summary>
public sealed class AudioVoice
{
    static long nextId;

    public long Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    /// <summary>True for a PlayOneShot voice (never loops, does not follow the source's time).</summary>
    public bool IsOneShot { get; }
    public float VolumeScale { get; }
    internal double time;

    internal AudioVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double start)
    {
        Id = Interlocked.Increment(ref nextId);
        Source = source; Clip = clip; IsOneShot = oneShot; VolumeScale = volumeScale; time = start;
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time => (float)time;
    public bool Loop => !IsOneShot && Source.loop;
    public float Pitch => Source.EffectivePitch;
    /// <summary>Linear volume to play at: the source's volume and one-shot scale, its mixer group's gain and
    /// the listener volume; 0 while the source is muted.</summary>
    public float Volume
    {
        get
        {
            var s = Source;
            if (s.mute) return 0f;
            float v = s.EffectiveVolume * VolumeScale;
            if (s.outputMixerGroup != null) v *= s.outputMixerGroup.Gain;
            var sys = s.System;
            if (sys != null) v *= sys.volume;
            return v;
        }
    }
    public System.Numerics.Vector3 Position => Source.transform?.position ?? default;
    /// <summary>0 plays flat (2D), 1 fully placed in the world (3D).</summary>
    public float SpatialBlend => Math.Clamp(Source.spatialBlend, 0f, 1f);
    public float MinDistance => Source.minDistance;
    public float MaxDistance => Source.maxDistance;
    /// <summary>True while the voice does not advance: its source is paused, or the global pause holds it.</summary>
    public bool IsHeld => Source.sourcePaused || (Source.System?.pause == true && !Source.ignoreListenerPause);

    public override string ToString() => $"voice {Id}: {Clip?.name} at {Time:0.###} s on {Source}";
}

public sealed class AudioSystem : IEngineService
{
    readonly EngineLoop loop;
    readonly List<AudioVoice> voices = new();
    readonly List<AudioVoiceEvent> events = new();
    internal readonly List<AudioListener> listeners = new();
    bool paused;
    float masterVolume = 1f;

    /// <summary>Events not taken by the host are dropped beyond this many (headless runs never take them).</summary>
    public int EventCapacity = 4096;

    internal AudioSystem(EngineLoop loop) { this.loop = loop; }

    /// <summary>Every voice that is playing or held, in the order they started.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The global audio pause: every voice stops advancing, except those whose source ignores it.</summary>
    public bool pause
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var v in voices)
                if (!v.Source.ignoreListenerPause && !v.Source.sourcePaused)
                    Emit(value ? AudioVoiceEventKind.Paused : AudioVoiceEventKind.Resumed, v);
        }
    }

    /// <summary>Listener volume, 0 to 1, applied to every voice.</summary>
    public float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The enabled listener on an active object that joined first, or null.</summary>
    public AudioListener Listener
    {
        get
        {
            foreach (var l in listeners) if (l.isActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/> (the host calls this after each frame).</summary>
    public void DrainEvents(List<AudioVoiceEvent> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    /// <summary>Events not yet drained.</summary>
    public IReadOnlyList<AudioVoiceEvent> PendingEvents => events;

    internal void Log(string warning) => loop.Log.Warning(warning);

    internal void Emit(AudioVoiceEventKind kind, AudioVoice v)
    {
        if (events.Count >= EventCapacity) events.RemoveRange(0, events.Count - EventCapacity + 1);
        events.Add(new AudioVoiceEvent(kind, v, v.Time));
    }

    internal void Add(AudioVoice v)
    {
        voices.Add(v);
        Emit(AudioVoiceEventKind.Started, v);
    }

    internal void Remove(AudioVoice v, AudioVoiceEventKind why)
    {
        if (voices.Remove(v)) Emit(why, v);
    }

    // A clip ends when its time reaches its length; the tolerance absorbs the rounding of summed frame times
    // (60 frames of 1/60 s make a one-second clip end on frame 60, not 61).
    const double EndTolerance = 1e-6;

    /// <summary>Step 1: advances every voice that is not held by unscaled time × pitch.</summary>
    void IEngineService.BeginFrame(float unscaledDelta)
    {
        if (voices.Count == 0) return;
        double dt = unscaledDelta;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.IsHeld) continue;
            v.time += dt * v.Pitch;
            double len = v.Clip.LengthSeconds;
            if (v.time < len - EndTolerance) continue;
            if (v.Loop && len > 0)
            {
                v.time %= len;
                if (v.time > len - EndTolerance) v.time = 0;
                continue;
            }
            v.time = len;
            voices.RemoveAt(i--);
            v.Source.VoiceEnded(v);
            Emit(AudioVoiceEventKind.Ended, v);
        }
    }
}
