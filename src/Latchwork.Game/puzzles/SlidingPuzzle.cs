// SlidingPuzzle: a board of _Raw × _Column cells with one empty cell. Selecting a tile beside the empty cell
// slides it there with the slide sound; the puzzle is solved when tile k stands in cell k for every cell but
// the last. The layout lives in positionList (cell -> tile, -1 empty) and in the tiles' local positions,
// which every slide, reset and load keep in step; the save body is positionList. `check` refuses a start
// layout that slides can never solve. The board's rules are SlidingBoard's.
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public class SlidingPuzzle : PuzzleComponent, IContentValidation
{
    public int _Raw = 3;
    public int _Column = 3;
    public List<SceneObject> tilesList = new();
    /// <summary>Cell -> tile number standing in it, -1 for the empty cell; row-major.</summary>
    public List<int> positionList = new();
    /// <summary>The start layout: a copy of positionList taken before the first frame.</summary>
    public List<int> refPositionList = new();
    public AudioClip a_TileMove;
    public float a_TileMoveVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;
    /// <summary>The next reset plays its sound (a new game resets silently).</summary>
    public bool b_PlaySound = true;
    // Editor layout; nothing reads them at run time.
    public int SquareSize = 80;
    public int randomNumber = 1000;
    public SceneObject defaultTile;
    public int toolbarCurrentValue = 0;
    public int currentSelectedSprite = 0;

    bool startTaken;

    /// <summary>The start layout is taken once, from the layout the scene gave, whichever comes first: the
    /// creation, the first frame or a load (a load may come before the first frame).</summary>
    void TakeStartLayout()
    {
        if (startTaken) return;
        startTaken = true;
        refPositionList = new List<int>(positionList);
    }

    public override void Awake() => TakeStartLayout();

    public override void Start()
    {
        LinkSiblings();
        TakeStartLayout();
    }

    public override void PuzzleBehaviour()
    {
        if (b_PuzzleSolved) return;
        var t = _detectClick?.F_detectPuzzleClick(myLayer, ingameGlobalManager.instance, validationButtonJoystick);
        if (t == null) return;
        if (int.TryParse(t.gameObject.name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int tile))
            MoveTile(t.gameObject, tile);
        else Debug.LogWarning($"SlidingPuzzle \"{name}\": piece \"{t.gameObject.name}\" is not a tile number; ignored");
    }

    /// <summary>Slides tile number <paramref name="selectedObj"/> into the empty cell when it is beside it;
    /// <paramref name="obj"/> is the selected piece (a child of the tile).</summary>
    public void MoveTile(SceneObject obj, int selectedObj)
    {
        var direction = SlidingBoard.Slide(positionList, _Raw, _Column, selectedObj);
        if (direction != null) MoveTileInSceneView(obj, direction);
    }

    /// <summary>Moves the piece's tile one cell "Up", "Down", "Left" or "Right" at once, with the slide sound,
    /// then tests the solution.</summary>
    public void MoveTileInSceneView(SceneObject obj, string direction)
    {
        PlaySound(a_Source, a_TileMove, a_TileMoveVolume);
        var tile = obj != null ? obj.transform.parent : null;
        if (tile != null)
        {
            var p = tile.localPosition;
            switch (direction)
            {
                case "Up": p.Y += SlidingBoard.CellSize; break;
                case "Down": p.Y -= SlidingBoard.CellSize; break;
                case "Left": p.X -= SlidingBoard.CellSize; break;
                case "Right": p.X += SlidingBoard.CellSize; break;
            }
            p.Z = 0f;
            tile.localPosition = p;
        }
        CheckIfactionsWhenPuzzleIsSolved();
    }

    /// <summary>The solution test, after every slide: solved, or the debug switch _P, runs the solved entry once.</summary>
    public void CheckIfactionsWhenPuzzleIsSolved()
    {
        if (b_PuzzleSolved) return;
        var gm = ingameGlobalManager.instance;
        if (SlidingBoard.IsSolved(positionList) || (gm != null && gm._P)) puzzleSolved();
    }

    /// <summary>Back to the start layout, with the reset sound unless a new game asked for silence.</summary>
    public override void F_ResetPuzzle()
    {
        if (b_PlaySound) PlaySound(a_Source, a_Reset, a_ResetVolume);
        b_PlaySound = true;
        InitMixPosition();
    }

    /// <summary>Restores the start layout in positionList and in the tiles.</summary>
    public void InitMixPosition()
    {
        TakeStartLayout();
        positionList = new List<int>(refPositionList);
        InitPositionAfterLoading();
    }

    /// <summary>Places every tile at the cell positionList gives it.</summary>
    public void InitPositionAfterLoading()
    {
        for (int c = 0; c < positionList.Count; c++)
        {
            int k = positionList[c];
            if (k < 0 || k >= tilesList.Count || tilesList[k] == null) continue;
            tilesList[k].transform.localPosition = SlidingBoard.CellPosition(c, _Column);
        }
    }

    protected override void NewGameSetup()
    {
        TakeStartLayout();
        b_PlaySound = false;
        F_ResetPuzzle();
    }

    protected override void WriteBody(StringBuilder sb)
    {
        foreach (var k in positionList) Field(sb, k);
    }

    /// <summary>One field per cell. A saved layout that is not an arrangement of this board's tiles (a damaged
    /// or foreign string) would leave tiles stacked or missing: the start layout is kept instead.</summary>
    protected override int ReadBody(string[] codes)
    {
        TakeStartLayout();
        int n = positionList.Count;
        var loaded = new List<int>(n);
        for (int i = 0; i < n; i++) loaded.Add(IntField(codes, i + 1, positionList[i]));
        if (SlidingBoard.Unsolvable(loaded, _Raw, _Column, tilesList.Count) == null
            || SlidingBoard.Unsolvable(refPositionList, _Raw, _Column, tilesList.Count) != null)
            positionList = loaded;
        else
        {
            Debug.LogWarning($"SlidingPuzzle \"{name}\": the saved layout is not a layout of this board; the start layout is shown");
            positionList = new List<int>(refPositionList);
        }
        InitPositionAfterLoading();
        return n + 1;
    }

    void IContentValidation.ValidateContent(ContentCheck check)
    {
        var why = SlidingBoard.Unsolvable(positionList, _Raw, _Column, tilesList.Count);
        if (why != null) check.Fail(nameof(positionList), why);
    }
}
