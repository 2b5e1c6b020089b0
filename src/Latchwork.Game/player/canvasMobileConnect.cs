// canvasMobileConnect: the link between the touch controls canvas ("mobileCanvas") and the game. Its
// operations are bound in content to the canvas's sticks and buttons; it forwards them to the player's
// characterMovement, to the back and pause navigation (the in-game menu), to the inventory page and to the
// diary. The navigation, the inventory and the diary are reached by class and method name, so a scene without them (or a build
// before they exist) simply does nothing on those buttons.
using Latchwork.Engine;

namespace Latchwork.Game;

public class canvasMobileConnect : Behaviour
{
    /// <summary>The touch controls canvas, shown only in touch mode (the global manager's canvasMobileInputs).</summary>
    public SceneObject canvas_Mobile;
    public characterMovement currentCharacter;
    /// <summary>The look stick.</summary>
    public VirtualController virtualJoystick;
    /// <summary>The group of the four touch move buttons.</summary>
    public SceneObject grp_LeftButtonsMove;
    /// <summary>The move stick.</summary>
    public VirtualController virtualJoystickLeftStickToMove;
    /// <summary>The inventory page's component, found on first use.</summary>
    public Component _inventoryALLEntry;
    /// <summary>The diary's component, found on first use.</summary>
    public Component _diaryALLEntry;

    /// <summary>Connects the sticks to the player's movement and releases everything (called by the global
    /// manager once the player is known).</summary>
    public void initializedCanvasMobile()
    {
        var gm = ingameGlobalManager.instance;
        var player = gm != null ? gm.currentPlayer : null;
        var move = player != null ? player.GetComponent<characterMovement>() : null;
        if (move == null) return;
        currentCharacter = move;
        move.mobileToystickController = virtualJoystick;
        move.mobileLeftJoystickToMove = virtualJoystickLeftStickToMove;
        move.StopMoving();
        move.pointerUp();
        // The move buttons show when the player walks by buttons, the move stick when it walks by stick.
        if (grp_LeftButtonsMove != null) grp_LeftButtonsMove.SetActive(!move.b_MobileMovement_Stick);
        if (virtualJoystickLeftStickToMove != null) virtualJoystickLeftStickToMove.gameObject.SetActive(move.b_MobileMovement_Stick);
    }

    public void F_pointerDrag() => currentCharacter?.pointerDrag();
    public void F_pointerUp() => currentCharacter?.pointerUp();
    public void F_pointerDrag_MoveWithLeftStick() => currentCharacter?.pointerDrag_MoveWithLeftStick();
    public void F_pointerUp_MoveWithLeftStick() => currentCharacter?.pointerUp_MoveWithLeftStick();

    public void F_MoveForward() => currentCharacter?.MoveForward();
    public void F_MoveBackward() => currentCharacter?.MoveBackward();
    public void F_MoveLeft() => currentCharacter?.MoveLeft();
    public void F_MoveRight() => currentCharacter?.MoveRight();
    public void F_StopMoving() => currentCharacter?.StopMoving();

    /// <summary>Toggles crouching without the head-room test.</summary>
    public void Tulm_F_Crouch()
    {
        if (currentCharacter != null && currentCharacter.allowCrouch) currentCharacter.b_Crouch = !currentCharacter.b_Crouch;
    }

    /// <summary>Opens the in-game menu through the back and pause navigation.</summary>
    public void displayMainMenu()
    {
        var gm = ingameGlobalManager.instance;
        var back = gm != null ? gm._backInputs : null;
        if (back == null) return;
        CallByName(back, "backInputs", "MainMenuIngame", default);
    }

    /// <summary>Opens the inventory page (its component is found on first use under "inventoryAllEntryManager").</summary>
    public void displayInventory()
    {
        if (_inventoryALLEntry == null)
        {
            var type = MethodRegistry.FindClass("inventoryALLEntry");
            var holder = type != null ? SceneObject.Find("inventoryAllEntryManager") : null;
            _inventoryALLEntry = holder != null ? holder.GetComponent(type) : null;
        }
        if (_inventoryALLEntry == null) return;
        CallByName(_inventoryALLEntry, "inventoryALLEntry", "showInventory", new CallArgs { boolValue = true });
    }

    /// <summary>Opens the diary as its key does (its component is found on first use under "diaryAllEntryManager").</summary>
    public void displayDiary()
    {
        if (_diaryALLEntry == null)
        {
            var type = MethodRegistry.FindClass("diaryALLEntry");
            var holder = type != null ? SceneObject.Find("diaryAllEntryManager") : null;
            _diaryALLEntry = holder != null ? holder.GetComponent(type) : null;
        }
        if (_diaryALLEntry == null) return;
        CallByName(_diaryALLEntry, "diaryALLEntry", "F_DiaryInput", default);
    }

    static void CallByName(Component target, string className, string method, CallArgs args)
    {
        var entry = MethodRegistry.Find(className, method);
        if (entry != null && entry.IsCallable) entry.Invoke(target, args);
    }
}
