// Legacy animation: a clip reaches its keyframes at their times on the children it names, wrap modes
// end, loop or hold, and playing an unknown clip is reported instead of failing.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Chest builds the hierarchy Chest, Lid, Gem with an Animation on the root, and LidClip supplies a
/// one-second clip for it. Clip time moves only when a test ticks the loop, so each expected pose
/// can be worked out from the number of frames.
/// </summary>
public class AnimationTests
{
    /// <summary>
    /// Paths are relative to the animated object: "" is the object itself and "Lid/Gem" a
    /// grandchild. The lid moves along x until 0.5 and only then along y, so a pose shows which
    /// half of the clip it came from.
    /// </summary>
    static AnimationClip LidClip(WrapMode wrap = WrapMode.Default) => new AnimationClip { name = "open", wrapMode = wrap }
        .Track("Lid", AnimatedProperty.LocalPosition,
            new AnimationKey(0f, 0, 0, 0), new AnimationKey(0.5f, 1, 0, 0), new AnimationKey(1f, 1, 2, 0))
        .Track("Lid", AnimatedProperty.LocalEulerAngles,
            new AnimationKey(0f, 0, 0, 0), new AnimationKey(1f, 0, 90, 0))
        .Track("Lid/Gem", AnimatedProperty.Active, new AnimationKey(0f, 0), new AnimationKey(0.7f, 1))
        .Track("", AnimatedProperty.LocalScale, new AnimationKey(0f, 1, 1, 1), new AnimationKey(1f, 2, 2, 2));

    /// <summary>
    /// The hierarchy, the clip and playAutomatically are all set while the chest is detached, so
    /// they are in place when it enters the scene.
    /// </summary>
    static (Animation anim, Transform lid, SceneObject gem) Chest(EngineLoop loop, AnimationClip clip, bool auto = false)
    {
        var chest = SceneObject.CreateDetached("Chest");
        var lid = SceneObject.CreateDetached("Lid");
        var gem = SceneObject.CreateDetached("Gem");
        lid.transform.SetParent(chest.transform, false);
        gem.transform.SetParent(lid.transform, false);
        var anim = chest.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = auto;
        loop.AddToActiveScene(chest);
        return (anim, lid.transform, gem);
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Clip_reaches_each_keyframe_at_its_time()
    {
        using var loop = new EngineLoop();
        var (anim, lid, gem) = Chest(loop, LidClip());
        // One frame passes before Play, so the times below count from the Play call and not from
        // the start of the loop.
        loop.Tick(0.1f);
        Assert.True(anim.Play("open"));
        // No tick lies between Play and these checks, so the pose for time 0 must hold straight
        // away.
        Near(Vector3.Zero, lid.localPosition);
        Assert.False(gem.activeSelf);
        loop.Run(5, 0.1f);                                   // t = 0.5
        Near(new Vector3(1, 0, 0), lid.localPosition);
        // The position has just reached its middle key, while rotation and scale have only end
        // keys and are halfway: 45 of 90 degrees, and 1.5 between 1 and 2.
        Near(new Vector3(0, 45, 0), lid.localEulerAngles);
        Near(new Vector3(1.5f, 1.5f, 1.5f), anim.transform.localScale);
        // Active steps instead of blending: the key at 0 holds until the key at 0.7 is reached.
        Assert.False(gem.activeSelf);
        loop.Run(2, 0.1f);                                   // t = 0.7
        // Seven steps of 0.1 need not add up to exactly 0.7 in floating point, but the key must
        // count as reached on this frame.
        Assert.True(gem.activeSelf);
        loop.Run(3, 0.1f);                                   // t = 1.0, the end of a Once clip
        Near(new Vector3(1, 2, 0), lid.localPosition);
        Near(new Vector3(0, 90, 0), lid.localEulerAngles);
        Assert.False(anim.isPlaying);
        loop.Run(3, 0.1f);
        Near(new Vector3(1, 2, 0), lid.localPosition);       // a finished clip leaves its last pose
    }

    [Fact]
    public void Playing_runs_in_scaled_time()
    {
        using var loop = new EngineLoop();
        var (anim, lid, _) = Chest(loop, LidClip(), auto: true);
        loop.Tick(0.1f);                                     // starts here
        Assert.True(anim.IsPlaying("open"));
        loop.Clock.timeScale = 0.5f;
        loop.Run(10, 0.1f);                                  // 10 × 0.05 = 0.5
        // The first tick must only start the clip. Had it also advanced it by 0.1, the pose would
        // be the one at 0.6, where y is already 0.4.
        Near(new Vector3(1, 0, 0), lid.localPosition);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 13, true, 0.6f, 0f)]            // t = 1.3 wraps to 0.3
    [InlineData(WrapMode.ClampForever, 13, true, 1f, 2f)]       // holds the last pose and goes on playing
    [InlineData(WrapMode.Once, 13, false, 1f, 2f)]
    public void Wrap_modes(WrapMode wrap, int frames, bool playing, float x, float y)
    {
        using var loop = new EngineLoop();
        var (anim, lid, _) = Chest(loop, LidClip(wrap));
        // Play without a name uses the clip assigned to the component. No tick has run yet, so all
        // the frames that follow count.
        anim.Play();
        loop.Run(frames, 0.1f);
        Assert.Equal(playing, anim.isPlaying);
        // Looping to 0.3 gives x = 0.3 / 0.5 = 0.6. ClampForever and Once end in the same pose and
        // differ only in isPlaying.
        Near(new Vector3(x, y, 0), lid.localPosition);
    }

    [Fact]
    public void Stop_keeps_the_pose_and_ends_playing()
    {
        using var loop = new EngineLoop();
        var (anim, lid, _) = Chest(loop, LidClip());
        anim.Play();
        loop.Run(5, 0.1f);
        anim.Stop();
        // Five more frames would bring a running clip to (1, 2, 0), and a reset would bring the
        // lid back to zero. The pose at 0.5 rules out both.
        loop.Run(5, 0.1f);
        Assert.False(anim.isPlaying);
        Near(new Vector3(1, 0, 0), lid.localPosition);
    }

    [Fact]
    public void Unknown_clip_or_missing_child_is_reported_once()
    {
        using var loop = new EngineLoop();
        var clip = new AnimationClip { name = "wave" }.Track("Arm", AnimatedProperty.LocalPosition, new AnimationKey(0f, 1, 1, 1));
        var (anim, _, _) = Chest(loop, clip);
        Assert.False(anim.Play("dance"));
        // The second call fails like the first, but the log must hold only one line for this name.
        Assert.False(anim.Play("dance"));
        // The clip exists, so Play succeeds even though the chest has no child called "Arm". The
        // missing child is logged once, not on each of the three frames.
        Assert.True(anim.Play("wave"));
        loop.Run(3, 0.1f);
        Assert.Single(loop.Log.Lines, l => l.Contains("\"dance\""));
        Assert.Single(loop.Log.Lines, l => l.Contains("\"Arm\""));
    }

    [Fact]
    public void Validate_lists_keys_that_cannot_play_as_written()
    {
        var clip = new AnimationClip { name = "bad" };
        clip.tracks.Add(new AnimationTrack { path = "A", property = AnimatedProperty.LocalPosition, keys = { new AnimationKey(0f, 1, 2), new AnimationKey(-1f, 1, 2, 3) } });
        clip.tracks.Add(new AnimationTrack { path = "B", property = AnimatedProperty.LocalScale, keys = { new AnimationKey(1f, 1, 1, 1), new AnimationKey(0.5f, 1, float.NaN, 1) } });
        var problems = clip.Validate();
        // Three of the four keys are bad: A's first has two values, A's second has a negative
        // time, and B's second goes back from 1 to 0.5 and also holds a NaN. The count follows the
        // bad keys, not the separate faults in them.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("key 0 needs 3"));
        Assert.Contains(problems, p => p.Contains("\"B\"") && p.Contains("ascending"));
    }
}
