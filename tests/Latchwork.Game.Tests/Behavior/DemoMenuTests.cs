// The demo's menus driven by device input: the title menu by keyboard alone (down, enter, back) with a
// language switch that rewrites every bound label and is stored; the new game and load game pages by gamepad
// alone, with the load buttons of empty slots unavailable; the options page by touch; the study's pause menu
// opened and closed from the keyboard, the gamepad and the touch menu button, saving with its confirmation
// line, and returning to the main menu unpaused with an empty navigation list and without the player; the
// opening screen on a new game only.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Plays the demo's menus through the nested Demo helper, which owns a game, a temporary data
/// folder and the ways to send input. A test creates one Demo on a scene (0 the title, 1 the study,
/// 3 the cellar), sends input and asserts straight away, because the helper's input methods step
/// the frames themselves. Three things are compared: the selected object, the page shown and
/// navigationList, which gains an entry as a page opens and loses it on the way back. Lookups go
/// through static engine state, so a test holds one Demo at a time.
/// </summary>
public class DemoMenuTests
{
    sealed class Demo : IDisposable
    {
        public readonly GameFixture F = new();
        /// <summary>
        /// A new folder for each Demo, so slots start empty and no preference carries over from
        /// another test.
        /// </summary>
        readonly string data = Path.Combine(Path.GetTempPath(), "latchwork-menus-" + Guid.NewGuid().ToString("N"));
        public InputDevices Devices => F.Loop.Input.Devices;
        public ingameGlobalManager Gm => ingameGlobalManager.instance;

        /// <summary>
        /// The order matters: the data folder is set before the content opens and the scene loads,
        /// so that stored settings are looked for in the temporary folder. The five frames let the
        /// scene finish starting.
        /// </summary>
        public Demo(int scene)
        {
            DataFolders.Use(F.Loop, data);
            ContentProject.Open(DemoContentTests.ContentDir(), F.Loop);
            F.Loop.Scenes.Load(scene);
            F.Frames(5);
        }

        /// <summary>
        /// One frame sees the key down; the two after the release let the page change and the new
        /// selection take effect before the caller asserts.
        /// </summary>
        public void Press(KeyCode key)
        {
            Devices.SetKey(key, true);
            F.Frames(1);
            Devices.SetKey(key, false);
            F.Frames(2);
        }

        /// <summary>
        /// A step down is -1 on the axis. It has to return to 0, or the next call would look like
        /// one long push and not a second step.
        /// </summary>
        public void PadDown()
        {
            Devices.SetPadAxis("DPadY", -1f);
            F.Frames(1);
            Devices.SetPadAxis("DPadY", 0f);
            F.Frames(2);
        }

        /// <summary>
        /// Touches the middle of the control's screen rectangle, so the touch goes through the real
        /// input path and needs the control to be on screen.
        /// </summary>
        public void Tap(string name)
        {
            var c = Find(name).GetComponent<Selectable>().screenRect.center;
            Devices.TouchDown(0, c.X, c.Y);
            F.Frames(1);
            Devices.TouchUp(0);
            F.Frames(2);
        }

        /// <summary>
        /// Fires the button's click directly, without a pointer or the selection. Used where the
        /// way of pressing is not what the test is about.
        /// </summary>
        public void Click(string name)
        {
            Find(name).GetComponent<Button>().InvokeClick();
            F.Frames(2);
        }

        /// <summary>
        /// Throws with the name, which is easier to read than a null reference in the middle of a
        /// test. Shown uses the plain lookup instead, since a missing page simply counts as not
        /// shown.
        /// </summary>
        public static SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException("no object " + name);
        public static string Label(string name) => Find(name).GetComponent<Text>().text;
        public static bool Shown(string page) => SceneObject.Find(page) is { activeInHierarchy: true };
        public static string Selected => SelectionSystem.current?.currentSelectedGameObject?.name;

        /// <summary>
        /// Waits at most 300 frames for a save, load or scene change, then fails if it still runs.
        /// It returns at once when nothing is running, so the sequence must have started before the
        /// call.
        /// </summary>
        public void WaitForSequences()
        {
            for (int i = 0; i < 300 && Gm.saveAndLoadManager.runningSequence != null; i++) F.Frames(1);
            Assert.Null(Gm.saveAndLoadManager.runningSequence);
        }

        /// <summary>
        /// The game is shut down before its folder is deleted. A folder that cannot be deleted is
        /// left behind and does not fail the test.
        /// </summary>
        public void Dispose()
        {
            F.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_title_menu_works_by_keyboard_alone_and_a_language_switch_rewrites_every_label()
    {
        using var d = new Demo(0);
        Assert.Equal("Btn_NewGame", Demo.Selected);
        // Two steps down: the first reaches Btn_LoadGame, the second Btn_Options.
        d.Press(KeyCode.DownArrow);
        d.Press(KeyCode.DownArrow);
        Assert.Equal("Btn_Options", Demo.Selected);
        d.Press(KeyCode.Return);
        Assert.True(Demo.Shown("OptionsMenu"));
        // The options page opens with this button selected, so the next Return switches the
        // language without any moving.
        Assert.Equal("Btn_LanguageNext", Demo.Selected);
        Assert.Equal("English", Demo.Label("Txt_Language"));

        d.Press(KeyCode.Return);
        Assert.Equal("Français", Demo.Label("Txt_Language")); // each language named in itself
        // The fallback is 0, so a 1 can only come from a stored value.
        Assert.Equal(1, Preferences.GetInt("currentLanguage", 0));
        Assert.Equal("Langue", Demo.Label("Txt_LanguageLabel"));
        Assert.Equal("Réinitialiser les préférences", Demo.Label("Txt_Reset"));
        // Reached by its path under the canvas, because the label is on the title page while the
        // options page is open. The switch has to rewrite texts on pages that are not in view.
        var hiddenTitle = Demo.Find("Canvas_MainMenu").transform.Find("MainMenu/Btn_NewGame/Txt_NewGame");
        Assert.Equal("Nouvelle partie", hiddenTitle.GetComponent<Text>().text);
        // First throws when no text begins this way, so a loading screen left in English fails
        // here as well.
        Assert.Equal("Chargement...", SceneObject.Find("Canvas_LoadingScreen").GetComponentsInChildren<Text>(true)
            .Select(t => t.text).First(t => t.StartsWith("Chargement")));

        d.Press(KeyCode.Backspace);
        Assert.True(Demo.Shown("MainMenu"));
        Assert.Equal("Btn_Options", Demo.Selected);
        Assert.Empty(d.Gm.navigationList);

        // The choice is read again at the next scene initialisation.
        d.Gm.currentLanguage = 0;
        // The field was just set to 0, so the 1 expected next must have been read back from the
        // preferences.
        d.Gm.initIngameGlobalManageVariables();
        Assert.Equal(1, d.Gm.currentLanguage);
    }

    [Fact]
    public void The_slot_pages_work_by_gamepad_alone_and_empty_slots_cannot_be_loaded()
    {
        using var d = new Demo(0);
        d.PadDown();
        Assert.Equal("Btn_LoadGame", Demo.Selected);
        // On the pad, JoystickButton0 validates the selected button and JoystickButton1 goes back.
        d.Press(KeyCode.JoystickButton0);
        Assert.True(Demo.Shown("LoadGameMenu"));
        Assert.Equal(new[] { "SaveOrLoad" }, d.Gm.navigationList);
        // The data folder is new, so all three slots are empty.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Demo.Find("Btn_LoadSlot" + i).GetComponent<Button>().interactable);
            Assert.Equal("Empty slot", Demo.Label("Txt_LoadSlot" + i));
        }
        Assert.Equal("Btn_Back", Demo.Selected); // nothing to load: the page's back button is selected
        d.Press(KeyCode.JoystickButton1);
        Assert.True(Demo.Shown("MainMenu"));
        // Going back selects the button that opened the page, not the first one of the menu.
        Assert.Equal("Btn_LoadGame", Demo.Selected);

        d.Press(KeyCode.UpArrow);
        d.Press(KeyCode.JoystickButton0);
        Assert.True(Demo.Shown("NewGameMenu"));
        Assert.Equal("Btn_NewSlot0", Demo.Selected);
        d.Press(KeyCode.JoystickButton1);
        Assert.Equal("Btn_NewGame", Demo.Selected);
    }

    [Fact]
    public void The_options_and_sound_pages_work_by_touch()
    {
        using var d = new Demo(0);
        d.Tap("Btn_Options");
        Assert.True(Demo.Shown("OptionsMenu"));
        d.Tap("Toggle_Subtitles");
        Assert.False(d.Gm.subtitlesState);
        // The state is stored as text, and the empty fallback makes a missing key fail.
        Assert.Equal("False", Preferences.GetString("subtitleState", ""));
        d.Tap("Btn_Sound");
        Assert.True(Demo.Shown("MenuAudio"));
        // The newest page stands last; each tap on back removes one entry.
        Assert.Equal(new[] { "Options", "MenuAudio" }, d.Gm.navigationList);
        d.Tap("Btn_Back");
        Assert.True(Demo.Shown("OptionsMenu"));
        // The name is looked up again, and this time it means the back button of the options page.
        d.Tap("Btn_Back");
        Assert.True(Demo.Shown("MainMenu"));
        Assert.Empty(d.Gm.navigationList);
    }

    /// <summary>
    /// Each name becomes one run of the test below, which chooses its input by that name.
    /// </summary>
    public static IEnumerable<object[]> Devices() => new[] { new object[] { "keyboard" }, new object[] { "gamepad" }, new object[] { "touch" } };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_pause_menu_of_the_study_opens_and_closes_on_each_device(string device)
    {
        using var d = new Demo(1);
        var gm = d.Gm;
        // The flags are set by hand because no pad or touch input has come in yet. The keyboard
        // run needs neither.
        if (device == "gamepad") gm.b_Joystick = true;
        if (device == "touch") gm.b_DesktopInputs = false;

        if (device == "touch")
        {
            d.Press(KeyCode.P);
            Assert.Empty(gm.navigationList); // keys mean nothing on touch
            gm._backInputs.MainMenuIngame(); // the touch controls' menu button
            d.F.Frames(2);
        }
        else d.Press(device == "gamepad" ? KeyCode.JoystickButton1 : KeyCode.Escape);
        Assert.Equal(new[] { "MainMenuManager" }, gm.navigationList);
        Assert.True(gm.b_Ingame_Pause);
        Assert.True(Demo.Shown("MainMenu"));
        Assert.Equal("Btn_Resume", Demo.Selected);
        // The mouse cursor is shown for keyboard and touch and hidden for the pad.
        Assert.Equal(device != "gamepad", Cursor.visible);

        // The keyboard run opened the menu with Escape and closes it with P, so both keys are
        // covered.
        if (device == "touch") d.Tap("Btn_Resume");
        else d.Press(device == "gamepad" ? KeyCode.JoystickButton1 : KeyCode.P);
        Assert.Empty(gm.navigationList);
        Assert.False(gm.b_Ingame_Pause);
        Assert.True(gm.b_AllowCharacterMovment);
        Assert.True(Demo.Shown("Game"));
        Assert.False(Demo.Shown("MainMenu"));
    }

    [Fact]
    public void The_gamepad_start_button_opens_and_closes_the_pause_menu()
    {
        using var d = new Demo(1);
        var gm = d.Gm;
        gm.b_Joystick = true;
        // The same button opens and closes the menu, and the flag is set beforehand so that the
        // pad already counts as the device in use.
        d.Press(KeyCode.JoystickButton7);
        Assert.Equal(new[] { "MainMenuManager" }, gm.navigationList);
        Assert.True(Demo.Shown("MainMenu"));
        Assert.Equal("Btn_Resume", Demo.Selected);
        d.Press(KeyCode.JoystickButton7);
        Assert.Empty(gm.navigationList);
        Assert.False(gm.b_Ingame_Pause);
        Assert.True(Demo.Shown("Game"));
    }

    [Fact]
    public void A_touch_player_opens_the_diary_and_the_inventory_with_the_touch_buttons()
    {
        using var d = new Demo(1);
        var gm = d.Gm;
        gm.b_DesktopInputs = false;
        // Gives the touch controls time to appear before one of them is tapped.
        d.F.Frames(2);
        d.Tap("Btn_Diary");
        Assert.Equal(new[] { "Diary" }, gm.navigationList);
        Assert.True(gm.b_Ingame_Pause);
        Assert.True(Demo.Shown("Diary_All_Entry"));
        d.Tap("Prompt_FingerBack");
        Assert.Empty(gm.navigationList);
        Assert.False(gm.b_Ingame_Pause);
        // Opened after the diary was closed, which also shows that the touch buttons work again
        // after going back.
        d.Tap("Btn_Inventory");
        Assert.Equal(new[] { "Inventory" }, gm.navigationList);
    }

    [Fact]
    public void The_cellar_has_the_pause_menu_too()
    {
        using var d = new Demo(3);
        // Scene numbers are not level numbers: scene 3 is Level2, while scene 1 is Level1.
        Assert.Equal("Level2", d.F.Loop.ActiveScene.name);
        d.Press(KeyCode.Escape);
        Assert.Equal(new[] { "MainMenuManager" }, d.Gm.navigationList);
        Assert.True(Demo.Shown("MainMenu"));
        d.Press(KeyCode.Escape);
        Assert.Empty(d.Gm.navigationList);
        Assert.False(d.Gm.b_Ingame_Pause);
    }

    [Fact]
    public void Saving_from_the_pause_menu_confirms_and_the_main_menu_button_leaves_unpaused_without_the_player()
    {
        using var d = new Demo(1);
        var gm = d.Gm;
        // Kept so that the same object can be checked again after the return to the title.
        var player = SceneObject.FindWithTag("Player");
        Assert.NotNull(player);
        d.Press(KeyCode.Escape);
        d.Click("Btn_Save");
        // The save runs over several frames. The loop stops after 120 even if it is unfinished,
        // and the label check below then fails.
        for (int i = 0; i < 120 && !gm.saveAndLoadManager.b_saveProcessFinished; i++) d.F.Frames(1);
        d.F.Frames(2);
        Assert.Equal("Game saved.", Demo.Label("Txt_Validation"));
        Assert.Equal("Btn_Save", Demo.Selected);
        // The key starts with the slot number, here slot 0.
        Assert.True(Preferences.HasKey("0_InGameManager"));

        d.Click("Btn_MainMenu");
        Assert.True(Demo.Shown("AreYouSure"));
        // The harmless answer is selected first, so a hasty confirmation does not leave the game.
        Assert.Equal("Btn_No", Demo.Selected);
        d.Press(KeyCode.Backspace);
        Assert.True(Demo.Shown("MainMenu"));
        Assert.Equal("Btn_MainMenu", Demo.Selected);
        // Declining removes only the confirmation: the pause menu stays open with its one entry.
        Assert.Equal(new[] { "MainMenuManager" }, gm.navigationList);

        d.Click("Btn_MainMenu");
        d.Click("Btn_Yes");
        d.WaitForSequences();
        d.F.Frames(3);
        Assert.Equal("MainMenu", d.F.Loop.ActiveScene.name);
        Assert.False(gm.b_Ingame_Pause);
        Assert.Empty(gm.navigationList);
        Assert.True(gm.b_AllowCharacterMovment);
        // The variable still holds the reference found at the start, so this relies on the
        // engine's comparison treating a destroyed object as null. Assert.Null on it would fail.
        Assert.True(player == null, "the player is removed");
        Assert.Null(SceneObject.FindWithTag("Player"));
        Assert.Equal("Btn_NewGame", Demo.Selected);
        Assert.True(Demo.Shown("MainMenu"));
    }

    [Fact]
    public void The_main_menu_confirmation_warns_of_a_loss_only_when_something_changed_since_the_save()
    {
        const string loss = "Progress since your last save will be lost. Continue?";
        using var d = new Demo(1);
        var gm = d.Gm;
        d.Press(KeyCode.Escape);
        d.Click("Btn_MainMenu");
        Assert.Equal(loss, Demo.Label("Txt_Question")); // never saved
        // Closes the question and returns to the pause menu, where the next click is made.
        d.Press(KeyCode.Backspace);

        d.Click("Btn_Save");
        for (int i = 0; i < 120 && !gm.saveAndLoadManager.b_saveProcessFinished; i++) d.F.Frames(1);
        d.F.Frames(2);
        d.Click("Btn_MainMenu");
        Assert.Equal("Nothing has changed since your last save. Continue?", Demo.Label("Txt_Question"));
        d.Press(KeyCode.Backspace);
        d.Click("Btn_Load");
        // Loading asks through the same text object and by the same rule as leaving for the main
        // menu.
        Assert.Equal("Nothing has changed since your last save. Continue?", Demo.Label("Txt_Question"));
        d.Press(KeyCode.Backspace);

        // Something that a load would undo: a diary page is now owned.
        gm.currentPlayerDiaryList.Add(0);
        d.Click("Btn_MainMenu");
        Assert.Equal(loss, Demo.Label("Txt_Question"));
    }

    [Fact]
    public void The_opening_plays_on_a_new_game_and_not_when_the_slot_is_continued()
    {
        using var d = new Demo(0);
        var gm = d.Gm;
        d.Click("Btn_NewGame");
        d.Click("Btn_NewSlot0");
        d.WaitForSequences();
        Assert.Equal("Level1", d.F.Loop.ActiveScene.name);
        Assert.True(Demo.Shown("Canvas_TheBeginning"));
        // Input stays off while the opening plays, and its return is the sign that the opening has
        // ended.
        Assert.False(gm.b_InputIsActivated);
        d.F.FramesUntil(() => gm.b_InputIsActivated, "the opening ended", 400);

        gm.saveAndLoadManager.F_SaveProcess();
        // Waits for the flag and for the sequence to end, because the return to the title starts a
        // sequence of its own.
        d.F.FramesUntil(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, "the save");
        gm.saveAndLoadManager.F_Load_MainMenu_Scene(0);
        d.WaitForSequences();
        d.Click("Btn_LoadGame");
        d.Click("Btn_LoadSlot0");
        d.WaitForSequences();
        Assert.Equal("Level1", d.F.Loop.ActiveScene.name);
        // Continuing a slot shows no opening, so input must be on without a further wait.
        Assert.False(Demo.Shown("Canvas_TheBeginning"));
        Assert.True(gm.b_InputIsActivated);
    }

    [Fact]
    public void After_a_new_game_from_the_title_menu_the_gamepad_cursor_presses_the_inventory_slots()
    {
        using var d = new Demo(0);
        var gm = d.Gm;
        d.Click("Btn_NewGame");
        d.Click("Btn_NewSlot0");
        d.WaitForSequences();
        Assert.Equal("Level1", d.F.Loop.ActiveScene.name);
        d.F.FramesUntil(() => gm.b_InputIsActivated, "the opening ended", 400);
        gm.currentPlayerInventoryList.Add(0); // the brass key
        // The two lists run in parallel: entry n here belongs to item n of the inventory list, so
        // an item added to one needs an entry in the other.
        gm.currentPlayerInventoryObjectVisibleList.Add(true);
        // One press does two things: it opens the inventory and makes the pad the device in use.
        d.Press(KeyCode.JoystickButton3);
        Assert.True(gm.b_Joystick);
        Assert.Equal(new[] { "Inventory" }, gm.navigationList);
        var slot = Demo.Find("Slot_0").GetComponent<UIRect>().screenRect.center;
        // Puts the pad's cursor on the middle of the slot, so that the next press lands on it.
        gm._joystickReticule.newPosition(slot.X, slot.Y);
        d.F.Frames(2);
        d.Press(KeyCode.JoystickButton0);
        Assert.Equal("A small brass key, worn smooth.", SceneObject.FindObjectOfType<inventoryALLEntry>().inventoryDescriptionTxt.text);
        // The first press showed the description; a second on the same slot opens the 3D viewer on
        // top of the inventory.
        d.Press(KeyCode.JoystickButton0);
        Assert.Equal(new[] { "Inventory", "InventoryViewer3D" }, gm.navigationList);
    }
}
