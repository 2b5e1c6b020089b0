// inputDeviceFollower: the device mode follows the device last used. A gamepad button, or a stick past its
// dead zone, switches to gamepad mode; a touch switches to touch mode (the touch controls appear); a key,
// a mouse button or a mouse movement switches back to keyboard and mouse. The choice is kept where the input
// page keeps it ("InputsType", applied by the global manager's switchKeyboardJoystick()), so the options page
// and a game loaded with a stored mode go on working as before. A switch in the middle of a puzzle, a page or the
// menu gives that state the new device's layout: the touch controls only in free play, the touch exit button or
// the gamepad cursor in a playable puzzle, the prompts of the device now in use. It sits on the global
// manager's object.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class inputDeviceFollower : Behaviour
{
    /// <summary>Switching is on; a level designer may turn it off to keep the mode the options chose.</summary>
    public bool followLastDevice = true;
    /// <summary>A stick counts as used past this deflection (well above the resting drift of a worn stick).</summary>
    public float stickDeadZone = 0.35f;
    /// <summary>Mouse events this soon after a touch are the touch screen's own mouse echo, not a mouse.</summary>
    public float mouseAfterTouchDelay = 0.5f;

    public enum Device { None, KeyboardMouse, Gamepad, Touch }

    /// <summary>The device the last switch chose (None until the first switch).</summary>
    public Device lastDevice = Device.None;

    float lastTouchTime = float.NegativeInfinity;
    SceneObject reticuleObject;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    /// <summary>The mode whose layout is on screen (null until the first frame).</summary>
    bool? shownDesktop, shownJoystick;

    public override void Update()
    {
        var gm = GM;
        if (gm == null || gm.gameObject != gameObject) return;
        if (gm.reticule != null) reticuleObject = gm.reticule;
        // A mode set by someone else (a loaded game's record, the options) gets its layout too.
        if (shownDesktop != null && shownDesktop != gm.b_DesktopInputs)
        {
            if (gm.b_DesktopInputs) ShowDesktopLayout(gm);
            else ShowTouchLayout(gm);
        }
        else if (shownJoystick != null && shownJoystick != gm.b_Joystick && gm.b_DesktopInputs)
            ShowPuzzleCursorAndPrompts(gm, gm.b_Joystick);
        shownDesktop = gm.b_DesktopInputs;
        shownJoystick = gm.b_Joystick;
        if (!followLastDevice) return;
        var used = DeviceUsedThisFrame(gm);
        if (used == Device.None) return;
        switch (used)
        {
            case Device.Touch when gm.b_DesktopInputs: ToTouch(gm); break;
            case Device.Gamepad when !gm.b_DesktopInputs || !gm.b_Joystick: ToDesktop(gm, gamepad: true); break;
            case Device.KeyboardMouse when !gm.b_DesktopInputs || gm.b_Joystick: ToDesktop(gm, gamepad: false); break;
        }
    }

    /// <summary>The device that spoke this frame: touch first, then the gamepad, then keyboard and mouse.</summary>
    public Device DeviceUsedThisFrame(ingameGlobalManager gm)
    {
        int touches = Input.touchCount;
        bool touchBegan = false;
        for (int i = 0; i < touches; i++) if (Input.GetTouch(i).phase == TouchPhase.Began) touchBegan = true;
        if (touches > 0) lastTouchTime = Time.unscaledTime;
        if (touchBegan) return Device.Touch;

        bool key = false, pad = false, mouseButton = false;
        foreach (var k in Input.KeysDownThisFrame)
        {
            if (KeyCodes.IsGamepad(k)) pad = true;
            else if (KeyCodes.IsMouse(k)) mouseButton = true;
            else key = true;
        }
        if (!pad && gm.inputListOfStringGamepadAxis != null)
            foreach (var axis in gm.inputListOfStringGamepadAxis)
                if (!string.IsNullOrEmpty(axis) && MathF.Abs(Input.GetAxisRaw(axis)) > stickDeadZone) { pad = true; break; }
        if (pad) return Device.Gamepad;

        if (key) return Device.KeyboardMouse;
        // A touch screen also reports its touches as a mouse: that echo is not a mouse being used.
        bool mouseEcho = touches > 0 || Time.unscaledTime - lastTouchTime < mouseAfterTouchDelay;
        if (!mouseEcho && (mouseButton || Input.mouseDelta != Vector2.Zero)) return Device.KeyboardMouse;
        return Device.None;
    }

    void ToDesktop(ingameGlobalManager gm, bool gamepad)
    {
        lastDevice = gamepad ? Device.Gamepad : Device.KeyboardMouse;
        bool fromTouch = !gm.b_DesktopInputs;
        gm.b_DesktopInputs = true;
        Preferences.SetInt(MM_MenuInputs.KeyInputsType, gamepad ? 1 : 0);
        if (fromTouch) ShowDesktopLayout(gm);
        shownDesktop = true;
        gm.switchKeyboardJoystick();
        shownJoystick = gm.b_Joystick;
        ShowPuzzleCursorAndPrompts(gm, gamepad);
        if (gm.showDebugLog) Debug.Log("Input device : " + lastDevice);
    }

    /// <summary>In a puzzle the gamepad cursor picks the pieces; in free play the view's centre aims. The prompts
    /// on screen are the device's.</summary>
    static void ShowPuzzleCursorAndPrompts(ingameGlobalManager gm, bool gamepad)
    {
        var cursor = gm.reticuleJoystickImage;
        if (cursor != null && (Focused(gm) || FreePlay(gm)))
        {
            bool show = gamepad && Focused(gm) && (PlayablePuzzle(gm) != null || gm.currentobjTranslateRotate != null);
            if (show && !cursor.gameObject.activeSelf && gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
            cursor.gameObject.SetActive(show);
        }
        SwapBackPrompt(gm);
    }

    void ShowDesktopLayout(ingameGlobalManager gm)
    {
        if (gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(false);
        var r = reticuleObject ?? FindInactive("Reticule");
        // The aiming reticule belongs to free play; pages and focus views hide it.
        if (r != null) { r.SetActive(FreePlay(gm)); gm.reticule = r; }
        var exit = gm.canvasPlayerInfos != null ? gm.canvasPlayerInfos.obj_Btn_Mobile_ExitPuzzle : null;
        if (exit != null) exit.SetActive(false);
        InFreePlay(gm, lockCursor: true);
    }

    static bool FreePlay(ingameGlobalManager gm) => gm.navigationList.Count == 0 && !gm.b_focusModeIsActivated;

    /// <summary>In a focus view with nothing on top of it (no page, viewer or menu).</summary>
    static bool Focused(ingameGlobalManager gm) => gm.b_focusModeIsActivated && gm.navigationList.Count > 0 && gm.navigationList[^1] == "Focus";

    /// <summary>The focused puzzle when it takes input (not a look-only view).</summary>
    static conditionsToAccessThePuzzle PlayablePuzzle(ingameGlobalManager gm) =>
        gm.currentPuzzle != null && gm.currentPuzzle.b_PuzzleIsActivated && !gm.currentPuzzle.b_OnlyFocus ? gm.currentPuzzle : null;

    /// <summary>The prompts on screen (the focus view's and the pages') are redrawn for the device now in use.</summary>
    static void SwapBackPrompt(ingameGlobalManager gm)
    {
        var c = gm.canvasPlayerInfos;
        // A focus view shows its back prompt on a desktop device; on touch its exit button stands for it.
        if (c != null && Focused(gm))
        {
            foreach (var o in new[] { c.btn_LeftClic, c.btn_RightClic, c.btn_FingerSlide, c.btn_FingerDoubleTap, c.btn_JoystickStick, c.btn_JoystickBackBouton }) o?.SetActive(false);
            c.displayAvailableActionOnScreen(false, gm.b_DesktopInputs);
        }
        else if (c != null) Redraw(c.displayAvailableActionOnScreen, c.btn_LeftClic, c.btn_RightClic, c.btn_FingerSlide, c.btn_FingerDoubleTap, c.btn_JoystickStick, c.btn_JoystickBackBouton);
        var m = inventoryALLEntry.MenuPrompts(gm);
        if (m != null) Redraw(m.displayAvailableActionOnScreen, m.btn_LeftClic, m.btn_RightClic, m.btn_FingerSlide, m.btn_FingerDoubleTap, m.btn_JoystickStick, m.btn_JoystickBackBouton);
    }

    static void Redraw(Action<bool, bool> show, SceneObject mouseSelect, SceneObject mouseBack, SceneObject fingerSelect, SceneObject fingerBack, SceneObject padSelect, SceneObject padBack)
    {
        bool select = Active(mouseSelect) || Active(fingerSelect) || Active(padSelect);
        bool back = Active(mouseBack) || Active(fingerBack) || Active(padBack);
        if (!select && !back) return;
        foreach (var o in new[] { mouseSelect, mouseBack, fingerSelect, fingerBack, padSelect, padBack }) o?.SetActive(false);
        show(select, back);
    }

    static bool Active(SceneObject o) => o != null && o.activeSelf;

    void ToTouch(ingameGlobalManager gm)
    {
        lastDevice = Device.Touch;
        gm.b_DesktopInputs = false;
        ShowTouchLayout(gm);
        shownDesktop = false;
        if (gm.showDebugLog) Debug.Log("Input device : Touch");
    }

    void ShowTouchLayout(ingameGlobalManager gm)
    {
        // The touch controls belong to free play: a puzzle, a page or the menu that is open keeps the screen,
        // and a playable puzzle gets the touch exit button instead.
        if (gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(FreePlay(gm));
        var exit = gm.canvasPlayerInfos != null ? gm.canvasPlayerInfos.obj_Btn_Mobile_ExitPuzzle : null;
        if (exit != null && Focused(gm) && PlayablePuzzle(gm) != null) exit.SetActive(true);
        if (gm.reticule != null)
        {
            reticuleObject = gm.reticule;
            gm.reticule.SetActive(false);
            gm.reticule = null;
        }
        if (gm.reticuleJoystickImage != null) gm.reticuleJoystickImage.gameObject.SetActive(false);
        if (gm._joystickReticule != null && gm._joystickReticule.joyReticule2 != null) gm._joystickReticule.joyReticule2.gameObject.SetActive(false);
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        // Gamepad mode keeps the hidden mouse off the canvases; fingers press their buttons and icons again.
        foreach (var canvas in new Component[] { gm.canvasPlayerInfos, gm.canvasMainMenu })
        {
            var caster = canvas != null ? canvas.GetComponent<PointerCaster>() : null;
            if (caster != null) caster.enabled = true;
        }
        SwapBackPrompt(gm);
        // The gesture blocker looks through the casters of the canvases a finger can rest on.
        var finger = gm.GetComponent<mobileInputsFingerMovement>();
        if (finger != null)
        {
            finger.listRaycaster ??= new List<PointerCaster>();
            while (finger.listRaycaster.Count < 3) finger.listRaycaster.Add(null);
            var mobileCaster = gm.canvasMobileInputs != null ? gm.canvasMobileInputs.GetComponent<PointerCaster>() : null;
            if (mobileCaster != null) finger.m_Raycaster = mobileCaster;
            if (gm.canvasPlayerInfos != null) finger.listRaycaster[0] = gm.canvasPlayerInfos.GetComponent<PointerCaster>();
            if (mobileCaster != null) finger.listRaycaster[1] = mobileCaster;
            if (gm.canvasMainMenu != null) finger.listRaycaster[2] = gm.canvasMainMenu.GetComponent<PointerCaster>();
        }
    }

    /// <summary>Back on a desktop device in free play in a game scene: the cursor is locked again for mouse look.</summary>
    void InFreePlay(ingameGlobalManager gm, bool lockCursor)
    {
        bool gameScene = (Scenes.Active?.buildIndex ?? -1) != 0;
        if (lockCursor && gameScene && gm.navigationList.Count == 0 && !gm.b_Ingame_Pause) gm.StartRoutine(gm.changeLockStateLock());
    }

    /// <summary>An object of the active scene by name, inactive ones included (depth first from the roots).</summary>
    static SceneObject FindInactive(string name)
    {
        var scene = Scenes.Active;
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
        {
            var found = Search(root?.transform, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject Search(Transform t, string name)
    {
        if (t == null) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = Search(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}
