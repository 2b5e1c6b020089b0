// Story triggers in the demo: only the player fires them; the study's window voice trigger plays its line
// once, however often the player walks in, and stays spent through saves and loads; a freeze lasts its
// time of unpaused play (−1: until released); the trapdoor's level change lands the player on the cellar's
// "Spawn_0", where the steps are stone, and a save there keeps that place.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class StoryTriggerTests
{
    static readonly Vector3 ByTheWindow = new(2.3f, 0f, -0.6f);
    static readonly Vector3 MidRoom = new(0f, 0f, -1.2f);

    static SceneObject WindowTrigger() => SceneObject.Find("Study_Window").transform.Find("Trigger_WindowVoice").gameObject;

    static void Save(DemoRoom r)
    {
        r.Saves.F_SaveProcess();
        Assert.True(r.Until(() => r.Saves.b_saveProcessFinished && r.Saves.runningSequence == null, 300), "the save did not finish");
    }

    static void LoadSlot(DemoRoom r)
    {
        r.Saves.LoadGameFromSlot(0);
        Assert.True(r.Until(() => r.Saves.runningSequence == null && r.Saves.b_IngameDataHasBeenLoaded, 600), "the load did not finish");
        r.Frames(5);
    }

    /// <summary>Where the player stands near the writing table (x 0.75 to 1.95, z 0.33 to 1.08) or elsewhere in
    /// the study without having gone to the window (east wall, z -1.1 to -0.1).</summary>
    [Theory]
    [InlineData(0f, -1.7f)]      // where a new game starts
    [InlineData(1.65f, -0.45f)]  // at the table's drawer, to open it
    [InlineData(1.9f, -0.2f)]    // at the drawer's right
    [InlineData(2.3f, 0.6f)]     // at the table's east end
    [InlineData(1.3f, -1.3f)]    // in the middle of the room, facing the window
    public void The_window_line_waits_until_the_player_is_at_the_window(float x, float z)
    {
        using var r = new DemoRoom();
        var trigger = WindowTrigger().GetComponent<TriggerManager>();
        r.Place(new Vector3(x, 0f, z), yaw: 90f);
        r.Frames(60);
        Assert.False(trigger.alreadyPlayed, $"the window's line played with the player at ({x}, {z})");
        r.Place(new Vector3(2.55f, 0f, -0.6f), yaw: 90f);
        r.Frames(5);
        Assert.True(trigger.alreadyPlayed, "the line plays at the window");
    }

    [Fact]
    public void The_window_line_plays_once_for_the_player_only_and_stays_spent_after_saves_and_loads()
    {
        using var r = new DemoRoom();
        var trigger = WindowTrigger().GetComponent<TriggerManager>();
        var voice = r.Gm.voiceOverManager;

        // A crate pushed through the volume is not the player.
        var crate = SceneObject.CreateDetached("Crate");
        crate.transform.position = ByTheWindow + new Vector3(0, 1.5f, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        crate.AddComponent<PhysicsBody>();
        r.F.Loop.AddToActiveScene(crate);
        r.Frames(60);
        Assert.False(trigger.alreadyPlayed);
        Assert.False(voice.audiosourceVoiceOver != null && voice.audiosourceVoiceOver.isPlaying);

        r.Place(ByTheWindow, yaw: 90f);
        r.Frames(5);
        Assert.True(trigger.alreadyPlayed);
        Assert.Equal(3, voice.currentID);
        Assert.True(voice.audiosourceVoiceOver.isPlaying);
        Assert.EndsWith("window_voice_0.ogg", voice.audiosourceVoiceOver.clip.path);
        Assert.True(r.Until(() => voice.txtSubTitle.text.StartsWith("If you can hear me"), 60));

        voice.StopVoiceOver();
        r.Place(MidRoom);
        r.Place(ByTheWindow, yaw: 90f);
        r.Frames(30);
        Assert.False(voice.audiosourceVoiceOver.isPlaying);

        r.Place(MidRoom);
        for (int round = 0; round < 2; round++)
        {
            Save(r);
            Assert.Equal("T", Preferences.GetString("0_Level1_Objs").Split(':')[0]); // the trigger is the registry's first object
            LoadSlot(r);
            Assert.Equal("Level1", r.F.Loop.ActiveScene.name);
            Assert.False(WindowTrigger().activeSelf, $"the spent trigger is active after load {round + 1}");
            Assert.True(WindowTrigger().GetComponent<TriggerManager>().alreadyPlayed);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_from_inside_the_window_trigger_keeps_a_spent_line_silent_and_plays_an_armed_one(bool spent)
    {
        // The player survives the load where it stood: inside the fresh copy of the trigger, which only learns
        // from the save whether it has fired.
        using var r = new DemoRoom();
        bool Speaking() => r.Gm.voiceOverManager.audiosourceVoiceOver is { isPlaying: true }; // the scene's manager, found again after the load
        if (!spent) WindowTrigger().SetActive(false); // armed in the save, with the player standing inside
        r.Place(ByTheWindow, yaw: 90f);
        r.Frames(5);
        Assert.Equal(spent, WindowTrigger().GetComponent<TriggerManager>().alreadyPlayed);
        r.Gm.voiceOverManager.StopVoiceOver();
        Save(r);
        r.Saves.LoadGameFromSlot(0);
        Assert.True(r.Until(() => r.Saves.runningSequence == null && r.Saves.b_IngameDataHasBeenLoaded, 600), "the load did not finish");
        r.Frames(10);
        Assert.Equal(spent, !WindowTrigger().activeSelf);
        Assert.Equal(!spent, Speaking());
        Assert.True(WindowTrigger().GetComponent<TriggerManager>().alreadyPlayed);
    }

    [Theory]
    [InlineData(0, "window_voice_0.ogg", "If you can hear me", "The great clock must run again")]
    [InlineData(1, "window_voice_0_fr.ogg", "Si vous m'entendez", "La grande horloge doit repartir")]
    public void The_window_line_speaks_the_chosen_language_with_its_own_subtitles_on_its_own_clip(int nextPresses, string clip, string first, string second)
    {
        using var r = new DemoRoom();
        var options = SceneObject.Find("OptionsManager").GetComponent<GameOptionsManager>();
        for (int i = 0; i < nextPresses; i++) options.nextLanguage();
        Assert.Equal(nextPresses, r.Gm.currentLanguage);
        var voice = r.Gm.voiceOverManager;

        r.Place(ByTheWindow, yaw: 90f);
        r.Frames(2);
        Assert.True(voice.audiosourceVoiceOver.isPlaying);
        Assert.EndsWith("sounds/voice/" + clip, voice.audiosourceVoiceOver.clip.path);
        Assert.True(r.Until(() => voice.txtSubTitle.text.StartsWith(first), 30), $"first line: \"{voice.txtSubTitle.text}\"");

        // The second line comes up while its own clip still speaks, at the start time the list gives it.
        float start = voice.currentTextList.r_SubtitleStart(0, voice.currentID, 0, 1);
        Assert.True(r.Until(() => voice.txtSubTitle.text.StartsWith(second), 400), $"second line: \"{voice.txtSubTitle.text}\"");
        Assert.True(voice.audiosourceVoiceOver.isPlaying);
        Assert.InRange(voice.audiosourceVoiceOver.time, start - 0.05f, start + 0.1f);
        Assert.True(voice.audiosourceVoiceOver.clip.length > start + 1f, "the clip ends before its second line is spoken");
    }

    [Fact]
    public void A_voice_trigger_that_waits_for_silence_says_nothing_over_a_line_but_still_freezes()
    {
        using var r = new DemoRoom();
        r.Place(ByTheWindow, yaw: 90f);
        var voice = r.Gm.voiceOverManager;
        Assert.True(voice.audiosourceVoiceOver.isPlaying);

        var o = SceneObject.CreateDetached("PoliteTrigger");
        var t = o.AddComponent<TriggerManager>();
        t.playOnlyIfNoOtherVoiceOverIsPlayed = true;
        t.b_DisabledPlayerMovement = true;
        t.DisabledMovementTimer = 1f;
        var tp = o.AddComponent<TextProperties>();
        tp.managerID = 1;
        r.F.Loop.AddToActiveScene(o);
        r.Frames(1);
        t.triggerAction();
        r.Frames(2);
        Assert.Equal(3, voice.currentID);     // the window's line goes on
        Assert.False(r.Gm.b_bodyMovement);

        // An empty saved string arms it; "T" spends it.
        t.saveSystemInitGameObject("");
        Assert.False(t.alreadyPlayed);
        Assert.Equal("F", t.ReturnSaveData());
        t.saveSystemInitGameObject("T_extra");
        Assert.True(t.alreadyPlayed);
        Assert.False(o.activeSelf);
    }

    [Fact]
    public void A_button_with_custom_events_shows_its_over_sprite_while_pressed_or_hovered()
    {
        using var f = new GameFixture();
        var o = SceneObject.CreateDetached("Button");
        var image = o.AddComponent<Image>();
        var sprites = o.AddComponent<buttonSprites>();
        sprites.buttonOver = new Sprite();
        sprites.buttonDefault = new Sprite();
        var ev = o.AddComponent<customEvent>();
        f.Loop.AddToActiveScene(o);
        f.Frames(1);
        var e = new PointerEventData();
        ev.OnPointerDown(e);
        Assert.Same(sprites.buttonOver, image.sprite);
        ev.OnPointerUp(e);
        Assert.Same(sprites.buttonDefault, image.sprite);
        ev.OnPointerEnter(e);
        Assert.Same(sprites.buttonOver, image.sprite);
        ev.OnPointerExit(e);
        Assert.Same(sprites.buttonDefault, image.sprite);
        Assert.True(f.Logged("Enter") && f.Logged("Exit"));
    }

    [Fact]
    public void A_freeze_lasts_its_time_of_unpaused_play_and_minus_one_keeps_the_body_frozen()
    {
        using var r = new DemoRoom();
        var o = SceneObject.CreateDetached("FreezeTrigger");
        var t = o.AddComponent<TriggerManager>();
        t.TriggerType = 2;
        t.b_DisabledPlayerMovement = true;
        t.DisabledMovementTimer = 5f;
        r.F.Loop.AddToActiveScene(o);
        r.Frames(1);

        t.triggerAction();
        var start = r.Player.transform.position;
        r.Devices.SetKey(KeyCode.W, true);
        r.Frames(120);                       // 2 s
        r.Gm.b_Ingame_Pause = true;
        r.Frames(180);                       // 3 s paused
        r.Gm.b_Ingame_Pause = false;
        r.Frames(170);                       // 2.83 s: 4.83 s of play
        Assert.False(r.Gm.b_bodyMovement);
        Assert.InRange((r.Player.transform.position - start).Length(), 0f, 0.02f);
        r.Frames(15);                        // past 5 s of play
        Assert.True(r.Gm.b_bodyMovement);
        r.Frames(30);
        r.Devices.SetKey(KeyCode.W, false);
        Assert.True((r.Player.transform.position - start).Length() > 0.2f, "the player walks again once released");

        t.DisabledMovementTimer = -1f;
        t.triggerAction();
        r.Frames(900);
        Assert.False(r.Gm.b_bodyMovement);
    }

    [Fact]
    public void The_trapdoor_leads_to_the_cellar_spawn_point_on_stone_and_a_save_there_keeps_the_place()
    {
        using var r = new DemoRoom();
        var shaft = SceneObject.Find("Study_Trapdoor").transform.position;
        var lid = SceneObject.Find("Study_TrapdoorLid").GetComponent<objTranslateRotate>();
        SceneObject.Find("SlidingPicture").GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved = true; // its latch is free
        lid.MoveObject();                             // the lid over the hatch swings up first
        Assert.True(r.Until(() => lid.b_objStateOpen, 300), "the trapdoor lid opened");
        r.Place(new Vector3(shaft.X, 0.3f, shaft.Z)); // over the open trapdoor: the player drops in
        Assert.True(r.Until(() => r.F.Loop.ActiveScene.name == "Level2" && r.Saves.runningSequence == null, 900), "no level change");
        Assert.False(string.IsNullOrEmpty(Preferences.GetString("0_Level1_Objs")), "the study was saved on the way out");
        r.Frames(30);

        var spawn = SceneObject.Find("Spawn_0").transform.position;
        var at = r.Player.transform.position;
        Assert.InRange(new Vector2(at.X - spawn.X, at.Z - spawn.Z).Length(), 0f, 0.05f);
        Assert.InRange(at.Y, spawn.Y - 0.05f, spawn.Y + 0.1f);
        Assert.Same(r.Player, SceneObject.Find("Character"));

        Save(r);
        Assert.True(CharaRecord.TryParse(Preferences.GetString("0_Chara"), out var chara, out var why), why);
        Assert.InRange(Vector3.Distance(chara.position, r.Player.transform.position), 0f, 0.01f);

        var steps = r.Player.GetComponent<footstepSystem>();
        var heard = new HashSet<string>();
        r.Devices.SetKey(KeyCode.W, true);
        for (int i = 0; i < 90; i++) { r.Frames(1); if (steps._audio.isPlaying) heard.Add(steps._audio.clip.path); }
        r.Devices.SetKey(KeyCode.W, false);
        Assert.NotEmpty(heard);
        Assert.All(heard, p => Assert.Contains("footsteps/stone_", p));
    }
}
