// Touch and gamepad play in the study. The touch layout appears with the first touch and goes with a key;
// its controls are finger-sized, on screen, apart from each other and away from the view's centre, on a
// landscape and on a portrait screen. A touch player walks with the move stick, turns with the look stick
// and crouches with the button, all through the input script's touch verbs. A double tap on the view is the
// back gesture; a tap that starts on a control is not half of one, so quick taps on the touch buttons and the
// pages they open are presses. The gamepad cursor follows the stick and
// stays inside its part of the screen.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class TouchAndGamepadTests
{
    static DemoRoom Room(int width = 1280, int height = 720) =>
        new(beforeLoad: loop => { loop.App.ScreenWidth = width; loop.App.ScreenHeight = height; });

    static SceneObject TouchCanvas() => SceneObject.Find("mobileCanvas").transform.Find("Canvas_Mobile").gameObject;

    static ScreenRect RectOf(string name) => TouchCanvas().transform.Find(name).gameObject.GetComponent<UIRect>().screenRect;

    static Vector2 Centre(ScreenRect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    static readonly string[] Controls = { "MoveStick", "LookStick", "Btn_Crouch", "Btn_Inventory", "Btn_Diary", "Btn_Menu" };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_touch_layout_appears_with_a_touch_fits_fingers_and_leaves_the_view_centre_free(int width, int height)
    {
        using var r = Room(width, height);
        Assert.False(TouchCanvas().activeSelf);
        r.Script($"1 touch-down 0 {width / 2} {height / 2}\n2 touch-up 0\n4 touch-up 0");
        Assert.False(r.Gm.b_DesktopInputs);
        Assert.True(TouchCanvas().activeInHierarchy);

        var rects = Controls.Select(RectOf).ToArray();
        var centre = new Vector2(width / 2f, height / 2f);
        for (int i = 0; i < rects.Length; i++)
        {
            var a = rects[i];
            Assert.True(a.width >= 96 && a.height >= 96, $"{Controls[i]} is {a.width}x{a.height} px");
            Assert.True(a.x >= 0 && a.y >= 0 && a.x + a.width <= width && a.y + a.height <= height, $"{Controls[i]} leaves the screen: {a}");
            Assert.True(Vector2.Distance(Centre(a), centre) > 200, $"{Controls[i]} sits on the view's centre");
            for (int j = i + 1; j < rects.Length; j++)
            {
                var b = rects[j];
                bool apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
                Assert.True(apart, $"{Controls[i]} overlaps {Controls[j]}");
            }
        }

        r.Hold(KeyCode.W, 2);
        r.Frames(1);
        Assert.True(r.Gm.b_DesktopInputs);
        Assert.False(TouchCanvas().activeSelf);
    }

    [Fact]
    public void A_touch_player_walks_with_the_move_stick_turns_with_the_look_stick_and_crouches_with_the_button()
    {
        using var r = Room();
        r.Script("1 touch-down 0 640 500\n2 touch-up 0");
        var move = Centre(RectOf("MoveStick"));
        var start = r.Player.transform.position;
        r.Script($"1 touch-down 1 {move.X} {move.Y}\n2 touch-move 1 {move.X} {move.Y + 110}\n80 touch-up 1");
        var walked = r.Player.transform.position - start;
        Assert.True(walked.Z > 0.8f && MathF.Abs(walked.X) < 0.2f, $"walked {walked}");
        r.Frames(30);
        Assert.Equal(Vector3.Zero, r.Move.mobileLeftJoystickToMove.inputVector);

        var look = Centre(RectOf("LookStick"));
        float yaw0 = r.Player.transform.eulerAngles.Y;
        r.Script($"1 touch-down 2 {look.X} {look.Y}\n2 touch-move 2 {look.X + 110} {look.Y}\n30 touch-up 2");
        float turned = (r.Player.transform.eulerAngles.Y - yaw0 + 360f) % 360f;
        Assert.InRange(turned, 10f, 180f);

        var crouch = Centre(RectOf("Btn_Crouch"));
        r.Script($"1 touch-down 3 {crouch.X} {crouch.Y}\n3 touch-up 3");
        Assert.True(r.Move.b_Crouch);
    }

    [Fact]
    public void A_move_button_replaces_the_one_held_before_and_stop_clears_them_all()
    {
        using var r = Room();
        var connect = SceneObject.Find("mobileCanvas").GetComponent<canvasMobileConnect>();
        Assert.Same(r.Move, connect.currentCharacter);
        connect.F_MoveLeft();
        connect.F_MoveForward();
        Assert.True(r.Move.b_MoveForward);
        Assert.False(r.Move.b_MoveLeft);
        connect.F_StopMoving();
        Assert.False(r.Move.b_MoveForward || r.Move.b_MoveBackward || r.Move.b_MoveLeft || r.Move.b_MoveRight);
        Assert.Equal(0f, r.Move.smoothStart);
        // The buttons this build does not have yet (menu, inventory) do nothing rather than fail.
        connect.displayMainMenu();
        connect.displayInventory();
    }

    [Fact]
    public void A_double_tap_on_the_view_is_the_back_gesture_and_a_tap_on_a_control_is_not_half_of_one()
    {
        using var r = Room();
        var finger = r.Gm.GetComponent<mobileInputsFingerMovement>();
        // In play the back handler is the check's one caller (once a frame); here the test takes its place.
        r.Gm.GetComponent<backInputs>().enabled = false;
        int doubles = 0;
        void Tap(float x, float y, int gapFrames)
        {
            r.Devices.TouchDown(0, x, y);
            r.Frames(1);
            if (finger.checkDoubleTap()) doubles++;
            r.Devices.TouchUp(0);
            for (int i = 0; i < gapFrames; i++) { r.Frames(1); if (finger.checkDoubleTap()) doubles++; }
        }
        Tap(640, 500, 60);                    // the first touch of the game switches to touch mode and is no double tap
        Assert.Equal(0, doubles);

        Tap(640, 500, 29);                    // 0.5 s apart: one double tap
        Tap(640, 500, 17);
        Assert.Equal(1, doubles);
        Tap(640, 500, 60);                    // 0.3 s after the pair: a new first tap
        Assert.Equal(1, doubles);

        finger.initDoubleTap();
        var stick = Centre(RectOf("MoveStick"));
        Tap(640, 500, 20);
        Tap(stick.X, stick.Y, 20);            // lands on the stick: resets instead of counting
        Assert.Equal(1, doubles);
        Tap(stick.X, stick.Y, 5);             // nor do two quick taps on a control
        Assert.Equal(1, doubles);
        Assert.True(r.F.Logged("Double Tap"));
    }

    /// <summary>The pages a touch player opens, with what opens them.</summary>
    public static IEnumerable<object[]> TouchPages() => new[]
    {
        new object[] { 1, "Btn_Inventory", "/Grp_Canvas/Canvas_MainMenu/Inventory" },
        new object[] { 1, "Btn_Diary,Row_0", "/Grp_Canvas/Canvas_MainMenu/Diary_All_Entry" },
        new object[] { 1, "letter", "/Grp_Canvas/Canvas_MainMenu/Game_ObjectReader" },
        new object[] { 1, "Btn_Menu", "/Grp_Canvas/Canvas_MainMenu/MainMenu" },
        new object[] { 1, "Btn_Menu,Btn_Options", "/Grp_Canvas/Canvas_MainMenu/OptionsMenu" },
        new object[] { 1, "Btn_Menu,Btn_Options,Btn_Sound", "/Grp_Canvas/Canvas_MainMenu/MenuAudio" },
        new object[] { 1, "Btn_Menu,Btn_MainMenu", "/Grp_Canvas/Canvas_MainMenu/AreYouSure" },
        new object[] { 0, "", "/Canvas_MainMenu/MainMenu" },
        new object[] { 0, "Btn_NewGame", "/Canvas_MainMenu/NewGameMenu" },
        new object[] { 0, "Btn_Options", "/Canvas_MainMenu/OptionsMenu" },
        new object[] { 0, "Btn_Options,Btn_Controls", "/Canvas_MainMenu/InputsMenu" },
    };

    /// <summary>Opens a page as its buttons do, in touch mode, with enough owned for every page arrow to show
    /// (ten items, eight documents); answers the controls it shows with their screen rects.</summary>
    static List<(string name, ScreenRect rect)> OpenPage(DemoRoom r, string openers, string page)
    {
        r.Script("1 touch-down 0 8 8\n2 touch-up 0\n40 touch-up 0");
        var gm = r.Gm;
        for (int i = 0; i < 10; i++) { gm.currentPlayerInventoryList.Add(i % 4); gm.currentPlayerInventoryObjectVisibleList.Add(true); }
        for (int i = 0; i < 8; i++) gm.currentPlayerDiaryList.Add(i % 2 == 0 ? 4 : 5);
        foreach (var opener in openers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (opener == "letter")
            {
                var letter = SceneObject.Find("/StudyItems/Letter");
                gm.canvasPlayerInfos.AutoInstantiateButton(letter, gm.objRef[0], letter.GetComponent<TextProperties>().managerID, true);
                gm.canvasPlayerInfos.objrefList[gm.canvasPlayerInfos.gameobjectList.IndexOf(letter)].GetComponent<btn_Check>().VisualizeGameobject();
            }
            else
            {
                var o = SceneObject.Find(opener);
                Assert.True(o != null && o.activeInHierarchy, opener + " is not shown");
                o.GetComponent<Button>().InvokeClick();
            }
            r.Frames(3);
        }
        var root = SceneObject.Find(page);
        Assert.True(root is { activeInHierarchy: true }, page + " is not shown");
        var controls = root.GetComponentsInChildren<Selectable>()
            .Where(c => c.gameObject.activeInHierarchy && c.IsInteractable())
            .Select(c => (c.gameObject.name, c.GetComponent<UIRect>().screenRect)).ToList();
        var prompt = SceneObject.Find("Prompt_FingerBack");
        if (prompt != null && prompt.activeInHierarchy) controls.Add(("Prompt_FingerBack", prompt.GetComponent<UIRect>().screenRect));
        return controls;
    }

    /// <summary>On a landscape screen every control of those pages is big enough for a finger.</summary>
    [Theory]
    [MemberData(nameof(TouchPages))]
    public void Every_control_of_a_page_is_big_enough_for_a_finger(int scene, string openers, string page)
    {
        using var r = new DemoRoom(scene);
        var small = OpenPage(r, openers, page).Where(c => MathF.Min(c.rect.width, c.rect.height) < 56f)
            .Select(c => $"{c.name} {c.rect.width}x{c.rect.height}").ToList();
        Assert.True(small.Count == 0, $"{page}: too small for a finger: {string.Join(", ", small)}");
    }

    /// <summary>On a phone held upright (720 x 1280) every control of those pages lies on the screen.</summary>
    [Theory]
    [MemberData(nameof(TouchPages))]
    public void Every_control_of_a_page_lies_on_an_upright_phone_screen(int scene, string openers, string page)
    {
        using var r = new DemoRoom(scene, loop => { loop.App.ScreenWidth = 720; loop.App.ScreenHeight = 1280; });
        var off = OpenPage(r, openers, page)
            .Where(c => c.rect.x < 0 || c.rect.y < 0 || c.rect.x + c.rect.width > 720 || c.rect.y + c.rect.height > 1280)
            .Select(c => $"{c.name} {c.rect}").ToList();
        Assert.True(off.Count == 0, $"{page}: off the screen: {string.Join(", ", off)}");
    }

    /// <summary>A finger sets a sound slider anywhere over its height, above or below its thin track, and the
    /// subtitle background's slider likewise.</summary>
    [Theory]
    [InlineData("Btn_Options,Btn_Sound", "/Canvas_MainMenu/MenuAudio/Slider_Master")]
    [InlineData("Btn_Options,Btn_Controls", "/Canvas_MainMenu/InputsMenu/SubtitlePanel/Slider_Background")]
    public void A_finger_sets_a_slider_over_its_whole_height(string openers, string slider)
    {
        using var r = new DemoRoom(0);
        OpenPage(r, openers, slider[..slider.LastIndexOf('/')]);
        var s = SceneObject.Find(slider).GetComponent<Slider>();
        var rect = s.screenRect;
        Assert.True(rect.height >= 56f, $"{slider} is {rect.height} px high");
        foreach (var (fx, fy) in new[] { (0.1f, 0.9f), (0.9f, 0.1f) })
        {
            float x = rect.x + rect.width * fx, y = rect.y + rect.height * fy;
            r.Devices.TouchDown(0, x, y); r.Frames(1);
            r.Devices.TouchMove(0, x + 1, y); r.Frames(1);
            r.Devices.TouchUp(0); r.Frames(15);
            Assert.InRange(s.normalizedValue, fx - 0.05f, fx + 0.05f);
        }
    }

    /// <summary>Taps that follow each other quickly (0.2 s apart) on the touch buttons and the pages they open: a
    /// tap on a control is a press and never half of the back gesture, so each page stays open.</summary>
    [Theory]
    [InlineData("Inventory", "Btn_Inventory", "view")]
    [InlineData("Inventory", "Btn_Inventory", "Slot_0", "Slot_1", "Slot_0")]
    [InlineData("Diary,DiaryMultiPages", "Btn_Diary", "Row_0", "/Grp_Canvas/Canvas_MainMenu/Diary_All_Entry/Reader/Btn_ReaderNext")]
    public void Quick_taps_on_controls_are_presses_and_never_the_back_gesture(string open, params string[] taps)
    {
        using var p = new PadAndTouchPuzzleTests.Player(1, "touch");
        var gm = p.Gm;
        foreach (var item in new[] { 0, 1 }) { gm.currentPlayerInventoryList.Add(item); gm.currentPlayerInventoryObjectVisibleList.Add(true); }
        gm.currentPlayerDiaryList.Add(4); // the letter, two pages
        foreach (var tap in taps)
        {
            Vector2 at;
            if (tap == "view") at = new Vector2(150, 600);
            else
            {
                var o = SceneObject.Find(tap);
                Assert.True(o != null && o.activeInHierarchy, $"{tap} is not shown (navigation [{string.Join(",", gm.navigationList)}])");
                at = o.GetComponent<UIRect>().screenRect.center;
            }
            p.D.TouchDown(0, at.X, at.Y);
            p.Room.Frames(1);
            p.D.TouchUp(0);
            p.Room.Frames(11);
        }
        Assert.Equal(open.Split(','), gm.navigationList);
        Assert.False(p.Room.F.Logged("Double Tap"));
    }

    [Fact]
    public void The_gamepad_cursor_follows_the_stick_and_stays_on_its_part_of_the_screen()
    {
        using var r = Room();
        var reticule = SceneObject.Find("ReticuleJoystick").GetComponent<JoystickReticule>();
        reticule.newPosition(640, 360);
        r.Frames(1);

        r.Devices.SetPadAxis("LeftStickX", 1f);
        r.Frames(30);
        var p = reticule.cursorPosition;
        float perFrame = reticule.sensibilityJoystick * 5f / 60f;
        Assert.Equal(640f + 30 * perFrame, p.X, 0);
        Assert.Equal(360f, p.Y, 2);
        Assert.True(r.Gm.b_Joystick); // the stick also chose gamepad mode

        r.Frames(600);
        Assert.Equal(1280f * 0.97f, reticule.cursorPosition.X, 2);
        r.Devices.SetPadAxis("LeftStickX", 0f);
        r.Devices.SetPadAxis("LeftStickY", -1f); // down
        r.Frames(600);
        Assert.Equal(720f * 0.07f, reticule.cursorPosition.Y, 2);
        var rect = reticule.joyReticule2;
        Assert.Equal(0.97f, rect.pivot.X, 4);   // the image leans inwards at the corner
        Assert.Equal(0.07f, rect.pivot.Y, 4);
        rect.gameObject.SetActive(true);
        r.Frames(1);
        Assert.True(rect.screenRect.x + rect.screenRect.width <= 1280f && rect.screenRect.y >= 0f, rect.screenRect.ToString());

        // A deflection of squared length below 0.005 leaves it where it is (0.107 raw is 0.06 past the dead zone).
        r.Devices.SetPadAxis("LeftStickY", 0f);
        r.Devices.SetPadAxis("LeftStickX", -0.107f);
        var before = reticule.cursorPosition;
        r.Frames(60);
        Assert.Equal(before, reticule.cursorPosition);
    }
}

public class PlayerMoveTests
{
    [Fact]
    public void The_free_mover_follows_its_named_keys_along_its_own_axes()
    {
        using var f = new GameFixture();
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-pm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        f.Loop.App.ApplicationDataPath = dir;
        try
        {
            var keys = SceneObject.CreateDetached("GameInput");
            var bindings = new[] { ("Forward", KeyCode.UpArrow), ("Back", KeyCode.DownArrow), ("Left", KeyCode.LeftArrow), ("Right", KeyCode.RightArrow) }
                .Select(b => { var c = keys.AddComponent<InputComponent>(); c._defaultKeyName = b.Item1; c._defaultKeyCode = b.Item2; return c; }).ToArray();
            keys.AddComponent<GameInput>()._input = bindings;
            var mover = SceneObject.CreateDetached("Mover");
            mover.transform.eulerAngles = new Vector3(0, 90, 0); // its forward is +x
            mover.AddComponent<PlayerMove>().speed = 6f;
            f.Loop.AddToActiveScene(keys, mover);
            f.Frames(1);

            f.Loop.Input.Devices.SetKey(KeyCode.UpArrow, true);
            f.Frames(60);
            f.Loop.Input.Devices.SetKey(KeyCode.UpArrow, false);
            f.Loop.Input.Devices.SetKey(KeyCode.LeftArrow, true);
            f.Frames(30);
            f.Loop.Input.Devices.SetKey(KeyCode.LeftArrow, false);
            var p = mover.transform.position;
            Assert.Equal(6f, p.X, 1);   // a second forward at 6 units/s
            Assert.Equal(3f, p.Z, 1);   // half a second to its left (+z when facing +x)
        }
        finally { Directory.Delete(dir, true); }
    }
}
