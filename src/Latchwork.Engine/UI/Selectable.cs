// Selectable: the base of widgets the player can point at, press and select (buttons, toggles, sliders).
// It keeps the widget's state (normal, highlighted, pressed, selected, disabled), shows it on its target
// graphic as a colour tint or a sprite swap, and finds its neighbours for gamepad and keyboard navigation:
// explicit neighbours when set, else the nearest selectable in the pushed direction.
using System.Numerics;

namespace Latchwork.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap }
public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>Tint colours per state (multiplied into the target graphic's colour).</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>Sprites per state for the sprite-swap transition (null keeps the image's own sprite).</summary>
public sealed class SpriteState
{
    public Sprite highlightedSprite;
    public Sprite pressedSprite;
    public Sprite selectedSprite;
    public Sprite disabledSprite;
}

/// <summary>How navigation leaves a selectable.</summary>
public sealed class Navigation
{
    public NavigationMode mode = NavigationMode.Automatic;
    public Selectable selectOnUp;
    public Selectable selectOnDown;
    public Selectable selectOnLeft;
    public Selectable selectOnRight;
}

public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, ISelectHandler, IDeselectHandler, IMoveHandler
{
    public bool interactable = true;
    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public Navigation navigation = new();

    internal int pointersInside;
    internal bool pointerPressed;
    internal bool hasSelection;

    internal override void OnAttached() => gameObject.scene.loop.UI.RegisterSelectable(this);
    internal override void OnDetached() => gameObject.scene?.loop?.UI.UnregisterSelectable(this);

    public override void OnDisable()
    {
        pointersInside = 0;
        pointerPressed = false;
    }

    /// <summary>The graphic the state is shown on.</summary>
    public Graphic Target => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Interactable itself and inside groups that are interactable.</summary>
    public bool IsInteractable() => interactable && groupInteractable;

    public bool IsSelected => hasSelection;

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerPressed && pointersInside > 0) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointersInside > 0) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the current selection of the selection system.</summary>
    public void Select() => Loop?.UI.Selection?.SetSelectedGameObject(gameObject);

    /// <summary>Applies the state to the target graphic (the layout calls this every frame).</summary>
    internal void ApplyState()
    {
        var g = Target;
        if (g == null) return;
        var state = currentState;
        if (transition == Transition.ColorTint)
        {
            var c = colors ?? new ColorBlock();
            g.tint = state switch
            {
                SelectionState.Highlighted => c.highlightedColor,
                SelectionState.Pressed => c.pressedColor,
                SelectionState.Selected => c.selectedColor,
                SelectionState.Disabled => c.disabledColor,
                _ => c.normalColor,
            };
        }
        else g.tint = Color.white;
        if (g is Image img)
        {
            var s = spriteState;
            img.overrideSprite = transition != Transition.SpriteSwap || s == null ? null : state switch
            {
                SelectionState.Highlighted => s.highlightedSprite,
                SelectionState.Pressed => s.pressedSprite,
                SelectionState.Selected => s.selectedSprite ?? s.highlightedSprite,
                SelectionState.Disabled => s.disabledSprite,
                _ => null,
            };
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) => pointersInside++;
    public virtual void OnPointerExit(PointerEventData e) => pointersInside = Math.Max(0, pointersInside - 1);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != 0 || !IsInteractable()) return;
        pointerPressed = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button == 0) pointerPressed = false;
    }

    public virtual void OnSelect(SelectionEventData e) => hasSelection = true;
    public virtual void OnDeselect(SelectionEventData e) => hasSelection = false;

    /// <summary>Moves the selection to the neighbour in the pushed direction, if there is one.</summary>
    public virtual void OnMove(SelectionEventData e)
    {
        var next = e.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next != null && next.IsSelectableNow) { next.Select(); e.used = true; }
    }

    internal bool IsSelectableNow => isActiveAndEnabled && IsInteractable() && IsLaidOut && navigation?.mode != NavigationMode.None;

    public Selectable FindSelectableOnLeft() => Neighbour(navigation?.selectOnLeft, new Vector2(-1, 0), NavigationMode.Horizontal);
    public Selectable FindSelectableOnRight() => Neighbour(navigation?.selectOnRight, new Vector2(1, 0), NavigationMode.Horizontal);
    public Selectable FindSelectableOnUp() => Neighbour(navigation?.selectOnUp, new Vector2(0, 1), NavigationMode.Vertical);
    public Selectable FindSelectableOnDown() => Neighbour(navigation?.selectOnDown, new Vector2(0, -1), NavigationMode.Vertical);

    Selectable Neighbour(Selectable explicitTarget, Vector2 dir, NavigationMode axisMode)
    {
        var mode = navigation?.mode ?? NavigationMode.Automatic;
        if (mode == NavigationMode.Explicit) return explicitTarget;
        if (mode == NavigationMode.Automatic || mode == axisMode) return FindSelectable(dir);
        return null;
    }

    /// <summary>
    /// The nearest selectable in a screen direction: candidates in front of this one's edge, scored by how far
    /// along the direction they lie over their squared distance, so near and well-aligned ones win.
    /// </summary>
    public Selectable FindSelectable(Vector2 dir)
    {
        var ui = Loop?.UI;
        if (ui == null) return null;
        var r = screenRect;
        var c = r.center;
        var from = c + dir * new Vector2(r.width / 2f, r.height / 2f);
        Selectable best = null;
        float bestScore = 0f;
        foreach (var s in ui.Selectables)
        {
            if (s == this || !s.IsSelectableNow) continue;
            var v = s.screenRect.center - from;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0f) continue;
            float score = dot / MathF.Max(v.LengthSquared(), 1e-4f);
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
