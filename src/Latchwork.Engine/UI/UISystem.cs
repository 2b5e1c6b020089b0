// UISystem: the engine's UI service. It lays out the canvases after the frame's after-update calls (and
// before pointer input and casts, so they see current rects), delivers pointer events from the mouse and
// touches, runs the selection system's navigation, and exposes what the window host draws: the canvases in
// sort order with their visible graphics in drawing order, and the selection highlight. It never draws.
//
// Frame points: BeginFrame (step 1, after input is sampled): layout, pointer events, navigation.
// AfterUpdate (step 5): layout for drawing. Handlers run inside these calls and may change the UI freely;
// the lists they walk are snapshots.
//
// A canvas is laid out again only when something it shows changed. Element settings are plain fields that
// content and game code write directly, so each layout keeps what it read (every object's active flag,
// components, children and scale, every rect's anchors, pivot, position and size, the settings of texts,
// page groups, scroll views and layout groups, whether each graphic can be seen) and each layout point
// first walks the canvas comparing against that; the screen size, the canvas scale and the set and order
// of canvases are compared too. Casts and selection read the kept layout. In steady state no pass here
// allocates.
using System.Numerics;

namespace Latchwork.Engine;

/// <summary>One canvas's share of the frame's drawing, in the order the host draws it.</summary>
public sealed class CanvasDrawList
{
    public Canvas canvas;
    /// <summary>The visible graphics, first drawn first.</summary>
    public readonly List<Graphic> graphics = new();
    /// <summary>The selection highlight to draw over this canvas, if it is on it.</summary>
    public ScreenRect? highlightRect;
    public Color highlightColor;
    public Sprite highlightSprite;
    /// <summary>Every graphic laid out on this canvas, visible or not, in drawing order (what casts walk).</summary>
    internal readonly List<Graphic> laidOut = new();
    /// <summary>Every object the last layout of this canvas reached, in visiting order (what the change check walks).</summary>
    internal readonly List<LayoutNode> nodes = new();
    /// <summary>False until the canvas is laid out, and again when it stops being drawn.</summary>
    internal bool valid;
    internal int width, height;
    internal float scale;
}

/// <summary>What the layout read from one object (beyond what its components keep themselves).</summary>
internal struct LayoutNode
{
    public SceneObject obj;
    public bool active;
    public int childCount, componentCount;
    public Vector3 scale;
    public UIRect rect;
}

public sealed class UISystem : IEngineService
{
    readonly EngineLoop loop;
    readonly List<Canvas> canvases = new();
    readonly List<PointerCaster> casters = new();
    readonly List<Selectable> selectables = new();
    readonly List<SelectionSystem> selections = new();
    readonly List<CanvasDrawList> drawLists = new();
    readonly Dictionary<int, PointerState> pointers = new();
    readonly UIInputModule defaultModule = new();
    // Reused by every layout point and cast, so that a frame where nothing changes allocates nothing.
    readonly List<Selectable> settleBuffer = new();
    readonly List<Canvas> rootBuffer = new();
    readonly List<PointerHit> hitBuffer = new();
    ITextMeasurer keptMeasurer;
    int registrations;
    bool inLayout;

    /// <summary>Glyph metrics for text layout; the window host sets the real font's.</summary>
    public ITextMeasurer TextMeasurer = AdvanceTextMeasurer.Instance;

    /// <summary>The look shared by every screen (content/ui/theme.json); built-in values until one is loaded.</summary>
    public UITheme Theme = UITheme.BuiltIn();

    internal UISystem(EngineLoop loop) { this.loop = loop; }

    /// <summary>Bumped by every canvas layout; the elements a canvas's last layout reached carry its stamp.</summary>
    public int LayoutStamp { get; private set; }

    /// <summary>Canvas layouts run so far (a canvas whose content did not change is not laid out again).</summary>
    public int CanvasLayoutCount { get; private set; }

    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The canvases drawn this frame, lowest sortOrder first (from the last layout).</summary>
    public IReadOnlyList<CanvasDrawList> DrawLists => drawLists;
    /// <summary>The canvases of the loaded scenes (the window host prepares their texts' fonts early).</summary>
    internal IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The first enabled selection system, or null.</summary>
    public SelectionSystem Selection
    {
        get
        {
            foreach (var s in selections) if (s.isActiveAndEnabled) return s;
            return null;
        }
    }

    // ---- registration (engine components call these when they join or leave a scene) ----

    internal void Register(Canvas c) { if (!canvases.Contains(c)) { c.registrationOrder = registrations++; canvases.Add(c); } }
    internal void Unregister(Canvas c) { canvases.Remove(c); c.laidOut = false; }
    internal void RegisterCaster(PointerCaster c) { if (!casters.Contains(c)) casters.Add(c); }
    internal void UnregisterCaster(PointerCaster c) => casters.Remove(c);
    internal void RegisterSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void UnregisterSelectable(Selectable s) => selectables.Remove(s);
    internal void RegisterSelection(SelectionSystem s) { if (!selections.Contains(s)) selections.Add(s); }
    internal void UnregisterSelection(SelectionSystem s) => selections.Remove(s);

    void IEngineService.BeginFrame(float unscaledDelta)
    {
        EnsureLayout();
        ProcessPointers();
        ProcessNavigation();
    }

    void IEngineService.AfterUpdate() => EnsureLayout();

    void IEngineService.SceneChanged(Scene scene)
    {
        // Pointers held over the old scene's objects start afresh.
        pointers.Clear();
    }

    // ---- layout ----

    /// <summary>
    /// Brings the layout up to date now: every canvas on which something changed since its last layout is
    /// laid out again (this also runs after the after-update calls and before casts).
    /// </summary>
    public void EnsureLayout()
    {
        if (inLayout) return; // a change handler that casts during layout sees the rects as they are
        inLayout = true;
        try { Layout(); }
        finally { inLayout = false; }
    }

    static bool DrawsBefore(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder < b.sortOrder : a.registrationOrder < b.registrationOrder;

    void Layout()
    {
        int w = loop.App.ScreenWidth, h = loop.App.ScreenHeight;

        // Widgets changed by code report now (their handlers may change the UI), and fill and handle rects
        // follow their sliders.
        settleBuffer.Clear();
        settleBuffer.AddRange(selectables);
        for (int i = 0; i < settleBuffer.Count; i++)
        {
            var s = settleBuffer[i];
            if (s is Toggle t) t.Settle();
            else if (s is Slider sl) sl.Settle();
        }
        settleBuffer.Clear();

        // The canvases drawn, in drawing order; one that left the list is laid out afresh when it returns.
        rootBuffer.Clear();
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled || !IsRootCanvas(c)) continue;
            // Insertion in drawing order (a handful of canvases; a library sort would allocate its comparison).
            int at = rootBuffer.Count;
            while (at > 0 && DrawsBefore(c, rootBuffer[at - 1])) at--;
            rootBuffer.Insert(at, c);
        }
        bool sameCanvases = rootBuffer.Count == drawLists.Count;
        for (int i = 0; sameCanvases && i < rootBuffer.Count; i++) sameCanvases = drawLists[i].canvas == rootBuffer[i];
        if (!sameCanvases)
        {
            foreach (var dl in drawLists)
                if (!rootBuffer.Contains(dl.canvas)) { dl.canvas.laidOut = false; dl.valid = false; }
            drawLists.Clear();
            foreach (var c in rootBuffer)
            {
                c.drawList ??= new CanvasDrawList { canvas = c };
                c.laidOut = true;
                drawLists.Add(c.drawList);
            }
        }
        rootBuffer.Clear();

        bool measurerChanged = !ReferenceEquals(keptMeasurer, TextMeasurer);
        keptMeasurer = TextMeasurer;
        foreach (var dl in drawLists)
        {
            float scale = dl.canvas.ScaleFor(w, h);
            if (!dl.valid || measurerChanged || dl.width != w || dl.height != h || dl.scale != scale || Changed(dl))
                LayoutCanvas(dl, w, h, scale);
        }

        foreach (var s in selectables) s.ApplyState();

        foreach (var dl in drawLists) dl.highlightRect = null;
        var sel = Selection;
        if (sel != null && sel.highlightVisible)
        {
            var hc = sel.highlightCanvas;
            foreach (var dl in drawLists)
                if (dl.canvas == hc)
                {
                    dl.highlightRect = sel.highlightRect;
                    dl.highlightColor = sel.highlightColor.a > 0f ? sel.highlightColor : Theme.selectionHighlightColor;
                    dl.highlightSprite = Theme.selectionHighlightSprite;
                }
        }
    }

    void LayoutCanvas(CanvasDrawList list, int w, int h, float scale)
    {
        var c = list.canvas;
        LayoutStamp++;
        CanvasLayoutCount++;
        c.layoutStamp = LayoutStamp;
        c.currentScale = scale;
        list.graphics.Clear();
        list.laidOut.Clear();
        list.nodes.Clear();
        list.width = w; list.height = h; list.scale = scale;
        list.valid = true;
        var ctx = new Walk { canvas = c, list = list, order = 0 };
        var units = new ScreenRect(0f, 0f, w / scale, h / scale);
        Visit(c.gameObject, units, Vector2.Zero, new Vector2(scale), 1f, true, true, null, ref ctx, isCanvas: true);
    }

    /// <summary>Whether anything the last layout of this canvas read is different now (walked in the layout's order).</summary>
    static bool Changed(CanvasDrawList list)
    {
        int i = 0;
        return NodeChanged(list.canvas.gameObject, list.nodes, ref i, isCanvas: true) || i != list.nodes.Count;
    }

    static bool NodeChanged(SceneObject obj, List<LayoutNode> nodes, ref int i, bool isCanvas)
    {
        if (i >= nodes.Count) return true;
        ref var n = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nodes)[i++];
        if (!ReferenceEquals(n.obj, obj) || n.active != obj.activeInHierarchy) return true;
        if (!n.active) return false;
        var comps = obj.components;
        if (comps.Count != n.componentCount) return true;
        if (!isCanvas && obj.transform.localScale != n.scale) return true;
        if (n.rect != null && n.rect.LayoutChanged()) return true;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is UIBehaviour u && u.LayoutChanged()) return true;
        var kids = obj.transform.children;
        if (kids.Count != n.childCount) return true;
        for (int k = 0; k < kids.Count; k++)
            if (NodeChanged(kids[k].gameObject, nodes, ref i, isCanvas: false)) return true;
        return false;
    }

    static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } outer && outer.enabled) return false;
        return true;
    }

    struct Walk
    {
        public Canvas canvas;
        public CanvasDrawList list;
        public int order;
    }

    void Visit(SceneObject obj, ScreenRect parentLocal, Vector2 parentOrigin, Vector2 parentUnit, float alpha,
        bool interactable, bool blocks, ScreenRect? clip, ref Walk ctx, bool isCanvas = false)
    {
        var nodes = ctx.list.nodes;
        int nodeIndex = nodes.Count;
        bool active = obj.activeInHierarchy;
        nodes.Add(new LayoutNode { obj = obj, active = active });
        if (!active) return;
        var ur = isCanvas ? null : obj.GetComponent<UIRect>();
        var local = ur != null ? ur.RectIn(parentLocal) : parentLocal;

        var group = obj.GetComponent<LayoutGroup>();
        if (ur != null && group != null && group.fitContent && group.isActiveAndEnabled)
        {
            var need = group.Arrange(local, apply: false);
            if (group.kind == LayoutKind.Horizontal) ur.sizeDelta = new Vector2(ur.sizeDelta.X + need.X - local.width, ur.sizeDelta.Y);
            else ur.sizeDelta = new Vector2(ur.sizeDelta.X, ur.sizeDelta.Y + need.Y - local.height);
            local = ur.RectIn(parentLocal);
        }
        ur?.KeepLayout();

        var pivot = ur?.pivot ?? new Vector2(0.5f, 0.5f);
        var p = local.min + local.size * pivot;
        var s3 = obj.transform.localScale;
        var s = isCanvas ? Vector2.One : new Vector2(s3.X, s3.Y);
        var a = parentOrigin + parentUnit * (p + (local.min - p) * s);
        var b = parentOrigin + parentUnit * (p + (local.max - p) * s);
        var screen = ScreenRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (ur != null)
        {
            ur.screenRect = screen; ur.localRect = local; ur.parentLocalRect = parentLocal;
            ur.unitToScreen = parentUnit; ur.parentScreenOrigin = parentOrigin; ur.layoutFrame = LayoutStamp;
        }

        if (obj.GetComponent<PageGroup>() is { } pg && pg.enabled)
        {
            if (pg.ignoreParentGroups) { alpha = pg.alpha; interactable = pg.interactable; blocks = pg.blocksRaycasts; }
            else { alpha *= pg.alpha; interactable &= pg.interactable; blocks &= pg.blocksRaycasts; }
        }

        ScreenRect? childClip = clip;
        var scroll = obj.GetComponent<ScrollView>();
        if (scroll != null && scroll.isActiveAndEnabled)
        {
            scroll.PlaceContent(local);
            childClip = clip.HasValue ? clip.Value.Intersect(screen) : screen;
        }
        if (group != null && group.isActiveAndEnabled) group.Arrange(local, apply: true);

        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIBehaviour u) continue;
            u.KeepLayout();
            if (!u.enabled) continue;
            u.screenRect = screen; u.canvas = ctx.canvas; u.groupAlpha = alpha; u.groupInteractable = interactable;
            u.groupBlocksRaycasts = blocks; u.clipRect = clip; u.layoutFrame = LayoutStamp;
            if (u is Graphic g)
            {
                g.drawOrder = ctx.order++;
                ctx.list.laidOut.Add(g);
                if (g is Text t) t.Layout(parentUnit.Y * MathF.Abs(s.Y), TextMeasurer);
                if (g.IsVisible) ctx.list.graphics.Add(g);
            }
        }

        var children = obj.transform.Children;
        nodes[nodeIndex] = new LayoutNode
        {
            obj = obj, active = true, childCount = children.Count, componentCount = comps.Count, scale = s3, rect = ur,
        };
        var childOrigin = parentOrigin + parentUnit * p * (Vector2.One - s);
        var childUnit = parentUnit * s;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, local, childOrigin, childUnit, alpha, interactable, blocks, childClip, ref ctx);
    }

    // ---- casting ----

    /// <summary>Every element under <paramref name="screenPoint"/> through all enabled casters, front to back.</summary>
    public List<PointerHit> CastAll(Vector2 screenPoint)
    {
        var results = new List<PointerHit>();
        CastAll(screenPoint, results);
        return results;
    }

    /// <summary>Appends every element under <paramref name="screenPoint"/> through all enabled casters, front to back.</summary>
    public void CastAll(Vector2 screenPoint, List<PointerHit> results)
    {
        EnsureLayout();
        CastLaidOut(screenPoint, results);
    }

    /// <summary>Casts against the layout as it stands (the pointer pass runs right after the frame's layout point).</summary>
    void CastLaidOut(Vector2 screenPoint, List<PointerHit> results)
    {
        // Draw lists are in drawing order; casting walks them from the top.
        for (int i = drawLists.Count - 1; i >= 0; i--)
        {
            var c = drawLists[i].canvas;
            var caster = c.GetComponent<PointerCaster>();
            if (caster == null || !caster.isActiveAndEnabled || !casters.Contains(caster)) continue;
            CastCanvas(c, caster, screenPoint, results);
        }
    }

    internal void CastCanvas(Canvas c, PointerCaster caster, Vector2 point, List<PointerHit> results)
    {
        CanvasDrawList list = null;
        foreach (var dl in drawLists) if (dl.canvas == c) { list = dl; break; }
        if (list == null) return;
        // Graphics with zero alpha are not drawn but still catch the pointer while their group blocks it.
        var all = list.laidOut;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var g = all[i];
            if (g == null || !g.isActiveAndEnabled || !g.raycastTarget || !g.groupBlocksRaycasts || g.layoutFrame != c.layoutStamp) continue;
            if (!g.screenRect.Contains(point)) continue;
            if (g.clipRect is { } clip && !clip.Contains(point)) continue;
            results.Add(new PointerHit { graphic = g, canvas = c, caster = caster, screenPosition = point, depth = g.drawOrder });
        }
    }

    // ---- event delivery ----

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="obj"/> that handles <typeparamref name="T"/>.</summary>
    public static bool Send<T>(SceneObject obj, Action<T> call) where T : class =>
        Send<T, Action<T>>(obj, call, static (h, c) => c(h));

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="arg"/> on every enabled handler of <typeparamref name="T"/>
    /// on <paramref name="obj"/> (with a static lambda nothing is allocated for the call itself).
    /// </summary>
    public static bool Send<T, TArg>(SceneObject obj, TArg arg, Action<T, TArg> call) where T : class
    {
        if (obj == null) return false;
        bool any = false;
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp is not T h) continue;
            if (comp is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h, arg); }
            catch (Exception e)
            {
                var log = obj.scene?.loop?.Log ?? EngineLoop.Current?.Log;
                log?.Error($"{comp.GetType().Name} on \"{obj.Path}\": {typeof(T).Name} threw {e.GetType().Name}: {e.Message}");
            }
        }
        return any;
    }

    /// <summary>The object itself or the nearest one above it with an enabled <typeparamref name="T"/> handler.</summary>
    public static SceneObject HandlerFor<T>(SceneObject obj) where T : class
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.Components)
                if (comp is T && (comp is not Behaviour b || b.isActiveAndEnabled)) return t.gameObject;
        return null;
    }

    // ---- pointers ----

    sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public readonly List<SceneObject> hovered = new();
        public readonly List<SceneObject> chain = new();
        public SceneObject clickHandler;
    }

    PointerState StateOf(int id)
    {
        if (!pointers.TryGetValue(id, out var st)) { st = new PointerState(); st.data.pointerId = id; pointers[id] = st; }
        return st;
    }

    bool mouseSeen; // no mouse events until the mouse has shown itself (touch-only devices, tests)

    void ProcessPointers()
    {
        var input = loop.Input;
        bool anyPointer = false;
        // A locked cursor aims through the game's own reticule code: the mouse makes no UI events then.
        if (!mouseSeen && (input.mousePosition != Vector2.Zero || input.mouseDelta != Vector2.Zero || input.GetMouseButtonDown(0)))
            mouseSeen = true;
        if (mouseSeen && input.lockState != CursorLockMode.Locked)
        {
            var st = StateOf(-1);
            var pos = input.mousePosition;
            st.data.delta = pos - st.data.position;
            st.data.position = pos;
            if (st.data.delta != Vector2.Zero || input.GetMouseButtonDown(0) || input.mouseScrollDelta != Vector2.Zero) anyPointer = true;
            var top = FirstHit(pos, out var hit);
            st.data.hit = hit;
            UpdateHover(st, top);
            if (input.GetMouseButtonDown(0)) Press(st);
            if (st.data.pointerPress != null || st.data.pointerDrag != null) Drag(st);
            if (input.GetMouseButtonUp(0)) Release(st);
            if (input.mouseScrollDelta != Vector2.Zero && top != null)
            {
                var target = HandlerFor<IScrollHandler>(top);
                var d = input.mouseScrollDelta;
                Send<IScrollHandler, (PointerEventData, Vector2)>(target, (st.data, d), static (h, a) => h.OnScroll(a.Item1, a.Item2));
            }
        }
        else if (pointers.TryGetValue(-1, out var mouse))
        {
            UpdateHover(mouse, null);
            if (mouse.data.pointerPress != null || mouse.data.dragging) Release(mouse);
        }

        var touches = input.Touches;
        for (int ti = 0; ti < touches.Count; ti++)
        {
            var touch = touches[ti];
            anyPointer = true;
            var st = StateOf(touch.fingerId);
            st.data.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.position - st.data.position;
            st.data.position = touch.position;
            var top = FirstHit(touch.position, out var hit);
            st.data.hit = hit;
            if (touch.phase == TouchPhase.Began) { UpdateHover(st, top); Press(st); }
            else if (touch.phase is TouchPhase.Moved or TouchPhase.Stationary) { UpdateHover(st, top); Drag(st); }
            else
            {
                UpdateHover(st, top);
                Release(st);
                UpdateHover(st, null);
                pointers.Remove(touch.fingerId);
            }
        }

        var sel = Selection;
        if (sel != null)
        {
            if (anyPointer) sel.pointerDriven = true;
            var keys = input.KeysDownThisFrame;
            for (int i = 0; i < keys.Count; i++)
                if (!KeyCodes.IsMouse(keys[i])) { sel.pointerDriven = false; break; }
        }
    }

    SceneObject FirstHit(Vector2 pos, out PointerHit hit)
    {
        hitBuffer.Clear();
        CastLaidOut(pos, hitBuffer);
        hit = hitBuffer.Count > 0 ? hitBuffer[0] : default;
        hitBuffer.Clear();
        return hit.gameObject;
    }

    void UpdateHover(PointerState st, SceneObject top)
    {
        st.data.pointerEnter = top;
        var chain = st.chain;
        chain.Clear();
        for (var t = top?.transform; t != null; t = t.parent) chain.Add(t.gameObject);
        // Leave the objects no longer under the pointer (deepest first), then enter the new ones (outermost first).
        for (int i = 0; i < st.hovered.Count; i++)
        {
            var o = st.hovered[i];
            if (o != null && !chain.Contains(o)) Send<IPointerExitHandler, PointerEventData>(o, st.data, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!st.hovered.Contains(chain[i])) Send<IPointerEnterHandler, PointerEventData>(chain[i], st.data, static (h, e) => h.OnPointerEnter(e));
        st.hovered.Clear();
        st.hovered.AddRange(chain);
        chain.Clear();
    }

    void Press(PointerState st)
    {
        var d = st.data;
        var top = d.pointerEnter;
        d.pressPosition = d.position;
        d.button = 0;
        d.eligibleForClick = true;
        d.dragging = false;
        d.used = false;

        var sel = Selection;
        var selectHandler = HandlerFor<ISelectHandler>(top);
        if (sel != null && selectHandler != sel.currentSelectedGameObject) sel.SetSelectedGameObject(null);

        var down = HandlerFor<IPointerDownHandler>(top);
        st.clickHandler = HandlerFor<IPointerClickHandler>(top);
        d.pointerPress = down ?? st.clickHandler;
        if (down != null) Send<IPointerDownHandler, PointerEventData>(down, d, static (h, e) => h.OnPointerDown(e));
        d.pointerDrag = HandlerFor<IDragHandler>(top);
        float now = loop.Clock.unscaledTime;
        d.clickCount = now - d.clickTime < 0.3f ? d.clickCount + 1 : 1;
        d.clickTime = now;
    }

    void Drag(PointerState st)
    {
        var d = st.data;
        if (d.pointerDrag == null) return;
        float threshold = Selection?.dragThreshold ?? 10f;
        if (!d.dragging && Vector2.Distance(d.position, d.pressPosition) >= threshold)
        {
            d.dragging = true;
            Send<IBeginDragHandler, PointerEventData>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
        }
        if (d.dragging && d.delta != Vector2.Zero) Send<IDragHandler, PointerEventData>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    void Release(PointerState st)
    {
        var d = st.data;
        if (d.pointerPress != null) Send<IPointerUpHandler, PointerEventData>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
        var clickNow = HandlerFor<IPointerClickHandler>(d.pointerEnter);
        if (d.eligibleForClick && st.clickHandler != null && clickNow == st.clickHandler)
            Send<IPointerClickHandler, PointerEventData>(clickNow, d, static (h, e) => h.OnPointerClick(e));
        if (d.dragging && d.pointerDrag != null) Send<IEndDragHandler, PointerEventData>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.pointerPress = null; d.pointerDrag = null; d.dragging = false; d.eligibleForClick = false;
        st.clickHandler = null;
    }

    // ---- navigation ----

    MoveDirection heldDir;
    float nextRepeat;

    void ProcessNavigation()
    {
        var sel = Selection;
        if (sel == null) return;
        var m = sel.GetComponent<UIInputModule>();
        if (m == null || !m.isActiveAndEnabled) m = defaultModule;
        if (sel.navigationPaused) { heldDir = MoveDirection.None; return; }
        var input = loop.Input;
        var target = sel.currentSelectedGameObject;

        if (Pressed(input, m.submitButton))
        {
            sel.pointerDriven = false;
            if (target != null) Send<ISubmitHandler, SelectionEventData>(target, new SelectionEventData(), static (h, e) => h.OnSubmit(e));
        }
        if (Pressed(input, m.cancelButton))
        {
            sel.pointerDriven = false;
            target = sel.currentSelectedGameObject;
            if (target != null) Send<ICancelHandler, SelectionEventData>(target, new SelectionEventData(), static (h, e) => h.OnCancel(e));
        }

        float x = Axis(input, m.horizontalAxis), y = Axis(input, m.verticalAxis);
        var dir = MoveDirection.None;
        float dead = MathF.Max(0.01f, m.deadZone);
        if (MathF.Abs(x) >= dead || MathF.Abs(y) >= dead)
            dir = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left) : (y > 0 ? MoveDirection.Up : MoveDirection.Down);
        float now = loop.Clock.unscaledTime;
        if (dir == MoveDirection.None) { heldDir = MoveDirection.None; return; }
        bool move;
        if (dir != heldDir) { move = true; nextRepeat = now + m.repeatDelay; }
        else
        {
            move = now >= nextRepeat - 1e-5f;
            if (move) nextRepeat = now + 1f / MathF.Max(0.01f, m.inputActionsPerSecond);
        }
        heldDir = dir;
        if (!move) return;
        sel.pointerDriven = false;
        target = sel.currentSelectedGameObject;
        if (target == null) return;
        var data = new SelectionEventData { moveDir = dir };
        Send<IMoveHandler, SelectionEventData>(target, data, static (h, e) => h.OnMove(e));
    }

    // Names that are not set up read as nothing: a frozen menu switches its names to unused ones on purpose.
    static bool Pressed(InputState input, string name) => !string.IsNullOrEmpty(name) && input.HasAxis(name) && input.GetButtonDown(name);
    static float Axis(InputState input, string name) => !string.IsNullOrEmpty(name) && input.HasAxis(name) ? input.GetAxisRaw(name) : 0f;
}
