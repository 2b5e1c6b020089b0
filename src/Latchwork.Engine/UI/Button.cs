// Button: runs its click calls when clicked with the pointer or submitted from the selection system.
namespace Latchwork.Engine;

public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The calls of the click action, in order.</summary>
    public List<UICall> onClick = new();

    /// <summary>Code listeners of the click action (run before the content calls).</summary>
    public event Action clicked;

    /// <summary>Runs the click action whatever the button's state (what the gamepad validation uses).</summary>
    public void InvokeClick()
    {
        try { clicked?.Invoke(); }
        catch (Exception e) { Loop?.Log.Error($"Button \"{gameObject?.Path}\" click listener threw {e.GetType().Name}: {e.Message}"); }
        UICalls.Invoke(onClick, this, nameof(onClick));
    }

    /// <summary>A press by the player: runs the click action when the button is active and interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && IsInteractable()) InvokeClick();
    }

    public void OnPointerClick(PointerEventData e) { if (e.button == 0) Press(); }
    public void OnSubmit(SelectionEventData e) => Press();
}
