// UISystem: the engine's UI service. It lays out every canvas after the frame's after-update calls (and
// before pointer input and casts, so they see current rects), delivers pointer events from the mouse and
// touches, runs the selection system's navigation, and exposes what the window host draws: the canvases in
// sort order with their visible graphics in drawing order, and the selection highlight. It never draws.
//
// Frame points: BeginFrame (step 1, after input is sampled): layout, pointer events, navigation.
// AfterUpdate (step 5): layout for drawing. Handlers run inside these calls and may change the UI freely;
// the lists they walk are snapshots.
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
    int registrations;
    bool inLayout;

    /// <summary>Glyph metrics for text layout; the window host sets the real font's.</summary>
    public ITextMeasurer TextMeasurer = AdvanceTextMeasurer.Instance;

    /// <summary>The look shared by every screen (content/ui/theme.json); built-in values until one is loaded.</summary>
    public UITheme Theme = UITheme.BuiltIn();

    internal UISystem(EngineLoop loop) { this.loop = loop; }

    /// <summary>Bumped by every layout; elements laid out by the last one carry the same stamp.</summary>
    public int LayoutStamp { get; private set; }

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
    internal void Unregister(Canvas c) => canvases.Remove(c);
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

    /// <summary>Lays out every canvas now (it also runs after the after-update calls and before casts).</summary>
    public void EnsureLayout()
    {
        if (inLayout) return; // a change handler that casts during layout sees the rects as they are
        inLayout = true;
        try { Layout(); }
        finally { inLayout = false; }
    }

    void Layout()
    {
        LayoutStamp++;
        int w = loop.App.ScreenWidth, h = loop.App.ScreenHeight;

        // Widgets changed by code report now, and fill and handle rects follow their sliders.
        foreach (var s in selectables.ToArray())
        {
            if (s is Toggle t) t.Settle();
            else if (s is Slider sl) sl.Settle();
        }

        drawLists.Clear();
        var roots = new List<Canvas>();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && IsRootCanvas(c)) roots.Add(c);
        roots.Sort((a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.registrationOrder.CompareTo(b.registrationOrder));
        foreach (var c in roots)
        {
            float scale = c.ScaleFor(w, h);
            c.currentScale = scale;
            var list = new CanvasDrawList { canvas = c };
            drawLists.Add(list);
            var ctx = new Walk { canvas = c, list = list, order = 0 };
            var units = new ScreenRect(0f, 0f, w / scale, h / scale);
            Visit(c.gameObject, units, Vector2.Zero, new Vector2(scale), 1f, true, true, null, ref ctx, isCanvas: true);
        }

        foreach (var s in selectables) s.ApplyState();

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
        if (!obj.activeInHierarchy) return;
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

        foreach (var comp in obj.Components)
        {
            if (comp is not UIBehaviour u || !u.enabled) continue;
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

        var childOrigin = parentOrigin + parentUnit * p * (Vector2.One - s);
        var childUnit = parentUnit * s;
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, local, childOrigin, childUnit, alpha, interactable, blocks, childClip, ref ctx);
    }

    // ---- casting ----

    /// <summary>Every element under <paramref name="screenPoint"/> through all enabled casters, front to back.</summary>
    public List<PointerHit> CastAll(Vector2 screenPoint)
    {
        EnsureLayout();
        var results = new List<PointerHit>();
        // Draw lists are in drawing order; casting walks them from the top.
        for (int i = drawLists.Count - 1; i >= 0; i--)
        {
            var c = drawLists[i].canvas;
            var caster = c.GetComponent<PointerCaster>();
            if (caster == null || !caster.isActiveAndEnabled || !casters.Contains(caster)) continue;
            CastCanvas(c, caster, screenPoint, results);
        }
        return results;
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
            if (g == null || !g.isActiveAndEnabled || !g.raycastTarget || !g.groupBlocksRaycasts || g.layoutFrame != LayoutStamp) continue;
            if (!g.screenRect.Contains(point)) continue;
            if (g.clipRect is { } clip && !clip.Contains(point)) continue;
            results.Add(new PointerHit { graphic = g, canvas = c, caster = caster, screenPosition = point, depth = g.drawOrder });
        }
    }

    // ---- event delivery ----

    /// <summary>Calls <paramref name="call"/> on every enabled component of <paramref name="obj"/> that handles <typeparamref name="T"/>.</summary>
    public static bool Send<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (obj == null) return false;
        bool any = false;
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp is not T h) continue;
            if (comp is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h); }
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
                Send<IScrollHandler>(target, h => h.OnScroll(st.data, d));
            }
        }
        else if (pointers.TryGetValue(-1, out var mouse))
        {
            UpdateHover(mouse, null);
            if (mouse.data.pointerPress != null || mouse.data.dragging) Release(mouse);
        }

        foreach (var touch in input.Touches)
        {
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
            foreach (var k in input.KeysDownThisFrame)
                if (!KeyCodes.IsMouse(k)) { sel.pointerDriven = false; break; }
        }
    }

    SceneObject FirstHit(Vector2 pos, out PointerHit hit)
    {
        var hits = CastAll(pos);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    void UpdateHover(PointerState st, SceneObject top)
    {
        st.data.pointerEnter = top;
        var chain = new List<SceneObject>();
        for (var t = top?.transform; t != null; t = t.parent) chain.Add(t.gameObject);
        // Leave the objects no longer under the pointer (deepest first), then enter the new ones (outermost first).
        for (int i = 0; i < st.hovered.Count; i++)
        {
            var o = st.hovered[i];
            if (o != null && !chain.Contains(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(st.data));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!st.hovered.Contains(chain[i])) Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(st.data));
        st.hovered.Clear();
        st.hovered.AddRange(chain);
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
        if (down != null) Send<IPointerDownHandler>(down, h => h.OnPointerDown(d));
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
            Send<IBeginDragHandler>(d.pointerDrag, h => h.OnBeginDrag(d));
        }
        if (d.dragging && d.delta != Vector2.Zero) Send<IDragHandler>(d.pointerDrag, h => h.OnDrag(d));
    }

    void Release(PointerState st)
    {
        var d = st.data;
        if (d.pointerPress != null) Send<IPointerUpHandler>(d.pointerPress, h => h.OnPointerUp(d));
        var clickNow = HandlerFor<IPointerClickHandler>(d.pointerEnter);
        if (d.eligibleForClick && st.clickHandler != null && clickNow == st.clickHandler)
            Send<IPointerClickHandler>(clickNow, h => h.OnPointerClick(d));
        if (d.dragging && d.pointerDrag != null) Send<IEndDragHandler>(d.pointerDrag, h => h.OnEndDrag(d));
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
            if (target != null) Send<ISubmitHandler>(target, h => h.OnSubmit(new SelectionEventData()));
        }
        if (Pressed(input, m.cancelButton))
        {
            sel.pointerDriven = false;
            target = sel.currentSelectedGameObject;
            if (target != null) Send<ICancelHandler>(target, h => h.OnCancel(new SelectionEventData()));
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
        Send<IMoveHandler>(target, h => h.OnMove(data));
    }

    // Names that are not set up read as nothing: a frozen menu switches its names to unused ones on purpose.
    static bool Pressed(InputState input, string name) => !string.IsNullOrEmpty(name) && input.HasAxis(name) && input.GetButtonDown(name);
    static float Axis(InputState input, string name) => !string.IsNullOrEmpty(name) && input.HasAxis(name) ? input.GetAxisRaw(name) : 0f;
}
