// The audio clock: a clip of known length ends on the right frame, the global pause holds every source but
// those that ignore it, source pause, start time, seeking, loops and one-shots, and the events the host reads.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Sound is simulated by the loop's clock, so tests count ticks instead of waiting. Sources belong
/// to the current engine, which is why each test creates its EngineLoop before calling Source.
/// Voices lists what is sounding now, and DrainEvents hands over what has happened to those voices.
/// </summary>
public class AudioClockTests
{
    /// <summary>
    /// playOnAwake is cleared before the clip is assigned, so nothing sounds until the test calls
    /// Play.
    /// </summary>
    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// Returns the number of the first tick, counted from 1, after which the source no longer
    /// plays, or -1 if it still plays after max ticks. The check follows the tick, so a source that
    /// was already silent gives 1.
    /// </summary>
    static int FramesUntilSilent(EngineLoop loop, AudioSource s, float dt, int max = 1000)
    {
        for (int f = 1; f <= max; f++) { loop.Tick(dt); if (!s.isPlaying) return f; }
        return -1;
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.51f, 0.1f, 6)]
    [InlineData(0.25f, 0.1f, 3)]
    public void Clip_written_as_a_wav_ends_on_the_frame_its_time_reaches_its_length(float seconds, float dt, int frame)
    {
        // At 8000 samples a second, 0.51 s is 4080 frames. Rounding is needed because the float
        // product may fall just below the whole number.
        var path = SoundFiles.Write(SoundFiles.Wav((int)Math.Round(seconds * 8000), rate: 8000), ".wav");
        AudioClip clip;
        // The file is gone before playback starts, so the clip must not need it after loading.
        try { clip = AudioClip.Load(path); } finally { File.Delete(path); }
        using var loop = new EngineLoop();
        var s = Source(clip);
        s.Play();
        Assert.True(s.isPlaying);
        // A clip ends on the first tick that reaches its length: 0.51 s in steps of 0.1 is
        // unfinished at 0.5 and over at 0.6, the sixth. Sixty steps of 1/60 must count as a full
        // second despite rounding.
        Assert.Equal(frame, FramesUntilSilent(loop, s, dt));
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void Global_pause_holds_sources_unless_they_ignore_it()
    {
        using var loop = new EngineLoop();
        var held = Source(AudioClip.FromLength("a", 1f));
        var free = Source(AudioClip.FromLength("b", 1f));
        free.ignoreListenerPause = true;
        held.Play(); free.Play();
        loop.Run(2, 0.1f);
        AudioListener.pause = true;
        loop.Run(5, 0.1f);
        Assert.Equal(0.2f, held.time, 4);
        // Under the global pause a held source still reads as playing, unlike one paused by its
        // own Pause.
        Assert.True(held.isPlaying);
        Assert.Equal(0.7f, free.time, 4);
        loop.Run(3, 0.1f);
        Assert.False(free.isPlaying);
        AudioListener.pause = false;
        // The held source stopped at 0.2 of 1 s, so 0.8 s remain, which is eight ticks.
        Assert.Equal(8, FramesUntilSilent(loop, held, 0.1f));
    }

    [Fact]
    public void Time_scale_does_not_slow_sound_but_pitch_does()
    {
        using var loop = new EngineLoop();
        loop.Clock.timeScale = 0f;
        var s = Source(AudioClip.FromLength("a", 1f));
        s.pitch = 2f;
        s.Play();
        // A time scale of 0 would freeze scaled time, but sound goes on. Pitch 2 covers 0.2 s of
        // clip per tick, so 1 s takes five.
        Assert.Equal(5, FramesUntilSilent(loop, s, 0.1f));
    }

    [Fact]
    public void Source_pause_holds_time_and_reads_not_playing()
    {
        using var loop = new EngineLoop();
        var s = Source(AudioClip.FromLength("a", 1f));
        s.Play();
        loop.Run(3, 0.1f);
        s.Pause();
        Assert.False(s.isPlaying);
        loop.Run(4, 0.1f);
        Assert.Equal(0.3f, s.time, 4);
        s.UnPause();
        // UnPause resumes at 0.3 instead of starting again, which leaves seven ticks.
        Assert.Equal(7, FramesUntilSilent(loop, s, 0.1f));
    }

    [Fact]
    public void Start_time_and_seeking_move_the_playback_position()
    {
        using var loop = new EngineLoop();
        var s = Source(AudioClip.FromLength("a", 1f));
        // Set while stopped, the time is kept as the start position for the next Play.
        s.time = 0.6f;
        s.Play();
        Assert.Equal(0.6f, s.time, 4);
        loop.Tick(0.1f);
        s.time = 0.9f;
        // From 0.9 a single tick reaches the end; without the seek the source would be at 0.7 and
        // need three.
        Assert.Equal(1, FramesUntilSilent(loop, s, 0.1f));
        s.Play();                      // after the end the start time is 0 again
        Assert.Equal(0f, s.time);
        s.time = 5f;                   // beyond the clip: kept inside it
        Assert.InRange(s.time, 0.99f, 1f);
        var kinds = new List<AudioVoiceEvent>();
        loop.Audio.DrainEvents(kinds);
        Assert.Contains(kinds, e => e.Kind == AudioVoiceEventKind.Seeked && Math.Abs(e.Time - 0.9f) < 1e-4);
    }

    [Fact]
    public void Looping_clip_wraps_and_plays_until_stopped()
    {
        using var loop = new EngineLoop();
        var s = Source(AudioClip.FromLength("a", 0.5f), loop: true);
        s.Play();
        loop.Run(12, 0.1f);
        Assert.True(s.isPlaying);
        // Twelve ticks are 1.2 s, which is two full rounds of 0.5 s and 0.2 s into the third.
        Assert.Equal(0.2f, s.time, 4);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_end_on_their_own()
    {
        using var loop = new EngineLoop();
        var s = Source(AudioClip.FromLength("music", 2f));
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(AudioClip.FromLength("click", 0.2f), 0.5f);
        Assert.Equal(2, loop.Audio.Voices.Count);
        // A one-shot's volume is the source's volume times its own scale, 0.5 × 0.5. It sits at
        // index 1 because it started second.
        Assert.Equal(0.25f, loop.Audio.Voices[1].Volume, 4);
        loop.Run(2, 0.1f);
        Assert.Single(loop.Audio.Voices);
        // The click has ended, but isPlaying follows the main clip, which still has 1.8 s to go.
        Assert.True(s.isPlaying);
        var events = new List<AudioVoiceEvent>();
        loop.Audio.DrainEvents(events);
        Assert.Equal(new[] { AudioVoiceEventKind.Started, AudioVoiceEventKind.Started, AudioVoiceEventKind.Ended }, events.Select(e => e.Kind));
        Assert.Equal("click", events[2].Voice.Clip.name);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var loop = new EngineLoop();
        var o = SceneObject.CreateDetached("Ambience");
        var s = o.AddComponent<AudioSource>();
        s.clip = AudioClip.FromLength("wind", 3f);
        loop.AddToActiveScene(o);
        // No tick has run: entering the scene is enough to start the clip, so the clip had to be
        // assigned before that.
        Assert.True(s.isPlaying);
        o.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void Destroyed_source_leaves_no_voice_behind()
    {
        using var loop = new EngineLoop();
        var s = Source(AudioClip.FromLength("a", 3f));
        s.Play();
        SceneObject.Destroy(s.gameObject);
        // The check waits for one tick, so it does not depend on Destroy taking effect within the
        // call.
        loop.Tick(0.1f);
        Assert.Empty(loop.Audio.Voices);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing_and_says_so()
    {
        using var loop = new EngineLoop();
        var s = Source(null);
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        // Both calls return without throwing, and each writes its own line naming the object.
        Assert.Equal(2, loop.Log.Lines.Count(l => l.Contains("Speaker")));
    }
}
