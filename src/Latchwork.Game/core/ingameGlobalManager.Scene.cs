// ingameGlobalManager, scene lookups: finds the shared scene objects by exact name (active objects that survive
// the frame only, so the self-removing copy of a singleton a new scene brings is never kept; a
// failed lookup leaves the field as it was), again by itself whenever another scene becomes active, switches
// the input device mode and refreshes UI texts.
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class ingameGlobalManager
{
    /// <summary>Finds the scene objects and resets the per-scene state; always true (a wait condition).</summary>
    public bool initIngameGlobalManageVariables() => FindSceneObjects(emptyOwnedLists: true);

    /// <summary>The scene whose objects the manager last looked up.</summary>
    Scene lookedUpScene;

    /// <summary>
    /// After any scene change (not only those of the save manager's sequences) the manager finds the new
    /// scene's objects at once, so no reference is left pointing at the old scene. It keeps what the player
    /// owns: a load sequence that follows empties and refills those lists itself. Runs in the first per-frame
    /// call after the new scene's objects have had their before-first-frame calls, so before any routine of
    /// that frame (the load sequences wait in routines).
    /// </summary>
    public override void Update()
    {
        if (isDuplicate || instance != this) return;
        var active = Scenes.Active;
        if (ReferenceEquals(active, lookedUpScene)) return;
        lookedUpScene = active;
        FindSceneObjects(emptyOwnedLists: false);
    }

    bool FindSceneObjects(bool emptyOwnedLists)
    {
        lookedUpScene = Scenes.Active;
        FindLevelManager();
        var cam = SceneObject.FindSurviving("CamShowObject");
        if (cam != null) cameraViewer3D = cam.GetComponent<investigationCam>();

        var infos = SceneObject.FindSurviving("Canvas_PlayerInfos");
        if (infos != null)
        {
            canvasPlayerInfos = infos.GetComponent<UIVariousFunctions>();
            FindReticule();
            FindReticuleJoystick();
            if (!b_DesktopInputs && reticuleJoystickImage != null && reticuleJoystickImage.gameObject.activeInHierarchy)
                reticuleJoystickImage.gameObject.SetActive(false);
            StartRoutine(InitCanvasMenu());
        }

        var mainMenu = SceneObject.FindSurviving("Canvas_MainMenu");
        if (mainMenu != null) canvasMainMenu = mainMenu.GetComponent<Menu_Manager>();
        switchKeyboardJoystick();
        var loading = SceneObject.FindSurviving("Canvas_LoadingScreen");
        if (loading != null) canvasLoadingScreen = loading.GetComponent<Menu_Manager>();

        var readerConnect = SceneObject.FindSurviving("Game_ObjectReaderConnect");
        var readerObject = readerConnect?.GetComponent<ObjectReaderConnect>()?.Game_ObjectReaderConnect;
        if (readerObject != null) Game_ObjectReader = readerObject.GetComponent<ingameMultiPageText>();

        var mobile = FindMobileCanvas();

        lastUIButtonSelected = null;
        navigationButtonList.Clear();
        var events = SceneObject.FindSurviving("EventSystem");
        if (events != null) eventSys = events.GetComponent<SelectionSystem>();
        initInputsValues();
        var menuAudio = SceneObject.FindSurviving("audioMenu");
        if (menuAudio != null)
        {
            audioMenu = menuAudio.GetComponent<AudioSource>();
            audioMenuClips = menuAudio.GetComponent<audioMenuClipList>();
        }
        var vo = SceneObject.FindSurviving("VoiceOver_Manager");
        if (vo != null) voiceOverManager = vo.GetComponent<VoiceOver_Manager>();

        if (emptyOwnedLists)
        {
            currentPlayerDiaryList.Clear();
            currentPlayerInventoryList.Clear();
            currentPlayerInventoryObjectVisibleList.Clear();
        }

        var finger = GetComponent<mobileInputsFingerMovement>();
        if (finger != null && !b_DesktopInputs)
        {
            var mobileCaster = canvasMobileInputs != null ? canvasMobileInputs.GetComponent<PointerCaster>() : null;
            if (mobileCaster != null) finger.m_Raycaster = mobileCaster;
            finger.listRaycaster ??= new List<PointerCaster>();
            while (finger.listRaycaster.Count < 3) finger.listRaycaster.Add(null);
            if (canvasPlayerInfos != null) finger.listRaycaster[0] = canvasPlayerInfos.GetComponent<PointerCaster>();
            if (canvasMobileInputs != null) finger.listRaycaster[1] = mobileCaster;
            if (canvasMainMenu != null) finger.listRaycaster[2] = canvasMainMenu.GetComponent<PointerCaster>();
        }

        b_bodyMovement = true;
        var player = SceneObject.FindSurviving("Character");
        if (player != null) currentPlayer = player;
        var connect = mobile != null ? mobile.GetComponent<canvasMobileConnect>() : null;
        if (connect != null) connect.initializedCanvasMobile();
        if (_focusCamEffect != null) _focusCamEffect.Init();
        var options = SceneObject.FindSurviving("OptionsManager");
        var optionsManager = options != null ? options.GetComponent<GameOptionsManager>() : null;
        if (optionsManager != null) optionsManager.initData();
        return true;
    }

    void FindLevelManager()
    {
        var lm = SceneObject.FindSurviving("LevelManager");
        if (lm == null) return;
        _levelManager = lm.GetComponent<LevelManager>();
        if (saveAndLoadManager != null) saveAndLoadManager._levelManager = _levelManager;
    }

    /// <summary>"Reticule": shown and kept on a desktop device, hidden and forgotten in touch mode.</summary>
    void FindReticule()
    {
        var r = SceneObject.FindSurviving("Reticule");
        if (r == null) return;
        r.SetActive(b_DesktopInputs);
        reticule = b_DesktopInputs ? r : null;
    }

    void FindReticuleJoystick()
    {
        var r = SceneObject.FindSurviving("ReticuleJoystick");
        if (r == null) return;
        reticuleJoystick = r;
        reticuleJoystickImage = r.transform.childCount > 0 ? r.transform.GetChild(0) : null;
        _joystickReticule = r.GetComponent<JoystickReticule>();
    }

    /// <summary>"mobileCanvas": its touch canvas is active only in touch mode. Returns the object found.</summary>
    SceneObject FindMobileCanvas()
    {
        var m = SceneObject.FindSurviving("mobileCanvas");
        if (m == null) return null;
        var connect = m.GetComponent<canvasMobileConnect>();
        if (connect != null && connect.canvas_Mobile != null)
        {
            canvasMobileInputs = connect.canvas_Mobile;
            canvasMobileInputs.SetActive(!b_DesktopInputs);
        }
        return m;
    }

    /// <summary>Applies the device choice stored under "InputsType" (non-zero: gamepad).</summary>
    public void switchKeyboardJoystick()
    {
        b_Joystick = Preferences.GetInt("InputsType", 0) != 0;
        bool gameScene = ActiveSceneIndex != 0;
        if (canvasPlayerInfos != null && gameScene)
        {
            var caster = canvasPlayerInfos.GetComponent<PointerCaster>();
            var cursorObject = _joystickReticule != null && _joystickReticule.joyReticule2 != null ? _joystickReticule.joyReticule2.gameObject : null;
            if (b_Joystick)
            {
                if (caster != null) caster.enabled = false;
                if (reticuleJoystick != null && Cursor.visible)
                {
                    if (cursorObject != null) cursorObject.SetActive(true);
                    Cursor.visible = false;
                }
            }
            else if (b_DesktopInputs)
            {
                if (caster != null) caster.enabled = true;
                if (reticuleJoystick != null && cursorObject != null && cursorObject.activeSelf)
                {
                    cursorObject.SetActive(false);
                    Cursor.visible = true;
                }
            }
        }
        if (canvasMainMenu != null && b_DesktopInputs && gameScene)
        {
            var caster = canvasMainMenu.GetComponent<PointerCaster>();
            if (caster != null) caster.enabled = !b_Joystick;
        }
    }

    /// <summary>Rewrites every localised UI text in the current language.</summary>
    public void updateUITexts()
    {
        var canvases = new List<SceneObject>();
        if (canvasMainMenu != null) canvases.Add(canvasMainMenu.gameObject);
        if (canvasPlayerInfos != null) canvases.Add(canvasPlayerInfos.gameObject);
        if (canvasMobileInputs != null) canvases.Add(canvasMobileInputs);
        if (canvasLoadingScreen != null) canvases.Add(canvasLoadingScreen.gameObject);
        foreach (var canvas in canvases)
        {
            foreach (var tp in canvas.GetComponentsInChildren<TextProperties>(true))
                foreach (var inner in tp.gameObject.GetComponentsInChildren<TextProperties>(true))
                    inner.updateInfoText();
            if (canvasPlayerInfos != null && canvas == canvasPlayerInfos.gameObject)
                foreach (var b in canvas.GetComponentsInChildren<btn_Check>(true))
                    foreach (var inner in b.gameObject.GetComponentsInChildren<btn_Check>(true))
                        inner.updateText();
        }
        foreach (var tp in UITextList.ToArray())
            if (tp != null) tp.updateInfoText();
    }
}
