// cylinderPuzzle: a combination lock of cylinders (turning about their local x axis) or flat dials (about
// their local z axis). Selecting one turns it, and every cylinder its LinkCylinder entry names, to the next
// of HowManyCylinderPosition positions, wrapping after the last, with the turn sound; the puzzle is solved
// when every cylinder shows its solution position. The save body is each cylinder's position. `check`
// refuses lists that do not match the cylinders and links to cylinders that do not exist.
using System.Numerics;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>The cylinders that turn with one cylinder.</summary>
public class LinkCylinder
{
    public List<int> _CylinderList = new();
}

public class cylinderPuzzle : PuzzleComponent, IContentValidation
{
    /// <summary>1: cylinders about their local x axis; 2: dials lying flat, about their local z axis.</summary>
    public int puzzleType = 1;
    public int HowManyCylinderPosition = 2;
    public List<SceneObject> tilesList = new();
    public List<int> CylinderPositionList = new();
    public List<int> CylinderSolutionList = new();
    public List<int> inGameCylinderPositionList = new();
    public List<LinkCylinder> linkCylinder = new();
    public AudioClip a_KeyPressed;
    public float a_KeyPressedVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;
    // Editor layout; nothing reads them at run time.
    public int startAngle = 50;
    public int totalMovement = 100;
    public int SquareSize = 80;
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public bool VisualizeSprite = true;
    public int puzzleSubType = 0;
    public bool b_LinkMode = false;
    public bool b_SelectCylindersToLink = false;
    public int selectDefaultTile = 0;
    public List<SceneObject> defaultTileList = new();
    public SceneObject defaultTile;
    public List<int> positionList = new();
    public Text txt_result;
    public int toolbarCurrentValue = 0;
    public int currentSelectedSprite = 0;

    public const string ResetPieceName = ResetPiece;

    /// <summary>Degrees between two positions: 360 ÷ positions, the remainder dropped (0 without positions).</summary>
    public int Step => HowManyCylinderPosition > 0 ? 360 / HowManyCylinderPosition : 0;

    /// <summary>The local rotation that shows <paramref name="position"/>, or null for a type that sets none.</summary>
    public Vector3? EulerOf(int position)
    {
        float a = position * Step;
        return puzzleType switch
        {
            1 => new Vector3(-a, 0f, 0f),
            2 => new Vector3(90f, 0f, a),
            _ => null,
        };
    }

    public override void PuzzleBehaviour()
    {
        if (!TryPickNumberedPiece(nameof(cylinderPuzzle), "cylinder", inGameCylinderPositionList.Count, out int n)) return;
        PlaySound(a_Source, a_KeyPressed, a_KeyPressedVolume);
        moveCylinder(Cylinder(n), n);
        if (n < linkCylinder.Count && linkCylinder[n]?._CylinderList != null)
            foreach (var m in linkCylinder[n]._CylinderList) moveCylinder(Cylinder(m), m);
        CheckIfPuzzleSolved();
    }

    SceneObject Cylinder(int n) => n >= 0 && n < tilesList.Count ? tilesList[n] : null;

    /// <summary>Turns cylinder <paramref name="number"/> to its next position at once (after the last: position 0).</summary>
    public void moveCylinder(SceneObject objPIVOT, int number)
    {
        int n = number;
        if (n < 0 || n >= inGameCylinderPositionList.Count || HowManyCylinderPosition <= 0) return;
        int p = (inGameCylinderPositionList[n] + 1) % HowManyCylinderPosition;
        if (p < 0) p += HowManyCylinderPosition;
        SetRotation(n, p);
        inGameCylinderPositionList[n] = p;
    }

    void SetRotation(int n, int position)
    {
        var c = Cylinder(n);
        var euler = EulerOf(position);
        if (c != null && euler.HasValue) c.transform.localEulerAngles = euler.Value;
    }

    /// <summary>Solved when every cylinder shows its solution (or with the debug switch _P); runs the solved entry once.</summary>
    public void CheckIfPuzzleSolved()
    {
        if (b_PuzzleSolved) return;
        bool solved = true;
        for (int i = 0; i < inGameCylinderPositionList.Count; i++)
            if (i >= CylinderSolutionList.Count || inGameCylinderPositionList[i] != CylinderSolutionList[i]) { solved = false; break; }
        var gm = ingameGlobalManager.instance;
        if (solved || (gm != null && gm._P)) puzzleSolved();
    }

    public override void F_ResetPuzzle()
    {
        PlaySound(a_Source, a_Reset, a_ResetVolume);
        initCurrentPosition("");
    }

    /// <summary>Sets every cylinder from the start list ("" or "SaveDoesntExist") or from the current list ("SaveExist").</summary>
    public void initCurrentPosition(string s_SaveState)
    {
        if (inGameCylinderPositionList.Count == 0) inGameCylinderPositionList.AddRange(CylinderPositionList);
        bool fromStart = s_SaveState != "SaveExist";
        for (int i = 0; i < CylinderPositionList.Count && i < inGameCylinderPositionList.Count; i++)
        {
            if (fromStart) inGameCylinderPositionList[i] = CylinderPositionList[i];
            SetRotation(i, inGameCylinderPositionList[i]);
        }
    }

    protected override void NewGameSetup() => initCurrentPosition("SaveDoesntExist");

    protected override void WriteBody(StringBuilder sb)
    {
        foreach (var p in inGameCylinderPositionList) Field(sb, p);
    }

    /// <summary>A position per cylinder. A saved position outside the cylinder's positions is taken modulo their count.</summary>
    protected override int ReadBody(string[] codes)
    {
        int count = CylinderPositionList.Count;
        if (inGameCylinderPositionList.Count == 0)
            for (int i = 0; i < count; i++) inGameCylinderPositionList.Add(0);
        int h = HowManyCylinderPosition;
        for (int k = 0; k < count && k < inGameCylinderPositionList.Count; k++)
        {
            int p = IntField(codes, k + 1, inGameCylinderPositionList[k]);
            inGameCylinderPositionList[k] = h > 0 ? ((p % h) + h) % h : 0;
        }
        initCurrentPosition("SaveExist");
        return count + 1;
    }

    void IContentValidation.ValidateContent(ContentCheck check)
    {
        int cylinders = tilesList.Count;
        if (HowManyCylinderPosition < 1) check.Fail(nameof(HowManyCylinderPosition), $"a cylinder needs at least 1 position (found {HowManyCylinderPosition})");
        PuzzleLists.RequireCount(check, nameof(CylinderPositionList), CylinderPositionList.Count, cylinders, "cylinders");
        PuzzleLists.RequireCount(check, nameof(CylinderSolutionList), CylinderSolutionList.Count, cylinders, "cylinders");
        PuzzleLists.RequireRange(check, nameof(CylinderPositionList), CylinderPositionList, HowManyCylinderPosition, "positions");
        PuzzleLists.RequireRange(check, nameof(CylinderSolutionList), CylinderSolutionList, HowManyCylinderPosition, "positions");
        PuzzleLists.RequireLinks(check, nameof(linkCylinder), linkCylinder.Select(l => l?._CylinderList).ToList(), cylinders, "cylinder");
    }
}
