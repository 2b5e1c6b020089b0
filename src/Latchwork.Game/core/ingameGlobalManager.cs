// ingameGlobalManager: the global game manager every component reads. It holds the run-time state (pause,
// movement gates, device mode, language, save slot, owned items and documents, navigation tokens, input
// lists, debug switches), loads the four text lists at creation, finds the shared scene objects by name
// before its first frame and after every scene change, reads the input settings, drives the cursor lock
// state and refreshes localised texts. One persistent object carries it; a copy brought by a later scene
// removes itself and leaves the first manager in charge. Split in partial files: this one holds the data
// and the start-up; ingameGlobalManager.Scene.cs the lookups; .Cursor.cs the cursor and focus; .Records.cs
// the save records and input lists.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class ingameGlobalManager : Behaviour
{
    static readonly PerEngine<ingameGlobalManager> live = new();

    /// <summary>The one live manager of the running engine.</summary>
    public static ingameGlobalManager instance { get => live.Value; set => live.Value = value; }

    public bool SeeInspector = true;
    public bool b_Ingame_Pause = false;
    public bool b_AllowCharacterMovment = true;
    public bool b_DesktopInputs = true;
    public bool b_Joystick = false;
    public datasProjectManager dataFolder;
    public TextList currentDiary;
    public TextList currentInventory;
    public TextList currentInfo;
    public TextList currentFeedback;
    public int currentLanguage = 0;
    public List<int> currentPlayerDiaryList = new();
    public List<int> currentPlayerInventoryList = new();
    public List<bool> currentPlayerInventoryObjectVisibleList = new();
    public SaveDataMethods saveDataMethods = new();
    public int currentSaveSlot = 0;
    public SaveAndLoadManager saveAndLoadManager;
    public LevelManager _levelManager;
    public bool initScene = false;
    public investigationCam cameraViewer3D;
    public UIVariousFunctions canvasPlayerInfos;
    public Menu_Manager canvasMainMenu;
    public Menu_Manager canvasLoadingScreen;
    public ingameMultiPageText Game_ObjectReader;
    public SceneObject canvasMobileInputs;
    public SceneObject reticule;
    public SceneObject reticuleJoystick;
    public Transform reticuleJoystickImage;
    public JoystickReticule _joystickReticule;
    public AudioSource audioMenu;
    public audioMenuClipList audioMenuClips;
    public bool mouseWaitUnitlFirstMouseMove = true;
    public bool b_currentCursorState = true;
    public bool b_currentCursorVisibility = true;
    public bool isPaused = false;
    public List<SceneObject> objRef = new();
    public List<string> tagList = new();
    public bool b_focusModeIsActivated = false;
    public SceneObject currentFocusedGameObject;
    public objTranslateRotate currentobjTranslateRotate;
    public SceneObject currentPlayer;
    public int currentSceneBuildInIndex = 0;
    public bool b_bodyMovement = true;
    public List<string> navigationList = new();
    public SceneObject lastUIButtonSelected;
    public List<SceneObject> navigationButtonList = new();
    public List<string> inputListOfStringGamepadAxis = new();
    public List<KeyCode> inputListOfStringGamepadButton = new();
    public List<string> inputListOfStringKeyboardAxis = new();
    public List<KeyCode> inputListOfStringKeyboardButton = new();
    public List<float> inputListOfFloatGamepadButton = new();
    public List<bool> inputListOfBoolGamepadButton = new();
    public List<float> inputListOfFloatKeyboardButton = new();
    public List<bool> inputListOfBoolKeyboardButton = new();
    public SelectionSystem eventSys;
    public VoiceOver_Manager voiceOverManager;
    public bool subtitlesState = true;
    public mobileInputsFingerMovement mobileInputFinger;
    public conditionsToAccessThePuzzle currentPuzzle;
    public bool b_dragAndDropActivated = false;
    public bool b_InputIsActivated = true;
    public SceneObject testText;
    public List<TextProperties> UITextList = new();
    public backInputs _backInputs;
    public bool showDebugLog = false;
    public bool _D = false;
    public bool _P = false;
    public focusCamEffect _focusCamEffect;

    /// <summary>True on the copy that found another manager in charge; it does nothing more.</summary>
    bool isDuplicate;

    /// <summary>Index of the active scene (0 is the main menu; scenes built in code report -1).</summary>
    static int ActiveSceneIndex => Scenes.Active?.buildIndex ?? -1;

    /// <summary>Keyboard and mouse or gamepad, not touch.</summary>
    bool IsDesktop => b_DesktopInputs;
    bool IsGamepad => b_DesktopInputs && b_Joystick;
    bool IsKeyboardMouse => b_DesktopInputs && !b_Joystick;

    /// <summary>At creation: singleton rule, text lists, cursor lock in a game scene, back handler.</summary>
    public override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this)
        {
            // A scene brought its own copy: the first manager stays in charge and this one goes away at the
            // end of the frame. Nothing else runs on the copy, so it leaves nothing behind.
            isDuplicate = true;
            Destroy(gameObject);
            return;
        }
        if (saveAndLoadManager == null) saveAndLoadManager = GetComponent<SaveAndLoadManager>();
        loadDatas();
        if (b_DesktopInputs && ActiveSceneIndex != 0) StartRoutine(changeLockStateLock());
        _backInputs = GetComponent<backInputs>();
    }

    /// <summary>Before the first frame: persistence, references by name, UI texts, the one-shot initialisation.</summary>
    public override void Start()
    {
        if (isDuplicate || instance != this) return;
        DontDestroyOnLoad(gameObject);
        _focusCamEffect = GetComponent<focusCamEffect>();
        FindReticule();
        initIngameGlobalManageVariables();
        if (saveAndLoadManager != null) saveAndLoadManager.createListOfAllUITextInTheCurrentScene();
        FindReticuleJoystick();
        FindMobileCanvas();
        loadingData();
        if (Application.isEditor && saveAndLoadManager != null) saveAndLoadManager.initLevelManagerObjectsZyrelEditorOnly();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Loads the four text lists from the project folder; a missing asset leaves its field empty.</summary>
    public bool loadDatas()
    {
        string folder = dataFolder != null ? dataFolder.currentDatasProjectFolder : "Default";
        currentDiary = LoadList(folder + "/TextList/wTextnVoices");
        currentInventory = LoadList(folder + "/TextList/wItem");
        currentInfo = LoadList(folder + "/TextList/wUI");
        currentFeedback = LoadList(folder + "/TextList/wFeedback");
        return true;
    }

    static TextList LoadList(string resourcePath) => Resources.Load<TextList>(resourcePath);

    /// <summary>The one-shot scene initialisation: registry, UI texts, object count, initScene.</summary>
    public void loadingData()
    {
        FindLevelManager();
        updateUITexts();
        int count = Scenes.Active?.ObjectCount() ?? 0;
        if (showDebugLog) Debug.Log("GameObjects Ok " + count);
        initScene = true;
    }

    public bool r_InitBool() => initScene;

    /// <summary>Focus mode on, with <paramref name="obj"/> in focus; pushes "Focus".</summary>
    public void FocusIsActivated(SceneObject obj)
    {
        var m = instance ?? this;
        m.b_focusModeIsActivated = true;
        m.currentFocusedGameObject = obj;
        m.navigationList.Add("Focus");
    }

    /// <summary>Toggles the pause; the global audio pause follows.</summary>
    public void PauseGame()
    {
        b_Ingame_Pause = !b_Ingame_Pause;
        AudioListener.pause = b_Ingame_Pause;
        var vo = SceneObject.Find("VoiceOver_Manager");
        if (vo != null) vo.GetComponent<VoiceOver_Manager>()?.Pause();
    }

    public void onlyPauseGame()
    {
        b_Ingame_Pause = true;
        AudioListener.pause = true;
    }

    public void onlyUnPauseGame()
    {
        b_Ingame_Pause = false;
        AudioListener.pause = false;
    }

    public void activateBodyMovement() => b_bodyMovement = true;
    public void deactivateBodyMovement() => b_bodyMovement = false;

    /// <summary>"T" for true, "F" for false.</summary>
    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    /// <summary>Deactivates the player information canvas for one frame so that it rebuilds.</summary>
    public IEnumerator InitCanvasMenu()
    {
        var canvas = canvasPlayerInfos != null ? canvasPlayerInfos.gameObject : null;
        if (canvas != null) canvas.SetActive(false);
        yield return null;
        if (canvas != null) canvas.SetActive(true);
    }
}
