// backInputs: the back and pause handler. Every screen state above free play is a token on the global
// navigation list; one back input (right click, the back key, the pause key, gamepad back, or a double tap
// on touch) runs the route of the top token and pops it, so one press unwinds one level on every device.
// It opens and closes the in-game pause menu, walks back through the menu pages, gives the UI selection
// back to gamepad users whose selection was lost, and wakes the mouse pointer when the mouse moves in a
// gamepad-driven menu. The Escape key and the gamepad's Start count as the pause key. GamePauseMenu is a stand-alone Escape page
// that stops time. Needs: the global manager, its focus camera, the menu canvas, the player information
// canvas, the routes of the interaction screens (InteractionBackRoutes), the puzzle access conditions and the
// clue button; the drag-and-drop puzzle by name, when present.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class backInputs : Behaviour
{
    public bool SeeInspector = false;
    public float backSoundVolume = 0.5f;
    public mobileInputsFingerMovement fingerMovement;
    public bool b_doubleTap = false;
    public int backButtonDesktop = 6;
    public int backButtonJoystick = 3;
    public int pauseButtonDesktop = 7;
    /// <summary>The gamepad's pause button (the sixth gamepad input, Start by default) opens and closes the pause
    /// menu as the pause key does, so a gamepad player finds the menu where gamepads keep it.</summary>
    public int pauseButtonJoystick = 5;
    public bool b_DoubleTapMainMenu_OnMobile = false;

    static ingameGlobalManager GM => ingameGlobalManager.instance;
    static int SceneIndex => Scenes.Active?.buildIndex ?? -1;
    static bool IsGamepad(ingameGlobalManager gm) => gm.b_DesktopInputs && gm.b_Joystick;

    static string Top(ingameGlobalManager gm) => gm.navigationList.Count > 0 ? gm.navigationList[^1] : null;

    static void Pop(ingameGlobalManager gm)
    {
        if (gm.navigationList.Count > 0) gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
    }

    static KeyCode KeyAt(List<KeyCode> list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : KeyCode.None;

    static bool Down(KeyCode k) => k != KeyCode.None && Input.GetKeyDown(k);

    bool BackKey(ingameGlobalManager gm) => Down(KeyAt(gm.inputListOfStringKeyboardButton, backButtonDesktop));
    bool PauseKey(ingameGlobalManager gm) => Down(KeyAt(gm.inputListOfStringKeyboardButton, pauseButtonDesktop)) || Input.GetKeyDown(KeyCode.Escape);
    bool PadBack(ingameGlobalManager gm) => Down(KeyAt(gm.inputListOfStringGamepadButton, backButtonJoystick));
    bool PadPause(ingameGlobalManager gm) => Down(KeyAt(gm.inputListOfStringGamepadButton, pauseButtonJoystick));

    static SelectionSystem EventSystem()
    {
        var es = SceneObject.Find("EventSystem");
        return es != null ? es.GetComponent<SelectionSystem>() : null;
    }

    static void Sound(ingameGlobalManager gm, int n)
    {
        if (gm.audioMenuClips != null) gm.audioMenuClips.playASound(n);
    }

    static UIVariousFunctions Canvas(ingameGlobalManager gm) => gm.canvasPlayerInfos;

    static SceneObject CanvasObject(ingameGlobalManager gm) => gm.canvasPlayerInfos != null ? gm.canvasPlayerInfos.gameObject : null;

    /// <summary>The double tap comes from the touch look handler beside this component when none is set.</summary>
    public override void Start()
    {
        if (fingerMovement == null) fingerMovement = GetComponent<mobileInputsFingerMovement>();
    }

    public override void Update()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.eventSys == null) gm.eventSys = EventSystem();
        if (!gm.b_InputIsActivated) return;
        if (!gm.b_DesktopInputs && fingerMovement != null) b_doubleTap = ByName.CallBool(fingerMovement, "checkDoubleTap", false);
        if (SceneIndex != 0) SceneExceptMainMenu();
        else SceneMainMenu();
        b_doubleTap = false;
        joystickCheckIfButtonSelected();
        if ((Input.GetAxis("Mouse X") > 0.5f || Input.GetAxis("Mouse Y") > 0.5f)
            && gm.navigationList.Count > 0 && gm.navigationList[0] == "MainMenuManager" && IsGamepad(gm) && !Cursor.visible)
        {
            Cursor.visible = true;
            SetMenuCaster(gm, true);
        }
    }

    static void SetMenuCaster(ingameGlobalManager gm, bool on)
    {
        var caster = gm.canvasMainMenu != null ? gm.canvasMainMenu.GetComponent<PointerCaster>() : null;
        if (caster != null) caster.enabled = on;
    }

    static bool Loaded(ingameGlobalManager gm) => gm.saveAndLoadManager == null || gm.saveAndLoadManager.b_IngameDataHasBeenLoaded;

    /// <summary>The in-game dispatch (keyboard, mouse and gamepad, then touch), then the menu dispatch.</summary>
    public void SceneExceptMainMenu()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.b_DesktopInputs && Loaded(gm))
        {
            bool right = Input.GetMouseButtonDown(1);
            bool back = BackKey(gm), pause = PauseKey(gm) || PadPause(gm), pad = PadBack(gm);
            if (right || back || pause || pad)
            {
                string top = Top(gm);
                switch (top)
                {
                    case null:
                        if ((back || pause || pad) && !gm.b_focusModeIsActivated) MainMenuIngame();
                        break;
                    case "MultiPages": GoBackFromInGameMultiPageToGame(); break;
                    case "Viewer3D": GoBackFrom3DViewerToGame(); break;
                    case "InventoryViewer3D": GoBackFrom3DViewerToInventoryUI(); break;
                    case "Focus":
                        if (gm._focusCamEffect == null || gm._focusCamEffect.b_MovementEnded) ExitFocusMode();
                        break;
                    case "DiaryMultiPages": GoBackFromInGameMultiPageToDiaryUI(); break;
                    case "Diary": GoBackFromDiaryToGame(); break;
                    case "Inventory": GoBackFromInventoryToGame(); break;
                    case "Clue": HideClue(gm); break;
                    case "MainMenuManager": if (SceneIndex != 0) HideMainMenu(); break;
                }
            }
        }
        else if (!gm.b_DesktopInputs && fingerMovement != null && Loaded(gm) && b_doubleTap)
        {
            string top = Top(gm);
            if (top != null && top != "Clue" && top != "MainMenuManager") StopPlayer(gm);
            switch (top)
            {
                case "MultiPages": GoBackFromInGameMultiPageToGame(); break;
                case "Viewer3D": GoBackFrom3DViewerToGame(); break;
                case "InventoryViewer3D": GoBackFrom3DViewerToInventoryUI(); break;
                case "DiaryMultiPages": GoBackFromInGameMultiPageToDiaryUI(); break;
                case "Focus":
                    if (gm._focusCamEffect == null || gm._focusCamEffect.b_MovementEnded)
                    {
                        Debug.Log("Exit Puzzle");
                        if (gm.currentPuzzle == null || gm.currentPuzzle.b_ActivateDoubleTapIcon) ExitFocusMode();
                    }
                    break;
                case "Diary": if (SceneIndex != 0) GoBackFromDiaryToGame(); break;
                case "Inventory": if (SceneIndex != 0) GoBackFromInventoryToGame(); break;
                case "MainMenuManager": if (SceneIndex != 0) HideMainMenu(); break;
                case "Clue": if (SceneIndex != 0) HideClue(gm); break;
                case null:
                    if (!gm.b_focusModeIsActivated && b_DoubleTapMainMenu_OnMobile) MainMenuIngame();
                    break;
            }
        }
        SceneMainMenu();
    }

    static void StopPlayer(ingameGlobalManager gm)
    {
        var player = gm.currentPlayer != null ? gm.currentPlayer : SceneObject.FindWithTag("Player");
        var move = player != null ? player.GetComponent<characterMovement>() : null;
        if (move != null) move.StopMoving();
    }

    static void HideClue(ingameGlobalManager gm)
    {
        var group = Canvas(gm) != null ? Canvas(gm).obj_Grp_InfoPuzzle : null;
        if (group == null) return;
        var button = group.GetComponentInChildren<Tulm_ClueButton>(includeInactive: true);
        if (button != null) button.Tulm_HideClueUI();
    }

    /// <summary>The menu dispatch: back walks from a menu sub-page to its parent page.</summary>
    public void SceneMainMenu()
    {
        var gm = GM;
        if (gm == null) return;
        if (!(BackKey(gm) || PadBack(gm) || Input.GetKeyDown(KeyCode.Escape) || b_doubleTap)) return;
        MenuRoutes(gm);
    }

    /// <summary>
    /// The back buttons of the menu pages (mouse and touch): the same route as the back key on a menu page,
    /// and on the pause menu's main page in a game scene it closes the menu.
    /// </summary>
    public void F_MenuBack()
    {
        var gm = GM;
        if (gm == null) return;
        if (MenuRoutes(gm)) return;
        if (Top(gm) == "MainMenuManager" && SceneIndex != 0) HideMainMenu();
    }

    /// <summary>The three menu checks in order, each on the top entry at that moment; true when one ran.</summary>
    bool MenuRoutes(ingameGlobalManager gm)
    {
        bool ran = false;
        string top = Top(gm);
        if (top is "Credit" or "Options" or "SaveOrLoad" or "AreYouSure") { MMS_GoToMainMenu(); ran = true; }
        top = Top(gm);
        if (top == "SlotAlreadyExist") { MMS_GoToNewGame(); ran = true; }
        top = Top(gm);
        if (top is "Inputs" or "Quality" or "MenuAudio" or "GameOptions")
        {
            ran = true;
            if (top == "Inputs")
            {
                var im = SceneObject.Find("InputsManager");
                var inputs = im != null ? im.GetComponent<MM_MenuInputs>() : null;
                if (inputs != null) inputs.saveInputs();
            }
            MMS_GoToOptionsMenu();
        }
        return ran;
    }

    Menu_Manager MenuCanvas(ingameGlobalManager gm)
    {
        if (gm.canvasMainMenu == null)
        {
            var o = SceneObject.Find("Canvas_MainMenu");
            if (o != null) gm.canvasMainMenu = o.GetComponent<Menu_Manager>();
        }
        return gm.canvasMainMenu;
    }

    void MenuBack(string page)
    {
        var gm = GM;
        if (gm == null) return;
        Sound(gm, 0);
        Pop(gm);
        var menu = MenuCanvas(gm);
        if (menu != null) menu.GoToOtherPageWithHisName(page);
        StartRoutine(UI_Nav());
    }

    public void MMS_GoToMainMenu() => MenuBack("MainMenu");
    public void MMS_GoToNewGame() => MenuBack("NewGameMenu");

    public void MMS_GoToOptionsMenu()
    {
        var gm = GM;
        if (gm == null) return;
        var inputs = SceneObject.Find("Inputs");
        var page = inputs != null ? inputs.GetComponent<MM_MenuInputs>() : null;
        if (page != null) page.saveInputs();
        MenuBack("OptionsMenu");
    }

    public void UI_NavigationUIButton() => StartRoutine(UI_Nav());

    /// <summary>At the end of the frame, selects the button that opened the page just left, and forgets it.</summary>
    public IEnumerator UI_Nav()
    {
        yield return WaitForEndOfFrame.Instance;
        var gm = GM;
        if (gm == null || gm.navigationButtonList.Count == 0) yield break;
        var es = EventSystem();
        if (es != null)
        {
            gm.lastUIButtonSelected = gm.navigationButtonList[^1];
            es.SetSelectedGameObject(gm.lastUIButtonSelected);
        }
        gm.navigationButtonList.RemoveAt(gm.navigationButtonList.Count - 1);
    }

    /// <summary>A gamepad user whose menu lost its selection gets it back by pushing a stick fully.</summary>
    public void joystickCheckIfButtonSelected()
    {
        var gm = GM;
        if (gm == null) return;
        bool pushed = MathF.Abs(Input.GetAxisRaw("Horizontal")) == 1f || MathF.Abs(Input.GetAxisRaw("Vertical")) == 1f;
        // The title page of scene 0 sits on the empty list: it recovers its selection too.
        if (!pushed || (gm.navigationList.Count == 0 && SceneIndex != 0) || Top(gm) == "Clue") return;
        if (!gm.b_Ingame_Pause && SceneIndex != 0) return;
        var es = EventSystem();
        if (es == null || es.currentSelectedGameObject != null) return;
        if (gm.lastUIButtonSelected != null) es.SetSelectedGameObject(gm.lastUIButtonSelected);
        else if (MenuCanvas(gm)?.eventSysFirstSelectedGameObject != null) es.SetSelectedGameObject(gm.canvasMainMenu.eventSysFirstSelectedGameObject);
    }

    static MainMenu MenuComponent()
    {
        var o = SceneObject.Find("MainMenuManager");
        return o != null ? o.GetComponent<MainMenu>() : null;
    }

    static void ClearValidation()
    {
        var menu = MenuComponent();
        if (menu != null && menu.txtValidation != null) menu.txtValidation.text = "";
    }

    /// <summary>Opens the in-game pause menu.</summary>
    public void MainMenuIngame()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.canvasMobileInputs != null && gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(false);
        CanvasObject(gm)?.SetActive(false);
        Sound(gm, 0);
        gm.onlyPauseGame();
        ClearValidation();
        if (SceneIndex == 0) return;
        gm.navigationList.Add("MainMenuManager");
        var menuCanvas = MenuCanvas(gm);
        if (menuCanvas != null) menuCanvas.GoToOtherPageWithHisName("MainMenu");
        var es = EventSystem();
        if (IsGamepad(gm))
        {
            Cursor.visible = false;
            var menu = MenuComponent();
            if (es != null && menu != null)
            {
                es.SetSelectedGameObject(null);
                es.SetSelectedGameObject(menu.btnResumeMainMenu);
                var module = es.GetComponent<UIInputModule>();
                if (module != null)
                {
                    module.horizontalAxis = "MenuNagHorizontal";
                    module.verticalAxis = "MenuNagVertical";
                    module.submitButton = "Submit";
                    module.cancelButton = "Cancel";
                }
            }
        }
        else
        {
            Cursor.visible = true;
            gm.b_currentCursorVisibility = Cursor.visible;
        }
        gm.StartRoutine(gm.changeLockStateConfined(true));
        if (gm.b_DesktopInputs && gm.reticule != null && gm.reticule.activeSelf) gm.reticule.SetActive(false);
        CenterPadReticule(gm, false);
        Canvas(gm)?.deactivateIcons(false);
        if (es != null && menuCanvas != null && menuCanvas.eventSysFirstSelectedGameObject != null)
            es.SetSelectedGameObject(menuCanvas.eventSysFirstSelectedGameObject);
        if (!gm.b_DesktopInputs) StopPlayer(gm);
    }

    /// <summary>When the gamepad pointer image is shown: moves the pointer to the screen centre and shows or hides the image.</summary>
    static void CenterPadReticule(ingameGlobalManager gm, bool show)
    {
        var img = gm.reticuleJoystickImage;
        if (img == null) return;
        if (!show && !img.gameObject.activeSelf) return;
        if (show && img.gameObject.activeSelf) return;
        if (gm._joystickReticule != null) gm._joystickReticule.newPosition(Screen.width / 2, Screen.height / 2);
        img.gameObject.SetActive(show);
    }

    /// <summary>Closes the in-game pause menu and resumes play.</summary>
    public void HideMainMenu()
    {
        var gm = GM;
        if (gm == null) return;
        if (!gm.b_DesktopInputs && gm.canvasMobileInputs != null && !gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(true);
        ClearValidation();
        CanvasObject(gm)?.SetActive(true);
        Canvas(gm)?.displayAvailableActionOnScreen(false, "MainMenu");
        gm.StartRoutine(gm.changeLockStateLock());
        gm.b_AllowCharacterMovment = true;
        if (gm.b_DesktopInputs && gm.reticule != null && !gm.reticule.activeSelf) gm.reticule.SetActive(true);
        Pop(gm);
        if (IsGamepad(gm) && Cursor.visible)
        {
            Cursor.visible = false;
            SetMenuCaster(gm, false);
        }
        MenuCanvas(gm)?.GoToOtherPageWithHisName("Game");
        var canvasObject = CanvasObject(gm);
        if (canvasObject != null && !canvasObject.activeSelf) canvasObject.SetActive(true);
        Canvas(gm)?.activateIcons();
        Sound(gm, 0);
        EventSystem()?.SetSelectedGameObject(null);
        gm.onlyUnPauseGame();
    }

    // The routes out of the viewer, the reader, the inventory and the diary are those screens' own
    // (InteractionBackRoutes, next to the components they close).
    public void GoBackFromInGameMultiPageToGame() => InteractionBackRoutes.GoBackFromInGameMultiPageToGame();
    public void GoBackFrom3DViewerToGame() => InteractionBackRoutes.GoBackFrom3DViewerToGame();
    public void GoBackFrom3DViewerToInventoryUI() => InteractionBackRoutes.GoBackFrom3DViewerToInventoryUI();
    public void GoBackFromInGameMultiPageToDiaryUI() => InteractionBackRoutes.GoBackFromInGameMultiPageToDiaryUI();
    public void GoBackFromDiaryToGame() => InteractionBackRoutes.GoBackFromDiaryToGame();
    public void GoBackFromInventoryToGame() => InteractionBackRoutes.GoBackFromInventoryToGame();

    /// <summary>Leaves focus mode: a door or drawer moves back, otherwise the camera glides back.</summary>
    public void ExitFocusMode()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.currentPuzzle != null)
        {
            var drag = ByName.Component(gm.currentPuzzle.gameObject, "DragAndDrop");
            ByName.Call(drag, "initAllSpriteWhenPuzzleIsSolved");
        }
        Pop(gm);
        if (gm.currentobjTranslateRotate != null) gm.currentobjTranslateRotate.MoveObject();
        else
        {
            var cam = gm.GetComponent<focusCamEffect>();
            if (cam != null) cam.MoveCameraToDefaultPosition();
            if (gm.currentPuzzle != null) gm.currentPuzzle.F_PuzzleInsideDoorOrDrawerExit(gm.currentPuzzle.gameObject);
        }
        gm.currentPuzzle = null;
        gm.currentFocusedGameObject = null;
        gm.b_dragAndDropActivated = false;
        inventoryALLEntry.MenuPrompts(gm)?.displayAvailableActionOnScreen(false, false);
        // The focus view showed the player canvas's back prompt; free play shows none.
        Canvas(gm)?.displayAvailableActionOnScreen(false, false);
    }
}

/// <summary>A stand-alone pause page: Escape stops time and shows it; its resume button starts time again.</summary>
public class GamePauseMenu : Behaviour
{
    public SceneObject pauseMenuUi;
    public static bool IsPaused;

    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        Time.timeScale = 0f;
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        if (pauseMenuUi != null) pauseMenuUi.SetActive(true);
        IsPaused = false;
    }

    public void ResumeGame()
    {
        Time.timeScale = 1f;
        Cursor.visible = false;
        if (pauseMenuUi != null) pauseMenuUi.SetActive(false);
        IsPaused = false;
    }
}
