// The back handler on a small fixture (a manager with its focus camera, a menu canvas with a few pages):
// one back press unwinds one navigation token, whichever back input it comes from; focus mode stays under
// the inventory and comes back when it closes; back is ignored while the focus camera moves; right click
// never opens the pause menu but closes it; menu sub-pages walk back to their parent page and reselect the
// button that opened them; a stick pushed in a menu with nothing selected selects the remembered button.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives back navigation through simulated key presses, then checks the manager's navigationList,
/// its pause and movement flags, the active page and the selected button. A test builds its own
/// Fixture, puts tokens on navigationList by hand or opens the menu with the pause key, then calls
/// Press, which runs the frames in which the components react. The last token is the innermost
/// screen, so tokens are added outermost first and a back press takes the last one off.
/// </summary>
public class BackNavigationTests
{
    sealed class Fixture : IDisposable
    {
        public readonly GameFixture F = new();
        public ingameGlobalManager Gm;
        public backInputs Back;
        public focusCamEffect Cam;
        public Menu_Manager Menu;
        public SelectionSystem Selection;

        public Fixture()
        {
            F.Loop.Input.SetAxes(InputAxisFile.Load(Path.Combine(DemoContentTests.ContentDir(), "input_axes.json")));
            Gm = F.Manager();
            Back = Gm.gameObject.AddComponent<backInputs>();
            Cam = Gm.gameObject.AddComponent<focusCamEffect>();
            Cam.b_Child = false;
            var canvas = F.Make("Canvas_MainMenu", typeof(Canvas), typeof(Menu_Manager));
            Menu = canvas.GetComponent<Menu_Manager>();
            foreach (var name in new[] { "Game", "MainMenu", "OptionsMenu", "MenuAudio", "NewGameMenu", "Diary_All_Entry", "Inventory" })
            {
                var p = SceneObject.CreateDetached(name);
                p.AddComponent<UIRect>();
                Menu.List_GroupCanvas.Add(p.AddComponent<PageGroup>());
                p.transform.SetParent(canvas.transform, false);
                // With "Game" alone active at the start, a page that Shown reports later must have
                // been opened by the code under test.
                p.SetActive(name == "Game");
            }
            Selection = F.Make("EventSystem", typeof(SelectionSystem)).GetComponent<SelectionSystem>();
            // The components get two frames to start up before the key lists are assigned, so the
            // lists below are the ones the presses meet.
            F.Frames(2);
            // The default keys: back is Backspace (index 6), pause is P (index 7); gamepad back is button 1 (index 3).
            Gm.inputListOfStringKeyboardButton = new() { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.I, KeyCode.J, KeyCode.Backspace, KeyCode.P, KeyCode.C };
            Gm.inputListOfStringGamepadButton = new() { KeyCode.JoystickButton3, KeyCode.JoystickButton2, KeyCode.JoystickButton9, KeyCode.JoystickButton1 };
        }

        /// <summary>
        /// Holds the key for one frame and releases it for another. The released frame lets a
        /// second Press of the same key count as a new press, and asserts that follow see the state
        /// two frames after the key went down.
        /// </summary>
        public void Press(KeyCode key)
        {
            F.Loop.Input.Devices.SetKey(key, true);
            F.Frames(1);
            F.Loop.Input.Devices.SetKey(key, false);
            F.Frames(1);
        }

        /// <summary>
        /// False both when the page is not found and when it, or a parent, is inactive.
        /// </summary>
        public bool Shown(string page) => SceneObject.Find(page) is { activeInHierarchy: true };

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Backspace and JoystickButton1 come from the fixture's key lists, while the right mouse
    /// button and Escape are in neither list and must work as back all the same.
    /// </summary>
    public static IEnumerable<object[]> BackInputs() => new[]
    {
        new object[] { KeyCode.Backspace }, new object[] { KeyCode.Mouse1 }, new object[] { KeyCode.JoystickButton1 }, new object[] { KeyCode.Escape },
    };

    [Theory]
    [MemberData(nameof(BackInputs))]
    public void One_back_press_unwinds_one_token_of_the_inventory_and_of_the_diary(KeyCode back)
    {
        using var x = new Fixture();
        x.Gm.navigationList.AddRange(new[] { "Inventory", "InventoryViewer3D" });
        // The tokens were added by hand, so the game must be paused by hand too; otherwise the
        // check after the first press would have no pause to find.
        x.Gm.onlyPauseGame();
        x.Press(back);
        Assert.Equal(new[] { "Inventory" }, x.Gm.navigationList);
        Assert.True(x.Gm.b_Ingame_Pause, "the inventory stays open, so the game stays paused");
        x.Press(back);
        Assert.Empty(x.Gm.navigationList);
        Assert.False(x.Gm.b_Ingame_Pause);
        Assert.True(x.Gm.b_AllowCharacterMovment);

        // The same fixture goes on with an empty list and an unpaused game, so this half checks
        // tokens and pages: the first press shows the diary's entry list, the second the "Game"
        // page.
        x.Gm.navigationList.AddRange(new[] { "Diary", "DiaryMultiPages" });
        x.Press(back);
        Assert.Equal(new[] { "Diary" }, x.Gm.navigationList);
        Assert.True(x.Shown("Diary_All_Entry"));
        x.Press(back);
        Assert.Empty(x.Gm.navigationList);
        Assert.True(x.Shown("Game"));
    }

    [Fact]
    public void Focus_stays_under_the_inventory_and_back_waits_for_the_focus_camera()
    {
        using var x = new Fixture();
        // Sets by hand the state of an inventory opened over focus mode: flag on, character held
        // still, "Focus" below "Inventory".
        x.Gm.b_focusModeIsActivated = true;
        x.Gm.b_AllowCharacterMovment = false;
        x.Gm.navigationList.AddRange(new[] { "Focus", "Inventory" });
        x.Press(KeyCode.Backspace);
        Assert.Equal(new[] { "Focus" }, x.Gm.navigationList);
        Assert.False(x.Gm.b_AllowCharacterMovment, "back in focus: the character stays still");

        // While this flag is false the camera counts as moving, so the press must leave "Focus" on
        // the list; the same key takes it off once the flag is true again.
        x.Cam.b_MovementEnded = false;
        x.Press(KeyCode.Backspace);
        Assert.Equal(new[] { "Focus" }, x.Gm.navigationList);

        x.Cam.b_MovementEnded = true;
        x.Press(KeyCode.Backspace);
        Assert.Empty(x.Gm.navigationList);
        Assert.Equal(2, x.Cam.movementState); // the glide back started
        Assert.Null(x.Gm.currentFocusedGameObject);
    }

    [Fact]
    public void Right_click_never_opens_the_pause_menu_but_closes_it_and_the_pause_key_does_both()
    {
        using var x = new Fixture();
        // Nothing is open here, so there is no token to unwind and the right click must change
        // neither the list nor the pause.
        x.Press(KeyCode.Mouse1);
        Assert.Empty(x.Gm.navigationList);
        Assert.False(x.Gm.b_Ingame_Pause);

        x.Press(KeyCode.P);
        Assert.Equal(new[] { "MainMenuManager" }, x.Gm.navigationList);
        Assert.True(x.Gm.b_Ingame_Pause);
        Assert.True(x.Shown("MainMenu"));
        x.Press(KeyCode.Mouse1);
        Assert.Empty(x.Gm.navigationList);
        Assert.False(x.Gm.b_Ingame_Pause);
        Assert.True(x.Shown("Game"));

        // The flag is set without a "Focus" token: the list is empty, as it was when P opened the
        // menu above, so the flag alone must hold the menu back.
        x.Gm.b_focusModeIsActivated = true;
        x.Press(KeyCode.P);
        Assert.Empty(x.Gm.navigationList); // no pause menu from focus mode
    }

    [Fact]
    public void Menu_pages_walk_back_to_their_parent_and_reselect_the_button_that_opened_them()
    {
        using var x = new Fixture();
        var optionsButton = x.F.Make("Btn_Options", typeof(UIRect), typeof(Button));
        var soundButton = x.F.Make("Btn_Sound", typeof(UIRect), typeof(Button));
        x.Press(KeyCode.P);
        // Each sub-page token is paired with the button that opened it, while "MainMenuManager"
        // has none, so the button list is one shorter than the token list. Going back from
        // "MenuAudio" takes off soundButton and selects it, going back from "Options" does so with
        // optionsButton.
        x.Gm.navigationButtonList.Add(optionsButton);
        x.Gm.navigationList.Add("Options");
        x.Gm.navigationButtonList.Add(soundButton);
        x.Gm.navigationList.Add("MenuAudio");
        x.Menu.GoToOtherPageWithHisName("MenuAudio");

        x.Press(KeyCode.Backspace);
        Assert.Equal(new[] { "MainMenuManager", "Options" }, x.Gm.navigationList);
        Assert.True(x.Shown("OptionsMenu"));
        Assert.Same(soundButton, x.Selection.currentSelectedGameObject);
        x.Press(KeyCode.Backspace);
        Assert.Equal(new[] { "MainMenuManager" }, x.Gm.navigationList);
        Assert.True(x.Shown("MainMenu"));
        Assert.Same(optionsButton, x.Selection.currentSelectedGameObject);
        // Two sub-pages used up two buttons, so the third press finds only the root token and
        // closes the menu.
        Assert.Empty(x.Gm.navigationButtonList);
        x.Press(KeyCode.Backspace);
        Assert.Empty(x.Gm.navigationList);
        Assert.False(x.Gm.b_Ingame_Pause);
    }

    [Fact]
    public void A_stick_pushed_in_a_menu_with_nothing_selected_selects_the_remembered_button_or_the_first()
    {
        using var x = new Fixture();
        var first = x.F.Make("Btn_Resume", typeof(UIRect), typeof(Button));
        var remembered = x.F.Make("Btn_Save", typeof(UIRect), typeof(Button));
        x.Menu.eventSysFirstSelectedGameObject = first;
        x.Press(KeyCode.P);
        // Cleared after the menu has opened, so a selection made by the opening cannot satisfy the
        // check; the DownArrow key then stands in for the stick.
        x.Selection.SetSelectedGameObject(null);
        x.Press(KeyCode.DownArrow);
        Assert.Same(first, x.Selection.currentSelectedGameObject);

        x.Selection.SetSelectedGameObject(null);
        // The first button is still set on the menu, so this case also shows that the remembered
        // button goes before it.
        x.Gm.lastUIButtonSelected = remembered;
        x.Press(KeyCode.DownArrow);
        Assert.Same(remembered, x.Selection.currentSelectedGameObject);
    }
}
