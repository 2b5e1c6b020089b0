// PuzzleComponent: what every puzzle kind shares, so that each kind writes only its own rules. Before the
// first frame it finds its sibling components (focus camera, access conditions, solved actions), makes its
// piece detector and takes its audio source. Every frame the driver keeps the puzzle's icon marker shown
// while no puzzle is in focus; while the access conditions say the puzzle is playable, its first focused
// frame hides the marker and runs the one-time pop-up and notice, then the kind's PuzzleBehaviour runs every
// frame the game is not paused. The solved entry starts the solved sequence once (or, for a solved state
// being restored, only marks it as done). The save string is S, the kind's body fields, P, F, each followed
// by "_"; the load steps read it back in the same frame and send the loading-done signal.
// A kind derives from it, declares its own fields and implements PuzzleBehaviour, F_ResetPuzzle and the
// three body hooks (NewGameSetup, WriteBody, ReadBody).
// Kinds whose pieces sit under numbered pivots take each frame's pick through TryPickNumberedPiece.
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public abstract class PuzzleComponent : Behaviour
{
    public bool b_PuzzleSolved = false;
    public LayerMask myLayer;
    public focusCamEffect camManager;
    public conditionsToAccessThePuzzle _conditionsToAccessThePuzzle;
    public actionsWhenPuzzleIsSolved _actionsWhenPuzzleIsSolved;
    public detectPuzzleClick _detectClick;
    public int validationButtonJoystick = 4;
    public AudioSource a_Source;
    public SceneObject iconPosition;
    public SceneObject popUpObject;
    public bool b_popUpDone = false;
    public float popupSpeed = 3.0f;
    public bool b_UIFeedback = true;
    public bool b_feedbackActivated;
    public List<idList> feedbackIDList = new() { new idList() };

    /// <summary>Two 3D points count as equal below this squared distance.</summary>
    public const float SameSquared = 1e-10f;

    /// <summary>Before the first frame: the sibling components, the detector and the audio source.</summary>
    public override void Start() => LinkSiblings();

    /// <summary>Finds what is still unset; the load steps call it too, since a load may come first.</summary>
    protected void LinkSiblings()
    {
        if (camManager == null) camManager = GetComponent<focusCamEffect>();
        if (_conditionsToAccessThePuzzle == null) _conditionsToAccessThePuzzle = GetComponent<conditionsToAccessThePuzzle>();
        if (_actionsWhenPuzzleIsSolved == null) _actionsWhenPuzzleIsSolved = GetComponent<actionsWhenPuzzleIsSolved>();
        _detectClick ??= new detectPuzzleClick();
        if (a_Source == null) a_Source = GetComponent<AudioSource>();
    }

    /// <summary>The per-frame driver. Nothing while input is off (a solved sequence runs); the kind's input
    /// only while the puzzle is playable and the game not paused.</summary>
    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        var access = _conditionsToAccessThePuzzle;
        if (access != null && access.b_PuzzleIsActivated && !gm.b_Ingame_Pause)
        {
            if (iconPosition == null || iconPosition.activeInHierarchy) FirstFocusedFrame();
            PuzzleBehaviour();
        }
        if (iconPosition != null && !iconPosition.activeInHierarchy && gm.currentPuzzle == null) iconPosition.SetActive(true);
    }

    /// <summary>Hides the marker and runs the pop-up and notice that happen once per puzzle (their flags are saved).</summary>
    void FirstFocusedFrame()
    {
        if (iconPosition != null) iconPosition.SetActive(false);
        if (popUpObject != null && !b_popUpDone)
        {
            StartRoutine(popUp(popUpObject, popUpObject.transform.localScale));
            EnableRenderers(popUpObject, true);
            popUpObject.SetActive(true);
        }
        if (b_UIFeedback)
        {
            b_UIFeedback = false;
            displayUIInfo();
        }
    }

    /// <summary>The kind's input handling, every frame while the puzzle is playable.</summary>
    public abstract void PuzzleBehaviour();

    /// <summary>Returns the puzzle to its start layout with the kind's reset sound.</summary>
    public abstract void F_ResetPuzzle();

    /// <summary>The name of the piece that resets a puzzle when selected.</summary>
    protected const string ResetPiece = "btnPuzzleReset";

    /// <summary>
    /// One frame's pick for a kind whose pieces sit under pivots named by their number: false while solved,
    /// when nothing was selected, or when the reset piece was (the puzzle is reset); false with a warning when
    /// the selected piece's pivot is not a number from 0 to <paramref name="count"/> - 1. Otherwise true with
    /// the pivot's number in <paramref name="n"/>. <paramref name="kind"/> and <paramref name="what"/> name
    /// the puzzle kind and its piece in the warning.
    /// </summary>
    protected bool TryPickNumberedPiece(string kind, string what, int count, out int n)
    {
        n = -1;
        if (b_PuzzleSolved) return false;
        var t = _detectClick?.F_detectPuzzleClick(myLayer, ingameGlobalManager.instance, validationButtonJoystick);
        if (t == null) return false;
        if (t.gameObject.name == ResetPiece)
        {
            F_ResetPuzzle();
            return false;
        }
        var pivot = t.parent;
        if (pivot == null || !int.TryParse(pivot.gameObject.name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)
            || n < 0 || n >= count)
        {
            Debug.LogWarning($"{kind} \"{name}\": piece \"{t.gameObject.name}\" is not under a {what} numbered 0 to {count - 1}; ignored");
            n = -1;
            return false;
        }
        return true;
    }

    /// <summary>The focus pop-up: from nothing to <paramref name="value"/>, at most popupSpeed scale units a
    /// second; the first step is taken at once.</summary>
    public IEnumerator popUp(SceneObject obj, Vector3 value)
    {
        b_popUpDone = true;
        if (obj == null) yield break;
        var t = obj.transform;
        t.localScale = Vector3.Zero;
        while (Vector3.DistanceSquared(t.localScale, value) >= SameSquared)
        {
            t.localScale = MoveTowards(t.localScale, value, Time.deltaTime * popupSpeed);
            yield return null;
        }
        yield return null;
    }

    /// <summary>Queues the focus notice (once per puzzle: not again while its notice is still listed).</summary>
    public void displayUIInfo() => QueueFeedback(gameObject, b_feedbackActivated, feedbackIDList);

    /// <summary>The solved entry: starts the solved sequence, or for a solved state being restored (without
    /// the debug switch _P) only marks it as done.</summary>
    public virtual void puzzleSolved()
    {
        LinkSiblings();
        var gm = ingameGlobalManager.instance;
        bool replay = gm != null && gm._P;
        if (_actionsWhenPuzzleIsSolved != null)
        {
            if (!b_PuzzleSolved || replay) _actionsWhenPuzzleIsSolved.F_PuzzleSolved();
            else _actionsWhenPuzzleIsSolved.b_actionsWhenPuzzleIsSolved = true;
        }
        b_PuzzleSolved = true;
    }

    /// <summary>The loading-done signal of this object.</summary>
    public void LoadingProcessDone() => LevelManager.SignalLoaded(gameObject);

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";

    /// <summary>S, the kind's body, P and F, each followed by "_" (so the last split field is empty).</summary>
    public string ReturnSaveData()
    {
        var sb = new StringBuilder();
        Field(sb, r_TrueFalse(b_PuzzleSolved));
        WriteBody(sb);
        Field(sb, r_TrueFalse(b_popUpDone));
        Field(sb, r_TrueFalse(b_UIFeedback));
        return sb.ToString();
    }

    /// <summary>Applies a save string; the empty string means a new game. A string too short for its body
    /// keeps the fields it lacks at their present values.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        LinkSiblings();
        s_ObjectDatas ??= "";
        var codes = s_ObjectDatas.Split('_');
        if (s_ObjectDatas.Length == 0) NewGameSetup();
        else
        {
            int next = ReadBody(codes);
            if (next < codes.Length) b_popUpDone = codes[next] == "T";
            if (next + 1 < codes.Length) b_UIFeedback = codes[next + 1] == "T";
        }
        if (codes[0] == "T")
        {
            b_PuzzleSolved = true;
            puzzleSolved();
        }
        if (!b_PuzzleSolved && _actionsWhenPuzzleIsSolved != null) _actionsWhenPuzzleIsSolved.initSolvedSection();
        LoadingProcessDone();
    }

    /// <summary>The kind's start layout when no state was saved.</summary>
    protected abstract void NewGameSetup();

    /// <summary>Appends the kind's body fields (each through <see cref="Field(StringBuilder, string)"/>).</summary>
    protected abstract void WriteBody(StringBuilder sb);

    /// <summary>Reads the body from field 1 on and returns the index of the field after it (the pop-up flag).</summary>
    protected abstract int ReadBody(string[] codes);

    protected static void Field(StringBuilder sb, string value) => sb.Append(value).Append('_');
    protected static void Field(StringBuilder sb, int value) => sb.Append(value.ToString(CultureInfo.InvariantCulture)).Append('_');
    protected static void Field(StringBuilder sb, bool value) => sb.Append(value ? "T" : "F").Append('_');

    /// <summary>Field <paramref name="i"/> as an integer, or <paramref name="fallback"/> when absent or not a number.</summary>
    protected static int IntField(string[] codes, int i, int fallback) =>
        i < codes.Length && int.TryParse(codes[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>Plays <paramref name="clip"/> on <paramref name="source"/> at <paramref name="volume"/>, when both are set.</summary>
    public static void PlaySound(AudioSource source, AudioClip clip, float volume)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.volume = volume;
        source.Play();
    }

    /// <summary>Queues a "Feedback" notice for <paramref name="owner"/> with the first title line of the
    /// feedback entry of <paramref name="ids"/>[0] in the current language, unless one of its notices is still
    /// listed. Only when <paramref name="enabled"/> and the player information canvas has its notices.</summary>
    public static void QueueFeedback(SceneObject owner, bool enabled, List<idList> ids)
    {
        if (!enabled) return;
        var gm = ingameGlobalManager.instance;
        var canvas = gm != null ? gm.canvasPlayerInfos : null;
        var info = canvas != null ? canvas._infoUI : null;
        if (info == null || info.listRefGameObject.Contains(owner)) return;
        info.playAnimInfo(FeedbackTitle(ids), "Feedback", owner);
    }

    /// <summary>The first title line of feedback entry <paramref name="ids"/>[0] in the current language ("" when missing).</summary>
    public static string FeedbackTitle(List<idList> ids)
    {
        var gm = ingameGlobalManager.instance;
        var list = gm != null ? gm.currentFeedback : null;
        int id = ids != null && ids.Count > 0 && ids[0] != null ? ids[0].ID : 0;
        return list != null ? list.r_Title(gm.currentLanguage, id) ?? "" : "";
    }

    /// <summary>Enables or disables the renderer of <paramref name="obj"/> and of everything below it (inactive included).</summary>
    public static void EnableRenderers(SceneObject obj, bool value)
    {
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>(includeInactive: true)) r.enabled = value;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
