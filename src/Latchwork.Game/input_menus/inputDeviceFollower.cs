// inputDeviceFollower: the device mode follows the device last used. A gamepad button, or a stick past its
// dead zone, switches to gamepad mode; a touch switches to touch mode (the touch controls appear); a key,
// a mouse button or a mouse movement switches back to keyboard and mouse. The choice is kept where the input
// page keeps it ("InputsType", applied by the global manager's switchKeyboardJoystick()), so the options page
// and a game loaded with a stored mode go on working as before. It sits on the global manager's object.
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
    bool? shownDesktop;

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
        shownDesktop = gm.b_DesktopInputs;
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
        if (gm.showDebugLog) Debug.Log("Input device : " + lastDevice);
    }

    void ShowDesktopLayout(ingameGlobalManager gm)
    {
        if (gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(false);
        var r = reticuleObject ?? FindInactive("Reticule");
        if (r != null) { r.SetActive(true); gm.reticule = r; }
        InFreePlay(gm, lockCursor: true);
    }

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
        if (gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(true);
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
