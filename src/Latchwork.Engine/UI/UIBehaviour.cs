// UIBehaviour: the base of UI components (graphics, widgets, groups). The layout fills in, every frame,
// the element's screen rect, the canvas it belongs to, the page-group values multiplied down the tree and
// the clip rect of any scroll view above it. Reading them before the first layout gives empty values.
namespace Latchwork.Engine;

public abstract class UIBehaviour : Behaviour
{
    /// <summary>The element's rect in screen pixels (from the last layout).</summary>
    public ScreenRect screenRect { get; internal set; }
    /// <summary>The root canvas above (or on) this element; null when it is not below a canvas.</summary>
    public Canvas canvas { get; internal set; }
    /// <summary>Product of the alphas of the page groups above (and on) this element.</summary>
    public float groupAlpha { get; internal set; } = 1f;
    /// <summary>False when a page group above (or on) this element is not interactable.</summary>
    public bool groupInteractable { get; internal set; } = true;
    /// <summary>False when a page group above (or on) this element does not block raycasts.</summary>
    public bool groupBlocksRaycasts { get; internal set; } = true;
    /// <summary>The visible area a scroll view above allows; null when nothing clips this element.</summary>
    public ScreenRect? clipRect { get; internal set; }
    /// <summary>Position in the canvas's drawing order (0 first drawn); -1 when not laid out.</summary>
    public int drawOrder { get; internal set; } = -1;
    internal int layoutFrame = -1;

    /// <summary>The engine this element runs in (its scene's, else the current one).</summary>
    internal EngineLoop Loop => gameObject?.scene?.loop ?? EngineLoop.Current;

    /// <summary>The UIRect of this object, if it has one.</summary>
    public UIRect rect => GetComponent<UIRect>();

    /// <summary>True when the last layout reached this element (it is below an enabled canvas and active).</summary>
    public bool IsLaidOut => Loop != null && canvas is { laidOut: true } c && layoutFrame == c.layoutStamp && isActiveAndEnabled;

    // ---- what the last layout read, so the next layout point can tell whether the canvas changed ----

    bool keptEnabled;

    /// <summary>Whether this element differs from what the last layout of its canvas read.</summary>
    internal bool LayoutChanged() => keptEnabled != (enabledFlag && !destroyed) || InputsChanged();

    /// <summary>Keeps what the layout reads of this element (called as the layout reaches it).</summary>
    internal void KeepLayout()
    {
        keptEnabled = enabledFlag && !destroyed;
        KeepInputs();
    }

    /// <summary>Whether a setting the layout reads of this kind of element changed since <see cref="KeepInputs"/>.</summary>
    internal virtual bool InputsChanged() => false;
    internal virtual void KeepInputs() { }
}
