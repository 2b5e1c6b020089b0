// Slot menus and loading screens: slot labels, new game in an empty or a used slot, loading a slot, the
// start button and device choice, and the "Loading" scene that holds the next scene until a key or a tap.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// The slot tests run in a SaveWorld with the objects Menu builds, and the loading tests run in a
/// GameFixture with the scenes LoadingWorld registers. Asserts placed before the next Frames or
/// RunSequence call check what a call does at once; those after it check what needs frames to
/// happen.
/// </summary>
public class SlotMenuTests
{
    /// <summary>
    /// Builds the menu detached and fills its lists before AddToActiveScene, so the references are
    /// in place when the first frame runs. The index in labels is the slot number:
    /// SaveSlotInformation(1) changes labels[1]. Tests that need an existing save write it to the
    /// store before calling this.
    /// </summary>
    static (LoadAndCreateMenu menu, Text[] labels, Menu_Manager pages) Menu(SaveWorld w)
    {
        var labels = new Text[3];
        var menuObject = SceneObject.CreateDetached("SlotMenu");
        var menu = menuObject.AddComponent<LoadAndCreateMenu>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Slot" + i);
            o.transform.SetParent(menuObject.transform);
            labels[i] = o.AddComponent<Text>();
            // EmptyLabel reads this component from the label's own object, so both must sit
            // together.
            o.AddComponent<TextProperties>();
            menu.ListOfUIText.Add(labels[i]);
        }
        var pagesObject = SceneObject.CreateDetached("Canvas_NewGame");
        var pages = pagesObject.AddComponent<Menu_Manager>();
        // The names are part of the check: the used-slot test looks for "SlotAlreadyExist" both as
        // the current page and as the last navigation entry.
        foreach (var name in new[] { "Slots", "SlotAlreadyExist" })
        {
            var p = new SceneObject(name);
            p.transform.SetParent(pagesObject.transform);
            pages.List_GroupCanvas.Add(p.AddComponent<PageGroup>());
        }
        menu.menuManager = pages;
        w.Loop.AddToActiveScene(menuObject, pagesObject);
        w.F.Frames(1);
        return (menu, labels, pages);
    }

    /// <summary>
    /// Takes the expected text from the label's own TextProperties, so the tests don't depend on
    /// its wording.
    /// </summary>
    static string EmptyLabel(Text t) => t.GetComponent<TextProperties>().returnInfoText();

    [Fact]
    public void First_start_shows_empty_labels_and_stores_the_default_slot_record()
    {
        using var w = new SaveWorld();
        var (menu, labels, _) = Menu(w);
        menu.LoadSlotInformation();
        Assert.All(labels, t => Assert.Equal(EmptyLabel(t), t.text));
        // Nothing was written to the store beforehand, so LoadSlotInformation itself must have
        // stored this: one field per slot, joined by underscores.
        Assert.Equal("Empty_Empty_Empty", w.Record("Slot"));
    }

    [Fact]
    public void New_game_in_an_empty_slot_dates_the_slot_and_loads_the_first_scene()
    {
        using var w = new SaveWorld();
        var (menu, labels, _) = Menu(w);
        menu.LoadSlotInformation();
        menu.SaveSlotInformation(1);
        // No frame runs between saving and reading the clock here, so both should give the same
        // date text.
        var date = SaveRecords.SlotDate(w.Loop.App.UtcNow());
        Assert.Equal("Empty_" + date + "_Empty", w.Record("Slot"));
        Assert.Equal(date, labels[1].text);
        Assert.Equal(1, w.GM.currentSaveSlot);
        // The record, label and current slot are already right before this; only the scene change
        // needs the sequence to run.
        w.RunSequence();
        Assert.Equal("A", w.Loop.ActiveScene.name);
    }

    [Fact]
    public void New_game_in_a_used_slot_asks_first_and_confirming_erases_it()
    {
        using var w = new SaveWorld();
        // Gives "Empty_yesterday_Empty": slot 1 is the middle field, and since it isn't "Empty"
        // the slot counts as used. Its text is shown as it stands, not parsed as a date.
        w.Store.Write("Slot", "Empty_old_Empty".Replace("old", "yesterday"), out _);
        // The "1_" prefix ties this record to slot 1, so it must be gone once the slot is erased.
        w.Store.Write("1_Inventory", "1:12:T", out _);
        var (menu, labels, pages) = Menu(w);
        menu.LoadSlotInformation();
        Assert.Equal("yesterday", labels[1].text);

        menu.SaveSlotInformation(1);
        w.F.Frames(1);
        Assert.Equal("SlotAlreadyExist", pages.List_GroupCanvas[pages.CurrentPage].gameObject.name);
        Assert.Equal("SlotAlreadyExist", w.GM.navigationList[^1]);
        // While the question is open no sequence may run, or the old save could be lost without
        // consent.
        Assert.Null(w.Saves.runningSequence);

        // Takes no slot number: the menu has to remember slot 1 from the SaveSlotInformation call
        // above.
        menu.EraseAndReplaceSaveSlot();
        w.RunSequence();
        Assert.False(w.Store.Exists("1_Inventory"));
        Assert.Equal("Empty_" + SaveRecords.SlotDate(w.Loop.App.UtcNow()) + "_Empty", w.Record("Slot"));
        Assert.Equal("A", w.Loop.ActiveScene.name);
    }

    [Fact]
    public void Loading_an_empty_slot_does_nothing_and_a_used_one_loads_its_scene()
    {
        using var w = new SaveWorld();
        // The date is the third field, so slot 2 is used and slots 0 and 1 are empty. It contains
        // spaces, slashes and colons but no underscore, which would split the field.
        w.Store.Write("Slot", "Empty_Empty_12/22/2026 10:00:00", out _);
        w.Store.Write("2_InGameManager", "False,True,True,0,2,False,True,False,False,null,null,2,null,0,0,0,0,0,0,1", out _);
        var (menu, _, _) = Menu(w);
        menu.LoadSlotInformation();

        menu.LoadGame(0);
        Assert.Null(w.Saves.runningSequence);
        Assert.Equal(0, w.GM.currentSaveSlot);

        menu.LoadGame(2);
        Assert.Equal(2, w.GM.currentSaveSlot);
        w.RunSequence();
        Assert.Equal("B", w.Loop.ActiveScene.name);
    }

    [Fact]
    public void Start_button_and_device_choice_are_stored_preferences()
    {
        using var f = new GameFixture();
        var m = f.Manager();
        var b = f.Make("Start", typeof(Button));
        var cont = f.Make("Continue", typeof(ContinueGame));
        // Must be set before the first frame, in which ContinueGame turns the button off because
        // no "startButton" preference is stored yet.
        cont.GetComponent<ContinueGame>().startButton = b.GetComponent<Button>();
        f.Frames(1);
        Assert.False(b.GetComponent<Button>().interactable);
        cont.GetComponent<ContinueGame>().HiddenButton();
        Assert.Equal(1, Preferences.GetInt("startButton"));

        var prefs = f.Make("Prefs", typeof(F_PlayerPrefs));
        // One call has two effects, both checked: the stored preference and the running manager's
        // b_Joystick.
        prefs.GetComponent<F_PlayerPrefs>().SetInputType(1);
        Assert.Equal(1, Preferences.GetInt("InputsType"));
        Assert.True(m.b_Joystick);
    }

    /// <summary>
    /// Each scene is registered as a function that builds new objects per call. The loader's info
    /// and icon are assigned before the scene receives it, so its first frame finds them.
    /// </summary>
    static void LoadingWorld(GameFixture f)
    {
        f.Loop.Scenes.Add("MainMenu", () => new[] { SceneObject.CreateDetached("Menu") });
        f.Loop.Scenes.Add("Loading", () =>
        {
            var o = SceneObject.CreateDetached("Loader");
            var gl = o.AddComponent<GameLoading>();
            var info = new SceneObject("PressKey"); info.transform.SetParent(o.transform);
            var icon = new SceneObject("Spinner"); icon.transform.SetParent(o.transform);
            gl.loadingInfo = info; gl.loadingIcon = icon;
            return new[] { o };
        });
        f.Loop.Scenes.Add("Cellar", () => new[] { SceneObject.CreateDetached("Crate") });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loading_scene_holds_the_next_scene_until_a_key_or_a_tap(bool touch)
    {
        using var f = new GameFixture();
        LoadingWorld(f);
        var ll = f.Make("Menu", typeof(LoadLevel)).GetComponent<LoadLevel>();
        ll.LoadScene("Cellar");
        // Ten frames give the load time to finish; the scene must still be "Loading" with the
        // prompt present, which shows that it waits for input and not for time.
        f.Frames(10);
        Assert.Equal("Loading", f.Loop.ActiveScene.name);
        Assert.True(SceneObject.Find("PressKey") != null);
        if (touch) f.Loop.Input.Devices.TouchDown(0, 100, 100);
        else f.Loop.Input.Devices.SetKey(KeyCode.Space, true);
        f.Frames(3);
        Assert.Equal("Cellar", f.Loop.ActiveScene.name);
    }

    [Fact]
    public void A_key_pressed_before_the_load_finished_starts_the_scene_when_it_is_loaded()
    {
        using var f = new GameFixture();
        LoadingWorld(f);
        // Sets the target directly and loads "Loading" by hand, so the key can go down after a
        // single frame. No second press follows, so the early one has to count.
        LoadLevel.levelName = "Cellar";
        f.Loop.Scenes.Load("Loading");
        f.Frames(1);
        f.Loop.Input.Devices.SetKey(KeyCode.Space, true);
        f.Frames(6);
        Assert.Equal("Cellar", f.Loop.ActiveScene.name);
    }

    /// <summary>
    /// The empty case stores no preference at all; the other stores a name that LoadingWorld
    /// doesn't register. Both must end in the main menu with a log line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchLevel")]
    public void Continue_without_a_known_last_level_goes_back_to_the_main_menu(string lastLevel)
    {
        using var f = new GameFixture();
        LoadingWorld(f);
        if (lastLevel != "") Preferences.SetString("lastLevel", lastLevel);
        f.Make("Menu", typeof(LoadLevel)).GetComponent<LoadLevel>().ContinueGame();
        f.Frames(5);
        Assert.Equal("MainMenu", f.Loop.ActiveScene.name);
        Assert.True(f.Logged("back to the main menu"));
    }

    [Fact]
    public void The_loading_screen_canvas_survives_scene_loads_and_a_copy_removes_itself()
    {
        using var f = new GameFixture();
        LoadingWorld(f);
        var first = f.Make("Canvas_LoadingScreen", typeof(LoadingScreen));
        f.Frames(1);
        var copy = f.Make("Canvas_LoadingScreen", typeof(LoadingScreen));
        f.Frames(1);
        // The variable still holds a reference after the object is destroyed, so the check uses
        // the engine's == operator; Assert.Null would look at the reference itself.
        Assert.True(copy == null);
        f.Loop.Scenes.Load("Cellar");
        f.Frames(2);
        Assert.True(first != null);
        Assert.Same(first.GetComponent<LoadingScreen>(), LoadingScreen.instance);
    }
}
