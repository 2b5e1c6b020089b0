// AudioOutput: plays the engine's audio model through raylib. The sound device is opened at start; with
// no device every call is skipped and the game runs on silently (the audio clock is the engine's own).
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class AudioOutput : IDisposable
{
    readonly EngineLoop loop;
    readonly string contentDir;
    public bool HasDevice { get; }

    public AudioOutput(EngineLoop loop, string contentDir)
    {
        this.loop = loop;
        this.contentDir = contentDir;
        R.InitAudioDevice();
        HasDevice = R.IsAudioDeviceReady();
        if (!HasDevice) loop.Log.Warning("AUDIO: no sound device; the game runs on silently");
    }

    /// <summary>Brings the playing sounds in line with the audio model (after each frame).</summary>
    public void Update() { }

    public void Dispose()
    {
        if (HasDevice) R.CloseAudioDevice();
    }
}
