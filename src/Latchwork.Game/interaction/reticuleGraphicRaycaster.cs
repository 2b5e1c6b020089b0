// reticuleGraphicRaycaster: the aim of keyboard-and-mouse and gamepad players. Every frame it casts a UI ray
// at the reticule's screen position through the listed canvases, turns the reticule red over an icon, a
// button or (in a focused, unsolved puzzle with a gamepad) a puzzle piece, and on a click (left mouse button,
// or the gamepad validation button) activates the first element under it: item and document icons take
// their object, interactive-object icons move it, puzzle icons ask for focus, a plain button runs its click.
// Touch players tap the icons' own buttons; then this component only colours the reticule.
// The puzzle piece ray is the puzzle framework's detectPuzzleClick.
using System.Numerics;
using System.Reflection;
using Latchwork.Engine;

namespace Latchwork.Game;

public class reticuleGraphicRaycaster : Behaviour
{
    public List<PointerCaster> m_Raycaster = new();
    public PointerEventData m_PointerEventData;
    public SelectionSystem m_EventSystem;
    public UIVariousFunctions uiVariousFunctions;
    public Transform _pointer;
    public Color DefaultColor = new(1f, 1f, 1f, 1f);
    public Color SelectedColor = new(1f, 0f, 0f, 1f);
    public Image imageReticule;
    public SceneObject imageFakeMouse;
    public int validationButtonJoystick = 4;
    public detectPuzzleClick _detectClick;
    public LayerMask myLayer;

    readonly List<PointerHit> results = new();

    public override void Start()
    {
        if (m_EventSystem == null) m_EventSystem = GetComponent<SelectionSystem>();
        if (uiVariousFunctions == null) uiVariousFunctions = GetComponent<UIVariousFunctions>();
        _detectClick = new detectPuzzleClick();
        JoinMenuCaster(ingameGlobalManager.instance);
    }

    PointerCaster joinedMenuCaster;

    /// <summary>
    /// The game scene's menu canvas lives in its own template: its caster joins the list, so that the gamepad
    /// pointer can press the buttons of the inventory, diary and reader pages. The manager finds that canvas
    /// again after a scene change, possibly after this component started (a new game loaded from the title
    /// menu), so the list follows the manager's canvas whenever it changes.
    /// </summary>
    void JoinMenuCaster(ingameGlobalManager gm)
    {
        var menu = gm != null ? gm.canvasMainMenu : null;
        var menuCaster = menu != null ? menu.GetComponent<PointerCaster>() : null;
        if (menuCaster == joinedMenuCaster) return;
        if (joinedMenuCaster != null) m_Raycaster.Remove(joinedMenuCaster);
        joinedMenuCaster = menuCaster;
        if (menuCaster != null && !m_Raycaster.Contains(menuCaster)) m_Raycaster.Add(menuCaster);
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        JoinMenuCaster(gm);
        bool iconsOnScreen = uiVariousFunctions != null && uiVariousFunctions.iconAvailable;
        bool pageOpen = uiVariousFunctions != null && gm.navigationList.Count > 0;
        if (!iconsOnScreen && !pageOpen)
        {
            if (imageReticule != null && imageReticule.color != DefaultColor) imageReticule.color = DefaultColor;
            return;
        }
        if (imageFakeMouse != null && !imageFakeMouse.activeSelf) return;

        m_PointerEventData = new PointerEventData { position = AimPoint() };
        bool desktop = gm.b_DesktopInputs;
        bool gamepad = desktop && gm.b_Joystick;
        // With the mouse free on an open page the pointer itself clicks what it is over; the reticule then
        // only colours (a second click through the hidden reticule would press whatever sits at the centre).
        bool click = desktop && (gamepad ? PadButtonDown(gm, validationButtonJoystick)
            : Input.GetMouseButtonDown(0) && Cursor.lockState == CursorLockMode.Locked);
        bool h = false;
        foreach (var caster in m_Raycaster)
        {
            if (caster == null) continue;
            results.Clear();
            Cast(caster, m_PointerEventData.position, results);
            foreach (var r in results)
            {
                var o = r.gameObject;
                if (o != null && (gm.tagList.Contains(o.tag) || o.GetComponent<Button>() != null)) h = true;
            }
            if (click && results.Count > 0) Activate(results[0].gameObject, gm);
            h = Colour(gm, gamepad, h);
        }
    }

    /// <summary>
    /// The screen point aimed at: the pointer element's position; without one, the gamepad pointer in gamepad
    /// mode while it shows, else the screen centre (integer halves).
    /// </summary>
    public Vector2 AimPoint()
    {
        var pointer = _pointer;
        var gm = ingameGlobalManager.instance;
        if (pointer == null && gm != null && gm.b_DesktopInputs && gm.b_Joystick) pointer = gm.reticuleJoystickImage;
        // A hidden pointer (the gamepad cursor outside pages) has no place on screen: the centre is aimed at.
        var rect = pointer != null && pointer.gameObject.activeInHierarchy ? pointer.GetComponent<UIRect>() : null;
        if (rect != null && rect.screenRect.width > 0f) return rect.position;
        return new Vector2(Screen.width / 2, Screen.height / 2);
    }

    /// <summary>
    /// The caster's hits at the point, front to back. A caster switched off so that the hidden mouse does not
    /// reach its canvas (gamepad mode) still answers the reticule: its canvas is searched the same way.
    /// </summary>
    static void Cast(PointerCaster caster, Vector2 point, List<PointerHit> results)
    {
        if (caster.isActiveAndEnabled) { caster.Raycast(point, results); return; }
        var canvas = caster.GetComponent<Canvas>();
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        int from = results.Count;
        foreach (var g in canvas.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsLaidOut || !g.raycastTarget || !g.groupBlocksRaycasts || !g.screenRect.Contains(point)) continue;
            if (g.clipRect is { } clip && !clip.Contains(point)) continue;
            results.Add(new PointerHit { graphic = g, canvas = canvas, caster = caster, screenPosition = point, depth = g.drawOrder });
        }
        results.Sort(from, results.Count - from, FrontFirst);
    }

    static readonly Comparer<PointerHit> FrontFirst = Comparer<PointerHit>.Create((a, b) => b.depth.CompareTo(a.depth));

    static bool PadButtonDown(ingameGlobalManager gm, int index) =>
        index >= 0 && index < gm.inputListOfStringGamepadButton.Count && Input.GetKeyDown(gm.inputListOfStringGamepadButton[index]);

    static void Activate(SceneObject first, ingameGlobalManager gm)
    {
        if (first == null) return;
        var tags = gm.tagList;
        string Tag(int i) => i < tags.Count ? tags[i] : null;
        // An icon's parts (its title) carry the icon's tag; the click goes to the icon they belong to.
        if (first.tag == Tag(0)) first.GetComponentInParent<btn_Check>()?.VisualizeGameobject();
        else if (first.tag == Tag(4)) first.GetComponentInParent<btn_Check>()?.ObjTranslateRotate();
        else if (first.tag == Tag(3) || first.tag == Tag(5)) first.GetComponentInParent<btn_Puzzle>()?.focusPuzzle();
        else first.GetComponent<Button>()?.InvokeClick();
    }

    bool Colour(ingameGlobalManager gm, bool gamepad, bool h)
    {
        bool s = h;
        var puzzle = gm.currentPuzzle;
        if (gamepad && puzzle != null && _detectClick != null && _detectClick.F_detectPuzzleObject(myLayer, gm, validationButtonJoystick))
            s = h || !PuzzleSolved(puzzle);
        if (imageReticule == null) return s;
        var dnd = puzzle != null ? ComponentNamed(puzzle.gameObject, "DragAndDrop") : null;
        if (s && imageReticule.color == DefaultColor)
        {
            imageReticule.color = SelectedColor;
            return true;
        }
        if (s && gm.b_dragAndDropActivated && dnd != null
            && (imageReticule.color == DefaultColor || imageReticule.color == FieldOf<Color>(dnd, "DefaultColor"))
            && !FieldOf<bool>(dnd, "puzzleObjectIsDetected"))
        {
            imageReticule.color = SelectedColor;
            return true;
        }
        if (s) return true;
        if (imageReticule.color != DefaultColor)
        {
            string top = gm.navigationList.Count > 0 ? gm.navigationList[^1] : null;
            if (puzzle == null || dnd == null || top is "Inventory" or "Diary" or "DiaryMultiPages" or "Clue")
                imageReticule.color = DefaultColor;
        }
        return false;
    }

    /// <summary>The puzzle's solved flag, from its solved sequence (absent: not solved).</summary>
    static bool PuzzleSolved(conditionsToAccessThePuzzle puzzle)
    {
        var solved = puzzle.GetComponent<actionsWhenPuzzleIsSolved>();
        return solved != null && solved.b_actionsWhenPuzzleIsSolved;
    }

    // Components of puzzle kinds that are not built yet (drag and drop) are found by class and field name, the
    // same public contract the content binder uses.
    internal static Component ComponentNamed(SceneObject obj, string className)
    {
        if (obj == null) return null;
        foreach (var c in obj.Components)
            if (c.GetType().Name == className) return c;
        return null;
    }

    internal static T FieldOf<T>(Component c, string field)
    {
        var f = c?.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance);
        return f != null && f.GetValue(c) is T v ? v : default;
    }
}
