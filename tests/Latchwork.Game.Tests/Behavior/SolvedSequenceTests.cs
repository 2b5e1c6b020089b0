// The solved sequence of a puzzle: its events in order (movers, feedback cameras and the listener, event
// pop-ups, method calls, waits), and its end giving the view and input back.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>Counts the calls a solved event makes.</summary>
public class SolvedProbe : Behaviour
{
    /// <summary>
    /// Filled through Mark, which the sequence finds by the strings "SolvedProbe" and "Mark" in a
    /// methodsList entry; renaming either breaks the camera test.
    /// </summary>
    public List<int> calls = new();
    public void Mark(int value) => calls.Add(value);
}

public class SolvedSequenceTests
{
    /// <summary>
    /// Starts inactive, so a camera found active later was switched on by the sequence.
    /// </summary>
    static SceneObject FeedbackCamera(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<Camera>();
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void An_empty_event_list_leaves_focus_in_the_same_frame()
    {
        using var w = new PuzzleWorld();
        w.Focus();
        // No frame runs between this call and the asserts, so with no events the sequence must end
        // within the call itself.
        w.Solved.F_PuzzleSolved();
        Assert.True(w.Gm.b_InputIsActivated);
        Assert.Empty(w.Gm.navigationList);
        Assert.Null(w.Gm.currentPuzzle);
    }

    [Fact]
    public void Events_hand_the_view_from_camera_to_camera_and_back_with_the_listener()
    {
        using var w = new PuzzleWorld();
        var a = FeedbackCamera("CamA", new Vector3(1, 2, 3));
        var b = FeedbackCamera("CamB", new Vector3(4, 5, 6));
        var c = FeedbackCamera("CamC", new Vector3(7, 8, 9));
        var probe = w.F.Make("Probe", typeof(SolvedProbe)).GetComponent<SolvedProbe>();
        // Event i goes with methodsList[i]. The third event has no camera and an empty method
        // entry, so the probe records 0, 1, 3 without a 2.
        w.Solved.listOfEvent = new List<ListOfEvent>
        {
            new() { feedbackCamera = a, duration = 0.1f },
            new() { feedbackCamera = b, duration = 0.1f },
            new() { duration = 0.1f },
            new() { feedbackCamera = c, duration = 0.1f },
        };
        for (int i = 0; i < 4; i++)
            w.Solved.methodsList.Add(i == 2 ? new EditorMethodsList.MethodsList() : new EditorMethodsList.MethodsList { obj = probe.gameObject, scriptRef = "SolvedProbe", methodInfoName = "Mark", intValue = i });
        var player = w.Cam.gameObject;
        // Child 0 of the player camera is hidden during the sequence and child 1 is the listener,
        // so the order of the children matters here.
        var listener = player.transform.GetChild(1);
        w.Focus();

        w.Solved.F_PuzzleSolved();
        Assert.False(w.Cam.enabled);
        Assert.False(player.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), listener.position);
        // At 60 frames a second an event of 0.1 s takes about 6 frames, so the limit of 30 leaves
        // room.
        w.F.FramesUntil(() => b.activeSelf, "the second event", 30);
        Assert.False(a.activeSelf);                              // the one before is hidden
        Assert.Equal(new Vector3(1, 2, 3), listener.position);   // the listener stays with the first camera
        w.F.FramesUntil(() => c.activeSelf, "the fourth event", 30);
        Assert.True(b.activeSelf);                               // only the event just before (none) was hidden
        Assert.Equal(new[] { 0, 1, 3 }, probe.calls);

        w.F.FramesUntil(() => w.Gm.b_InputIsActivated, "the end of the sequence", 60);
        Assert.False(c.activeSelf);
        Assert.True(w.Cam.enabled);
        Assert.True(player.transform.GetChild(0).gameObject.activeSelf);
        // A zero local position means the listener is back at its parent's origin, not left at
        // CamA's (1, 2, 3).
        Assert.Equal(Vector3.Zero, listener.localPosition);
        Assert.Empty(w.Gm.navigationList);
    }

    [Fact]
    public void An_event_pop_up_with_a_low_curve_ends_short_of_its_scale()
    {
        using var w = new PuzzleWorld();
        var box = new SceneObject("Box");
        box.transform.localScale = new Vector3(1, 1, 1);
        var renderer = box.AddComponent<MeshRenderer>();
        // The curve is flat at 0.001, so the box grows far more slowly than the event's progress
        // and stops well below its scale of 1.
        w.Solved.listOfEvent = new List<ListOfEvent>
        {
            new() { objChangeScale = box, duration = 2f, animCurve = new AnimationCurve(new Keyframe(0f, 0.001f), new Keyframe(1f, 0.001f)) },
        };
        w.Solved.initSolvedSection();
        // Turned off by hand after the setup, so finding it enabled below proves that the solved
        // event shows the box.
        renderer.enabled = false;
        w.Solved.F_PuzzleSolved();
        Assert.True(renderer.enabled);
        w.F.Frames(90);
        float x = box.transform.localScale.X;
        Assert.InRange(x, 0.01f, 0.2f); // progress reached 1 long before the scale did
        // 90 + 30 frames make 120, the event's full 2 s. An unchanged scale shows that growth had
        // already stopped by frame 90 and that the end doesn't snap the box to full size.
        w.F.Frames(30);
        Assert.Equal(x, box.transform.localScale.X);
    }
}
