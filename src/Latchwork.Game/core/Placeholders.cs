// Placeholders for components that other parts of the game build (focus camera, back handling, touch and
// gamepad controls, doors, puzzle access, climb prevention, options). Each keeps only the names the game
// calls and does nothing (the back handler already leaves the interaction screens), so the game runs and is
// tested today; when the real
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
/// button 6), the right mouse button and the gamepad back button (gamepad button 3) leave the interaction
/// screens through <see cref="InteractionBackRoutes.GoBack"/>, the call the handler makes for them.</summary>
public class backInputs : Behaviour
{
    public void ExitFocusMode() { }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated || gm.navigationList.Count == 0) return;
        bool back = gm.b_Joystick
            ? inventoryALLEntry.KeyDown(gm.inputListOfStringGamepadButton, 3)
            : inventoryALLEntry.KeyDown(gm.inputListOfStringKeyboardButton, 6) || Input.GetMouseButtonDown(1);
        if (back) InteractionBackRoutes.GoBack();
    }
}

/// <summary>Placeholder: the touch look handler.</summary>
public class mobileInputsFingerMovement : Behaviour
{
    public PointerCaster m_Raycaster;
    public List<PointerCaster> listRaycaster = new() { null, null, null };

    public void initDoubleTap() { }

    // Reused by every call: the look code asks once per moving finger and frame.
    readonly List<PointerHit> fingerHits = new();

    /// <summary>True when a UI element tagged "IgnoreDoubleTap" lies under the screen point on one of the casters.</summary>
    public bool checkIfFingerTouchAUIButton(System.Numerics.Vector2 newPos)
    {
        var hits = fingerHits;
        foreach (var caster in listRaycaster)
        {
            if (caster == null) continue;
            hits.Clear();
            caster.Raycast(newPos, hits);
            foreach (var h in hits)
                if (h.gameObject != null && h.gameObject.tag == "IgnoreDoubleTap") return true;
        }
        return false;
    }
}

/// <summary>Placeholder: the gamepad pointer.</summary>
public class JoystickReticule : Behaviour
{
    public Transform joyReticule2;
    public void newPosition(float newPosX, float newPosY) { }
}

/// <summary>Placeholder: the touch controls canvas link.</summary>
public class canvasMobileConnect : Behaviour
{
    public SceneObject canvas_Mobile;
    public void initializedCanvasMobile() { }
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

/// <summary>Placeholder: climb prevention (its flag removes the vertical part of the player's drive force).</summary>
public class scPreventClimbing : Behaviour
{
    public bool b_preventClimbing;
}
