// DigicodePuzzle: a keypad. Each key piece (named by its key number) appends its text to the display; the
// display equal to the code solves the puzzle, a full but wrong entry blinks and clears. The piece named
// "btnPuzzleReset" clears the display. The display text is the keypad's one save field, so a partial entry
// survives a save and a load.
using System.Collections;
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public class DigicodePuzzle : PuzzleComponent
{
    public List<SceneObject> tilesList = new();
    public List<string> keyStringList = new();
    public string resultCode = "";
    public Text txt_result;
    public AudioClip a_KeyPressed;
    public float a_KeyPressedVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;
    public AudioClip a_WrongCode;
    public float a_WrongCodeVolume = 1.0f;
    public float timer = 0f;
    public float targetTime = 0.1f;
    // Editor layout; nothing reads them at run time.
    public int _Raw = 3;
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public int SquareSize = 80;
    public int randomNumber = 200;
    public bool VisualizeSprite = true;
    public SceneObject defaultTile;
    public List<int> positionList = new();
    public List<int> refPositionList = new();

    public const string ResetPieceName = "btnPuzzleReset";

    /// <summary>The display text ("" without a display).</summary>
    string Display
    {
        get => txt_result != null ? txt_result.text ?? "" : "";
        set { if (txt_result != null) txt_result.text = value; }
    }

    public override void Start()
    {
        LinkSiblings();
        refPositionList = new List<int>(positionList);
    }

    public override void PuzzleBehaviour()
    {
        if (b_PuzzleSolved) return;
        var t = _detectClick?.F_detectPuzzleClick(myLayer, ingameGlobalManager.instance, validationButtonJoystick);
        if (t == null) return;
        if (t.gameObject.name == ResetPieceName) F_ResetPuzzle();
        else if (int.TryParse(t.gameObject.name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int key))
            AddToResultScreen(t.gameObject, key);
        else Debug.LogWarning($"DigicodePuzzle \"{name}\": piece \"{t.gameObject.name}\" is not a key number; ignored");
    }

    /// <summary>Key number <paramref name="selectedObj"/> pressed: its text joins the display, which then
    /// solves the keypad or, full and wrong, starts the blink.</summary>
    public void AddToResultScreen(SceneObject obj, int selectedObj)
    {
        PlaySound(a_Source, a_KeyPressed, a_KeyPressedVolume);
        string code = resultCode ?? "";
        if (Display.Length >= code.Length) return;
        int k = selectedObj >= 0 && selectedObj < tilesList.Count ? selectedObj : 0;
        string text = k < keyStringList.Count ? keyStringList[k] ?? "" : "";
        Display += text;
        var gm = ingameGlobalManager.instance;
        if (Display == code || (gm != null && gm._P))
        {
            puzzleSolved();
            return;
        }
        if (Display.Length >= code.Length) StartRoutine(tulm_ActionIfPuzzleIsWrong());
    }

    /// <summary>The wrong entry shows a moment, blanks with the wrong sound, shows again, then clears.</summary>
    public IEnumerator tulm_ActionIfPuzzleIsWrong()
    {
        string wrong = Display;
        while (true)
        {
            var gm = ingameGlobalManager.instance;
            if (gm != null && gm.b_Ingame_Pause)
            {
                yield return null;
                continue;
            }
            yield return new WaitUntil(tulm_Timer);
            break;
        }
        PlaySound(a_Source, a_WrongCode, a_WrongCodeVolume);
        Display = "";
        yield return new WaitUntil(tulm_Timer);
        Display = wrong;
        yield return new WaitUntil(tulm_Timer);
        Display = "";
        yield return null;
        yield return null;
    }

    /// <summary>True once per targetTime of frame time.</summary>
    public bool tulm_Timer()
    {
        timer = MoveTowards(timer, targetTime, Time.deltaTime);
        if (timer == targetTime)
        {
            timer = 0f;
            return true;
        }
        return false;
    }

    public bool returnIfPuzzleIsSolved() => b_PuzzleSolved;

    /// <summary>Clears the display with the reset sound (a running blink goes on).</summary>
    public override void F_ResetPuzzle()
    {
        PlaySound(a_Source, a_Reset, a_ResetVolume);
        Display = "";
    }

    protected override void NewGameSetup() => Display = "";

    protected override void WriteBody(StringBuilder sb) => Field(sb, Display.Replace("_", ""));

    protected override int ReadBody(string[] codes)
    {
        Display = codes.Length > 1 ? codes[1] : "";
        return 2;
    }
}
