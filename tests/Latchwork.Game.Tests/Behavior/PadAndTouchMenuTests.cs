// The chapter's menus played by a gamepad-only and by a touch-only player from the title menu: a new game on
// the first slot (the opening plays, then the study), the pause menu's save with its confirmation, the options
// with the language switch, the controls page and back, the main menu through its confirmation, the slot
// continued from the load page, the load from the pause menu, and in the cellar the ending, which one press or
// tap leaves for the title menu. A gamepad player moves the selection with the d-pad and presses with the
// select button; a touch player taps.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Plays the menus through simulated devices, from the title menu to play and back, and checks that
/// a d-pad can reach what a page shows. Menus wraps a DemoRoom and hides the device: tests name a
/// button, and Press either walks the selection to it or taps it. Loads and saves run over many
/// frames, so a test waits with Until before its next press. The tests that start from a device
/// name run for both devices; those about selection use the gamepad alone.
/// </summary>
public class PadAndTouchMenuTests
{
    sealed class Menus : IDisposable
    {
        public readonly DemoRoom Room;
        public readonly bool Pad;
        /// <summary>
        /// Any device name other than "gamepad" means touch. The script makes the first input come
        /// from the device under test, a button press and release or a short touch at 8, 8, before
        /// the test presses anything.
        /// </summary>
        public Menus(string device, int scene = 0)
        {
            Room = new DemoRoom(scene);
            Pad = device == "gamepad";
            if (Pad) Room.Script("1 pad-down JoystickButton8\n2 pad-up JoystickButton8\n3 pad-up JoystickButton8");
            else Room.Script("1 touch-down 0 8 8\n2 touch-up 0\n40 touch-up 0");
        }

        public ingameGlobalManager Gm => Room.Gm;
        /// <summary>
        /// Null when there is no selection system or nothing is selected, so comparing it with a
        /// name is simply false.
        /// </summary>
        public static string Selected => SelectionSystem.current?.currentSelectedGameObject?.name;

        /// <summary>
        /// The role is an index into the game's own list of gamepad buttons, so presses follow the
        /// current bindings. The callers use 3 for back, 4 for select and 5 for pause.
        /// </summary>
        void PadButton(int role)
        {
            var b = Gm.inputListOfStringGamepadButton[role];
            // Down for one frame, then up for two, so that the release is seen and the next call
            // counts as a new press.
            Room.Devices.SetKey(b, true); Room.Frames(1); Room.Devices.SetKey(b, false); Room.Frames(2);
        }

        void DPad(string axis, float v)
        {
            // One frame of deflection and a return to zero make one step; the axis has to be back
            // at zero for the next call to be a new push.
            Room.Devices.SetPadAxis(axis, v); Room.Frames(1); Room.Devices.SetPadAxis(axis, 0f); Room.Frames(2);
        }

        /// <summary>Presses a shown button: the d-pad moves the selection onto it, the select button presses it;
        /// or a tap on it.</summary>
        public void Press(string name)
        {
            // A path works for a tap, but on the gamepad the argument is compared with the
            // selected object's bare name, so a path would never match there.
            var o = SceneObject.Find(name);
            Assert.True(o != null && o.activeInHierarchy, $"{name} is not shown (navigation [{string.Join(",", Gm.navigationList)}])");
            if (Pad)
            {
                // Sweeps down, up, left and right, stopping as soon as the name is selected. Up
                // gets 20 steps against 10 down and right 6 against 3 left, enough to undo the
                // sweep before and go as far beyond. The sideways sweeps start wherever the
                // vertical ones ended.
                foreach (var (axis, v, times) in new[] { ("DPadY", -1f, 10), ("DPadY", 1f, 20), ("DPadX", -1f, 3), ("DPadX", 1f, 6) })
                    for (int i = 0; i < times && Selected != name; i++) DPad(axis, v);
                Assert.True(Selected == name, $"the d-pad never selects {name} (selected: {Selected})");
                PadButton(4);
            }
            else
            {
                var at = o.GetComponent<UIRect>().screenRect.center;
                Room.Devices.TouchDown(0, at.X, at.Y); Room.Frames(1); Room.Devices.TouchUp(0); Room.Frames(2);
            }
            Room.Frames(3);
        }

        /// <summary>Back one page: the gamepad's back button, or the page's own Back button on touch.</summary>
        public void Back(string touchButton)
        {
            // The gamepad ignores the argument, so callers that use only the gamepad pass an empty
            // string.
            if (Pad) PadButton(3);
            else Press(touchButton);
            Room.Frames(3);
        }

        public void PauseMenu()
        {
            if (Pad) PadButton(5);
            else Press("Btn_Menu");
            // The list must hold this single entry, so call this from play, with no page open.
            Assert.Equal(new[] { "MainMenuManager" }, Gm.navigationList);
        }

        /// <summary>
        /// Arguments are evaluated in order, so the message is built after the wait and reports the
        /// scene and pages at its end. It is built on success too.
        /// </summary>
        public void Until(Func<bool> condition, string what) =>
            Assert.True(Room.Until(condition, 1500), $"{what} never came (scene {Room.F.Loop.ActiveScene.name}, navigation [{string.Join(",", Gm.navigationList)}])");

        /// <summary>
        /// The scene's name is not enough: the scene is already active while the opening plays with
        /// input off, and a load may still be running or its data not yet applied.
        /// </summary>
        public bool InPlay(string scene) => Room.F.Loop.ActiveScene.name == scene && Gm.b_InputIsActivated
            && Gm.saveAndLoadManager.runningSequence == null && Gm.saveAndLoadManager.b_IngameDataHasBeenLoaded;

        public void Dispose() => Room.Dispose();
    }

    [Theory]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void A_gamepad_or_touch_player_starts_saves_sets_the_language_and_continues_from_the_menus(string device)
    {
        using var m = new Menus(device);
        var gm = m.Gm;
        m.Press("Btn_NewGame");
        m.Press("Btn_NewSlot0");
        // Waiting for the scene with input off proves that the opening did play; waiting for the
        // study alone would also accept a game that skipped it.
        m.Until(() => m.Room.F.Loop.ActiveScene.name == "Level1" && !gm.b_InputIsActivated, "the opening");
        m.Until(() => m.InPlay("Level1"), "the study");
        Assert.Equal(device == "touch", gm.canvasMobileInputs.activeInHierarchy);

        m.PauseMenu();
        m.Press("Btn_Save");
        // Both conditions are needed before the next press: the save has reported its end and no
        // sequence is still running.
        m.Until(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, "the save");
        Assert.Equal("Game saved.", SceneObject.Find("Txt_Validation").GetComponent<Text>().text);

        m.Press("Btn_Options");
        m.Press("Btn_LanguageNext");
        Assert.Equal(1, gm.currentLanguage);
        // Going back to language 0 leaves the game in the language it started with for the later
        // steps.
        m.Press("Btn_LanguagePrev");
        Assert.Equal(0, gm.currentLanguage);
        m.Press("Btn_Controls");
        Assert.True(SceneObject.Find("InputsMenu") is { activeInHierarchy: true }, "the controls page is not shown");
        // One panel at a time: on touch the subtitle options (no keys to bind), on the gamepad its buttons.
        static bool Panel(string name) => SceneObject.Find("/Grp_Canvas/Canvas_MainMenu/InputsMenu/" + name) is { activeInHierarchy: true };
        // The order is keyboard, joystick, subtitles: a gamepad expects false, true, false and
        // touch expects false, false, true.
        Assert.Equal(new[] { false, device == "gamepad", device == "touch" }, new[] { Panel("KeyboardPanel"), Panel("JoystickPanel"), Panel("SubtitlePanel") });
        // The whole path is given because the options page has a Btn_Back as well. It is used on
        // touch; the gamepad presses its back button.
        m.Back("/Grp_Canvas/Canvas_MainMenu/InputsMenu/Btn_Back");
        Assert.True(SceneObject.Find("OptionsMenu") is { activeInHierarchy: true }, $"the options page is not back (navigation [{string.Join(",", gm.navigationList)}])");
        m.Back("/Grp_Canvas/Canvas_MainMenu/OptionsMenu/Btn_Back");
        Assert.Equal(new[] { "MainMenuManager" }, gm.navigationList);

        m.Press("Btn_MainMenu");
        m.Press("Btn_Yes");
        // The button is awaited as well as the scene, since it is the next thing to be pressed.
        m.Until(() => m.Room.F.Loop.ActiveScene.name == "MainMenu" && SceneObject.Find("Btn_LoadGame") is { activeInHierarchy: true }, "the title menu");
        m.Room.Frames(20); // the menu's first frames, before its event system takes a tap
        m.Press("Btn_LoadGame");
        m.Press("Btn_LoadSlot0");
        m.Until(() => m.InPlay("Level1"), "the continued study");
        m.Room.Frames(5);
        Assert.Equal(device == "touch", gm.canvasMobileInputs.activeSelf);
        // On the gamepad both flags must be on after the load; on touch at least one must be off.
        Assert.Equal(device == "gamepad", gm.b_Joystick && gm.b_DesktopInputs);

        m.PauseMenu();
        m.Press("Btn_Load");
        m.Press("Btn_Yes");
        // The scene is called Level1 before and after this load, so its name cannot tell them
        // apart. The empty navigation list shows that the pause menu is gone.
        m.Until(() => m.InPlay("Level1") && gm.navigationList.Count == 0, "the study loaded from the pause menu");
        Assert.False(gm.b_Ingame_Pause);
    }

    [Theory]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void The_ending_is_left_for_the_title_menu_with_one_press_or_tap(string device)
    {
        using var m = new Menus(device, scene: 3);
        var gm = m.Gm;
        // Both puzzles are marked solved directly, so the test reaches the door without playing
        // them.
        SceneObject.Find("LogicBoard").GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved = true;
        SceneObject.Find("CylinderLock").GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved = true;
        // The door opens from its icon: the view's centre and select, or a tap.
        var door = SceneObject.Find("Cellar_Door").GetComponent<objTranslateRotate>();
        var doorIcon = door.transform.Find("Leaf_Pivot/Icon").gameObject;
        // The gamepad aims with the centre of the view, so the player has to face the icon; for
        // touch it is enough that the icon is on screen.
        PadAndTouchPuzzleTests.LookAt(m.Room, new Vector3(-0.6f, 0f, 0.9f), doorIcon.transform.position);
        var canvas = gm.canvasPlayerInfos;
        int i = canvas.gameobjectList.IndexOf(doorIcon);
        // The index is tested first, so a missing icon gives the message instead of an exception
        // from the list.
        Assert.True(i >= 0 && canvas.objVisible[i], "the door shows no icon");
        if (m.Pad) { m.Room.Devices.SetKey(KeyCode.JoystickButton0, true); m.Room.Frames(1); m.Room.Devices.SetKey(KeyCode.JoystickButton0, false); }
        else { var at = canvas.objrefList[i].GetComponent<UIRect>().screenRect.center; m.Room.Devices.TouchDown(2, at.X, at.Y); m.Room.Frames(1); m.Room.Devices.TouchUp(2); }
        m.Until(() => door.b_objStateOpen && door.rb.isKinematic, "the open door");
        // With no rotation the player faces +Z, so pushing the stick forward below walks on from z
        // 1.6.
        m.Room.Player.transform.eulerAngles = Vector3.Zero;
        m.Room.Place(new Vector3(-0.6f, 0f, 1.6f));
        var end = SceneObject.Find("Cellar_Ending").GetComponent<Wexa_TheEnd>();
        if (m.Pad) m.Room.Devices.SetPadAxis("LeftStickY", 1f);
        else
        {
            var stick = SceneObject.Find("MoveStick").GetComponent<UIRect>().screenRect.center;
            m.Room.Devices.TouchDown(1, stick.X, stick.Y); m.Room.Frames(1);
            // The finger landed on the middle of the stick a frame earlier; moving it 110 pixels
            // from there pushes the stick, and it stays down until the ending starts.
            m.Room.Devices.TouchMove(1, stick.X, stick.Y + 110);
        }
        m.Until(() => end.b_EndActivated, "the ending");
        // The walking input is let go first, so that the press or tap that leaves the ending is
        // the only input.
        if (m.Pad) m.Room.Devices.SetPadAxis("LeftStickY", 0f); else m.Room.Devices.TouchUp(1);
        m.Room.Frames(400); // the ending fades in and holds
        if (m.Pad) { m.Room.Devices.SetKey(KeyCode.JoystickButton0, true); m.Room.Frames(1); m.Room.Devices.SetKey(KeyCode.JoystickButton0, false); }
        else { m.Room.Devices.TouchDown(0, 640, 360); m.Room.Frames(1); m.Room.Devices.TouchUp(0); }
        m.Until(() => m.Room.F.Loop.ActiveScene.name == "MainMenu" && gm.b_InputIsActivated, "the title menu");
        m.Room.Frames(10);
        Assert.False(gm.b_Ingame_Pause);
        // The title menu answers the same device at once.
        m.Press("Btn_LoadGame");
        Assert.True(SceneObject.Find("LoadGameMenu") is { activeInHierarchy: true });
    }

    /// <summary>A menu page: its scene, the buttons that open it (clicked in order) and its root object.</summary>
    public static IEnumerable<object[]> Pages() => new[]
    {
        new object[] { 0, "", "/Canvas_MainMenu/MainMenu" },
        new object[] { 0, "Btn_NewGame", "/Canvas_MainMenu/NewGameMenu" },
        new object[] { 0, "Btn_Options", "/Canvas_MainMenu/OptionsMenu" },
        new object[] { 0, "Btn_Options,Btn_Sound", "/Canvas_MainMenu/MenuAudio" },
        new object[] { 0, "Btn_Options,Btn_Controls", "/Canvas_MainMenu/InputsMenu" },
        new object[] { 0, "Btn_Options,Btn_SubtitleOptions", "/Canvas_MainMenu/InputsMenu" },
        new object[] { 1, "pause", "/Grp_Canvas/Canvas_MainMenu/MainMenu" },
        new object[] { 1, "pause,Btn_Options", "/Grp_Canvas/Canvas_MainMenu/OptionsMenu" },
        new object[] { 1, "pause,Btn_Options,Btn_Controls", "/Grp_Canvas/Canvas_MainMenu/InputsMenu" },
        new object[] { 1, "pause,Btn_MainMenu", "/Grp_Canvas/Canvas_MainMenu/AreYouSure" },
    };

    /// <summary>From the button a page selects when it opens, the d-pad reaches every control the page shows.</summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_control_of_a_menu_page_is_reached_with_the_d_pad(int scene, string openers, string page)
    {
        using var m = new Menus("gamepad", scene);
        // An empty string gives no openers and tests the page the scene starts with. "pause" is a
        // keyword, not a button: "pause,Btn_Options" opens the pause menu and then presses
        // Btn_Options.
        foreach (var opener in openers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (opener == "pause") m.PauseMenu();
            else m.Press(opener);
        }
        var root = SceneObject.Find(page);
        Assert.True(root is { activeInHierarchy: true }, page + " is not shown");
        // Hidden or disabled controls and those with navigation switched off are left out, as the
        // d-pad is not expected to reach them.
        var controls = root.GetComponentsInChildren<Selectable>()
            .Where(c => c.gameObject.activeInHierarchy && c.IsInteractable() && c.navigation.mode != NavigationMode.None)
            .Select(c => c.gameObject).ToHashSet();
        var selection = SelectionSystem.current;
        var first = selection.currentSelectedGameObject;
        // The search starts here, so a page that opens with nothing selected, or with something
        // outside it, fails at once.
        Assert.True(first != null && controls.Contains(first), $"{page} opens with {first?.name ?? "nothing"} selected");

        var seen = new HashSet<SceneObject> { first };
        var queue = new Queue<SceneObject>(seen);
        // A breadth-first search over the page: every control found is tried in four directions,
        // at three frames each. Six controls take 6 x 4 x 3 = 72 frames.
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var (axis, v) in new[] { ("DPadY", -1f), ("DPadY", 1f), ("DPadX", -1f), ("DPadX", 1f) })
            {
                // The selection is put back before each direction; otherwise the second push would
                // start from wherever the first one led.
                selection.SetSelectedGameObject(from);
                m.Room.Frames(1);
                m.Room.Devices.SetPadAxis(axis, v); m.Room.Frames(1); m.Room.Devices.SetPadAxis(axis, 0f); m.Room.Frames(1);
                var to = selection.currentSelectedGameObject;
                // Add is true only the first time, so a control is queued once and the search
                // ends. Moves to nothing or off the page are ignored.
                if (to != null && controls.Contains(to) && seen.Add(to)) queue.Enqueue(to);
            }
        }
        var missed = controls.Except(seen).Select(c => c.name).ToList();
        Assert.True(missed.Count == 0, $"{page}: the d-pad never reaches {string.Join(", ", missed)}");
    }

    [Fact]
    public void Only_the_selected_button_of_the_pause_menu_looks_selected_when_it_opens_again()
    {
        using var m = new Menus("gamepad", scene: 1);
        m.PauseMenu();
        m.Press("Btn_Options");
        m.Back("");
        Assert.Equal("Btn_Options", Menus.Selected);
        // The first back returned from the options page to the menu; this one closes the menu,
        // leaving the navigation list empty.
        m.Back("");
        Assert.Empty(m.Gm.navigationList);
        m.PauseMenu();
        // Btn_Options was selected when the menu closed, yet a reopened menu starts at Btn_Resume.
        Assert.Equal("Btn_Resume", Menus.Selected);
        // Name and state are joined so that one comparison covers all six buttons; a highlight
        // left from before would read "Btn_Options Selected" and name the culprit.
        var looks = new[] { "Btn_Resume", "Btn_Save", "Btn_Load", "Btn_Options", "Btn_MainMenu", "Btn_Quit" }
            .Select(b => b + " " + SceneObject.Find(b).GetComponent<Selectable>().currentState).ToList();
        Assert.Equal(new[] { "Btn_Resume Selected", "Btn_Save Normal", "Btn_Load Normal", "Btn_Options Normal", "Btn_MainMenu Normal", "Btn_Quit Normal" }, looks);
    }
}
