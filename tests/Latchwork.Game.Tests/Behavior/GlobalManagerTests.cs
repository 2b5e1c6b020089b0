// The global manager: singleton rule, device modes, records, focus and pause, cursor routines.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Runs the global manager inside a GameFixture and checks the state it keeps, the records it reads
/// and writes, and its effect on cursor, pause and audio. A test prepares preferences or scene
/// objects, gets the manager from the fixture, steps frames where start-up work has to happen, and
/// then looks at the manager's public fields. Record tests first give those fields known values, so
/// that a rejected or empty record can be told from one that was applied.
/// </summary>
public class GlobalManagerTests
{
    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_state()
    {
        using var f = new GameFixture();
        var first = f.Manager();
        // The first manager gets its frames before the copy exists, so it already holds the
        // instance when the second one starts.
        f.Frames(2);
        first.navigationList.Add("Inventory");
        first.currentPlayerInventoryList.Add(12);

        var copyObject = SceneObject.CreateDetached("GameManager");
        var copy = copyObject.AddComponent<ingameGlobalManager>();
        f.Loop.AddToActiveScene(copyObject);
        f.Frames(2);

        // The variable still holds a reference, so this relies on the engine's own equality, by
        // which a destroyed object equals null. Assert.Null would look at the bare reference and
        // fail.
        Assert.True(copyObject == null);
        Assert.Same(first, ingameGlobalManager.instance);
        Assert.Equal(new[] { "Inventory" }, first.navigationList);
        Assert.False(copy.initScene);
    }

    [Fact]
    public void The_first_manager_refreshes_its_references_by_name_after_a_scene_change()
    {
        using var f = new GameFixture();
        f.Make("LevelManager", typeof(LevelManager));
        var m = f.Manager();
        f.Frames(2);
        var oldRegistry = m._levelManager;
        Assert.NotNull(oldRegistry);
        m.currentPlayerInventoryList.Add(12);
        m.currentPlayerInventoryObjectVisibleList.Add(true);
        m.navigationList.Add("Inventory");
        // The scene brings its own GameManager, so the load also tests the singleton rule: the old
        // manager has to survive and point to the new scene's LevelManager and VoiceOver_Manager,
        // although the LevelManager it knew is destroyed.
        f.Loop.Scenes.Add("Next", () =>
        {
            var lm = SceneObject.CreateDetached("LevelManager");
            lm.AddComponent<LevelManager>();
            var vo = SceneObject.CreateDetached("VoiceOver_Manager");
            vo.AddComponent<VoiceOver_Manager>();
            var dup = SceneObject.CreateDetached("GameManager");
            dup.AddComponent<ingameGlobalManager>();
            return new[] { lm, vo, dup };
        });
        f.Loop.Scenes.Load("Next"); // a plain scene load: no save sequence asks for the lookups
        f.Frames(2);

        Assert.Same(m, ingameGlobalManager.instance);
        Assert.True(oldRegistry == null);
        Assert.NotNull(m._levelManager);
        Assert.Equal("Next", m._levelManager.gameObject.Scene.name);
        Assert.Equal("Next", m.voiceOverManager.gameObject.Scene.name);
        Assert.Equal(new[] { 12 }, m.currentPlayerInventoryList); // what the player owns is kept
        Assert.Equal(new[] { "Inventory" }, m.navigationList);

        // the lookups a load sequence asks for empty the owned lists, which the sequence then refills
        Assert.True(m.initIngameGlobalManageVariables());
        Assert.Empty(m.currentPlayerInventoryList);
        Assert.Empty(m.currentPlayerInventoryObjectVisibleList);
    }

    [Fact]
    public void Touch_mode_hides_the_reticule_shows_the_touch_canvas_and_leaves_the_cursor_alone()
    {
        using var f = new GameFixture();
        var ret = f.Make("Reticule");
        var mobile = f.Make("mobileCanvas", typeof(canvasMobileConnect));
        var touchCanvas = f.Make("TouchControls");
        // The canvas starts hidden, so finding it active later shows that touch mode switched it
        // on.
        touchCanvas.SetActive(false);
        mobile.GetComponent<canvasMobileConnect>().canvas_Mobile = touchCanvas;
        var m = f.Manager(x => x.b_DesktopInputs = false);
        f.Frames(4);

        Assert.True(m.reticule == null);
        Assert.False(ret.activeSelf);
        Assert.True(touchCanvas.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 7, true)]
    public void The_device_mode_follows_InputsType(bool stored, int value, bool gamepad)
    {
        using var f = new GameFixture();
        // The preference is written before the manager is made, because the mode is read as it
        // starts. A missing value and 0 give keyboard and mouse, while 1 and 7 both give the
        // gamepad; b_DesktopInputs stays true in each case.
        if (stored) Preferences.SetInt("InputsType", value);
        var m = f.Manager();
        f.Frames(1);
        Assert.Equal(gamepad, m.b_Joystick);
        Assert.True(m.b_DesktopInputs);
    }

    [Fact]
    public void An_empty_record_changes_nothing_but_still_locks_the_cursor()
    {
        using var f = new GameFixture();
        var m = f.Manager();
        f.Frames(3);
        // The cursor is freed first, since start-up may have locked it already and the test could
        // not otherwise see that the load does so.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        m.currentLanguage = 1;
        m.navigationList.Add("Diary");

        Assert.True(m.loadInGameManager(""));
        f.Frames(2);

        Assert.Equal(1, m.currentLanguage);
        Assert.Equal(new[] { "Diary" }, m.navigationList);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);
        Assert.True(m.b_currentCursorState);
    }

    /// <summary>
    /// Exactly 20 comma-separated fields, the least a record may have. Counting from 0, field 3 is
    /// the language, field 4 the save slot and field 11 the scene's build index, which the test
    /// below reads back as 1, 2 and 3.
    /// </summary>
    const string Fixed = "False,True,True,1,2,False,True,False,True,null,null,3,null,0,0,0,0,0,0,1";

    [Theory]
    [InlineData(Fixed, new[] { "Old" })]
    [InlineData(Fixed + ",Focus,Inventory", new[] { "Focus", "Inventory" })]
    public void Navigation_tokens_are_replaced_only_by_a_record_that_carries_some(string record, string[] expected)
    {
        using var f = new GameFixture();
        var m = f.Manager();
        m.navigationList.Add("Old");
        // Fields after the twentieth are navigation tokens. The bare record has none, so the list
        // keeps Old; with Focus and Inventory added, the whole list is replaced rather than
        // extended.
        m.loadInGameManager(record);
        Assert.Equal(expected, m.navigationList);
        Assert.Equal(1, m.currentLanguage);
        Assert.Equal(2, m.currentSaveSlot);
        Assert.Equal(3, m.currentSceneBuildInIndex);
        Assert.True(m.b_focusModeIsActivated);
    }

    [Fact]
    public void A_short_record_is_rejected_and_the_game_keeps_its_defaults()
    {
        using var f = new GameFixture();
        var m = f.Manager();
        // Five fields are too few, and the record has to be refused as a whole: its field 3 would
        // set the language to 1, but the language stays 0.
        m.loadInGameManager("False,False,False,1,2");
        Assert.True(m.b_AllowCharacterMovment);
        Assert.Equal(0, m.currentLanguage);
        Assert.True(f.Logged("at least 20 are needed"));
    }

    [Fact]
    public void The_saved_record_reads_back()
    {
        using var f = new GameFixture();
        var m = f.Manager();
        var door = f.Make("Door_01", typeof(objTranslateRotate));
        f.Frames(1);
        m.currentLanguage = 1;
        m.currentSaveSlot = 2;
        m.currentobjTranslateRotate = door.GetComponent<objTranslateRotate>();
        m.navigationList.AddRange(new[] { "Focus", "Viewer3D" });
        string record = m.saveInGameManagerParams();
        // The 20 fixed fields plus the two navigation tokens make 22.
        Assert.Equal(22, record.Split(',').Length);

        // The fields are overwritten so that the values checked below can come only from the
        // record. The door stays in the scene, because the load has to find the same component
        // again.
        m.currentLanguage = 0;
        m.currentobjTranslateRotate = null;
        m.navigationList.Clear();
        m.loadInGameManager(record);
        Assert.Equal(1, m.currentLanguage);
        Assert.Same(door.GetComponent<objTranslateRotate>(), m.currentobjTranslateRotate);
        Assert.Equal(new[] { "Focus", "Viewer3D" }, m.navigationList);
    }

    [Theory]
    [InlineData("0:", new int[0], new bool[0])]
    [InlineData("2:4:7:T:F", new[] { 4, 7 }, new[] { true, false })]
    public void Inventory_records_replace_both_lists(string record, int[] ids, bool[] visible)
    {
        using var f = new GameFixture();
        var m = f.Manager();
        m.currentPlayerInventoryList.Add(9);
        m.currentPlayerInventoryObjectVisibleList.Add(true);
        Assert.True(m.loadPlayerInventoryList(record));
        Assert.Equal(ids, m.currentPlayerInventoryList);
        Assert.Equal(visible, m.currentPlayerInventoryObjectVisibleList);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3:x:1")]
    [InlineData("5:1:x")]
    public void Empty_or_malformed_inventory_and_diary_records_change_nothing(string record)
    {
        // Both loaders get the same bad text. In 3:x:1 an id is not a number, and 5:1:x promises
        // more entries than it carries. The old ids 9 and 4 have to remain, so a list must not be
        // cleared before its record has proved readable.
        using var f = new GameFixture();
        var m = f.Manager();
        m.currentPlayerInventoryList.Add(9);
        m.currentPlayerInventoryObjectVisibleList.Add(true);
        m.currentPlayerDiaryList.Add(4);
        m.loadPlayerInventoryList(record);
        m.loadPlayerDiaryList(record);
        Assert.Equal(new[] { 9 }, m.currentPlayerInventoryList);
        Assert.Equal(new[] { 4 }, m.currentPlayerDiaryList);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Each_focus_event_flips_the_pause(int events, bool paused)
    {
        using var f = new GameFixture();
        var m = f.Manager();
        f.Frames(1);
        // The first event reports focus lost and the second focus regained. Each one flips the
        // pause, so one event leaves the game and its audio paused and two leave them running.
        for (int i = 0; i < events; i++) f.Loop.App.SetFocus(i % 2 == 1);
        f.Frames(1);
        Assert.Equal(paused, m.b_Ingame_Pause);
        Assert.Equal(paused, AudioListener.pause);
    }

    /// <summary>
    /// Case matters: Space is found but space gives None, the same result as an empty name.
    /// </summary>
    [Theory]
    [InlineData("", KeyCode.None)]
    [InlineData("Space", KeyCode.Space)]
    [InlineData("JoystickButton4", KeyCode.JoystickButton4)]
    [InlineData("space", KeyCode.None)]
    public void Key_codes_are_found_by_exact_name(string name, KeyCode expected)
    {
        using var f = new GameFixture();
        Assert.Equal(expected, f.Manager().FindTheKeyCodeUpdate(name));
    }
}
