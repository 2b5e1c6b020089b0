// ScrollView and LayoutGroup: containers for lists (the diary's rows, the inventory's slots, long texts).
// A LayoutGroup places its active children in a column, a row or a grid, from the top left, and can grow
// itself to fit them. A ScrollView shows a window onto its content: everything below it is clipped to its
// rect, and the content moves with normalizedPosition (1 top, 0 bottom), the mouse wheel and dragging.
using System.Numerics;

namespace Latchwork.Engine;

public enum LayoutKind { Vertical, Horizontal, Grid }

public sealed class LayoutGroup : UIBehaviour
{
    public LayoutKind kind = LayoutKind.Vertical;
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public Vector2 spacing;
    /// <summary>Grid cells; for rows and columns, the size of children without a UIRect.</summary>
    public Vector2 cellSize = new(100f, 100f);
    /// <summary>Grid columns; 0 fits as many as the width allows.</summary>
    public int columns;
    /// <summary>Vertical: stretch children to the width. Horizontal: stretch them to the height.</summary>
    public bool stretchChildren = true;
    /// <summary>Grow or shrink this element along the layout axis to fit the children.</summary>
    public bool fitContent;

    // What the last layout read (compared at each layout point).
    (LayoutKind, float, float, float, float, Vector2, Vector2, int, bool, bool) kept;
    (LayoutKind, float, float, float, float, Vector2, Vector2, int, bool, bool) Settings =>
        (kind, paddingLeft, paddingRight, paddingTop, paddingBottom, spacing, cellSize, columns, stretchChildren, fitContent);
    internal override bool InputsChanged() => !Settings.Equals(kept);
    internal override void KeepInputs() => kept = Settings;

    readonly List<(SceneObject obj, UIRect rect)> kids = new();

    /// <summary>Places the children inside <paramref name="own"/> (canvas units); returns the size they need.</summary>
    internal Vector2 Arrange(ScreenRect own, bool apply)
    {
        kids.Clear();
        foreach (var t in transform.Children)
            if (t.gameObject.activeSelf) kids.Add((t.gameObject, t.gameObject.GetComponent<UIRect>()));
        float innerW = own.width - paddingLeft - paddingRight;
        float innerH = own.height - paddingTop - paddingBottom;
        float x = paddingLeft, y = paddingTop; // offsets from the top left
        Vector2 need;
        switch (kind)
        {
            case LayoutKind.Vertical:
                foreach (var (_, r) in kids)
                {
                    float h = r != null ? r.sizeDelta.Y : cellSize.Y;
                    float w = stretchChildren || r == null ? innerW : r.sizeDelta.X;
                    if (apply && r != null) Place(r, x, y, w, h);
                    y += h + spacing.Y;
                }
                need = new Vector2(own.width, (kids.Count > 0 ? y - spacing.Y : y) + paddingBottom);
                break;
            case LayoutKind.Horizontal:
                foreach (var (_, r) in kids)
                {
                    float w = r != null ? r.sizeDelta.X : cellSize.X;
                    float h = stretchChildren || r == null ? innerH : r.sizeDelta.Y;
                    if (apply && r != null) Place(r, x, y, w, h);
                    x += w + spacing.X;
                }
                need = new Vector2((kids.Count > 0 ? x - spacing.X : x) + paddingRight, own.height);
                break;
            default:
            {
                int cols = columns > 0 ? columns : Math.Max(1, (int)MathF.Floor((innerW + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
                for (int i = 0; i < kids.Count; i++)
                {
                    int cx = i % cols, cy = i / cols;
                    if (apply && kids[i].rect != null)
                        Place(kids[i].rect, paddingLeft + cx * (cellSize.X + spacing.X), paddingTop + cy * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
                }
                int rows = (kids.Count + cols - 1) / cols;
                need = new Vector2(paddingLeft + paddingRight + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
                                   paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
                break;
            }
        }
        kids.Clear();
        return need;
    }

    static void Place(UIRect r, float left, float top, float w, float h)
    {
        r.anchorMin = new Vector2(0f, 1f); r.anchorMax = new Vector2(0f, 1f); r.pivot = new Vector2(0f, 1f);
        r.anchoredPosition = new Vector2(left, -top);
        r.sizeDelta = new Vector2(w, h);
    }
}

public sealed class ScrollView : UIBehaviour, IScrollHandler, IDragHandler, IBeginDragHandler
{
    /// <summary>The moving content, a child of this object.</summary>
    public UIRect content;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>x: 0 left, 1 right; y: 1 top, 0 bottom.</summary>
    public Vector2 normalizedPosition = new(0f, 1f);
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;

    internal Vector2 contentSize, viewSize;

    UIRect keptContent; bool keptVertical, keptHorizontal; Vector2 keptPosition;

    internal override bool InputsChanged() =>
        !ReferenceEquals(content, keptContent) || vertical != keptVertical || horizontal != keptHorizontal || normalizedPosition != keptPosition;

    internal override void KeepInputs()
    {
        keptContent = content; keptVertical = vertical; keptHorizontal = horizontal; keptPosition = normalizedPosition;
    }

    /// <summary>Places the content for the current position (layout calls this before laying out the children).</summary>
    internal void PlaceContent(ScreenRect view)
    {
        if (content == null) return;
        viewSize = view.size;
        content.anchorMin = new Vector2(0f, 1f); content.anchorMax = new Vector2(horizontal ? 0f : 1f, 1f); content.pivot = new Vector2(0f, 1f);
        if (!horizontal) content.sizeDelta = new Vector2(0f, content.sizeDelta.Y);
        // A content that fits its children is measured now, so this frame scrolls over its current size.
        if (content.GetComponent<LayoutGroup>() is { fitContent: true } lg && lg.isActiveAndEnabled)
        {
            var need = lg.Arrange(new ScreenRect(0f, 0f, horizontal ? content.sizeDelta.X : view.width, content.sizeDelta.Y), apply: false);
            content.sizeDelta = lg.kind == LayoutKind.Horizontal ? new Vector2(need.X, content.sizeDelta.Y) : new Vector2(content.sizeDelta.X, need.Y);
        }
        contentSize = new Vector2(horizontal ? content.sizeDelta.X : view.width, content.sizeDelta.Y);
        normalizedPosition = Vector2.Clamp(normalizedPosition, Vector2.Zero, Vector2.One);
        float overX = MathF.Max(0f, contentSize.X - view.width), overY = MathF.Max(0f, contentSize.Y - view.height);
        content.anchoredPosition = new Vector2(horizontal ? -overX * normalizedPosition.X : 0f, vertical ? overY * (1f - normalizedPosition.Y) : 0f);
    }

    void ScrollBy(Vector2 units)
    {
        float overX = MathF.Max(1e-3f, contentSize.X - viewSize.X), overY = MathF.Max(1e-3f, contentSize.Y - viewSize.Y);
        var p = normalizedPosition;
        if (horizontal && contentSize.X > viewSize.X) p.X += units.X / overX;
        if (vertical && contentSize.Y > viewSize.Y) p.Y += units.Y / overY;
        normalizedPosition = Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    public void OnScroll(PointerEventData e, Vector2 delta) => ScrollBy(new Vector2(-delta.X, delta.Y) * scrollSensitivity);

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        float k = canvas != null && canvas.currentScale > 0f ? canvas.currentScale : 1f;
        ScrollBy(new Vector2(-e.delta.X, -e.delta.Y) / k);
    }

    /// <summary>Scrolls so that <paramref name="child"/> (an element inside the content) is fully visible.</summary>
    public void ScrollToShow(UIBehaviour child)
    {
        if (child == null || content == null || !vertical) return;
        var view = screenRect; var r = child.screenRect;
        float k = canvas != null && canvas.currentScale > 0f ? canvas.currentScale : 1f;
        if (r.yMax > view.yMax) ScrollBy(new Vector2(0f, (r.yMax - view.yMax) / k));
        else if (r.y < view.y) ScrollBy(new Vector2(0f, -(view.y - r.y) / k));
    }
}
