// The operations behind the menu canvas, which serves as the title menu in scene 0 and as the pause menu in
// game scenes. MainMenu (on "MainMenuManager") saves, loads, returns to a menu scene, resumes, quits and
// resets the preferences, runs the action a confirmation page was opened for, selects a button under the
// pointer, and pushes and pops the navigation stacks for the menu buttons. OptionMenuManager finds the
// menu objects by name and forwards its button operations to canvasVariousFunctions, a plain utility
// object taking its targets as arguments. GameOptionsManager ("OptionsManager") keeps the language and
// subtitle choices in the preference store. SetHalfResolution lowers the screen resolution at start.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class MainMenu : Behaviour
{
    public int currentButtonSelected = 0;
    public SceneObject btnSave;
    public Text txtValidation;
    public TextProperties txtProp;
    public SceneObject btnResumeMainMenu;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    /// <summary>wUI entries of the confirmation page's question: progress would be lost / nothing changed since the last save.</summary>
    public int questionChangedID = 26, questionUnchangedID = 84;

    /// <summary>Remembers the action the confirmation page opens for, and words its question by whether
    /// anything changed since the last save (so it never warns of a loss right after saving).</summary>
    public void F_currentButtonSelected(int value)
    {
        currentButtonSelected = value;
        var gm = GM;
        var page = gm != null && gm.canvasMainMenu != null ? gm.canvasMainMenu.r_PageByName("AreYouSure") : null;
        var question = page != null ? page.transform.Find("Txt_Question") : null;
        var tp = question != null ? question.gameObject.GetComponent<TextProperties>() : null;
        if (tp == null) return;
        bool changed = gm.saveAndLoadManager == null || gm.saveAndLoadManager.b_ProgressSinceLastSave();
        tp.managerID = changed ? questionChangedID : questionUnchangedID;
        tp.updateInfoText();
    }

    /// <summary>Runs the action the confirmation page was opened for: 0 save, 1 load, 2 the main menu.</summary>
    public void F_CallFunctionUsingCurrentButtonSelectedValue()
    {
        switch (currentButtonSelected)
        {
            case 0: F_MN_SaveGame(); break;
            case 1: F_MN_LoadGame(); break;
            case 2: F_MN_GoToAnotherLevel(0); break;
        }
    }

    public void F_MN_SaveGame() => StartRoutine(I_MN_SaveGame());

    /// <summary>Saves, then shows the pause menu's main page with the save button selected and the confirmation text.</summary>
    public IEnumerator I_MN_SaveGame()
    {
        var saves = GM != null ? GM.saveAndLoadManager : null;
        if (saves == null) yield break;
        saves.F_SaveProcess();
        yield return new WaitUntil(() => saves == null || saves.b_saveProcessFinished);
        var menu = GM != null ? GM.canvasMainMenu : null;
        if (menu != null)
        {
            var page = menu.r_PageByName("MainMenu");
            if (page != null) menu.GoToOtherPage(page);
        }
        var es = SceneObject.Find("EventSystem");
        var selection = es != null ? es.GetComponent<SelectionSystem>() : null;
        if (selection != null) selection.SetSelectedGameObject(btnSave);
        if (txtValidation != null && txtProp != null) txtValidation.text = txtProp.returnInfoText();
    }

    public void F_MN_LoadGame()
    {
        var gm = GM;
        if (gm != null && gm.saveAndLoadManager != null) gm.saveAndLoadManager.LoadGameFromSlot(gm.currentSaveSlot);
    }

    /// <summary>Leaves the game for a menu scene: the player goes, movement is allowed again.</summary>
    public void F_MN_GoToAnotherLevel(int BuildInSceneIndex)
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.currentPlayer != null) Destroy(gm.currentPlayer);
        gm.currentPlayer = null;
        gm.b_AllowCharacterMovment = true;
        var saves = gm.GetComponent<SaveAndLoadManager>();
        if (saves != null) saves.F_Load_MainMenu_Scene(BuildInSceneIndex);
    }

    public void F_MN_ResumeGame()
    {
        var back = GM != null ? GM.GetComponent<backInputs>() : null;
        if (back != null) back.HideMainMenu();
    }

    /// <summary>A page's back button: the same route as the back input (on the pause menu's main page, resume).</summary>
    public void F_MN_Back()
    {
        var back = GM != null ? GM.GetComponent<backInputs>() : null;
        if (back != null) back.F_MenuBack();
    }

    public void F_QuitGame() => Application.Quit();

    /// <summary>Deletes every preference (the slots kept there too) and ends the application.</summary>
    public void initPlayerPrefs(SceneObject newObj)
    {
        Preferences.DeleteAll();
        Preferences.Save();
        Application.Quit();
    }

    /// <summary>The pointer over a button selects it for the keyboard and gamepad too, with a click once per change.</summary>
    public void F_pointerEnterSetSelected(SceneObject objRef)
    {
        var es = SceneObject.Find("EventSystem");
        var selection = es != null ? es.GetComponent<SelectionSystem>() : null;
        if (selection == null || objRef == null || selection.currentSelectedGameObject == objRef) return;
        selection.SetSelectedGameObject(objRef);
        playSound(0);
    }

    /// <summary>Pushes a navigation token; "RemapInput" is never pushed twice in a row.</summary>
    public void addToNavigationList(string navName) => NavigationStacks.Add(navName);

    /// <summary>Pops the top navigation token and the top button.</summary>
    public void removeToNavigationList() => NavigationStacks.Remove();

    public void addToNavigationButtonList(SceneObject newObj) => NavigationStacks.AddButton(newObj);

    /// <summary>Pops the top button of the button stack (the navigation tokens stay as they are).</summary>
    public void removeToNavigationButtonList() => NavigationStacks.RemoveButton();

    public void playSound(int soundToPlay)
    {
        var clips = GM != null ? GM.audioMenuClips : null;
        if (clips != null) clips.playASound(soundToPlay);
    }

    public void newButtonSelected(SceneObject newObj)
    {
        if (GM != null) GM.lastUIButtonSelected = newObj;
    }
}

/// <summary>The menu operations with their targets given explicitly.</summary>
public class canvasVariousFunctions
{
    public void MM_pointerEnterSetSelected(MainMenu mainMenuManager, string s_ToFind, SceneObject newObj)
    {
        if (mainMenuManager == null)
        {
            var o = SceneObject.Find(s_ToFind);
            mainMenuManager = o != null ? o.GetComponent<MainMenu>() : null;
        }
        if (mainMenuManager != null) mainMenuManager.F_pointerEnterSetSelected(newObj);
    }

    public void MM_playSound(int soundToPlay)
    {
        var clips = ingameGlobalManager.instance != null ? ingameGlobalManager.instance.audioMenuClips : null;
        if (clips != null) clips.playASound(soundToPlay);
    }

    public void MM_newButtonSelected(SceneObject newObj)
    {
        if (ingameGlobalManager.instance != null) ingameGlobalManager.instance.lastUIButtonSelected = newObj;
    }

    public void MM_addToNavigationList(string navName) => NavigationStacks.Add(navName);
    public void MM_removeToNavigationList() => NavigationStacks.Remove();
    public void MM_addToNavigationButtonList(SceneObject newObj) => NavigationStacks.AddButton(newObj);
    public void MM_removeToNavigationButtonList() => NavigationStacks.RemoveButton();

    public void MM_GoToOtherPage(Menu_Manager canvasMainMenu, PageGroup newCanvas)
    {
        if (canvasMainMenu != null) canvasMainMenu.GoToOtherPage(newCanvas);
    }

    public void MM_SetSelectedGameObject(SelectionSystem eventSys, SceneObject newSelectedObj)
    {
        if (eventSys != null) eventSys.SetSelectedGameObject(newSelectedObj);
    }

    public void MM_UpdateInputManager(MM_MenuInputs inputManager) => ByName.Call(inputManager, "updateInputPage");

    public void MM_EraseAndReplaceSaveSlot(LoadAndCreateMenu loadMenuManager)
    {
        if (loadMenuManager != null) loadMenuManager.EraseAndReplaceSaveSlot();
    }

    public void MM_loadSlotInformation(LoadAndCreateMenu newMenu)
    {
        var debug = SceneObject.Find("txtDebug");
        var t = debug != null ? debug.GetComponent<Text>() : null;
        if (t != null && newMenu != null) t.text = "newMenu";
        if (newMenu != null) newMenu.LoadSlotInformation();
    }
}

/// <summary>The navigation stack operations shared by MainMenu and canvasVariousFunctions.</summary>
static class NavigationStacks
{
    static ingameGlobalManager GM => ingameGlobalManager.instance;

    public static void Add(string navName)
    {
        var gm = GM;
        if (gm == null) return;
        if (navName == "RemapInput" && gm.navigationList.Count > 0 && gm.navigationList[^1] == "RemapInput") return;
        gm.navigationList.Add(navName);
    }

    public static void Remove()
    {
        var gm = GM;
        if (gm == null) return;
        if (gm.navigationList.Count > 0) gm.navigationList.RemoveAt(gm.navigationList.Count - 1);
        if (gm.navigationButtonList.Count > 0) gm.navigationButtonList.RemoveAt(gm.navigationButtonList.Count - 1);
    }

    public static void AddButton(SceneObject newObj)
    {
        var gm = GM;
        if (gm != null && newObj != null) gm.navigationButtonList.Add(newObj);
    }

    public static void RemoveButton()
    {
        var gm = GM;
        if (gm != null && gm.navigationButtonList.Count > 0) gm.navigationButtonList.RemoveAt(gm.navigationButtonList.Count - 1);
    }
}

/// <summary>Placed on option pages: finds the menu objects by name and forwards its buttons to the utility object.</summary>
public class OptionMenuManager : Behaviour
{
    public string s_canvasMainMenu = "Canvas_MainMenu";
    public string s_eventSystem = "EventSystem";
    public string s_mainMenuManager = "MainMenuManager";
    public string s_InputManager = "InputsManager";
    public string s_loadMenuManager = "loadMenuManager";
    public string s_newGameMenuManager = "newGameMenuManager";
    public Menu_Manager menu_Manager;
    public SelectionSystem eventSys;
    public MainMenu mainMenuManager;
    public MM_MenuInputs inputsManager;
    public LoadAndCreateMenu loadMenuManager;
    public LoadAndCreateMenu newGameMenuManager;
    public canvasVariousFunctions canvasVarious;

    public override void Start()
    {
        canvasVarious = new canvasVariousFunctions();
        menu_Manager = Find<Menu_Manager>(s_canvasMainMenu) ?? menu_Manager;
        eventSys = Find<SelectionSystem>(s_eventSystem) ?? eventSys;
        mainMenuManager = Find<MainMenu>(s_mainMenuManager) ?? mainMenuManager;
        inputsManager = Find<MM_MenuInputs>(s_InputManager) ?? inputsManager;
        loadMenuManager = Find<LoadAndCreateMenu>(s_loadMenuManager) ?? loadMenuManager;
        newGameMenuManager = Find<LoadAndCreateMenu>(s_newGameMenuManager) ?? newGameMenuManager;
    }

    static T Find<T>(string name) where T : class
    {
        var o = string.IsNullOrEmpty(name) ? null : SceneObject.Find(name);
        return o != null ? o.GetComponent<T>() : null;
    }

    canvasVariousFunctions Various => canvasVarious ??= new canvasVariousFunctions();

    public void OMM_pointerEnterSetSelected(SceneObject newObj)
    {
        if (mainMenuManager != null) Various.MM_pointerEnterSetSelected(mainMenuManager, s_mainMenuManager, newObj);
    }

    public void OMM_playSound(int soundToPlay) => Various.MM_playSound(soundToPlay);
    public void OMM_newButtonSelected(SceneObject newObj) => Various.MM_newButtonSelected(newObj);
    public void OMM_addToNavigationList(string navName) => Various.MM_addToNavigationList(navName);
    public void OMM_removeToNavigationList() => Various.MM_removeToNavigationList();
    public void OMM_addToNavigationButtonList(SceneObject newObj) => Various.MM_addToNavigationButtonList(newObj);
    public void OMM_removeToNavigationButtonList() => Various.MM_removeToNavigationButtonList();

    public void OMM_GoToOtherPage(PageGroup newCanvas)
    {
        if (menu_Manager != null) Various.MM_GoToOtherPage(menu_Manager, newCanvas);
    }

    public void OMM_SetSelectedGameObject(SceneObject newSelectedObj)
    {
        if (eventSys != null) Various.MM_SetSelectedGameObject(eventSys, newSelectedObj);
    }

    public void OMM_SetSelectedGameObjectToNull()
    {
        if (eventSys != null) Various.MM_SetSelectedGameObject(eventSys, null);
    }

    public void OMM_UpdateInputManager()
    {
        if (inputsManager != null) Various.MM_UpdateInputManager(inputsManager);
    }

    public void OMM_EraseAndReplaceSaveSlot()
    {
        if (loadMenuManager != null) Various.MM_EraseAndReplaceSaveSlot(loadMenuManager);
    }

    public void OMM_loadSlotInformationFromNewGameMenu()
    {
        if (newGameMenuManager != null) Various.MM_loadSlotInformation(newGameMenuManager);
    }

    public void OMM_loadSlotInformationFromLoadGameMenu()
    {
        if (loadMenuManager != null) Various.MM_loadSlotInformation(loadMenuManager);
    }
}

/// <summary>The language and subtitle options, kept under "currentLanguage" and "subtitleState".</summary>
public class GameOptionsManager : Behaviour
{
    public TextList data;
    public Text txtCurrentLanguage;
    public Toggle subtitleStateToggle;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    /// <summary>Reads the stored choices into the global manager and shows them.</summary>
    public void initData()
    {
        var gm = GM;
        if (gm == null) return;
        data = gm.currentInfo;
        if (Preferences.HasKey("currentLanguage")) gm.currentLanguage = Preferences.GetInt("currentLanguage", gm.currentLanguage);
        int count = data != null ? data.listOfLanguage.Count : 0;
        if (count > 0 && (gm.currentLanguage < 0 || gm.currentLanguage >= count)) gm.currentLanguage = 0;
        ShowLanguage();
        gm.subtitlesState = !Preferences.HasKey("subtitleState")
            || string.Equals(Preferences.GetString("subtitleState", "True"), "True", StringComparison.OrdinalIgnoreCase);
        if (subtitleStateToggle != null) subtitleStateToggle.SetIsOnWithoutNotify(gm.subtitlesState);
    }

    void ShowLanguage()
    {
        var gm = GM;
        if (txtCurrentLanguage == null || data == null || gm == null) return;
        if (gm.currentLanguage >= 0 && gm.currentLanguage < data.listOfLanguage.Count)
            txtCurrentLanguage.text = data.r_LanguageName(gm.currentLanguage);
    }

    int LanguageCount => data != null ? data.listOfLanguage.Count : 0;

    public void nextLanguage()
    {
        var gm = GM;
        if (gm == null || LanguageCount == 0) return;
        gm.currentLanguage = (gm.currentLanguage + 1) % LanguageCount;
        Apply(gm);
    }

    public void lastLanguage()
    {
        var gm = GM;
        if (gm == null || LanguageCount == 0) return;
        gm.currentLanguage = gm.currentLanguage <= 0 ? LanguageCount - 1 : gm.currentLanguage - 1;
        Apply(gm);
    }

    void Apply(ingameGlobalManager gm)
    {
        ShowLanguage();
        Preferences.SetInt("currentLanguage", gm.currentLanguage);
        Preferences.Save();
        gm.updateUITexts();
    }

    public void subtitleState(bool b_state)
    {
        Preferences.SetString("subtitleState", b_state ? "True" : "False");
        Preferences.Save();
        if (GM != null) GM.subtitlesState = b_state;
    }
}

/// <summary>Lowers the screen resolution by <see cref="factor"/> at start.</summary>
public class SetHalfResolution : Behaviour
{
    public float factor = 0.5f;

    public override void Start()
    {
        var app = EngineLoop.Current?.App;
        if (app == null) return;
        int w = (int)MathF.Ceiling(factor * app.ScreenWidth), h = (int)MathF.Ceiling(factor * app.ScreenHeight);
        if (w <= 0 || h <= 0) return;
        app.ScreenWidth = w;
        app.ScreenHeight = h;
    }
}
