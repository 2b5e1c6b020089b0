// AudioListener: the ears of the scene (usually on the main camera); the host places 3D voices relative to
// it. Its statics are the global audio pause and the listener volume of the running engine.
namespace Latchwork.Engine;

public sealed class AudioListener : Behaviour
{
    internal override void OnAttached() => gameObject.scene.loop.Audio.listeners.Add(this);
    internal override void OnDetached() => gameObject?.scene?.loop?.Audio.listeners.Remove(this);

    /// <summary>The global audio pause: sources stop advancing unless they ignore it (ignoreListenerPause).</summary>
    public static bool pause
    {
        get => EngineLoop.Current?.Audio.pause ?? false;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Audio.pause = value; }
    }

    /// <summary>Volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => EngineLoop.Current?.Audio.volume ?? 1f;
        set { if (EngineLoop.Current != null) EngineLoop.Current.Audio.volume = value; }
    }
}
