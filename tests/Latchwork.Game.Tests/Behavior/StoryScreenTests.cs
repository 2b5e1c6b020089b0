// The opening and ending screens and the level-finish volume: the opening holds its black screen for 4 s
// and fades out in 1 s with the controls off, and a pause extends it by the pause's length; the ending
// ignores keys while it fades in and holds, then takes exactly one key press; only the player sets off the
// level-finish volume.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class StoryScreenTests
{
    static (GameFixture f, ingameGlobalManager gm, PageGroup group, SceneObject screen) Screen()
    {
        var f = new GameFixture();
        var gm = f.Manager();
        var screen = f.Make("Canvas_Screen", typeof(UIRect), typeof(PageGroup));
        screen.SetActive(false);
        f.Frames(2);
        return (f, gm, screen.GetComponent<PageGroup>(), screen);
    }

    /// <summary>Frames until the opening gives the controls back (at most 10 s of frames).</summary>
    static int FramesUntilControls(GameFixture f, ingameGlobalManager gm)
    {
        for (int i = 1; i <= 600; i++)
        {
            f.Frames(1);
            if (gm.b_InputIsActivated) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void The_opening_holds_four_seconds_fades_in_one_and_a_pause_extends_it(int pauseFrames)
    {
        var (f, gm, group, screen) = Screen();
        using var _ = f;
        var begin = f.Make("Beginning", typeof(Wexa_TheBeginning)).GetComponent<Wexa_TheBeginning>();
        begin.CanvasTheBeginning = screen;
        begin.canvasGrp = group;
        f.Frames(1);
        begin.activateBeginScreen();
        Assert.True(screen.activeSelf);
        Assert.False(gm.b_InputIsActivated);
        Assert.False(gm.b_bodyMovement);
        int frames = 0;
        if (pauseFrames > 0)
        {
            f.Frames(60);
            gm.onlyPauseGame();
            f.Frames(pauseFrames);
            gm.onlyUnPauseGame();
            frames = 60 + pauseFrames;
        }
        f.Frames(235 + pauseFrames - frames);
        frames = 235 + pauseFrames;
        Assert.Equal(1f, group.alpha); // still opaque just before the four unpaused seconds end
        Assert.False(gm.b_InputIsActivated);
        frames += FramesUntilControls(f, gm);
        // 4 s black + 1 s fade = 300 frames of unpaused time (give or take the frame the routine starts in).
        Assert.InRange(frames - pauseFrames, 299, 303);
        Assert.True(gm.b_bodyMovement);
        Assert.Equal(0f, group.alpha, 3);
        Assert.False(group.blocksRaycasts);
    }

    [Fact]
    public void The_ending_ignores_keys_until_it_has_faded_in_and_held_then_takes_exactly_one_press()
    {
        var (f, gm, group, screen) = Screen();
        using var _ = f;
        var saves = gm.gameObject.AddComponent<SaveAndLoadManager>();
        var player = f.Make("Character");
        gm.currentPlayer = player;
        var end = f.Make("End", typeof(Wexa_TheEnd)).GetComponent<Wexa_TheEnd>();
        end.CanvasTheEnd = screen;
        end.canvasGrp = group;
        var prompt = f.Make("Txt_AnyKey");
        prompt.SetActive(false);
        end.objPressAnyKey = prompt;
        f.Frames(1);
        end.activateEndScreen();
        var keys = f.Loop.Input.Devices;
        for (int i = 0; i < 230; i++)
        {
            if (i % 20 == 0) keys.SetKey(KeyCode.Space, true);
            f.Frames(1);
            keys.SetKey(KeyCode.Space, false);
        }
        Assert.False(end.b_EndActivated, "2 s fade-in and 2 s hold are not over yet");
        Assert.False(prompt.activeSelf);
        Assert.True(end.b_Once);
        Assert.False(gm.b_InputIsActivated);
        f.Frames(20);
        Assert.True(end.b_EndActivated);
        Assert.Equal("TheEnd", gm.navigationList[^1]);
        Assert.True(prompt.activeSelf);
        Assert.Equal(1f, group.alpha);

        keys.SetKey(KeyCode.Return, true);
        f.Frames(1);
        keys.SetKey(KeyCode.Return, false);
        Assert.False(end.b_Once);
        Assert.True(gm.b_InputIsActivated);
        Assert.True(gm.b_AllowCharacterMovment);
        f.Frames(1);
        Assert.True(player == null, "the player is removed on the way to the main menu");
        var sequence = saves.runningSequence;
        keys.SetKey(KeyCode.Return, true);
        f.Frames(1);
        Assert.Equal(sequence, saves.runningSequence); // a second press starts nothing more
    }

    [Fact]
    public void Only_the_player_sets_off_the_level_finish_volume()
    {
        using var f = new GameFixture();
        var volume = f.Make("Finish", typeof(BoxCollider), typeof(GameFinish));
        volume.GetComponent<BoxCollider>().isTrigger = true;
        volume.GetComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        volume.GetComponent<GameFinish>().level = "Level2";
        LoadLevel.levelName = "";
        var crate = f.Make("Crate", typeof(BoxCollider), typeof(PhysicsBody));
        crate.GetComponent<PhysicsBody>().useGravity = false;
        crate.transform.position = new Vector3(0, 0, 0);
        f.Frames(5);
        Assert.Equal("", LoadLevel.levelName);

        var player = f.Make("Player", typeof(CapsuleCollider), typeof(PhysicsBody));
        player.tag = "Player";
        player.GetComponent<PhysicsBody>().useGravity = false;
        f.Frames(5);
        Assert.Equal("Level2", LoadLevel.levelName);
    }
}
