// ingameGlobalManager, cursor and application focus: the two cursor routines (each takes two frame ends;
// the last one to finish decides the cursor state) and the reactions to focus and platform pause events.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class ingameGlobalManager
{
    /// <summary>Locks and hides the cursor (nothing in touch mode).</summary>
    public IEnumerator changeLockStateLock()
    {
        if (!b_DesktopInputs) yield break;
        mouseWaitUnitlFirstMouseMove = false;
        yield return WaitForEndOfFrame.Instance;
        Cursor.lockState = CursorLockMode.None;
        yield return WaitForEndOfFrame.Instance;
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        if (reticuleJoystickImage != null && reticuleJoystickImage.gameObject.activeSelf)
            reticuleJoystickImage.gameObject.SetActive(false);
        b_currentCursorVisibility = Cursor.visible;
        b_currentCursorState = true;
    }

    /// <summary>Confines the cursor, shown or hidden; with a gamepad, centres the gamepad pointer instead.</summary>
    public IEnumerator changeLockStateConfined(bool b_showCursor)
    {
        if (!b_DesktopInputs) yield break;
        yield return WaitForEndOfFrame.Instance;
        Cursor.lockState = CursorLockMode.None;
        yield return WaitForEndOfFrame.Instance;
        Cursor.lockState = CursorLockMode.Confined;
        if (!b_Joystick)
        {
            Cursor.visible = b_showCursor;
            b_currentCursorVisibility = Cursor.visible;
            mouseWaitUnitlFirstMouseMove = true;
            b_currentCursorState = false;
            yield break;
        }
        if (reticuleJoystick == null) yield break;
        if (b_showCursor)
        {
            if (_joystickReticule != null) _joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
            yield return WaitForEndOfFrame.Instance;
            if (navigationList.Count > 0 && navigationList[0] == "MainMenuManager")
            {
                if (reticuleJoystickImage != null) reticuleJoystickImage.gameObject.SetActive(false);
            }
            else if (currentobjTranslateRotate != null && IsGamepad)
            {
                if (reticuleJoystickImage != null) reticuleJoystickImage.gameObject.SetActive(true);
            }
        }
        else if (reticuleJoystickImage != null) reticuleJoystickImage.gameObject.SetActive(false);
    }

    /// <summary>Focus gained or lost: the pause flips (whichever way focus went) and the cursor is set again.</summary>
    public override void OnApplicationFocus(bool hasFocus)
    {
        if (isDuplicate || instance != this || Application.isEditor) return;
        b_Ingame_Pause = !b_Ingame_Pause;
        AudioListener.pause = b_Ingame_Pause;
        AppendDebugText("OnApplicationFocus", hasFocus);
        StartRoutine(changeLockStateConfined(b_currentCursorVisibility));
        if (b_DesktopInputs && ActiveSceneIndex != 0)
        {
            if (b_currentCursorState) StartRoutine(changeLockStateConfined(b_currentCursorVisibility));
            else StartRoutine(changeLockStateLock());
        }
    }

    /// <summary>Platform pause or resume: the pause flips and <see cref="isPaused"/> records the status.</summary>
    public override void OnApplicationPause(bool pauseStatus)
    {
        if (isDuplicate || instance != this) return;
        b_Ingame_Pause = !b_Ingame_Pause;
        AudioListener.pause = b_Ingame_Pause;
        isPaused = pauseStatus;
        AppendDebugText("OnApplicationPause", pauseStatus);
    }

    void AppendDebugText(string eventName, bool value)
    {
        if (testText == null) testText = SceneObject.Find("txt_Timer");
        var t = testText != null ? testText.GetComponent<Text>() : null;
        if (t != null) t.text += eventName + "_ " + (value ? "True" : "False");
    }
}
