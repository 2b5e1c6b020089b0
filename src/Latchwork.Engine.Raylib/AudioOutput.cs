// AudioOutput: plays the engine's audio model through raylib. Each voice of the audio system (a source's
// clip or a one-shot) gets its own stream from the clip's WAV or OGG file, started at the voice's time,
// kept at its volume (source, one-shot scale, mixer group in decibels, listener volume) and pitch, faded
// with distance from the listener for 3D sources, held while the global pause (or its own pause) holds it,
// and stopped when the voice ends. The device opens only at start and only sounds loaded after it; with no
// device every call is skipped and the game runs on silently (the host prints one line saying so): the audio
// clock is the engine's own.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class AudioOutput : IDisposable
{
    readonly EngineLoop loop;
    readonly string contentDir;
    readonly Dictionary<long, (Music music, bool held)> playing = new();
    readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    readonly List<AudioVoiceEvent> events = new();
    readonly HashSet<long> alive = new();
    public bool HasDevice { get; }

    public AudioOutput(EngineLoop loop, string contentDir)
    {
        this.loop = loop;
        this.contentDir = contentDir;
        // Without a device the audio libraries print a page of lines; the host says it in one instead.
        R.SetTraceLogLevel(TraceLogLevel.Error);
        NativeChecks.WithAlsaSilenced(R.InitAudioDevice);
        R.SetTraceLogLevel(WindowRunner.RaylibLogLevel);
        HasDevice = R.IsAudioDeviceReady();
        if (!HasDevice) loop.Log.Info("AUDIO: " + WindowRunner.NoSoundMessage);
    }

    /// <summary>Brings the playing sounds in line with the audio model (after each frame).</summary>
    public void Update()
    {
        var audio = loop.Audio;
        if (audio == null) return;
        events.Clear();
        audio.DrainEvents(events);
        if (!HasDevice) return;

        foreach (var e in events)
            if (e.Kind == AudioVoiceEventKind.Seeked && playing.TryGetValue(e.Voice.Id, out var p))
                R.SeekMusicStream(p.music, e.Time);

        var listener = audio.Listener;
        Vector3 ear = listener != null && listener.transform != null ? listener.transform.position
                    : Camera.main?.transform.position ?? Vector3.Zero;
        alive.Clear();
        foreach (var v in audio.Voices)
        {
            alive.Add(v.Id);
            if (!playing.TryGetValue(v.Id, out var entry))
            {
                if (!TryOpen(v, out var music)) continue;
                music.Looping = v.Loop;
                if (v.Time > 0.01f) R.SeekMusicStream(music, v.Time);
                R.PlayMusicStream(music);
                entry = (music, false);
            }
            var m = entry.music;
            R.SetMusicVolume(m, Math.Clamp(v.Volume * Fade(v, ear), 0f, 1f));
            R.SetMusicPitch(m, Math.Clamp(v.Pitch, 0.05f, 4f));
            bool held = v.IsHeld;
            if (held != entry.held) { if (held) R.PauseMusicStream(m); else R.ResumeMusicStream(m); }
            playing[v.Id] = (m, held);
            R.UpdateMusicStream(m);
        }
        foreach (var id in playing.Keys.ToArray())
            if (!alive.Contains(id))
            {
                R.StopMusicStream(playing[id].music);
                R.UnloadMusicStream(playing[id].music);
                playing.Remove(id);
            }
    }

    /// <summary>1 for flat sound; for 3D sound full up to minDistance, then falling as min/distance to 0 at maxDistance.</summary>
    static float Fade(AudioVoice v, Vector3 ear)
    {
        float blend = v.SpatialBlend;
        if (blend <= 0f) return 1f;
        float d = Vector3.Distance(v.Position, ear);
        float min = MathF.Max(v.MinDistance, 0.01f), max = MathF.Max(v.MaxDistance, min + 0.01f);
        float g = d <= min ? 1f : d >= max ? 0f : min / d * (1f - (d - min) / (max - min) * 0.1f);
        return (1f - blend) + blend * Math.Clamp(g, 0f, 1f);
    }

    bool TryOpen(AudioVoice v, out Music music)
    {
        music = default;
        var path = v.Clip?.path;
        if (string.IsNullOrEmpty(path)) return false; // a clip made in code has no sound to play
        var full = Path.IsPathRooted(path) ? path : Path.Combine(contentDir, path);
        if (unreadable.Contains(full)) return false;
        if (File.Exists(full)) music = R.LoadMusicStream(full);
        if (!R.IsMusicValid(music))
        {
            unreadable.Add(full);
            loop.Log.Error($"AUDIO: could not play \"{path}\"");
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var p in playing.Values) { R.StopMusicStream(p.music); R.UnloadMusicStream(p.music); }
        playing.Clear();
        if (HasDevice) R.CloseAudioDevice();
    }
}
