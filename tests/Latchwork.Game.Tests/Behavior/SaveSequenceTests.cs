// The save and load sequences: what a save writes, the order and waits of a full load, level changes with and
// without the spawn point, erasing a slot, and the safe forms (field count, corrupt files, overlapping sequences).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class SaveSequenceTests
{
    /// <summary>
    /// Backend 0 keeps the records in the preference store, backend 1 in one .dat file per record.
    /// The expected strings are the same for both.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Save_then_continue_restores_the_scene_objects_inventory_and_diary(int backend)
    {
        using var w = new SaveWorld(backend);
        w.Enter(1);
        w.Obj("A_Obj1").SetActive(false);
        w.GM.currentPlayerInventoryList.AddRange(new[] { 4, 7 });
        w.GM.currentPlayerInventoryObjectVisibleList.AddRange(new[] { true, false });
        w.GM.currentPlayerDiaryList.Add(3);
        w.GM.navigationList.AddRange(new[] { "Inventory", "InventoryViewer3D" });

        w.Saves.F_SaveProcess();
        w.RunSequence();

        Assert.Equal("T:F", w.Record("0_A_Objs"));
        // The inventory record is the item count, then the IDs, then one visible flag per ID: two
        // items 4 and 7, the first visible and the second hidden.
        Assert.Equal("2:4:7:T:F", w.Record("0_Inventory"));
        Assert.Equal("3", w.Record("0_Diary"));
        Assert.EndsWith(",Inventory,InventoryViewer3D", w.Record("0_InGameManager"));
        // Field 11 holds the index of the scene to return to, here 1 for scene A. The navigation
        // entries are appended at the very end, so they do not shift it.
        Assert.Equal("1", w.Record("0_InGameManager").Split(',')[11]);
        Assert.Equal(16, w.Record("0_Chara").Split('_').Length);
        Assert.True(w.F.Logged("Save Done"));
        if (backend != 0) Assert.True(File.Exists(Path.Combine(w.DataDir, "0_A_Objs.dat")));

        // Leaves scene A and clears the inventory, so what is asserted after the load has to come
        // from the stored records.
        w.Loop.Scenes.Load(0);
        w.F.Frames(2);
        w.GM.currentPlayerInventoryList.Clear();
        w.Saves.LoadGameFromSlot(0);
        w.RunSequence();

        Assert.Equal("A", w.Loop.ActiveScene.name);
        Assert.True(w.Obj("A_Obj0").activeSelf);
        Assert.False(w.Obj("A_Obj1").activeSelf);
        Assert.Equal(new[] { 4, 7 }, w.GM.currentPlayerInventoryList);
        Assert.Equal(new[] { true, false }, w.GM.currentPlayerInventoryObjectVisibleList);
        Assert.Equal(new[] { 3 }, w.GM.currentPlayerDiaryList);
        Assert.Empty(w.GM.navigationList); // emptied at the end of the slot load
        Assert.True(w.Saves.b_IngameDataHasBeenLoaded);
    }

    [Fact]
    public void A_full_load_applies_the_records_in_order_one_step_per_frame_and_reports_progress()
    {
        using var w = new SaveWorld();
        w.Saves.LoadGameFromSlot(0);
        w.RunSequence();

        // These are log lines in the order they must appear. Later steps rely on earlier ones,
        // such as a loaded scene before its objects are initialised, so a new loader needs its
        // line at the right place here.
        string[] order =
        {
            "Init UI Buttons (interactive, item)", "Scene is loaded", "ingameGlobalManager OK",
            " 1 : ingameManager Loaded", " 2 : Player Inventory Loaded : ", " 3 : Player Diary Loaded",
            " 4 : Objects Init Loaded", " 5 : UI Text Loaded", " 6 : Player Character Loaded", "Done OK",
        };
        var at = order.Select(w.IndexOfLine).ToArray();
        // Checks that every line was found before comparing the order, since a missing line would
        // otherwise sit unnoticed at the front of a sorted list.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.OrderBy(i => i), at);
        // every loader waits for the one before: lines 1 to 4 fall in four different frames
        var frames = at[3..7].Select(i => w.LogFrames[i]).ToArray();
        Assert.Equal(4, frames.Distinct().Count());
        Assert.Equal("A", w.Loop.ActiveScene.name); // a new game starts in the first scene
        var text = SceneObject.Find("Text_Debug").GetComponent<Text>().text;
        // The on-screen text is numbered differently from the log: it has no line for the UI text
        // step, so the player character is 5 here but 6 in the log.
        Assert.Equal(" 1 : ingameManager Loaded\n2 : Player Inventory Loaded : \n3 : Player Diary Loaded : \n4 : Objects Init Loaded\n5 : Player Character Loaded\nDone OK\n", text);
    }

    [Fact]
    public void Level_change_saves_without_the_body_and_places_the_player_at_the_spawn_point()
    {
        using var w = new SaveWorld();
        w.Enter(1);
        w.Obj("A_Obj0").SetActive(false);
        w.Player.transform.position = new Vector3(1, 2, 3);

        // The arguments are the name of the spawn object and the index of the target scene. The
        // sequence saves the scene being left, loads the next one and then places the player.
        w.Saves.StartRoutine(w.Saves.I_GoToAnotherLevel("Spawn_B", 2));
        w.RunSequence();

        Assert.Equal("B", w.Loop.ActiveScene.name);
        Assert.Equal("F:T", w.Record("0_A_Objs"));
        // The body is left out of this save because a position in scene A means nothing in B; the
        // spawn point decides instead.
        Assert.Equal("", w.Record("0_Chara"));
        Assert.Equal("", w.Record("0_B_Objs")); // the first visit of B reads nothing and writes nothing
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), w.Player.transform.position) < 1e-4f);
        // The angle is checked as a range because a rotation converted back to degrees in floating
        // point need not give exactly 90.
        Assert.InRange(w.Player.transform.eulerAngles.Y, 89.9f, 90.1f);
        Assert.True(w.GM.b_AllowCharacterMovment);
        Assert.Contains(" 5 : Player Character Position Initialized", w.LogLines);
        // The save must finish before the load begins, or the state of the scene being left could
        // be lost.
        Assert.True(w.IndexOfLine("Save Ok") < w.IndexOfLine("Load Data OK"));

        // back to A: its saved state comes back
        w.Saves.StartRoutine(w.Saves.I_GoToAnotherLevel("nowhere", 1));
        w.RunSequence();
        Assert.False(w.Obj("A_Obj0").activeSelf);
        // B gets its record only now, when it is left for the first time; the visit itself stored
        // nothing.
        Assert.Equal("T:T", w.Record("0_B_Objs"));
    }

    [Fact]
    public void Level_change_without_the_spawn_point_leaves_the_player_where_the_load_put_it()
    {
        using var w = new SaveWorld { };
        w.Enter(1);
        w.Player.transform.position = new Vector3(1, 2, 3);
        w.Saves.StartRoutine(w.Saves.I_GoToAnotherLevel("Missing", 2));
        w.RunSequence();
        Assert.Equal("B", w.Loop.ActiveScene.name);
        // The position set in A survives the scene change: no body record was saved and no spawn
        // point was found, so nothing moves the player.
        Assert.Equal(new Vector3(1, 2, 3), w.Player.transform.position);
        Assert.DoesNotContain(" 5 : Player Character Position Initialized", w.LogLines);
        Assert.True(w.Saves.b_IngameDataHasBeenLoaded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Erase_and_replace_deletes_the_slot_records_only_and_starts_a_new_game(int backend)
    {
        using var w = new SaveWorld(backend);
        var store = w.Store;
        // Slot 1 gets all six of its records, while slots 0 and 2 get one each to show that only
        // keys with the prefix 1_ are erased. The manager record needs real fields because its
        // scene field, 2, must not influence where the new game starts.
        foreach (var key in new[] { "1_A_Objs", "1_B_Objs", "1_Chara", "1_Diary", "1_InGameManager", "1_Inventory", "0_Inventory", "2_A_Objs" })
            Assert.True(store.Write(key, key == "1_InGameManager" ? "True,True,True,0,1,False,True,False,False,null,null,2,null,0,0,0,0,0,0,1" : "x", out _));
        // The Slot record has one part per slot, separated by underscores. Only the middle part,
        // for slot 1, may change, and the record itself survives the erasing.
        store.Write("Slot", "Empty_old date_Empty", out _);
        w.GM.currentSaveSlot = 1;

        w.Saves.EraseAndReplaceSaveSlot(1);
        w.RunSequence();

        foreach (var key in new[] { "1_A_Objs", "1_B_Objs", "1_Chara", "1_Diary", "1_InGameManager", "1_Inventory" })
            Assert.False(store.Exists(key), key);
        Assert.True(store.Exists("0_Inventory"));
        Assert.True(store.Exists("2_A_Objs"));
        Assert.Equal("Empty_" + SaveRecords.SlotDate(w.Loop.App.UtcNow()) + "_Empty", w.Record("Slot"));
        Assert.Equal("A", w.Loop.ActiveScene.name); // the first scene, not the erased record's scene 2
    }

    /// <summary>
    /// Scene A registers two objects. With F alone the second object falls back to its default,
    /// active; with four fields the first two are applied and the last two dropped.
    /// </summary>
    [Theory]
    [InlineData("F", new[] { false, true })]            // fewer fields: the rest take their defaults
    [InlineData("F:F:T:T", new[] { false, false })]     // more fields: ignored
    public void An_objs_record_of_another_length_still_loads(string record, bool[] active)
    {
        using var w = new SaveWorld();
        w.Store.Write("0_A_Objs", record, out _);
        w.Saves.LoadGameFromSlot(0);
        w.RunSequence();
        Assert.Equal(active, new[] { w.Obj("A_Obj0").activeSelf, w.Obj("A_Obj1").activeSelf });
        // The mismatch is logged in both directions, for too few fields as well as too many, yet
        // the load still completes.
        Assert.Contains(w.LogLines, l => l.Contains("object strings for 2 registered objects"));
    }

    [Fact]
    public void A_corrupt_dat_file_is_reported_kept_beside_and_read_as_empty()
    {
        using var w = new SaveWorld(backend: 1);
        var path = Path.Combine(w.DataDir, "0_Inventory.dat");
        // Four bytes that do not form a valid record file. The load has to carry on to its end
        // despite them.
        File.WriteAllBytes(path, new byte[] { 0, 1, 2, 3 });
        w.GM.currentPlayerInventoryList.Add(9);
        w.Saves.LoadGameFromSlot(0);
        w.RunSequence();

        Assert.True(w.Saves.b_IngameDataHasBeenLoaded);
        Assert.Contains(w.LogLines, l => l.Contains("0_Inventory") && l.Contains("corrupt"));
        Assert.False(File.Exists(path));
        // The damaged bytes must survive unchanged under the new name, so the file is moved aside
        // and not overwritten. The exact suffix is predictable only while the test world's clock
        // is fixed.
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, File.ReadAllBytes(path + ".corrupt-20261222T230553Z"));
    }

    [Fact]
    public void A_second_sequence_started_while_one_runs_is_refused_and_reported()
    {
        using var w = new SaveWorld();
        w.Enter(1);
        w.Saves.F_SaveProcess();
        // No frame runs between the two calls, so the save is certain to be in progress. The
        // message names both the refused request and the sequence that blocks it.
        w.Saves.LoadGameFromSlot(0);
        Assert.Contains(w.LogLines, l => l.Contains("loading a slot refused") && l.Contains("the save is still running"));
        w.RunSequence();
        Assert.Equal("A", w.Loop.ActiveScene.name);
        w.Saves.F_SaveProcess(); // idle again: accepted
        Assert.Equal("the save", w.Saves.runningSequence);
    }

    [Theory]
    [InlineData("stop its routine")]
    [InlineData("deactivate the manager")]
    [InlineData("stop the caller's routine")]
    public void A_level_change_stopped_from_outside_frees_the_manager_and_the_next_save_works(string how)
    {
        using var w = new SaveWorld();
        w.Enter(1);
        Routine caller = null;
        // In this case the level change runs inside a routine that the test started itself; in the
        // others the manager starts it through F_GoToAnotherLevel. Both ways must leave the
        // manager usable after a stop.
        if (how == "stop the caller's routine") caller = w.Saves.StartRoutine(w.Saves.I_GoToAnotherLevel("Spawn_B", 2));
        else w.Saves.F_GoToAnotherLevel("Spawn_B", 2);
        // Kept in a local before anything is stopped, so that the routine can still be examined
        // after the manager has been freed.
        var levelChange = w.Saves.sequenceRoutine;
        Assert.NotNull(levelChange);
        // One frame takes the level change past its start but not to its end, so the stop lands in
        // the middle of it.
        w.F.Frames(1);
        switch (how)
        {
            case "stop its routine": w.Saves.StopRoutine(levelChange); break;
            // A frame has to pass while the manager is inactive, so that the deactivation takes
            // effect before it is switched on again.
            case "deactivate the manager": w.Saves.gameObject.SetActive(false); w.F.Frames(1); w.Saves.gameObject.SetActive(true); break;
            case "stop the caller's routine": w.Saves.StopRoutine(caller); w.Saves.StopRoutine(levelChange); break;
        }
        Assert.False(levelChange.IsRunning);
        // Null means that no sequence holds the manager. If the name stayed behind after a stop,
        // every later save would be refused as overlapping.
        Assert.Null(w.Saves.runningSequence);
        Assert.Contains(w.LogLines, l => l.Contains("the level change was stopped before it finished"));

        w.GM.currentPlayerDiaryList.Add(9);
        w.Saves.F_SaveProcess();
        Assert.Equal("the save", w.Saves.runningSequence);
        w.RunSequence();
        Assert.Equal("9", w.Record("0_Diary"));
        // The level change was cut off before it reached scene B, so the new save belongs to A.
        Assert.Equal("A", w.Loop.ActiveScene.name);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("the save refused"));
    }

    [Fact]
    public void A_save_keeps_the_backend_it_began_with_and_stores_the_slot_in_one_change()
    {
        using var w = new SaveWorld(backend: 1);
        w.Enter(1);
        w.GM.currentPlayerDiaryList.Add(6);
        w.Saves.F_SaveProcess();
        w.F.Frames(2);
        // Records are gathered over several frames but written together at the end, so an
        // interrupted save cannot leave a slot half old and half new.
        Assert.False(File.Exists(Path.Combine(w.DataDir, "0_InGameManager.dat")));   // nothing stored mid-sequence
        w.GM.dataFolder.int_CurrentDatasSaveSystem = 0;                              // the setting changes meanwhile
        w.RunSequence();

        Assert.True(w.Saves.b_lastSaveSucceeded);
        // Reads through a fresh file store, because the manager's setting now points to the
        // preferences and would look in the wrong place.
        Assert.True(new DatRecordStore(w.DataDir).TryRead("0_Diary", out var diary, out _));
        Assert.Equal("6", diary);
        // The five files are the manager, inventory, diary, character and scene object records,
        // all in the backend chosen when the save began.
        Assert.Equal(5, Directory.GetFiles(w.DataDir, "0_*.dat").Length);
        Assert.False(w.Loop.Prefs.HasKey("0_Diary"));
    }

    [Fact]
    public void The_preference_store_is_on_disk_when_the_save_reports_it_finished()
    {
        using var w = new SaveWorld();
        var file = Path.Combine(w.DataDir, "preferences.json");
        // The file-backed store must be in place before the save starts, since a save keeps the
        // backend it began with.
        w.Loop.Prefs = new PreferenceStore(file, w.Loop.Log);
        w.Enter(1);
        w.GM.currentPlayerDiaryList.Add(5);
        w.Saves.F_SaveProcess();
        // Stops at the very frame in which the flag is raised instead of running the sequence out,
        // so a write that came later would be caught.
        w.F.FramesUntil(() => w.Saves.b_saveProcessFinished, "the save");
        // Loads a second store from the file, so the values come from disk and not from the memory
        // of the first one.
        var onDisk = PreferenceStore.Load(file, null);
        Assert.Equal("5", onDisk.GetString("0_Diary"));
        Assert.Equal("T:T", onDisk.GetString("0_A_Objs"));
    }

    [Theory]
    [InlineData(true)]  // from the pause menu
    [InlineData(false)] // from the ending screen, which does not pause
    public void Returning_to_the_main_menu_unpauses_and_empties_the_navigation_list(bool paused)
    {
        using var w = new SaveWorld();
        w.Enter(1);
        if (paused) w.GM.PauseGame();
        w.GM.navigationList.Add("Pause");
        w.Saves.F_Load_MainMenu_Scene(0);
        w.RunSequence();
        Assert.Equal("MainMenu", w.Loop.ActiveScene.name);
        Assert.False(w.GM.b_Ingame_Pause);
        // Sound pause and cursor visibility are static and outlive a scene change, so the return
        // to the menu has to reset them itself.
        Assert.False(AudioListener.pause);
        Assert.Empty(w.GM.navigationList);
        Assert.True(Cursor.visible);
    }

    [Fact]
    public void A_scene_started_directly_gives_every_registered_object_its_default()
    {
        using var w = new SaveWorld();
        w.Enter(1);
        // Initialises the objects without reading a slot, as when a scene is opened without
        // passing through the menu.
        w.Saves.initLevelManagerObjectsZyrelEditorOnly();
        w.RunSequence();
        Assert.True(w.GM._levelManager.allObjectsInitiliazed());
        Assert.True(w.Obj("A_Obj0").activeSelf);
    }
}

public class DirectSceneStartTests
{
    [Fact]
    public void A_game_scene_started_directly_initialises_its_registered_objects_to_their_defaults()
    {
        using var f = new GameFixture();
        // An empty menu scene is registered first, so that Cellar does not take the first place,
        // which the other tests use for the main menu.
        f.Loop.Scenes.Add("MainMenu", () => Array.Empty<SceneObject>());
        // The factory builds detached objects and hands them over in the returned array; the scene
        // contains only what is listed there.
        f.Loop.Scenes.Add("Cellar", () =>
        {
            var manager = SceneObject.CreateDetached("GameManager");
            var gm = manager.AddComponent<ingameGlobalManager>();
            gm.saveAndLoadManager = manager.AddComponent<SaveAndLoadManager>();
            var lmObject = SceneObject.CreateDetached("LevelManager");
            var lm = lmObject.AddComponent<LevelManager>();
            var hidden = SceneObject.CreateDetached("Hidden");
            hidden.AddComponent<isObjectActivated>(); // firstTimeEnabledObject false: hidden by default
            var sd = hidden.AddComponent<SaveData>();
            // Only the component is named here, without a method, unlike the condition entries in
            // other tests.
            sd.methodsList.Add(new EditorMethodsList.MethodsList { obj = hidden, scriptRef = "isObjectActivated" });
            lm.listOfGameObjectForSaveSystem.Add(hidden);
            return new[] { manager, lmObject, hidden };
        });
        f.Loop.Scenes.Load("Cellar");
        // Nothing asks for a load or an initialisation; the frames alone must set it off.
        f.Frames(6);
        var lmNow = ingameGlobalManager.instance._levelManager;
        Assert.True(lmNow.allObjectsInitiliazed());
        // An object nobody touched would still be active, so this shows that the default was
        // applied and not merely that the state was marked as done.
        Assert.False(lmNow.listOfGameObjectForSaveSystem[0].activeSelf);
    }
}
