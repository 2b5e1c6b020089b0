// TriggerManager: the story trigger, an invisible box volume that reacts when the player walks into it, once
// or every time. By its type it plays the voice line its own TextProperties names (optionally freezing the
// player's body for some seconds), sends the player to another scene through a named spawn point, or runs a
// method list (again with the optional freeze). Whether a play-once trigger has fired is its save string
// ("T"/"F"); a fired trigger is deactivated when its scene is loaded again. Until the save system has given a
// registered trigger its saved state, the player walking in (the persistent player standing where the load
// puts a fresh copy of the trigger) is held back and acted on once that state is known, if the player is
// still inside.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class TriggerManager : Behaviour
{
    public bool SeeInspector = false;
    /// <summary>0 voice line, 1 level change, 2 method list; any other value does nothing.</summary>
    public int TriggerType = 0;
    public bool alreadyPlayed = false;
    public bool playOnce = false;
    public int intPlayOnce = 0;
    public bool playOnlyIfNoOtherVoiceOverIsPlayed = false;
    public bool b_DisabledPlayerMovement = false;
    /// <summary>Seconds of freezing; −1 freezes without end.</summary>
    public float DisabledMovementTimer = 5f;
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;
    public VoiceOver_Manager voiceOverManager;
    public int BuildInSceneIndex = 0;
    public string spawnPointName = "Spawn_0";

    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    public override void Awake()
    {
        callMethods ??= new CallMethods(this, nameof(methodsList));
    }

    public override void Start()
    {
        var vo = SceneObject.Find("VoiceOver_Manager");
        if (vo != null) voiceOverManager = vo.GetComponent<VoiceOver_Manager>();
    }

    /// <summary>The firing rule: only the player, and a play-once trigger only the first time.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        if (WaitsForSavedState()) { enteredBeforeSavedState = true; return; }
        Fire();
    }

    /// <summary>An entry held back while the saved state was unknown fires once it is known.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (!enteredBeforeSavedState || other == null || !other.CompareTag("Player") || WaitsForSavedState()) return;
        enteredBeforeSavedState = false;
        Fire();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other != null && other.CompareTag("Player")) enteredBeforeSavedState = false;
    }

    bool enteredBeforeSavedState;

    void Fire()
    {
        if (alreadyPlayed && playOnce) return;
        if (!alreadyPlayed && playOnce)
        {
            if (intPlayOnce != 0) return;
            intPlayOnce = 1;
            alreadyPlayed = true;
        }
        triggerAction();
    }

    /// <summary>True while this trigger is registered with its scene's LevelManager and has not yet received its
    /// saved state (a load of its scene is under way).</summary>
    bool WaitsForSavedState()
    {
        var scene = gameObject.Scene;
        if (scene == null) return false;
        foreach (var root in scene.RootObjects)
        {
            var lm = root.GetComponent<LevelManager>();
            if (lm == null) continue;
            int i = lm.listOfGameObjectForSaveSystem.IndexOf(gameObject);
            return i >= 0 && i < lm.listState.Count && !lm.listState[i];
        }
        return false;
    }

    public void triggerAction()
    {
        switch (TriggerType)
        {
            case 2:
                if (b_DisabledPlayerMovement) StartRoutine(DisabledMovementDuringWSeconds(DisabledMovementTimer));
                callAllTheMethods();
                break;
            case 1:
            {
                var saves = ingameGlobalManager.instance?.saveAndLoadManager;
                // A routine of the save manager: it survives the scene change that ends this trigger's scene.
                if (saves != null) saves.StartRoutine(saves.I_GoToAnotherLevel(spawnPointName, BuildInSceneIndex));
                else Debug.LogWarning($"TriggerManager on \"{gameObject.Path}\": no save manager; the level change to scene {BuildInSceneIndex} does not start");
                break;
            }
            case 0:
                voiceOver();
                if (b_DisabledPlayerMovement) StartRoutine(DisabledMovementDuringWSeconds(DisabledMovementTimer));
                break;
        }
    }

    public void voiceOver()
    {
        if (playOnlyIfNoOtherVoiceOverIsPlayed)
        {
            if (voiceOverManager == null) return;
            if (voiceOverManager.audiosourceVoiceOver == null)
            {
                var player = ingameGlobalManager.instance?.currentPlayer;
                var chara = player != null ? player.GetComponent<Character>() : null;
                if (chara != null) voiceOverManager.audiosourceVoiceOver = chara.voiceOverAudioSource;
            }
            if (voiceOverManager.audiosourceVoiceOver != null && voiceOverManager.audiosourceVoiceOver.isPlaying) return;
        }
        else if (voiceOverManager == null) return;
        newVoiceOver();
    }

    /// <summary>Requests the line of the own TextProperties; a line listed as a document joins the diary once.</summary>
    public void newVoiceOver() => RequestLine(diaryCheck: true);

    /// <summary>Requests the own line without the diary check; the argument (for method lists) does not select it.</summary>
    public void newVoiceOver_WithID(int newID) => StartRoutine(I_newVoiceOver_WithID());

    IEnumerator I_newVoiceOver_WithID()
    {
        RequestLine(diaryCheck: false);
        yield return null;
    }

    void RequestLine(bool diaryCheck)
    {
        var tp = GetComponent<TextProperties>();
        var gm = ingameGlobalManager.instance;
        bool alreadyInDiary = false;
        if (tp == null || gm == null) return;
        int ID = tp.managerID;
        if (diaryCheck && tp.textList != null && tp.textList.r_Available(0, ID))
        {
            if (gm.currentPlayerDiaryList.Contains(ID)) alreadyInDiary = true;
            else gm.currentPlayerDiaryList.Add(ID);
        }
        if (voiceOverManager == null) return;
        var list = tp.r_TextList();
        if (list == null)
        {
            Debug.LogWarning($"TriggerManager on \"{gameObject.Path}\": editorType {tp.editorType} names no loaded text list; no voice line");
            return;
        }
        int L = tp.t_Language;
        voiceOverManager.setupNewVoice(list, L, ID, list.voiceOverDescription(L, ID), list.r_audioPriority(L, ID), alreadyInDiary);
    }

    /// <summary>Freezes the player's body for <paramref name="duration"/> seconds of unpaused play (−1: until
    /// something else releases it). A duration of 0 releases the body at once.</summary>
    public IEnumerator DisabledMovementDuringWSeconds(float duration)
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) yield break;
        gm.b_bodyMovement = false;
        if (duration == -1f)
        {
            yield return null;
            yield break;
        }
        float t = 0f;
        while (true)
        {
            if (t == duration)
            {
                gm.b_bodyMovement = true;
                yield return null;
                yield break;
            }
            if (!gm.b_Ingame_Pause)
            {
                float step = Time.deltaTime;
                t = MathF.Abs(duration - t) <= step ? duration : t + MathF.Sign(duration - t) * step;
            }
            yield return null;
        }
    }

    public void callAllTheMethods() => Calls.Call_A_Method(methodsList);

    public string ReturnSaveData() => r_TrueFalse(alreadyPlayed);

    /// <summary>"T": fired (the trigger's object is deactivated); anything else: armed. Then the loading-done signal.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        var box = GetComponent<BoxCollider>();
        s_ObjectDatas ??= "";
        if (s_ObjectDatas.Length == 0 && box != null) box.enabled = true;
        string first = s_ObjectDatas.Split('_')[0];
        if (first == "T")
        {
            alreadyPlayed = true;
            gameObject.SetActive(false);
            if (box != null) box.enabled = false;
        }
        else
        {
            alreadyPlayed = false;
            if (box != null) box.enabled = true;
        }
        LevelManager.SignalLoaded(gameObject);
    }

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
}
