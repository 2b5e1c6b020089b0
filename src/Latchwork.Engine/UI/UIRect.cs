// UIRect: where a UI element sits inside its parent's rect. Anchors are fractions of the parent rect
// (0,0 bottom left, 1,1 top right); the pivot is a fraction of the element's own rect; anchoredPosition
// moves the pivot away from the anchor point and sizeDelta is the size beyond the anchors' span, both in
// canvas units (pixels at the canvas's reference scale). The transform's localScale (x, y) scales the
// element around its pivot; its position and rotation play no part in UI layout. An object below a canvas
// without a UIRect fills its parent. The layout (UISystem, after the after-update calls) writes the result.
using System.Numerics;

namespace Latchwork.Engine;

public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Set by the layout: the element's rect in screen pixels (scale applied).</summary>
    public ScreenRect screenRect { get; internal set; }
    /// <summary>Set by the layout: the element's rect in its parent's canvas units, before scaling.</summary>
    public ScreenRect localRect { get; internal set; }
    /// <summary>Set by the layout: the parent's rect in canvas units, as the anchors saw it.</summary>
    internal ScreenRect parentLocalRect;
    /// <summary>Set by the layout: screen pixels per canvas unit for this element (canvas scale times the scales above it).</summary>
    internal Vector2 unitToScreen = Vector2.One;
    /// <summary>Set by the layout: screen position of the parent's local origin.</summary>
    internal Vector2 parentScreenOrigin;
    internal int layoutFrame = -1;

    // What the last layout read (see UISystem: a canvas is laid out again only when something changed).
    Vector2 keptAnchorMin, keptAnchorMax, keptPivot, keptPosition, keptSize;
    bool keptLive;

    internal bool LayoutChanged() =>
        keptLive == destroyed || anchorMin != keptAnchorMin || anchorMax != keptAnchorMax || pivot != keptPivot
        || anchoredPosition != keptPosition || sizeDelta != keptSize;

    internal void KeepLayout()
    {
        keptLive = !destroyed;
        keptAnchorMin = anchorMin; keptAnchorMax = anchorMax; keptPivot = pivot; keptPosition = anchoredPosition; keptSize = sizeDelta;
    }

    /// <summary>Anchors and offsets that stretch the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
    }

    /// <summary>The rect this element gets inside a parent rect (canvas units, before its own scale).</summary>
    public ScreenRect RectIn(ScreenRect parent)
    {
        var aMin = parent.min + parent.size * anchorMin;
        var aMax = parent.min + parent.size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// The screen position of the pivot. Setting it moves the element so that its pivot lands on the given
    /// screen point (icons pinned to a world object's projection use this); it takes effect at the next layout.
    /// </summary>
    public Vector2 position
    {
        get
        {
            var r = screenRect;
            return r.min + r.size * pivot;
        }
        set
        {
            if (layoutFrame < 0) { anchoredPosition = value; return; } // never laid out: best effort
            var local = (value - parentScreenOrigin) / Safe(unitToScreen);
            var aMin = parentLocalRect.min + parentLocalRect.size * anchorMin;
            var aMax = parentLocalRect.min + parentLocalRect.size * anchorMax;
            anchoredPosition = local - (aMin + (aMax - aMin) * pivot);
        }
    }

    static Vector2 Safe(Vector2 v) => new(MathF.Abs(v.X) < 1e-6f ? 1e-6f : v.X, MathF.Abs(v.Y) < 1e-6f ? 1e-6f : v.Y);
}
