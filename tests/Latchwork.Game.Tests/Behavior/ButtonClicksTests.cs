// Button sounds: the pointer entering a UI element plays its hover sound once, a click plays its click
// sound, both as one-shots over what the source already plays.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Follows simulated mouse input through a real canvas to the voices of the audio loop. Button
/// builds one element and returns its FrameInput, on which a test queues device changes with Then
/// before it calls Frames. Sample takes one queued action per frame, so queue order is frame order,
/// and once the queue is empty the devices keep their last state. OneShots then lists the clips
/// playing as one-shots.
/// </summary>
public class ButtonClicksTests
{
    /// <summary>Runs one queued device action per frame.</summary>
    sealed class FrameInput : IInputSource
    {
        readonly Queue<Action<InputDevices>> frames = new();
        public void Then(Action<InputDevices> frame) => frames.Enqueue(frame);
        public void Sample(InputDevices devices, int frame) { if (frames.Count > 0) frames.Dequeue()(devices); }
    }

    /// <summary>
    /// The button is 200 by 60 around the screen centre, so it covers x 540 to 740 and y 330 to
    /// 390: (640, 360) is inside, (40, 40) outside.
    /// </summary>
    static readonly Vector2 Over = new(640, 360), Away = new(40, 40);

    static (ButtonClicks clicks, AudioSource source, FrameInput input) Button(GameFixture f)
    {
        // The screen has the canvas's reference size, so canvas units match pixels and the pointer
        // positions need no scaling.
        f.Loop.App.ScreenWidth = 1280;
        f.Loop.App.ScreenHeight = 720;
        var input = new FrameInput();
        f.Loop.Input.AddSource(input);
        var canvasObject = new SceneObject("Canvas_MainMenu");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<PointerCaster>();
        var button = new SceneObject("Button_Play");
        button.transform.SetParent(canvasObject.transform, false);
        var rect = button.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(200, 60);
        button.AddComponent<Image>();
        var source = button.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var clicks = button.AddComponent<ButtonClicks>();
        clicks.clickSource = source;
        clicks.hoverSound = AudioClip.FromLength("hover", 0.2f);
        clicks.clickSound = AudioClip.FromLength("click", 0.2f);
        f.Frames(1);
        return (clicks, source, input);
    }

    static string[] OneShots(GameFixture f) =>
        f.Loop.Audio.Voices.Where(v => v.IsOneShot).Select(v => v.Clip.name).ToArray();

    [Fact]
    public void Hover_and_click_play_their_sound_once_over_the_source_clip()
    {
        using var f = new GameFixture();
        var (_, source, input) = Button(f);
        // Ten seconds outlast the test, so a source still playing at the end shows that the
        // one-shots did not cut its clip off.
        source.clip = AudioClip.FromLength("music", 10f);
        source.Play();

        input.Then(d => d.SetMousePosition(Over.X, Over.Y));
        f.Frames(3); // the pointer stays over the element: one hover sound, not one per frame
        Assert.Equal(new[] { "hover" }, OneShots(f));

        // Press and release take one frame each, and the 0.2 second hover sound is still playing
        // when the click sound joins it.
        input.Then(d => d.SetKey(KeyCode.Mouse0, true));
        input.Then(d => d.SetKey(KeyCode.Mouse0, false));
        f.Frames(2);
        Assert.Equal(new[] { "hover", "click" }, OneShots(f));
        Assert.Equal("music", source.clip.name);
        Assert.True(source.isPlaying);

        f.Frames(30); // both one-shots have ended; leaving and entering again plays the hover sound again
        input.Then(d => d.SetMousePosition(Away.X, Away.Y));
        input.Then(d => d.SetMousePosition(Over.X, Over.Y));
        f.Frames(2);
        Assert.Equal(new[] { "hover" }, OneShots(f));
    }

    [Fact]
    public void Without_a_source_or_a_clip_nothing_plays_and_nothing_is_reported()
    {
        using var f = new GameFixture();
        var (clicks, source, input) = Button(f);
        // Two gaps in turn: the pointer enters with a source but no hover clip, then the button is
        // released with a click clip but no source.
        clicks.hoverSound = null;
        input.Then(d => d.SetMousePosition(Over.X, Over.Y));
        input.Then(d => d.SetKey(KeyCode.Mouse0, true));
        f.Frames(2);
        clicks.clickSource = null;
        input.Then(d => d.SetKey(KeyCode.Mouse0, false));
        f.Frames(1);
        Assert.Empty(f.Loop.Audio.Voices);
        Assert.False(f.Logged("PlayOneShot"));
    }
}
