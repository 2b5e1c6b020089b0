// detectPuzzleClick: which puzzle piece the player picked this frame. One ray of length 100 from the main
// camera through a screen point, against the puzzle's ray layers; only a first hit tagged "PuzzleObject"
// counts. The screen point depends on the device: the gamepad reticule of the player information canvas
// (with the validation button), the mouse (left button) or a touch that began this frame. Every puzzle
// component makes one before its first frame; the reticule caster makes one to colour the reticule over a
// piece. It has no state.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class detectPuzzleClick
{
    public const float RayLength = 100f;
    public const string PieceTag = "PuzzleObject";

    /// <summary>The transform of the piece selected this frame, or null. Gamepad mode with a reticule uses the
    /// reticule; any other gamepad state and touch mode use the touches; keyboard-and-mouse mode the mouse.</summary>
    public Transform F_detectPuzzleClick(LayerMask myLayer, ingameGlobalManager _ingameManager, int validationButtonJoystick)
    {
        if (_ingameManager == null) return null;
        var reticule = Reticule(_ingameManager);
        if (reticule != null && _ingameManager.b_Joystick && _ingameManager.b_DesktopInputs)
            return joystickCheckClick(myLayer, reticule, _ingameManager, validationButtonJoystick);
        if (!_ingameManager.b_Joystick && _ingameManager.b_DesktopInputs) return keyboardCheckClick(myLayer);
        return MobileCheckClick(myLayer);
    }

    /// <summary>True when, in gamepad mode with "Focus" on top of the navigation list, the reticule is over a
    /// piece (no button needed): the reticule turns red over it.</summary>
    public bool F_detectPuzzleObject(LayerMask myLayer, ingameGlobalManager _ingameManager, int validationButtonJoystick)
    {
        if (_ingameManager == null) return false;
        var reticule = Reticule(_ingameManager);
        if (reticule == null || !(_ingameManager.b_Joystick && _ingameManager.b_DesktopInputs)) return false;
        var nav = _ingameManager.navigationList;
        if (nav.Count == 0 || nav[^1] != "Focus") return false;
        return joystickCheckPuzzleObject(myLayer, reticule, _ingameManager, validationButtonJoystick);
    }

    /// <summary>The piece under the reticule when the validation button went down this frame.</summary>
    public Transform joystickCheckClick(LayerMask myLayer, Transform ReticuleJoystick, ingameGlobalManager _ingameManager, int validationButtonJoystick)
    {
        if (!ValidationDown(_ingameManager, validationButtonJoystick)) return null;
        return PieceAt(ReticulePoint(ReticuleJoystick), myLayer);
    }

    /// <summary>The piece under the mouse when the left button went down this frame.</summary>
    public Transform keyboardCheckClick(LayerMask myLayer)
    {
        if (!Input.GetMouseButtonDown(0)) return null;
        return PieceAt(Input.mousePosition, myLayer);
    }

    /// <summary>The first piece under a touch that began this frame, in touch order.</summary>
    public Transform MobileCheckClick(LayerMask myLayer)
    {
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            var hit = PieceAt(t.position, myLayer);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>True when the reticule is over a piece.</summary>
    public bool joystickCheckPuzzleObject(LayerMask myLayer, Transform ReticuleJoystick, ingameGlobalManager _ingameManager, int validationButtonJoystick) =>
        ReticuleJoystick != null && PieceAt(ReticulePoint(ReticuleJoystick), myLayer) != null;

    /// <summary>The gamepad reticule: the canvas's ReticuleJoystick, or else the manager's gamepad cursor image
    /// (the scene's "ReticuleJoystick" object), or null when there is none.</summary>
    static Transform Reticule(ingameGlobalManager gm)
    {
        var canvas = gm.canvasPlayerInfos;
        if (canvas != null && canvas.ReticuleJoystick != null) return canvas.ReticuleJoystick;
        return gm.reticuleJoystickImage != null ? gm.reticuleJoystickImage : null;
    }

    /// <summary>The reticule's screen point: its rect's pivot once laid out, else its transform's x and y.</summary>
    static Vector2 ReticulePoint(Transform reticule)
    {
        var rect = reticule.GetComponent<UIRect>();
        if (rect != null && rect.screenRect.width > 0f) return rect.position;
        var p = reticule.position;
        return new Vector2(p.X, p.Y);
    }

    static bool ValidationDown(ingameGlobalManager gm, int index)
    {
        var list = gm.inputListOfStringGamepadButton;
        return index >= 0 && index < list.Count && Input.GetKeyDown(list[index]);
    }

    static Transform PieceAt(Vector2 screenPoint, LayerMask myLayer)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, RayLength, myLayer)) return null;
        var o = hit.gameObject;
        return o != null && o.tag == PieceTag ? o.transform : null;
    }
}
