// The device mode follows the device last used: a gamepad button or a stick past its dead zone chooses
// gamepad mode (stored under "InputsType" as the input page does) and the gamepad then walks the player; a
// touch chooses touch mode; a key, or a real mouse, chooses keyboard and mouse again. Resting drift and the
// touch screen's own mouse echo choose nothing, and a stored choice is where a game starts. A switch in the
// middle of a puzzle, a page or the pause menu gives that state the new device's layout: no touch controls
// over a puzzle or a page, the touch exit button in a puzzle on touch, the gamepad cursor in a puzzle on
// gamepad, and the back prompt of the device in use.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DeviceModeTests
{
    static string Mode(ingameGlobalManager gm) => !gm.b_DesktopInputs ? "touch" : gm.b_Joystick ? "gamepad" : "keyboard";

    [Fact]
    public void The_mode_follows_the_device_last_used()
    {
        using var r = new DemoRoom();
        var gm = r.Gm;
        Assert.Equal("keyboard", Mode(gm));

        r.Devices.SetPadAxis("LeftStickX", 0.2f);   // resting drift
        r.Frames(5);
        Assert.Equal("keyboard", Mode(gm));
        r.Devices.SetPadAxis("LeftStickX", 0f);

        r.Script("1 pad-down JoystickButton0\n2 pad-up JoystickButton0");
        Assert.Equal("gamepad", Mode(gm));
        Assert.Equal(1, Preferences.GetInt("InputsType"));

        // The gamepad walks the player (forward is the stick pushed up).
        var start = r.Player.transform.position;
        r.Script("1 pad-axis LeftStickY 1\n60 pad-axis LeftStickY 0");
        Assert.True(r.Player.transform.position.Z - start.Z > 0.5f, $"walked {r.Player.transform.position - start}");

        r.Script("1 key-down S\n2 key-up S");
        Assert.Equal("keyboard", Mode(gm));
        Assert.Equal(0, Preferences.GetInt("InputsType"));

        r.Script("1 touch-down 0 640 500\n2 touch-up 0");
        Assert.Equal("touch", Mode(gm));
        var touchCanvas = SceneObject.Find("mobileCanvas").transform.Find("Canvas_Mobile").gameObject;
        Assert.True(touchCanvas.activeSelf);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        r.Script("1 mouse-move 12 0");               // the touch screen's mouse echo
        Assert.Equal("touch", Mode(gm));
        r.Frames(40);
        r.Script("1 mouse-move 12 0");               // a mouse, well after the last touch
        Assert.Equal("keyboard", Mode(gm));
        Assert.False(touchCanvas.activeSelf);
        r.Frames(5);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState); // mouse look again

        r.Script("1 pad-axis RightStickX 0.9\n3 pad-axis RightStickX 0");
        Assert.Equal("gamepad", Mode(gm));
    }

    [Fact]
    public void A_game_saved_in_touch_mode_comes_back_with_the_touch_layout()
    {
        using var r = new DemoRoom();
        r.Script("1 touch-down 0 640 500\n2 touch-up 0");
        r.Saves.F_SaveProcess();
        Assert.True(r.Until(() => r.Saves.b_saveProcessFinished && r.Saves.runningSequence == null, 300));
        r.Frames(40);
        r.Script("1 key-down S\n2 key-up S");
        Assert.Equal("keyboard", Mode(r.Gm));

        r.Saves.LoadGameFromSlot(0);
        Assert.True(r.Until(() => r.Saves.runningSequence == null && r.Saves.b_IngameDataHasBeenLoaded, 600));
        r.Frames(2);
        Assert.Equal("touch", Mode(r.Gm));
        Assert.True(SceneObject.Find("mobileCanvas").transform.Find("Canvas_Mobile").gameObject.activeSelf);
    }

    [Fact]
    public void A_stored_gamepad_choice_is_where_the_game_starts()
    {
        using var r = new DemoRoom(beforeLoad: _ => Preferences.SetInt("InputsType", 1));
        r.Frames(30);
        Assert.Equal("gamepad", Mode(r.Gm));
    }

    static void Use(DemoRoom r, string device)
    {
        if (device == "touch") r.Script("1 touch-down 0 8 8\n2 touch-up 0\n40 touch-up 0");
        else if (device == "gamepad") r.Script("1 pad-down JoystickButton8\n2 pad-up JoystickButton8\n3 pad-up JoystickButton8");
        else r.Script("1 key-down F9\n2 key-up F9\n3 key-up F9");
        Assert.Equal(device, Mode(r.Gm));
    }

    [Theory]
    [InlineData("keyboard", "touch")]
    [InlineData("gamepad", "touch")]
    [InlineData("touch", "gamepad")]
    [InlineData("touch", "keyboard")]
    public void A_switch_in_the_middle_of_a_puzzle_gives_it_the_new_devices_layout(string before, string after)
    {
        using var r = new DemoRoom();
        var gm = r.Gm;
        Use(r, before);
        var keypad = SceneObject.Find("/Study_KeypadSafe/Keypad").GetComponent<conditionsToAccessThePuzzle>();
        keypad.F_ActivateFocus(keypad.gameObject);
        Assert.True(r.Until(() => keypad.b_PuzzleIsActivated && gm._focusCamEffect.b_MovementEnded, 600));
        r.Frames(5);
        Use(r, after);
        var canvas = gm.canvasPlayerInfos;
        Assert.False(gm.canvasMobileInputs.activeSelf, "the touch controls cover the puzzle");
        Assert.Equal(after == "touch", canvas.obj_Btn_Mobile_ExitPuzzle.activeSelf);
        Assert.Equal(after == "gamepad", gm.reticuleJoystickImage.gameObject.activeInHierarchy);
        Assert.Equal(after == "keyboard", canvas.btn_RightClic.activeSelf);
        Assert.Equal(after == "gamepad", canvas.btn_JoystickBackBouton.activeSelf);
        Assert.False(canvas.btn_FingerDoubleTap.activeSelf); // on touch the exit button says it

        // The new device leaves the puzzle and plays on.
        if (after == "touch") { var c = canvas.obj_Btn_Mobile_ExitPuzzle.GetComponent<UIRect>().screenRect.center; r.Script($"1 touch-down 0 {c.X} {c.Y}\n2 touch-up 0"); }
        else r.Script(after == "gamepad" ? "1 pad-down JoystickButton1\n2 pad-up JoystickButton1" : "1 key-down Backspace\n2 key-up Backspace");
        Assert.True(r.Until(() => gm.navigationList.Count == 0 && gm._focusCamEffect.b_MovementEnded, 600), "the puzzle was not left");
        r.Frames(5);
        Assert.Equal(after == "touch", gm.canvasMobileInputs.activeSelf);
        Assert.False(canvas.obj_Btn_Mobile_ExitPuzzle.activeSelf);
        Assert.False(gm.reticuleJoystickImage.gameObject.activeInHierarchy, "the gamepad cursor stays in free play");
    }

    [Fact]
    public void The_gamepad_chosen_on_the_input_page_during_a_puzzle_gets_its_cursor_and_prompt()
    {
        using var r = new DemoRoom();
        var gm = r.Gm;
        var keypad = SceneObject.Find("/Study_KeypadSafe/Keypad").GetComponent<conditionsToAccessThePuzzle>();
        keypad.F_ActivateFocus(keypad.gameObject);
        Assert.True(r.Until(() => keypad.b_PuzzleIsActivated && gm._focusCamEffect.b_MovementEnded, 600));
        Assert.True(gm.canvasPlayerInfos.btn_RightClic.activeSelf);
        Preferences.SetInt("InputsType", 1); // what the input page's device choice does
        gm.switchKeyboardJoystick();
        r.Frames(2);
        Assert.True(gm.canvasPlayerInfos.btn_JoystickBackBouton.activeSelf);
        Assert.False(gm.canvasPlayerInfos.btn_RightClic.activeSelf);
        Assert.True(gm.reticuleJoystickImage.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("keyboard", "Inventory")]
    [InlineData("gamepad", "MainMenuManager")]
    public void A_touch_on_an_open_page_keeps_the_touch_controls_off_it(string before, string page)
    {
        using var r = new DemoRoom();
        var gm = r.Gm;
        Use(r, before);
        if (page == "Inventory") r.Script("1 key-down I\n2 key-up I");
        else r.Script("1 pad-down JoystickButton7\n2 pad-up JoystickButton7");
        Assert.Equal(page, Assert.Single(gm.navigationList));
        Use(r, "touch");
        Assert.False(gm.canvasMobileInputs.activeSelf, "the touch controls cover the page");
        Assert.Equal(page, Assert.Single(gm.navigationList));
    }

    [Fact]
    public void From_the_gamepad_to_touch_in_free_play_an_icon_is_tapped()
    {
        using var r = new DemoRoom();
        Use(r, "gamepad");
        Use(r, "touch");
        var key = SceneObject.Find("/StudyItems/Key");
        r.Place(new Vector3(-1.8f, 0f, 0.62f), -90f);
        r.Move.objCamera.localEulerAngles = new Vector3(25f, -90f, 0f);
        r.Frames(5);
        var canvas = r.Gm.canvasPlayerInfos;
        int i = canvas.gameobjectList.IndexOf(key);
        Assert.True(i >= 0 && canvas.objVisible[i], "the key shows no icon");
        var at = canvas.objrefList[i].GetComponent<UIRect>().screenRect.center;
        r.Script($"1 touch-down 0 {at.X} {at.Y}\n2 touch-up 0");
        Assert.Equal(new[] { 0 }, r.Gm.currentPlayerInventoryList);
    }

    [Fact]
    public void From_touch_to_the_gamepad_in_free_play_the_view_centre_aims_and_no_cursor_shows()
    {
        using var r = new DemoRoom();
        Use(r, "touch");
        Use(r, "gamepad");
        r.Frames(5);
        Assert.False(r.Gm.canvasMobileInputs.activeSelf);
        Assert.False(r.Gm.reticuleJoystickImage.gameObject.activeInHierarchy);
        Assert.True(r.Gm.reticule.activeInHierarchy);
        Assert.False(Cursor.visible);
    }
}
