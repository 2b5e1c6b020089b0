// The screens that frame a story scene. Wexa_TheBeginning holds a black opening screen over the first
// seconds with the controls off, fades it out in one second and hands control to the player.
// Its save hook plays it when a new game loads (no saved string for it), never on a continued one.
// Wexa_TheEnd fades the ending screen in, freezes the controls, and after a two-second hold returns to the
// main menu on the next key or button press (once). GameFinish is a trigger volume that sends the player
// to another level through the loading scene. Every timer advances only while the game is not paused.
// Needs: the global manager and its save manager, LoadLevel's level name and the scene "Loading".
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class Wexa_TheBeginning : Behaviour
{
    public bool SeeInspector = false;
    public SceneObject CanvasTheBeginning;
    public PageGroup canvasGrp;
    public float blackScreenDuration = 4f;

    /// <summary>The opening has been shown in this game (kept by the save hook).</summary>
    public bool b_Shown = false;

    public void activateBeginScreen()
    {
        b_Shown = true;
        StartRoutine(I_activateBeginScreen());
    }

    /// <summary>Save hook: "T" once the opening has been shown in this game.</summary>
    public string ReturnSaveData() => b_Shown ? "T" : "F";

    /// <summary>Save hook: a game loaded without any saved string for it (a new game) shows the opening; then
    /// the loading-done signal. A scene started directly (not by a load) and a saved game start without it.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        var saves = ingameGlobalManager.instance != null ? ingameGlobalManager.instance.saveAndLoadManager : null;
        if (s_ObjectDatas == "T") b_Shown = true;
        else if (string.IsNullOrEmpty(s_ObjectDatas) && saves != null && !saves.b_IngameDataHasBeenLoaded) activateBeginScreen();
        LevelManager.SignalLoaded(gameObject);
    }

    static bool Paused => ingameGlobalManager.instance != null && ingameGlobalManager.instance.b_Ingame_Pause;

    /// <summary>True while the opening holds the controls.</summary>
    bool holding;

    /// <summary>An opening cut short (its scene unloaded) gives the controls back instead of leaving them off.</summary>
    public override void OnDisable()
    {
        if (!holding) return;
        holding = false;
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        gm.b_InputIsActivated = true;
        gm.b_bodyMovement = true;
    }

    public IEnumerator I_activateBeginScreen()
    {
        var gm = ingameGlobalManager.instance;
        holding = true;
        if (CanvasTheBeginning != null) CanvasTheBeginning.SetActive(true);
        if (gm != null)
        {
            gm.b_InputIsActivated = false;
            gm.b_bodyMovement = false;
            if (!gm.b_DesktopInputs && gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(false);
            if (gm.b_DesktopInputs && gm.reticule != null) gm.reticule.SetActive(false);
        }
        if (canvasGrp != null)
        {
            canvasGrp.alpha = 1f;
            canvasGrp.interactable = true;
            canvasGrp.blocksRaycasts = true;
        }
        float t = 0f;
        while (t < blackScreenDuration)
        {
            if (!Paused) t = MathF.Min(blackScreenDuration, t + Time.deltaTime);
            yield return null;
        }
        t = 0f;
        while (t < 1f)
        {
            if (!Paused) t = MathF.Min(1f, t + Time.deltaTime);
            if (canvasGrp != null) canvasGrp.alpha = 1f - t;
            if (t < 1f) yield return null;
        }
        if (canvasGrp != null)
        {
            canvasGrp.interactable = false;
            canvasGrp.blocksRaycasts = false;
        }
        gm = ingameGlobalManager.instance;
        holding = false;
        if (gm != null)
        {
            gm.b_InputIsActivated = true;
            gm.b_bodyMovement = true;
            if (gm.b_DesktopInputs && gm.reticule != null) gm.reticule.SetActive(true);
            if (!gm.b_DesktopInputs && gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(true);
        }
        yield return null;
    }
}

public class Wexa_TheEnd : Behaviour
{
    public bool SeeInspector = false;
    public SceneObject CanvasTheEnd;
    public PageGroup canvasGrp;
    public bool b_EndActivated = false;
    public bool b_Once = true;
    public float fadeSpeed = 0.5f;
    /// <summary>Optional prompt shown once the ending waits for its key ("press a key").</summary>
    public SceneObject objPressAnyKey;

    public void activateEndScreen() => StartRoutine(I_activateEndScreen());

    static bool Paused => ingameGlobalManager.instance != null && ingameGlobalManager.instance.b_Ingame_Pause;

    public IEnumerator I_activateEndScreen()
    {
        var gm = ingameGlobalManager.instance;
        if (CanvasTheEnd != null) CanvasTheEnd.SetActive(true);
        if (gm != null)
        {
            gm.b_InputIsActivated = false;
            gm.b_bodyMovement = false;
        }
        if (canvasGrp != null)
        {
            canvasGrp.alpha = 0f;
            canvasGrp.interactable = true;
            canvasGrp.blocksRaycasts = true;
        }
        float t = 0f;
        while (t < 1f)
        {
            if (!Paused) t = MathF.Min(1f, t + Time.deltaTime * fadeSpeed);
            if (canvasGrp != null) canvasGrp.alpha = t;
            if (t < 1f) yield return null;
        }
        t = 0f;
        while (t < 2f)
        {
            if (!Paused) t = MathF.Min(2f, t + Time.deltaTime);
            yield return null;
        }
        gm = ingameGlobalManager.instance;
        if (gm != null) gm.navigationList.Add("TheEnd");
        b_EndActivated = true;
        if (objPressAnyKey != null) objPressAnyKey.SetActive(true);
        yield return null;
    }

    public override void Update()
    {
        if (!b_EndActivated || !b_Once || !AnyPress()) return;
        b_Once = false;
        F_GoToMain();
    }

    /// <summary>Any key, mouse button or gamepad button that went down this frame, or a finger touching down.</summary>
    static bool AnyPress()
    {
        if (Input.anyKeyDown) return true;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Leaves for the main menu: the player goes, controls and movement come back.</summary>
    public void F_GoToMain()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        if (gm.currentPlayer != null) Destroy(gm.currentPlayer);
        gm.currentPlayer = null;
        gm.b_InputIsActivated = true;
        gm.b_AllowCharacterMovment = true;
        var saves = gm.GetComponent<SaveAndLoadManager>();
        if (saves != null) saves.F_Load_MainMenu_Scene(0);
    }
}

/// <summary>A volume that sends the player to another level through the loading scene.</summary>
public class GameFinish : Behaviour
{
    public string level;

    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.gameObject.tag != "Player") return;
        LoadLevel.levelName = level;
        Scenes.Load("Loading");
    }
}
