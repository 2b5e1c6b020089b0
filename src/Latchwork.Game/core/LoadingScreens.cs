// Loading screens. LoadingScreen keeps the loading-screen canvas (pages "LoadingScreen" and "NoLoadingScreen",
// switched by its Menu_Manager) alive across the scene loads it covers. LoadLevel and GameLoading are the
// scene-by-name path: LoadLevel stores the target scene's name and opens the small "Loading" scene, whose
// GameLoading loads the target in the background and holds its start until the player presses the key, taps
// the screen or clicks. A target that is empty or names no scene sends the player back to the main menu.
// Needs: the engine's scene list, input and preference store.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class LoadingScreen : Behaviour
{
    static readonly PerEngine<LoadingScreen> live = new();
    public static LoadingScreen instance { get => live.Value; set => live.Value = value; }

    public Menu_Manager menuManager;

    public override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);
    }

    public override void Start()
    {
        if (instance == this) DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>On the loading page: shows the progress of the save manager's scene load as a fill and a percentage.</summary>
public class LoadingProgress : Behaviour
{
    public Image progressBar;
    public Text progressText;

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        var load = gm != null && gm.saveAndLoadManager != null ? gm.saveAndLoadManager.sceneLoad : null;
        float p = load == null ? 0f : load.isDone ? 1f : Math.Clamp(load.progress, 0f, 1f);
        if (progressBar != null) progressBar.fillAmount = p;
        if (progressText != null) progressText.text = ((int)MathF.Round(p * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}

public class LoadLevel : Behaviour
{
    public const string LoadingSceneName = "Loading";
    public const string MainMenuSceneName = "MainMenu";
    public const string LastLevelKey = "lastLevel";

    static readonly PerEngine<string> shared = new();
    /// <summary>The scene the "Loading" scene will load (shared by every LoadLevel of the running engine).</summary>
    public static string levelName { get => shared.Value ?? ""; set => shared.Value = value ?? ""; }

    public string level;

    public void ContinueGame()
    {
        levelName = Preferences.GetString(LastLevelKey, "");
        Scenes.Load(LoadingSceneName);
    }

    public void LoadScene(string level)
    {
        levelName = level;
        Scenes.Load(LoadingSceneName);
    }

    public void MainMenu()
    {
        Time.timeScale = 1f;
        Preferences.SetString(LastLevelKey, levelName);
        Preferences.Save();
        LoadMainMenuScene();
    }

    public void ApplicationExitSave()
    {
        Preferences.SetString(LastLevelKey, levelName);
        Preferences.Save();
        Application.Quit();
    }

    public void ApplicationExit() => Application.Quit();

    /// <summary>The scene named "MainMenu", or scene 0 when the list has no scene of that name.</summary>
    internal static void LoadMainMenuScene()
    {
        if (Scenes.IndexOf(MainMenuSceneName) >= 0) Scenes.Load(MainMenuSceneName);
        else Scenes.Load(0);
    }
}

public class GameLoading : Behaviour
{
    public KeyCode _keyCode = KeyCode.Space;
    public SceneObject loadingInfo;
    public SceneObject loadingIcon;
    public SceneLoad async;
    bool activationAsked;

    public override void Start() => StartRoutine(BeginLoad());

    IEnumerator BeginLoad()
    {
        string target = LoadLevel.levelName;
        if (string.IsNullOrEmpty(target) || Scenes.IndexOf(target) < 0)
        {
            Debug.LogWarning($"GameLoading : no scene named \"{target}\"; back to the main menu");
            LoadLevel.LoadMainMenuScene();
            yield break;
        }
        async = Scenes.LoadAsync(target);
        if (loadingIcon != null) loadingIcon.SetActive(true);
        if (loadingInfo != null) loadingInfo.SetActive(false);
        yield return null;
        if (async != null && !async.isDone) async.allowSceneActivation = activationAsked;
        if (loadingIcon != null) loadingIcon.SetActive(false);
        if (loadingInfo != null) loadingInfo.SetActive(true);
    }

    /// <summary>The key, a new touch or a click lets the loaded scene start (at once if it is loaded, else when it is).</summary>
    public override void Update()
    {
        if (async == null) return;
        if (Input.GetKeyDown(_keyCode) || Input.GetMouseButtonDown(0) || TouchBegan())
        {
            activationAsked = true;
            async.allowSceneActivation = true;
        }
    }

    static bool TouchBegan()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }
}
