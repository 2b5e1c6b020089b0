// PipesPuzzle: a grid of pipe tiles turned a quarter at a time about their local z axis; the start and end
// tiles never turn. Selecting a tile turns it, and every tile its LinkPipes entry names, with the turn
// sound; after every turn the board is expanded into a fine grid of open and closed cells and searched
// for a path from the start cell to the end cell (PipesBoard), and a path solves the puzzle. The save body
// is each tile's rotation state. `check` refuses lists that do not match the tiles, links to tiles that do
// not exist, and a board that no turning can solve.
using System.Numerics;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>The tiles that turn with one tile.</summary>
public class LinkPipes
{
    public List<int> _PipesList = new();
}

public class PipesPuzzle : PuzzleComponent, IContentValidation
{
    public int _Column = 3;
    public int _NumberOfKey = 10;
    public List<SceneObject> tilesList = new();
    /// <summary>Tile t's pipe: 1 straight, 2 T, 3 elbow, 4 cross, any other value none.</summary>
    public List<int> PipesTypeList = new();
    public List<int> PipesPositionList = new();
    /// <summary>Rotation states of the start and end tiles (only those two entries are read).</summary>
    public List<int> PipesSolutionList = new();
    public int startTile = 0;
    public int endTile = 0;
    public int mazeStartTileX, mazeStartTileY;
    public int mazeEndTileX, mazeEndTileY;
    public List<int> inGamePipesPositionList = new();
    public List<LinkPipes> linkPipes = new();
    public AudioClip a_KeyPressed;
    public float a_KeyPressedVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;
    // Editor layout; nothing reads them at run time.
    public int HowManyPipesPosition = 2;
    public int SquareSize = 80;
    public List<Sprite> pipeSprite = new();
    public int pipeType = 0;
    public int puzzleSubType = 0;
    public bool b_SelectPipessToLink = false;
    public int selectDefaultTile = 0;
    public List<SceneObject> defaultTileList = new();
    public SceneObject defaultTile;
    public List<int> positionList = new();
    public int toolbarCurrentValue = 0;
    public int currentSelectedSprite = 0;

    public const string ResetPieceName = ResetPiece;

    /// <summary>Rows of the board: _NumberOfKey ÷ _Column.</summary>
    public int Rows => PipesBoard.RowsOf(_NumberOfKey, _Column);

    PipesBoard board;

    public override void PuzzleBehaviour()
    {
        if (!TryPickNumberedPiece(nameof(PipesPuzzle), "tile", inGamePipesPositionList.Count, out int n)) return;
        PlaySound(a_Source, a_KeyPressed, a_KeyPressedVolume);
        movePipes(Tile(n), n);
        if (n < linkPipes.Count && linkPipes[n]?._PipesList != null)
            foreach (var m in linkPipes[n]._PipesList) movePipes(Tile(m), m);
        CheckIfPuzzleSolved();
    }

    SceneObject Tile(int n) => n >= 0 && n < tilesList.Count ? tilesList[n] : null;

    /// <summary>Turns tile <paramref name="number"/> a quarter clockwise at once; the start and end tiles never turn.</summary>
    public void movePipes(SceneObject objPIVOT, int number)
    {
        int n = number;
        if (n == startTile || n == endTile || n < 0 || n >= inGamePipesPositionList.Count) return;
        int s = (((inGamePipesPositionList[n] + 1) % 4) + 4) % 4;
        SetRotation(n, s);
        inGamePipesPositionList[n] = s;
    }

    void SetRotation(int n, int state)
    {
        var tile = Tile(n);
        if (tile != null) tile.transform.localEulerAngles = new Vector3(0f, 0f, state * -90f);
    }

    /// <summary>A path from the start cell to the end cell (or the debug switch _P) runs the solved entry once.</summary>
    public void CheckIfPuzzleSolved()
    {
        if (b_PuzzleSolved) return;
        var gm = ingameGlobalManager.instance;
        if (createPuzzleArray() || (gm != null && gm._P)) puzzleSolved();
    }

    /// <summary>Builds the fine grid from the tiles' current states and searches it; true when a path joins
    /// the start cell to the end cell. The grid is kept between turns.</summary>
    public bool createPuzzleArray()
    {
        if (board == null || board.Columns != Math.Max(0, _Column) || board.Rows != Math.Max(0, Rows)) board = new PipesBoard(_Column, Rows);
        board.Build(PipesTypeList, inGamePipesPositionList);
        return board.PathExists(mazeStartTileX, mazeStartTileY, mazeEndTileX, mazeEndTileY);
    }

    /// <summary>The fine grid the last test built (null before the first test).</summary>
    public PipesBoard Grid => board;

    /// <summary>Tile <paramref name="selectedPosition"/>'s exits in its current state, in the order up, right, down, left.</summary>
    public bool[] b_returnValidExitPosition(int selectedPosition)
    {
        int t = selectedPosition;
        int exits = t >= 0 && t < PipesTypeList.Count && t < inGamePipesPositionList.Count
            ? PipesBoard.Exits(PipesTypeList[t], inGamePipesPositionList[t]) : 0;
        return new[] { (exits & PipesBoard.Up) != 0, (exits & PipesBoard.Right) != 0, (exits & PipesBoard.Down) != 0, (exits & PipesBoard.Left) != 0 };
    }

    public override void F_ResetPuzzle()
    {
        PlaySound(a_Source, a_Reset, a_ResetVolume);
        initCurrentPosition("Reset");
    }

    /// <summary>"Reset" empties the states first; empty states are filled from the start rotations (the start
    /// and end tiles from their solution rotations); then every tile is shown in its state.</summary>
    public void initCurrentPosition(string s_SaveState)
    {
        if (s_SaveState == "Reset") inGamePipesPositionList.Clear();
        if (inGamePipesPositionList.Count == 0) FillFromStart();
        for (int t = 0; t < inGamePipesPositionList.Count; t++) SetRotation(t, inGamePipesPositionList[t]);
    }

    void FillFromStart()
    {
        for (int t = 0; t < PipesPositionList.Count; t++)
            inGamePipesPositionList.Add((t == startTile || t == endTile) && t < PipesSolutionList.Count ? PipesSolutionList[t] : PipesPositionList[t]);
    }

    protected override void NewGameSetup() => initCurrentPosition("SaveDoesntExist");

    protected override void WriteBody(StringBuilder sb)
    {
        foreach (var s in inGamePipesPositionList) Field(sb, s);
    }

    /// <summary>A rotation state per tile, taken modulo 4. The start and end tiles keep their solution
    /// rotation whatever the string says, since nothing can turn them.</summary>
    protected override int ReadBody(string[] codes)
    {
        if (inGamePipesPositionList.Count == 0) FillFromStart();
        int n = inGamePipesPositionList.Count;
        for (int t = 0; t < n; t++)
        {
            if (t == startTile || t == endTile) continue;
            inGamePipesPositionList[t] = ((IntField(codes, t + 1, inGamePipesPositionList[t]) % 4) + 4) % 4;
        }
        initCurrentPosition("SaveExist");
        return n + 1;
    }

    void IContentValidation.ValidateContent(ContentCheck check)
    {
        if (_Column < 1) check.Fail(nameof(_Column), $"a board needs at least one column (found {_Column})");
        int tiles = _Column * Rows;
        if (tiles < 1) check.Fail(nameof(_NumberOfKey), $"{_NumberOfKey} tiles in {_Column} columns make no row");
        PuzzleLists.RequireCount(check, nameof(tilesList), tilesList.Count, tiles, $"tiles on a board of {_Column} × {Rows}");
        PuzzleLists.RequireCount(check, nameof(PipesTypeList), PipesTypeList.Count, tiles, "tiles");
        PuzzleLists.RequireCount(check, nameof(PipesPositionList), PipesPositionList.Count, tiles, "tiles");
        if (startTile < 0 || startTile >= tiles) check.Fail(nameof(startTile), $"tile {startTile} is not on the board (tiles 0 to {tiles - 1})");
        if (endTile < 0 || endTile >= tiles) check.Fail(nameof(endTile), $"tile {endTile} is not on the board (tiles 0 to {tiles - 1})");
        if (PipesSolutionList.Count <= Math.Max(startTile, endTile))
            check.Fail(nameof(PipesSolutionList), $"has {PipesSolutionList.Count} entries; the start and end tiles' rotations are read from entries {startTile} and {endTile}");
        PuzzleLists.RequireLinks(check, nameof(linkPipes), linkPipes.Select(l => l?._PipesList).ToList(), tiles, "tile");

        var start = new List<int>();
        for (int t = 0; t < tiles; t++) start.Add(t == startTile || t == endTile ? PipesSolutionList[t] : PipesPositionList[t]);
        var links = linkPipes.Select(l => (IList<int>)(l?._PipesList ?? new List<int>())).ToList();
        var why = PipesBoard.Unsolvable(_Column, Rows, PipesTypeList, start, startTile, endTile, links,
                                        mazeStartTileX, mazeStartTileY, mazeEndTileX, mazeEndTileY);
        if (why != null) check.Fail("", $"the board cannot be solved: {why}");
    }
}
