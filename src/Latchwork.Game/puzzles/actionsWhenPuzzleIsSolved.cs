// actionsWhenPuzzleIsSolved: the solved sequence of a puzzle. Started once by the puzzle's solved entry, it
// plays the solved sound, hides the puzzle's buttons and prompts, stops all input, then plays its events in
// order (a door or drawer moves, a feedback camera takes over the view, an object pops up, a method-list
// entry is called, then a wait in scaled time), gives the view and input back and leaves focus through the
// back handler. For a puzzle that is not solved, the load hides the objects that pop up on solving.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>One solved event.</summary>
public class ListOfEvent
{
    public float duration = 0f;
    public SceneObject feedbackCamera;
    public SceneObject objChangeScale;
    public objTranslateRotate objTranslationOrRotation;
    public AnimationCurve animCurve = new();
    public Vector3 objScale = Vector3.Zero;
}

public class actionsWhenPuzzleIsSolved : Behaviour
{
    public SceneObject playerCamera;
    public SceneObject iconResetPuzzle;
    public SceneObject iconMobile_ExitPuzzle;
    public bool b_actionsWhenPuzzleIsSolved = false;
    public List<ListOfEvent> listOfEvent = new() { new ListOfEvent() };
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;
    public float popupSpeed = 1.0f;
    public AudioClip a_puzzleSolved;
    public float a_puzzleSolvedVolume = 0.25f;
    public AudioSource a_Source;
    public SceneObject objectActivatedWhenPuzzleIsSolved;
    // Kept for content written with them; nothing reads them at run time.
    public bool onlyFocusMode;
    public SceneObject feedbackCamera;
    public objTranslateRotate objTranslationOrRotation;

    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    /// <summary>Before the first frame: the main camera, the canvas's reset and touch exit buttons, the audio source.</summary>
    public override void Start()
    {
        if (playerCamera == null && Camera.main != null) playerCamera = Camera.main.gameObject;
        var canvas = ingameGlobalManager.instance != null ? ingameGlobalManager.instance.canvasPlayerInfos : null;
        if (canvas != null)
        {
            if (iconResetPuzzle == null) iconResetPuzzle = canvas.obj_ResetPuzzle;
            if (iconMobile_ExitPuzzle == null) iconMobile_ExitPuzzle = canvas.obj_Btn_Mobile_ExitPuzzle;
        }
        if (a_Source == null) a_Source = GetComponent<AudioSource>();
    }

    /// <summary>Starts the solved sequence and returns at once.</summary>
    public void F_PuzzleSolved() => StartRoutine(I_PuzzleSolved());

    public bool returnactionsWhenPuzzleIsSolved() => b_actionsWhenPuzzleIsSolved;

    /// <summary>The solved sequence; input stays off until it ends by leaving focus.</summary>
    public IEnumerator I_PuzzleSolved()
    {
        var gm = ingameGlobalManager.instance;
        PuzzleComponent.PlaySound(a_Source, a_puzzleSolved, a_puzzleSolvedVolume);
        if (objectActivatedWhenPuzzleIsSolved != null) objectActivatedWhenPuzzleIsSolved.SetActive(true);
        Prompts(gm)?.displayAvailableActionOnScreen(false, false);
        b_actionsWhenPuzzleIsSolved = true;
        Cursor.visible = false;
        if (iconResetPuzzle != null) iconResetPuzzle.SetActive(false);
        if (iconMobile_ExitPuzzle != null) iconMobile_ExitPuzzle.SetActive(false);
        var canvasObject = SceneObject.Find("Canvas_PlayerInfos");
        var canvas = canvasObject != null ? canvasObject.GetComponent<UIVariousFunctions>() : null;
        if (canvas != null && canvas.obj_PuzzleClue != null) canvas.obj_PuzzleClue.SetActive(false);
        if (gm != null) gm.b_InputIsActivated = false;
        bool reticuleWasShown = false;
        var reticule = gm != null && gm.reticuleJoystickImage != null ? gm.reticuleJoystickImage.gameObject : null;
        if (reticule != null && reticule.activeSelf)
        {
            reticule.SetActive(false);
            reticuleWasShown = true;
        }

        bool cameraShown = false;
        int count = listOfEvent?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            var e = listOfEvent[i];
            if (e == null) continue;
            if (e.objTranslationOrRotation != null) e.objTranslationOrRotation.MoveObject();
            if (e.feedbackCamera != null)
            {
                if (i == 0 || (!cameraShown && playerCamera != null && playerCamera.activeInHierarchy)) HandViewTo(e.feedbackCamera);
                else
                {
                    var previous = listOfEvent[i - 1];
                    if (previous != null && previous.feedbackCamera != null) previous.feedbackCamera.SetActive(false);
                }
                e.feedbackCamera.SetActive(true);
                cameraShown = true;
            }
            if (e.objChangeScale != null) StartRoutine(popupObject(e.objChangeScale, i));
            if (methodsList != null && i < methodsList.Count && methodsList[i] != null && methodsList[i].obj != null)
                Calls.Call_A_Specific_Method(methodsList, i);
            yield return new WaitForSeconds(e.duration);
        }

        if (count > 0 && listOfEvent[count - 1] != null && listOfEvent[count - 1].feedbackCamera != null)
            listOfEvent[count - 1].feedbackCamera.SetActive(false);
        TakeViewBack();
        Cursor.visible = true;
        if (gm != null) gm.b_InputIsActivated = true;
        Prompts(gm)?.displayAvailableActionOnScreen(false, true);
        if (reticuleWasShown && reticule != null) reticule.SetActive(true);
        if (gm != null && gm._backInputs != null) gm._backInputs.ExitFocusMode();
    }

    /// <summary>The player camera goes dark, its first child hides and its listener moves to the feedback camera.</summary>
    void HandViewTo(SceneObject feedback)
    {
        if (playerCamera == null) return;
        var cam = playerCamera.GetComponent<Camera>();
        if (cam != null) cam.enabled = false;
        var t = playerCamera.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(false);
        if (t.childCount > 1 && t.GetChild(1).gameObject.tag == "a_Listener")
            t.GetChild(1).SetPositionAndRotation(feedback.transform.position, feedback.transform.rotation);
    }

    /// <summary>The player camera shows again, its first child too, and its listener returns to it.</summary>
    void TakeViewBack()
    {
        if (playerCamera == null) return;
        var cam = playerCamera.GetComponent<Camera>();
        if (cam != null) cam.enabled = true;
        var t = playerCamera.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(true);
        if (t.childCount > 1 && t.GetChild(1).gameObject.tag == "a_Listener")
        {
            t.GetChild(1).localPosition = Vector3.Zero;
            t.GetChild(1).localRotation = Quaternion.Identity;
        }
    }

    static iconsInfoInputs Prompts(ingameGlobalManager gm) =>
        gm != null && gm.canvasMainMenu != null ? gm.canvasMainMenu.GetComponent<iconsInfoInputs>() : null;

    /// <summary>An event's pop-up: progress 0 to 1 at popupSpeed a second, the scale moving toward the event's
    /// target by at most the curve's value at the progress each frame (it ends at progress 1 wherever it is).</summary>
    public IEnumerator popupObject(SceneObject obj, int value)
    {
        if (obj == null || listOfEvent == null || value < 0 || value >= listOfEvent.Count) yield break;
        var e = listOfEvent[value];
        float t = 0f;
        PuzzleComponent.EnableRenderers(obj, true);
        while (t != 1f)
        {
            t = PuzzleComponent.MoveTowards(t, 1f, Time.deltaTime * popupSpeed);
            float step = e.animCurve != null ? e.animCurve.Evaluate(t) : 0f;
            obj.transform.localScale = PuzzleComponent.MoveTowards(obj.transform.localScale, e.objScale, MathF.Max(0f, step));
            yield return null;
        }
        yield return null;
    }

    /// <summary>For a puzzle not yet solved: remembers each pop-up object's scene scale and shrinks it to nothing.</summary>
    public void initSolvedSection()
    {
        if (listOfEvent == null) return;
        foreach (var e in listOfEvent)
        {
            if (e == null || e.objChangeScale == null) continue;
            var scale = e.objChangeScale.transform.localScale;
            // A second call (a load applied twice) finds the object already shrunk: its scene scale stays.
            if (scale != Vector3.Zero || e.objScale == Vector3.Zero) e.objScale = scale;
            e.objChangeScale.transform.localScale = Vector3.Zero;
        }
    }
}
