// SelectionSystem and UIInputModule: the current UI selection and its keyboard and gamepad input. The
// engine uses the first enabled selection system (usually on the scene object "EventSystem"). Each frame, in
// step 1, the input module's axes move the selection between selectables (first push at once, then repeats
// after repeatDelay while held, at inputActionsPerSecond), its submit button submits the selected widget
// (a button clicks, a toggle flips) and its cancel button sends cancel. Navigation stops while
// navigationPaused is set or while the module names axes that are not set up (a rebind page freezes menus
// by switching the names to unused ones). The selection highlight is shown for keyboard and gamepad users:
// it is hidden after pointer input and shown again by any key or navigation.
namespace Latchwork.Engine;

public sealed class SelectionSystem : Behaviour
{
    /// <summary>Selected when the system starts, if nothing is selected yet.</summary>
    public SceneObject firstSelectedGameObject;
    /// <summary>While set, navigation, submit and cancel do nothing (the selection itself stays).</summary>
    public bool navigationPaused;
    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float dragThreshold = 10f;
    /// <summary>Pixels the highlight frame extends beyond the selected element.</summary>
    public float highlightPadding = 6f;
    /// <summary>Colour of the highlight frame; fully transparent (the default) means the UI theme's colour.</summary>
    public Color highlightColor = Color.clear;

    SceneObject selected;
    bool selecting;
    internal bool pointerDriven;

    internal override void OnAttached() => gameObject.scene.loop.UI.RegisterSelection(this);
    internal override void OnDetached() => gameObject.scene?.loop?.UI.UnregisterSelection(this);

    /// <summary>The engine's current selection system (null when the scene has none enabled).</summary>
    public static SelectionSystem current => EngineLoop.Current?.UI.Selection;

    public override void Start()
    {
        if (currentSelectedGameObject == null && firstSelectedGameObject != null) SetSelectedGameObject(firstSelectedGameObject);
    }

    /// <summary>The selected object; null when nothing is selected or it was destroyed.</summary>
    public SceneObject currentSelectedGameObject => selected == null ? null : selected;

    /// <summary>True while a selection change is being delivered (a select handler must not select again).</summary>
    public bool alreadySelecting => selecting;

    /// <summary>Selects an object (null clears the selection): the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(SceneObject obj)
    {
        if (selecting) return;
        if (ReferenceEquals(obj, selected)) return;
        if (obj == null && selected == null) { selected = null; return; } // the old one was destroyed
        selecting = true;
        try
        {
            var old = selected;
            selected = obj;
            var data = new SelectionEventData();
            if (old != null)
            {
                UISystem.Send<IDeselectHandler, SelectionEventData>(old, data, static (h, e) => h.OnDeselect(e));
                // A selectable on a page already hidden gets no deselect call, yet must not come back looking
                // selected beside the one that is (a menu page shown again).
                foreach (var c in old.Components)
                    if (c is Selectable sel) sel.hasSelection = false;
            }
            if (obj != null)
            {
                UISystem.Send<ISelectHandler, SelectionEventData>(obj, data, static (h, e) => h.OnSelect(e));
                var sv = obj.GetComponentInParent<ScrollView>();
                var ui = obj.GetComponent<UIBehaviour>();
                if (sv != null && ui != null && sv.gameObject != obj) sv.ScrollToShow(ui);
            }
        }
        finally { selecting = false; }
    }

    /// <summary>True when the highlight frame should be drawn this frame.</summary>
    public bool highlightVisible
    {
        get
        {
            if (pointerDriven || !isActiveAndEnabled) return false;
            var s = currentSelectedGameObject?.GetComponent<Selectable>();
            return s != null && s.isActiveAndEnabled && s.IsLaidOut;
        }
    }

    /// <summary>Where the highlight frame goes: the selected element's rect plus the padding.</summary>
    public ScreenRect highlightRect
    {
        get
        {
            var s = currentSelectedGameObject?.GetComponent<Selectable>();
            return s == null ? default : s.screenRect.Expand(highlightPadding);
        }
    }

    /// <summary>The canvas the highlight belongs to (it is drawn over that canvas's elements).</summary>
    public Canvas highlightCanvas => currentSelectedGameObject?.GetComponent<Selectable>()?.canvas;
}

public sealed class UIInputModule : Behaviour
{
    public string horizontalAxis = "MenuNagHorizontal";
    public string verticalAxis = "MenuNagVertical";
    public string submitButton = "Submit";
    public string cancelButton = "Cancel";
    /// <summary>Seconds a direction must be held before it repeats (unscaled time).</summary>
    public float repeatDelay = 0.5f;
    /// <summary>Moves per second while a direction is held after the repeat delay.</summary>
    public float inputActionsPerSecond = 10f;
    /// <summary>Axis values beyond this count as a push.</summary>
    public float deadZone = 0.5f;
}
