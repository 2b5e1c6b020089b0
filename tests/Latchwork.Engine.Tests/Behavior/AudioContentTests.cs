// Audio assets named in content load through the engine's built-in loaders.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Runs the whole path from files on disk to a component field: the project is opened into a loop,
/// the scene is loaded by index, and the clip is looked up by its file name.
/// </summary>
public class AudioContentTests
{
    [Fact]
    public void A_scene_audio_source_gets_its_clip_from_a_wav_file()
    {
        using var content = new TempContent();
        File.WriteAllBytes(Path.Combine(content.Dir, "beep.wav"), SoundFiles.Wav(frames: 4000, rate: 8000));
        content.Write("scenes/Menu.json", """
            { "objects": [ { "name": "Speaker", "components": [
                { "type": "AudioSource", "fields": { "clip": "beep.wav", "volume": 0.5 } } ] } ] }
            """);
        using var loop = new EngineLoop();
        ContentProject.Open(content.Dir, loop);
        loop.Scenes.Load(0);
        var source = SceneObject.Find("Speaker").GetComponent<AudioSource>();
        // The file holds 4000 frames at 8000 a second, so 0.5 s.
        Assert.Equal(0.5f, source.clip.length, 3);
    }
}
