// Placeholders for components that other parts of the game build (focus camera, back handling, doors,
// puzzle access, options). Each keeps only the names the game calls and does nothing (the back handler
// already leaves the interaction screens), so the game runs and is tested today; when the real
// component lands, its class replaces the one here (delete the placeholder in the same change).
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Placeholder: the focus camera.</summary>
public class focusCamEffect : Behaviour
{
    public void Init() { }
    /// <summary>Eight fields: target name, stored position x, y, z, stored rotation x, y, z, w.</summary>
    public string saveFocusModeInformations() => "null,0,0,0,0,0,0,1";
    public void loadFocusModeInformations(List<string> s_Datas) { }
}

/// <summary>Placeholder: back and pause navigation. Until the real handler lands, the back key (keyboard
/// button 6), the right mouse button, the gamepad back button (gamepad button 3) and a double tap leave the
/// interaction screens through <see cref="InteractionBackRoutes.GoBack"/>, the call the handler makes for them.</summary>
public class backInputs : Behaviour
{
    public void ExitFocusMode() { }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        if (gm.navigationList.Count == 0) return;
        var finger = gm.mobileInputFinger != null ? gm.mobileInputFinger : GetComponent<mobileInputsFingerMovement>();
        bool back = !gm.b_DesktopInputs ? finger != null && finger.checkDoubleTap()
            : gm.b_Joystick ? inventoryALLEntry.KeyDown(gm.inputListOfStringGamepadButton, 3)
            : inventoryALLEntry.KeyDown(gm.inputListOfStringKeyboardButton, 6) || Input.GetMouseButtonDown(1);
        if (back) InteractionBackRoutes.GoBack();
    }
}

/// <summary>Placeholder: doors, drawers and lids.</summary>
public class objTranslateRotate : Behaviour
{
    public bool b_FocusMode_Desktop;
    public bool b_FocusMode_Mobile;
    public void MoveObject() { }
}

/// <summary>Placeholder: puzzle access conditions.</summary>
public class conditionsToAccessThePuzzle : Behaviour
{
    public void F_ActivateFocus(SceneObject obj) { }
}

/// <summary>Placeholder: the options menu (language and subtitles).</summary>
public class GameOptionsManager : Behaviour
{
    public void initData() { }
}
