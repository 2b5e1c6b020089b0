// The device mode follows the device last used: a gamepad button or a stick past its dead zone chooses
// gamepad mode (stored under "InputsType" as the input page does) and the gamepad then walks the player; a
// touch chooses touch mode; a key, or a real mouse, chooses keyboard and mouse again. Resting drift and the
// touch screen's own mouse echo choose nothing, and a stored choice is where a game starts.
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
}
