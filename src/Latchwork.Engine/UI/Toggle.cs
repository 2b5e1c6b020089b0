// Toggle and ToggleGroup: an on/off switch that shows its checkmark graphic while on. In a group, at most one
// toggle is on (exactly one unless the group allows switching off). A change runs onValueChanged: at once
// when the player flips it; when code sets isOn, at the next layout of the frame (the field is plain data so
// that content can set it). SetIsOnWithoutNotify changes it silently.
namespace Latchwork.Engine;

public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public bool isOn;
    public ToggleGroup group;
    /// <summary>The checkmark, hidden while the toggle is off.</summary>
    public Graphic graphic;
    public List<UICall> onValueChanged = new();

    /// <summary>Code listeners of changes (run before the content calls).</summary>
    public event Action<bool> valueChanged;

    internal bool notifiedIsOn;
    bool notifiedOnce;

    public override void Awake() { notifiedIsOn = isOn; notifiedOnce = true; }

    /// <summary>Sets the state and reports a change.</summary>
    public void Set(bool value)
    {
        if (group != null && !value && isOn && !group.allowSwitchOff && group.ActiveCount() <= 1 && group.Contains(this)) return;
        isOn = value;
        Settle();
    }

    /// <summary>Inverts the state (what a click, a submit and the gamepad validation do).</summary>
    public void Flip() => Set(!isOn);

    public void SetIsOnWithoutNotify(bool value) { isOn = value; notifiedIsOn = value; notifiedOnce = true; UpdateGraphic(); }

    /// <summary>Reports a change made since the last report and keeps the group consistent.</summary>
    internal void Settle()
    {
        if (!notifiedOnce) { notifiedIsOn = isOn; notifiedOnce = true; }
        UpdateGraphic();
        if (isOn == notifiedIsOn) return;
        notifiedIsOn = isOn;
        if (isOn && group != null) group.TurnOffOthers(this);
        try { valueChanged?.Invoke(isOn); }
        catch (Exception e) { Loop?.Log.Error($"Toggle \"{gameObject?.Path}\" listener threw {e.GetType().Name}: {e.Message}"); }
        UICalls.Invoke(onValueChanged, this, nameof(onValueChanged), eventBool: isOn);
    }

    internal void UpdateGraphic() { if (graphic != null) graphic.hiddenByOwner = !isOn; }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button == 0 && isActiveAndEnabled && IsInteractable()) Flip();
    }

    public void OnSubmit(SelectionEventData e)
    {
        if (isActiveAndEnabled && IsInteractable()) Flip();
    }
}

public sealed class ToggleGroup : UIBehaviour
{
    /// <summary>When false, the last toggle that is on cannot be turned off by the player.</summary>
    public bool allowSwitchOff;

    IEnumerable<Toggle> Members()
    {
        var ui = Loop?.UI;
        if (ui == null) yield break;
        foreach (var s in ui.Selectables)
            if (s is Toggle t && t.group == this && t.isActiveAndEnabled) yield return t;
    }

    internal bool Contains(Toggle t) => Members().Contains(t);
    internal int ActiveCount() => Members().Count(t => t.isOn);

    /// <summary>The toggles of this group that are on.</summary>
    public List<Toggle> ActiveToggles() => Members().Where(t => t.isOn).ToList();

    public bool AnyTogglesOn() => Members().Any(t => t.isOn);

    /// <summary>Turns every toggle of the group off (allowed only when switching off is allowed).</summary>
    public void SetAllTogglesOff()
    {
        if (!allowSwitchOff) return;
        foreach (var t in Members().ToList()) { t.isOn = false; t.Settle(); }
    }

    internal void TurnOffOthers(Toggle on)
    {
        foreach (var t in Members().ToList())
            if (t != on && t.isOn) { t.isOn = false; t.Settle(); }
    }
}
