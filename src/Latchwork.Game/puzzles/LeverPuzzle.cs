// LeverPuzzle: a row of levers, each swinging through HowManyLeverPosition notches and reversing at either
// end. Selecting a lever moves it and every lever its LinkLever entry names one notch, with the lever sound;
// each lever's light glows on its solution notch, and the puzzle is solved when every lever stands on its
// solution notch. The save body is each lever's notch and direction. `check` refuses lists that do not
// match the levers and links to levers that do not exist.
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>The levers that move with one lever.</summary>
public class LinkLever
{
    public List<int> _leverList = new();
}

public class LeverPuzzle : PuzzleComponent, IContentValidation
{
    public int HowManyLeverPosition = 2;
    /// <summary>Angle of notch 0, in degrees about the lever's local x axis.</summary>
    public int startAngle = 50;
    /// <summary>Angle between the first and the last notch.</summary>
    public int totalMovement = 100;
    public List<SceneObject> tilesList = new();
    public List<int> LeverPositionList = new();
    /// <summary>Per lever: true when its next move goes toward notch 0.</summary>
    public List<bool> LeverDirectionUpList = new();
    public List<int> LeverSolutionList = new();
    public List<int> inGameLeverPositionList = new();
    public List<bool> inGameLeverDirectionUpList = new();
    public List<LinkLever> linkLever = new();
    public List<Renderer> lightList = new();
    public Color Emission_Off = Color.black;
    public Color Emission_On = Color.white;
    public AudioClip a_KeyPressed;
    public float a_KeyPressedVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;
    // Editor layout; nothing reads them at run time.
    public int SquareSize = 80;
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public string resultCode = "";
    public bool VisualizeSprite = true;
    public List<bool> LeverDirectionUpSolutionList = new();
    public bool b_LinkMode = false;
    public bool b_SelectLeversToLink = false;
    public int selectDefaultTile = 0;
    public List<SceneObject> defaultTileList = new();
    public SceneObject defaultTile;
    public List<int> positionList = new();
    public Text txt_result;
    public int toolbarCurrentValue = 0;
    public int currentSelectedSprite = 0;

    public const string ResetPieceName = ResetPiece;

    /// <summary>Degrees between two notches (the remainder of the division dropped).</summary>
    public int Step => HowManyLeverPosition > 1 ? totalMovement / (HowManyLeverPosition - 1) : 0;

    /// <summary>The angle of notch <paramref name="notch"/> about the lever's local x axis.</summary>
    public float NotchAngle(int notch) => startAngle - Step * notch;

    /// <summary>
    /// The notch and direction after one move from <paramref name="notch"/>: toward notch 0 while
    /// <paramref name="up"/>, away from it otherwise, turning at either end. A lever told to go beyond an end
    /// (a start direction pointing off the board, or a notch outside it) turns back instead.
    /// </summary>
    public static (int notch, bool up) NextNotch(int notch, bool up, int howMany)
    {
        if (howMany < 2) return (0, up);
        int k = Math.Clamp(notch, 0, howMany - 1);
        if (up && k == 0) up = false;
        else if (!up && k == howMany - 1) up = true;
        return up ? (k - 1, k != 1) : (k + 1, k == howMany - 2);
    }

    public override void PuzzleBehaviour()
    {
        if (!TryPickNumberedPiece(nameof(LeverPuzzle), "lever", inGameLeverPositionList.Count, out int n)) return;
        PlaySound(a_Source, a_KeyPressed, a_KeyPressedVolume);
        moveLever(Lever(n), n);
        if (n < linkLever.Count && linkLever[n]?._leverList != null)
            foreach (var m in linkLever[n]._leverList) moveLever(Lever(m), m);
        CheckIfPuzzleSolved();
    }

    SceneObject Lever(int n) => n >= 0 && n < tilesList.Count ? tilesList[n] : null;

    /// <summary>Moves lever <paramref name="number"/> one notch at once and sets its light.</summary>
    public void moveLever(SceneObject objPIVOT, int number)
    {
        int n = number;
        if (n < 0 || n >= inGameLeverPositionList.Count || n >= inGameLeverDirectionUpList.Count) return;
        var (notch, up) = NextNotch(inGameLeverPositionList[n], inGameLeverDirectionUpList[n], HowManyLeverPosition);
        SetAngle(n, notch);
        inGameLeverPositionList[n] = notch;
        inGameLeverDirectionUpList[n] = up;
        checkSwitchOnLight(n);
    }

    void SetAngle(int n, int notch)
    {
        var lever = Lever(n);
        if (lever != null) lever.transform.localEulerAngles = new System.Numerics.Vector3(NotchAngle(notch), 0f, 0f);
    }

    /// <summary>Lever <paramref name="number"/>'s light glows on its solution notch.</summary>
    public void checkSwitchOnLight(int number)
    {
        int n = number;
        if (n < 0 || n >= lightList.Count || lightList[n] == null || n >= inGameLeverPositionList.Count) return;
        bool on = n < LeverSolutionList.Count && inGameLeverPositionList[n] == LeverSolutionList[n];
        lightList[n].material.SetColor("_EmissionColor", on ? Emission_On : Emission_Off);
    }

    /// <summary>Solved when every lever stands on its solution notch (or with the debug switch _P); runs the solved entry once.</summary>
    public void CheckIfPuzzleSolved()
    {
        if (b_PuzzleSolved) return;
        bool solved = true;
        for (int i = 0; i < inGameLeverPositionList.Count; i++)
            if (i >= LeverSolutionList.Count || inGameLeverPositionList[i] != LeverSolutionList[i]) { solved = false; break; }
        var gm = ingameGlobalManager.instance;
        if (solved || (gm != null && gm._P)) puzzleSolved();
    }

    public override void F_ResetPuzzle()
    {
        PlaySound(a_Source, a_Reset, a_ResetVolume);
        initCurrentPosition("");
    }

    /// <summary>Sets every lever from the start lists ("" or "SaveDoesntExist") or from the current lists ("SaveExist").</summary>
    public void initCurrentPosition(string s_SaveState)
    {
        if (inGameLeverPositionList.Count == 0)
        {
            inGameLeverPositionList.AddRange(LeverPositionList);
            for (int i = 0; i < LeverPositionList.Count; i++)
                inGameLeverDirectionUpList.Add(i < LeverDirectionUpList.Count && LeverDirectionUpList[i]);
        }
        while (inGameLeverDirectionUpList.Count < inGameLeverPositionList.Count) inGameLeverDirectionUpList.Add(true);
        bool fromStart = s_SaveState != "SaveExist";
        for (int i = 0; i < LeverPositionList.Count && i < inGameLeverPositionList.Count; i++)
        {
            int notch = fromStart ? LeverPositionList[i] : inGameLeverPositionList[i];
            SetAngle(i, notch);
            if (fromStart)
            {
                inGameLeverPositionList[i] = LeverPositionList[i];
                inGameLeverDirectionUpList[i] = i < LeverDirectionUpList.Count && LeverDirectionUpList[i];
            }
            checkSwitchOnLight(i);
        }
    }

    protected override void NewGameSetup() => initCurrentPosition("SaveDoesntExist");

    protected override void WriteBody(StringBuilder sb)
    {
        for (int i = 0; i < inGameLeverPositionList.Count; i++)
        {
            Field(sb, inGameLeverPositionList[i]);
            Field(sb, i < inGameLeverDirectionUpList.Count && inGameLeverDirectionUpList[i]);
        }
    }

    /// <summary>A notch and a direction per lever. A saved notch outside the lever's notches is brought back to the nearest end.</summary>
    protected override int ReadBody(string[] codes)
    {
        int count = LeverPositionList.Count;
        if (inGameLeverPositionList.Count == 0)
            for (int i = 0; i < count; i++) { inGameLeverPositionList.Add(0); inGameLeverDirectionUpList.Add(true); }
        while (inGameLeverDirectionUpList.Count < inGameLeverPositionList.Count) inGameLeverDirectionUpList.Add(true);
        int last = Math.Max(0, HowManyLeverPosition - 1);
        for (int n = 0; n < count && n < inGameLeverPositionList.Count; n++)
        {
            inGameLeverPositionList[n] = Math.Clamp(IntField(codes, 1 + 2 * n, inGameLeverPositionList[n]), 0, last);
            string d = 2 + 2 * n < codes.Length ? codes[2 + 2 * n] : "";
            if (d == "F") inGameLeverDirectionUpList[n] = false;
            else if (d == "T") inGameLeverDirectionUpList[n] = true;
        }
        initCurrentPosition("SaveExist");
        return 2 * count + 1;
    }

    void IContentValidation.ValidateContent(ContentCheck check)
    {
        int levers = tilesList.Count;
        if (HowManyLeverPosition < 2) check.Fail(nameof(HowManyLeverPosition), $"a lever needs at least 2 notches (found {HowManyLeverPosition})");
        PuzzleLists.RequireCount(check, nameof(LeverPositionList), LeverPositionList.Count, levers, "levers");
        PuzzleLists.RequireCount(check, nameof(LeverDirectionUpList), LeverDirectionUpList.Count, levers, "levers");
        PuzzleLists.RequireCount(check, nameof(LeverSolutionList), LeverSolutionList.Count, levers, "levers");
        PuzzleLists.RequireRange(check, nameof(LeverPositionList), LeverPositionList, HowManyLeverPosition, "notches");
        PuzzleLists.RequireRange(check, nameof(LeverSolutionList), LeverSolutionList, HowManyLeverPosition, "notches");
        PuzzleLists.RequireLinks(check, nameof(linkLever), linkLever.Select(l => l?._leverList).ToList(), levers, "lever");
    }
}
