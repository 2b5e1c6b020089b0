// Tulm_Generic: a puzzle whose logic the level designer builds from a method list. It has no per-frame
// driver; when the player clicks an object whose access conditions are marked generic, Tulm_Actions walks
// the list: each entry is asked once per frame until it answers true, then the next. It saves nothing.
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class Tulm_Generic : Behaviour
{
    public bool b_PuzzleSolved = false;
    public LayerMask myLayer;
    public focusCamEffect camManager;
    public conditionsToAccessThePuzzle _conditionsToAccessThePuzzle;
    public actionsWhenPuzzleIsSolved _actionsWhenPuzzleIsSolved;
    public bool b_UIFeedback = true;
    public bool b_feedbackActivated;
    public List<idList> feedbackIDList = new() { new idList() };
    public SceneObject iconPosition;
    // Kept for content written with them; nothing reads them at run time.
    public bool b_VoiceOverActivated;
    public bool alreadyPlayed;
    public List<idList> diaryIDList = new() { new idList() };
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;

    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    public override void Start()
    {
        if (camManager == null) camManager = GetComponent<focusCamEffect>();
        if (_conditionsToAccessThePuzzle == null) _conditionsToAccessThePuzzle = GetComponent<conditionsToAccessThePuzzle>();
        if (_actionsWhenPuzzleIsSolved == null) _actionsWhenPuzzleIsSolved = GetComponent<actionsWhenPuzzleIsSolved>();
    }

    /// <summary>Shows <paramref name="newText"/> in the canvas's viewer title, when notices are on and the canvas has them.</summary>
    public void displayUIInfo(string newText)
    {
        if (!b_feedbackActivated) return;
        var gm = ingameGlobalManager.instance;
        var canvas = gm != null ? gm.canvasPlayerInfos : null;
        if (canvas == null || canvas._infoUI == null || canvas.txt3DViewer == null) return;
        if (!canvas.txt3DViewer.gameObject.activeSelf) canvas.txt3DViewer.gameObject.SetActive(true);
        canvas.txt3DViewer.text = newText;
    }

    /// <summary>Walks the method list one entry at a time.</summary>
    public void Tulm_Actions() => StartRoutine(CallAllTheMethodsOneByOne());

    public IEnumerator CallAllTheMethodsOneByOne()
    {
        for (int i = 0; i < (methodsList?.Count ?? 0); i++)
        {
            int index = i;
            yield return new WaitUntil(() => Calls.Call_One_Bool_Method(methodsList, index));
        }
    }

    public void activateAnObject(SceneObject obj)
    {
        if (obj != null) obj.SetActive(true);
    }

    public void F_ResetPuzzle() { }
    public void puzzleSolved() { }
    public void PuzzleBehaviour() { }
    public string ReturnSaveData() => "";
    public void saveSystemInitGameObject(string s_ObjectDatas) => LoadingProcessDone();
    public void LoadingProcessDone() => LevelManager.SignalLoaded(gameObject);
    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
}
