// UIVariousFunctions: the player information canvas "Canvas_PlayerInfos". It keeps one icon per detected world
// object in four parallel lists (icon, visible flag, pop-in progress, world object), pins each icon to its
// object's screen position after all per-frame updates, pops it in and shows or hides it by tag, line of sight
// and focus mode; hides all icons while a page is open and brings them back with a short routine that also
// keeps taken items hidden in the world; shows the action prompts of the device in use; and holds the
// remember-and-hide switches of a few canvas elements and the touch buttons.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class UIVariousFunctions : Behaviour
{
    public List<SceneObject> objrefList = new();
    public List<bool> objVisible = new();
    public List<float> objrefListCurrentScale = new();
    public List<SceneObject> gameobjectList = new();
    public SceneObject btn_Forward;
    public SceneObject btn_Backward;
    public SceneObject btn_JoystickLook;
    public SceneObject btn_BackFromFocus;
    public bool iconAvailable = true;
    public bool interactiveIconAvailable = true;
    public float iconScaleSpeed = 4f;
    public float iconCurrentScale = 1f;
    public AnimationCurve iconCurveSpeed;
    public SceneObject btn_LeftClic;
    public SceneObject btn_RightClic;
    public SceneObject btn_FingerSlide;
    public SceneObject btn_FingerDoubleTap;
    public SceneObject btn_JoystickBackBouton;
    public SceneObject btn_JoystickStick;
    public SceneObject btn_RightClic_OnlyMainMenu;
    public SceneObject btn_FingerDoubleTap_OnlyMainMenu;
    public SceneObject btn_BackButton_Joystick_OnlyMainMenu;
    public infoUI _infoUI;
    public Text txt3DViewer;
    public bool b_rememberLastStatetxt3DViewer = false;
    public SceneObject obj_PuzzleNotAvailable;
    public bool b_rememberLastState = false;
    public SceneObject obj_ResetPuzzle;
    public bool b_rememberLastStateResetPuzzle = false;
    public SceneObject obj_Btn_Mobile_ExitPuzzle;
    public SceneObject Grp_ImageFakeMouse;
    public Image Image_ObjDetected;
    public Transform ReticuleJoystick;
    public SceneObject obj_PuzzleClue;
    public SceneObject obj_Grp_InfoPuzzle;

    // The world objects that have an icon, for the detector's per-step membership test (the lists are the
    // record; this set only mirrors gameobjectList and is rebuilt whenever the two disagree in size).
    readonly HashSet<SceneObject> iconOwners = new();

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    public override void Start()
    {
        foreach (var t in Descendants(transform))
        {
            if (obj_PuzzleClue == null && t.gameObject.name == "btn_Clue") obj_PuzzleClue = t.gameObject;
            if (obj_Grp_InfoPuzzle == null && t.gameObject.name == "Grp_InfoPuzzle") obj_Grp_InfoPuzzle = t.gameObject;
        }
    }

    static IEnumerable<Transform> Descendants(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var c = root.GetChild(i);
            yield return c;
            foreach (var d in Descendants(c)) yield return d;
        }
    }

    /// <summary>True when <paramref name="obj"/> already has an icon.</summary>
    public bool HasIcon(SceneObject obj)
    {
        if (obj is null) return false;
        if (iconOwners.Count != gameobjectList.Count)
        {
            iconOwners.Clear();
            foreach (var o in gameobjectList) if (!(o is null)) iconOwners.Add(o);
            if (iconOwners.Count != gameobjectList.Count) return gameobjectList.Contains(obj);
        }
        return iconOwners.Contains(obj);
    }

    /// <summary>Makes an icon for <paramref name="obj"/> from the template <paramref name="objRef"/>: hidden, at scale zero, first in the canvas's child order.</summary>
    public void AutoInstantiateButton(SceneObject obj, SceneObject objRef, int index, bool b_showTitleOnUIButton)
    {
        if (obj == null || objRef == null) return;
        var icon = Instantiate(objRef, transform);
        icon.transform.localScale = Vector3.Zero;
        icon.transform.SetAsFirstSibling();
        objrefList.Add(icon);
        objVisible.Add(false);
        objrefListCurrentScale.Add(0f);
        gameobjectList.Add(obj);
        if (iconOwners.Count == gameobjectList.Count - 1) iconOwners.Add(obj);

        var tags = Gm != null ? Gm.tagList : null;
        if (tags == null) return;
        if (TagIs(obj, tags, 0) || TagIs(obj, tags, 4))
        {
            var check = icon.GetComponent<btn_Check>();
            if (check != null) check.SetupButton(obj, index, b_showTitleOnUIButton);
        }
        else if (TagIs(obj, tags, 3) || TagIs(obj, tags, 5))
        {
            var puzzle = icon.GetComponent<btn_Puzzle>();
            var parent = obj.transform.parent;
            if (puzzle != null) puzzle.currentPuzzle = parent != null ? parent.gameObject : null;
            PuzzleTitle(icon, obj);
        }
    }

    /// <summary>A puzzle icon's title pill shows the title its object names (TextProperties with b_UIButtonShowTitle);
    /// without one the pill is hidden rather than shown empty.</summary>
    static void PuzzleTitle(SceneObject icon, SceneObject obj)
    {
        var tp = obj.GetComponent<TextProperties>();
        var list = tp != null && tp.b_UIButtonShowTitle ? tp.r_TextList() : null;
        string title = list != null && Gm != null ? list.r_Title(Gm.currentLanguage, tp.managerID) : null;
        foreach (var t in icon.transform.Children)
        {
            if (t.gameObject.name == "Title")
            {
                var text = t.gameObject.GetComponent<Text>();
                if (text != null && !string.IsNullOrEmpty(title)) text.text = title;
            }
            if (t.gameObject.name is "Title" or "Title_Back") t.gameObject.SetActive(!string.IsNullOrEmpty(title));
        }
    }

    static bool TagIs(SceneObject obj, List<string> tags, int i) => i < tags.Count && obj.tag == tags[i];

    /// <summary>Destroys the icon of <paramref name="obj"/> and removes its entries from the four lists.</summary>
    public void AutoDestroyButton(SceneObject obj)
    {
        for (int i = 0; i < gameobjectList.Count; i++)
        {
            if (!ReferenceEquals(gameobjectList[i], obj)) continue;
            RemoveIconAt(i);
            return;
        }
    }

    void RemoveIconAt(int i)
    {
        var icon = objrefList[i];
        if (icon != null) Destroy(icon);
        iconOwners.Remove(gameobjectList[i]);
        objrefList.RemoveAt(i);
        objVisible.RemoveAt(i);
        objrefListCurrentScale.RemoveAt(i);
        gameobjectList.RemoveAt(i);
    }

    /// <summary>Destroys every icon and empties the four lists; true (a wait condition before a scene change).</summary>
    public bool deleteAllButtons()
    {
        foreach (var icon in objrefList) if (icon != null) Destroy(icon);
        objrefList.Clear();
        objVisible.Clear();
        objrefListCurrentScale.Clear();
        gameobjectList.Clear();
        iconOwners.Clear();
        return true;
    }

    /// <summary>
    /// After all per-frame updates: places every icon over its world object, pops it in and applies the
    /// visibility rules. An object behind the main camera gets no icon on screen (its projection would land
    /// mirrored in front of the player).
    /// </summary>
    public override void LateUpdate()
    {
        var gm = Gm;
        if (!iconAvailable || gm == null || !gm.b_InputIsActivated) return;
        var cam = Camera.main;
        float dt = Time.deltaTime;
        for (int i = 0; i < objrefList.Count; i++)
        {
            var target = gameobjectList[i];
            var icon = objrefList[i];
            if (target == null || icon == null) continue;
            bool inFront = true;
            if (cam != null)
            {
                var p = cam.WorldToScreenPoint(target.transform.position);
                inFront = p.Z > 0f;
                var rect = icon.GetComponent<UIRect>();
                if (rect != null) rect.position = new Vector2(p.X, p.Y);
                Pin(i, new Vector2(p.X, p.Y));
            }
            var scale = icon.transform.localScale;
            if (scale.X < 1f)
            {
                float progress = MoveTowards(objrefListCurrentScale[i], 1f, iconScaleSpeed * dt);
                objrefListCurrentScale[i] = progress;
                float speed = (iconCurveSpeed != null && iconCurveSpeed.length > 0 ? iconCurveSpeed.Evaluate(progress) : 1f) * iconScaleSpeed * dt;
                icon.transform.localScale = new Vector3(MoveTowards(scale.X, 1f, speed), MoveTowards(scale.Y, 1f, speed), 1f);
            }
            bool hide = !inFront;
            string t = icon.tag;
            if (t == "InteractObject" && !interactiveIconAvailable) hide = true;
            if ((t == "Item" || t == "PuzzleIcon" || t == "OnlyFocusIcon" || t == "InteractObject") && !objVisible[i]) hide = true;
            if ((t == "PuzzleIcon" || t == "OnlyFocusIcon") && gm.b_focusModeIsActivated) hide = true;
            if (hide)
            {
                if (icon.activeSelf) icon.SetActive(false);
                icon.transform.localScale = Vector3.Zero;
            }
            else if (!icon.activeSelf) icon.SetActive(true);
        }
        if (cam != null) SpreadTitles();
    }

    // Title layout scratch, one slot per icon, grown when the icon count passes it (never per frame).
    Vector2[] pinAt = new Vector2[16];
    byte[] titleState = new byte[16]; // 0 no title shown, 1 not placed yet, 2 below, 3 above, 4 hidden
    /// <summary>Canvas units between an icon's centre and its title pill's centre (below by default, above when pushed).</summary>
    public float titleOffset = 48f;

    void Pin(int i, Vector2 at)
    {
        if (i >= pinAt.Length)
        {
            Array.Resize(ref pinAt, Math.Max(i + 1, pinAt.Length * 2));
            Array.Resize(ref titleState, pinAt.Length);
        }
        pinAt[i] = at;
    }

    /// <summary>
    /// Keeps icon titles readable where objects stand close on screen: the icon nearest the reticule keeps its
    /// pill below it; every other pill goes below, or above when below would cover another icon or a pill
    /// already placed, and is hidden while both places are taken (aiming at that icon brings it back).
    /// </summary>
    void SpreadTitles()
    {
        int n = Math.Min(objrefList.Count, pinAt.Length);
        var aim = Aim();
        float unit = 1f;
        for (int i = 0; i < n; i++)
        {
            var icon = objrefList[i];
            titleState[i] = 0;
            if (icon == null || !icon.activeSelf || icon.transform.localScale.X <= 0f) continue;
            if (TitleParts(icon, out var back, out var label) && back.gameObject.activeSelf
                && (label == null || !string.IsNullOrEmpty(label.gameObject.GetComponent<Text>()?.text))) titleState[i] = 1;
            var r = icon.GetComponent<UIRect>();
            if (unit == 1f && r != null && r.sizeDelta.X > 0f && r.screenRect.width > 0f)
                unit = r.screenRect.width / (r.sizeDelta.X * icon.transform.localScale.X);
        }
        while (true)
        {
            int next = -1;
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                if (titleState[i] != 1) continue;
                float d = Vector2.DistanceSquared(pinAt[i], aim);
                if (d < best) { best = d; next = i; }
            }
            if (next < 0) break;
            var icon = objrefList[next];
            TitleParts(icon, out var back, out var text);
            var pill = back.GetComponent<UIRect>();
            var size = (pill != null ? pill.sizeDelta : new Vector2(224f, 30f)) * unit;
            bool first = true;
            for (int i = 0; i < n; i++) if (titleState[i] >= 2) { first = false; break; }
            byte state = 4;
            if (first || TitleFree(next, pinAt[next] - new Vector2(0f, titleOffset * unit), size, unit)) state = 2;
            else if (TitleFree(next, pinAt[next] + new Vector2(0f, titleOffset * unit), size, unit)) state = 3;
            titleState[next] = state;
            float y = state == 3 ? titleOffset : -titleOffset;
            float shown = state == 4 ? 0f : 1f;
            SetTitle(back, y, shown);
            if (text != null) SetTitle(text, y, shown);
        }
    }

    static void SetTitle(Transform part, float y, float shown)
    {
        var r = part.gameObject.GetComponent<UIRect>();
        if (r != null && r.anchoredPosition.Y != y) r.anchoredPosition = new Vector2(r.anchoredPosition.X, y);
        if (part.localScale.X != shown) part.localScale = new Vector3(shown, shown, 1f);
    }

    /// <summary>True when a pill of <paramref name="size"/> centred at <paramref name="at"/> covers no other shown icon and no placed pill.</summary>
    bool TitleFree(int self, Vector2 at, Vector2 size, float unit)
    {
        for (int j = 0; j < objrefList.Count && j < pinAt.Length; j++)
        {
            if (j == self) continue;
            var icon = objrefList[j];
            if (icon == null || !icon.activeSelf || icon.transform.localScale.X <= 0f) continue;
            var r = icon.GetComponent<UIRect>();
            var disc = (r != null ? r.sizeDelta : new Vector2(64f, 64f)) * unit * 0.9f;
            if (Overlap(at, size, pinAt[j], disc)) return false;
            byte s = titleState[j];
            if (s == 2 || s == 3)
            {
                var other = pinAt[j] + new Vector2(0f, (s == 3 ? titleOffset : -titleOffset) * unit);
                if (Overlap(at, size, other, size)) return false;
            }
        }
        return true;
    }

    static bool Overlap(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize) =>
        MathF.Abs(a.X - b.X) * 2f < aSize.X + bSize.X && MathF.Abs(a.Y - b.Y) * 2f < aSize.Y + bSize.Y;

    reticuleGraphicRaycaster aimSource;
    Vector2 Aim()
    {
        aimSource ??= GetComponent<reticuleGraphicRaycaster>();
        return aimSource != null ? aimSource.AimPoint() : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
    }

    static bool TitleParts(SceneObject icon, out Transform back, out Transform text)
    {
        back = null; text = null;
        var t = icon.transform;
        for (int c = 0; c < t.childCount; c++)
        {
            var child = t.GetChild(c);
            var name = child.gameObject.name;
            if (name == "Title_Back") back = child;
            else if (name == "Title") text = child;
        }
        return back != null;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Hides every icon and stops icon management; with false, the character may no longer move.</summary>
    public void deactivateIcons(bool allowCharacterMovement)
    {
        iconAvailable = false;
        for (int i = 0; i < objrefList.Count; i++)
        {
            var icon = objrefList[i];
            objrefListCurrentScale[i] = 0f;
            if (icon == null) continue;
            icon.SetActive(false);
            icon.transform.localScale = Vector3.Zero;
        }
        if (!allowCharacterMovement && Gm != null) Gm.b_AllowCharacterMovment = false;
    }

    /// <summary>Starts the re-show routine (pages closing, the focus camera arriving or leaving).</summary>
    public void activateIcons() => StartRoutine(I_activateIcons());

    public void deactivateInteractiveIcons()
    {
        interactiveIconAvailable = false;
        for (int i = 0; i < objrefList.Count; i++)
        {
            var icon = objrefList[i];
            if (icon == null || icon.tag != "InteractObject") continue;
            objrefListCurrentScale[i] = 0f;
            icon.transform.localScale = Vector3.Zero;
            icon.SetActive(false);
        }
    }

    public void activateInteractiveIcons() => interactiveIconAvailable = true;

    /// <summary>
    /// The re-show routine: at the end of the frame every icon is placed and shown again; then a world object
    /// hidden while it was examined stays hidden and loses its icon when the player owns it, or comes back
    /// into the world when not (an inventory object with everything below it, a diary object only itself).
    /// </summary>
    public IEnumerator I_activateIcons()
    {
        yield return WaitForEndOfFrame.Instance;
        var gm = Gm;
        var cam = Camera.main;
        for (int i = 0; i < objrefList.Count && cam != null; i++)
        {
            var target = gameobjectList[i];
            var icon = objrefList[i];
            if (target == null || icon == null) continue;
            var p = cam.WorldToScreenPoint(target.transform.position);
            var rect = icon.GetComponent<UIRect>();
            if (rect != null) rect.position = new Vector2(p.X, p.Y);
            icon.SetActive(interactiveIconAvailable || icon.tag != "InteractObject");
        }
        if (gm != null)
        {
            RestoreExamined(gm.currentInventory, gm.currentPlayerInventoryList, wholeTree: true);
            RestoreExamined(gm.currentDiary, gm.currentPlayerDiaryList, wholeTree: false);
        }
        iconAvailable = true;
        yield return null;
    }

    void RestoreExamined(TextList list, List<int> owned, bool wholeTree)
    {
        if (list == null) return;
        foreach (var obj in gameobjectList.ToArray())
        {
            if (obj == null) continue;
            var tp = obj.GetComponent<TextProperties>();
            var renderer = obj.GetComponent<Renderer>();
            if (tp == null || renderer == null || renderer.enabled || tp.r_TextList() != list) continue;
            if (owned.Contains(tp.managerID))
            {
                if (wholeTree) F_rendererState(obj, false);
                AutoDestroyButton(obj);
            }
            else
            {
                renderer.enabled = true;
                if (wholeTree) F_rendererState(obj, true);
            }
        }
    }

    /// <summary>A door or drawer finished moving: interactive icons follow focus mode, then the icons come back.</summary>
    public void MovementEnded_ActivateIcon() => StartRoutine(I_MovementEnded_ActivateIcon());

    public IEnumerator I_MovementEnded_ActivateIcon()
    {
        var gm = Gm;
        var nav = gm != null ? gm.navigationList : null;
        if (nav != null && nav.Count > 0 && nav[^1] == "Focus") deactivateInteractiveIcons();
        else interactiveIconAvailable = true;
        float t = 0f;
        while (t < 0.1f)
        {
            if (Gm == null || !Gm.b_Ingame_Pause) t += Time.deltaTime;
            yield return null;
        }
        StartRoutine(I_activateIcons());
    }

    /// <summary>Leaves the 3D object viewer (the back route of "Viewer3D" calls it).</summary>
    public void hideViewer()
    {
        var gm = Gm;
        if (gm == null || gm.cameraViewer3D == null) return;
        var nav = gm.navigationList;
        if (nav.Count > 0 && nav[^1] == "Focus")
        {
            if (!gm.b_Joystick)
            {
                Cursor.visible = true;
                gm.b_currentCursorVisibility = true;
            }
            else if (gm.reticuleJoystickImage != null)
            {
                if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
                gm.reticuleJoystickImage.gameObject.SetActive(true);
            }
        }
        gm.cameraViewer3D.clearInvestigateView();
        gm.cameraViewer3D.gameObject.SetActive(false);
        StartRoutine(I_activateIcons());
        if (!gm.b_focusModeIsActivated) InitCanvasPlayerInfos();
    }

    /// <summary>Leaves the in-game reader: back to the page "Game" (the back route of "MultiPages" calls it).</summary>
    public void hideMultiPage()
    {
        var gm = Gm;
        if (gm == null) return;
        if (gm.canvasMainMenu != null)
        {
            var game = gm.canvasMainMenu.r_PageByName("Game");
            if (game != null) gm.canvasMainMenu.GoToOtherPage(game);
            StartRoutine(I_activateIcons());
        }
        if (!gm.b_focusModeIsActivated) InitCanvasPlayerInfos();
    }

    /// <summary>Gives control back to the player: movement, the touch controls or the locked cursor and reticule.</summary>
    public void InitCanvasPlayerInfos()
    {
        var gm = Gm;
        if (gm == null) return;
        gm.b_AllowCharacterMovment = true;
        if (gm.canvasMobileInputs != null && !gm.canvasMobileInputs.activeSelf && !gm.b_DesktopInputs)
        {
            gm.canvasMobileInputs.SetActive(true);
            return;
        }
        if (gm.reticule != null && !gm.reticule.activeSelf && gm.b_DesktopInputs)
        {
            gm.StartRoutine(gm.changeLockStateLock());
            gm.reticule.SetActive(true);
        }
    }

    /// <summary>Shows the select and back prompts of the device in use and hides the other devices' prompts.</summary>
    public void displayAvailableActionOnScreen(bool b_LeftClic, bool b_RightClic) =>
        iconsInfoInputs.ShowPrompts(Gm, b_LeftClic, b_RightClic, btn_LeftClic, btn_RightClic, btn_FingerSlide, btn_FingerDoubleTap, btn_JoystickStick, btn_JoystickBackBouton);

    /// <summary>Shows the menu back prompt of the device in use (<paramref name="name"/> is not used).</summary>
    public void displayAvailableActionOnScreen(bool b_RightClic, string name) =>
        iconsInfoInputs.ShowBackPrompt(Gm, b_RightClic, btn_RightClic_OnlyMainMenu, btn_BackButton_Joystick_OnlyMainMenu, btn_FingerDoubleTap_OnlyMainMenu);

    /// <summary>Sets the enabled flag of the renderer of <paramref name="obj"/> and of every active object below it.</summary>
    public void F_rendererState(SceneObject obj, bool b_state)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(false)) r.enabled = b_state;
    }

    public void ActivateMobileMovement(SceneObject obj)
    {
        SetActive(btn_Forward, true);
        SetActive(btn_Backward, true);
        SetActive(btn_JoystickLook, true);
    }

    public void DeactivateMobileMovement(SceneObject obj)
    {
        SetActive(btn_Forward, false);
        SetActive(btn_Backward, false);
        SetActive(btn_JoystickLook, false);
        SetActive(btn_BackFromFocus, true);
    }

    public void ActivateMobileFocus() => SetActive(btn_BackFromFocus, true);
    public void DeactivateMobileFocus() => SetActive(btn_BackFromFocus, false);

    /// <summary>Leaves focus mode through the back handler (bound to the touch exit button).</summary>
    public void MobileExitPuzzle()
    {
        var back = Gm != null ? Gm._backInputs : null;
        if (back != null) back.ExitFocusMode();
    }

    static void SetActive(SceneObject o, bool v) { if (o != null) o.SetActive(v); }

    public void deactivateObjPuzzleNotAvailable() => Remember(obj_PuzzleNotAvailable, ref b_rememberLastState);
    public void activateObjPuzzleNotAvailable() => Restore(obj_PuzzleNotAvailable, ref b_rememberLastState);
    public void deactivateObjResetPuzzle() => Remember(obj_ResetPuzzle, ref b_rememberLastStateResetPuzzle);
    public void activateObjResetPuzzle() => Restore(obj_ResetPuzzle, ref b_rememberLastStateResetPuzzle);
    public void deactivateObjTitle() => Remember(txt3DViewer != null ? txt3DViewer.gameObject : null, ref b_rememberLastStatetxt3DViewer);
    public void activateObjTitle() => Restore(txt3DViewer != null ? txt3DViewer.gameObject : null, ref b_rememberLastStatetxt3DViewer);

    static void Remember(SceneObject o, ref bool flag)
    {
        if (o == null) return;
        flag = o.activeInHierarchy;
        o.SetActive(false);
    }

    static void Restore(SceneObject o, ref bool flag)
    {
        if (o == null) return;
        o.SetActive(flag);
        flag = false;
    }
}
