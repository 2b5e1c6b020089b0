// SlotBoardPuzzle: what the gears and logics boards share on top of the puzzle driver. While the board is
// playable and unsolved, its drag-and-drop selection runs before the driver's own steps; every frame the
// kind's PuzzleBehaviour takes a click on the reset piece and checks the board (SlotBoard). When the focus
// ends while a piece is still carried, the piece is dropped silently and goes home (a slot under the
// pointer does not take it: the player did not let go there); once the "Focus" token is gone the
// selection's pointer colour goes back to its default. A board is not checked while a piece is in hand or
// being dropped, so a drop that its overlap detector will refuse never counts towards the solution.
using Latchwork.Engine;

namespace Latchwork.Game;

public abstract class SlotBoardPuzzle : PuzzleComponent, IContentValidation
{
    public List<int> AxisTypeList = new();
    public List<bool> inGameAxis = new();
    public List<SpriteRenderer> listOfSelectedPuzzlePosition = new();
    public DragAndDrop dragAndDrop;
    public bool once = false;
    public AudioClip a_KeyPressed;
    public float a_KeyPressedVolume = 1.0f;
    public AudioClip a_Reset;
    public float a_ResetVolume = 1.0f;

    public const string ResetPieceName = "btnPuzzleReset";

    SlotBoard board;

    /// <summary>The board rules over this kind's lists (built on first use).</summary>
    protected SlotBoard Board => board ??= MakeBoard();

    protected abstract SlotBoard MakeBoard();
    /// <summary>Per slot: the piece recorded on it, or -1 (saved).</summary>
    protected abstract List<int> Positions { get; }
    /// <summary>Per piece: true when it starts at home and can be moved, false when fixed on its own slot.</summary>
    protected abstract List<bool> StartsAtHome { get; }
    /// <summary>The editor's start record, copied in when the records are empty.</summary>
    protected abstract List<int> StartRecord { get; }
    /// <summary>Makes the piece of a fixed slot impossible to take (and its slot impossible to aim at).</summary>
    protected abstract void FixPiece(int i);
    /// <summary>Fills the kind's per-piece component lists.</summary>
    protected abstract void CollectPieces();

    bool boardReady;

    /// <summary>The kind's list names: the pivots, the homes, the per-slot lists and the per-piece lists.</summary>
    protected abstract (string pivots, string homes, (string name, int count)[] perSlot, (string name, int count)[] perPiece) ListNames();
    /// <summary>The component a home carries (Gear or Logic).</summary>
    protected abstract Type PieceComponent { get; }

    /// <summary>A board's lists are read by one shared index: a slot count, a piece count, and every list
    /// matching them; every home holds its piece as first child with its type component, every pivot has a
    /// marker above it.</summary>
    void IContentValidation.ValidateContent(ContentCheck check)
    {
        var names = ListNames();
        var b = MakeBoard();   // not kept: the live board is made from the lists as they stand at the first frame
        if (b.PieceCount != b.SlotCount)
            check.Fail(names.homes, $"{b.PieceCount} pieces for {b.SlotCount} slots in {names.pivots}: a board has one piece a slot");
        foreach (var (list, count) in names.perSlot)
            if (count != b.SlotCount) check.Fail(list, $"{count} entries for {b.SlotCount} slots");
        foreach (var (list, count) in names.perPiece)
            if (count != b.PieceCount) check.Fail(list, $"{count} entries for {b.PieceCount} pieces");
        for (int p = 0; p < b.SlotCount; p++)
            if (b.pivots[p] == null || b.pivots[p].transform.parent == null)
                check.Fail(names.pivots, $"slot {p}: the pivot must be the first child of its slot marker");
        for (int i = 0; i < b.PieceCount; i++)
        {
            if (b.Piece(i) == null) check.Fail(names.homes, $"piece {i}: its home has no child (the piece is the home's first child)");
            if (b.homes[i].GetComponent(PieceComponent) == null) check.Fail(names.homes, $"piece {i}: its home carries no {PieceComponent.Name}");
        }
    }

    public override void Start()
    {
        LinkSiblings();
        if (dragAndDrop == null) dragAndDrop = GetComponent<DragAndDrop>();
        PrepareBoard();
    }

    /// <summary>Once: the markers for the selection, the per-piece lists, one record a slot and the fixed
    /// pieces made untakeable. The load steps call it too, since a load may come before the first frame.</summary>
    protected void PrepareBoard()
    {
        if (boardReady) return;
        boardReady = true;
        var b = Board;
        if (b.PieceCount != b.SlotCount)
            Debug.LogWarning($"{GetType().Name} \"{name}\": {b.PieceCount} pieces for {b.SlotCount} slots; the lists are read by one shared index");
        listOfSelectedPuzzlePosition.Clear();
        Positions.Clear();
        inGameAxis.Clear();
        for (int p = 0; p < b.SlotCount; p++)
        {
            var marker = b.pivots[p] != null ? b.pivots[p].transform.parent : null;
            var sprite = marker != null ? marker.GetComponent<SpriteRenderer>() : null;
            if (sprite != null) listOfSelectedPuzzlePosition.Add(sprite);
            Positions.Add(-1);
            inGameAxis.Add(false);
        }
        CollectPieces();
        for (int i = 0; i < Math.Min(b.PieceCount, b.SlotCount); i++)
            if (i < StartsAtHome.Count && !StartsAtHome[i]) FixPiece(i);
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null) return;
        if (dragAndDrop == null) dragAndDrop = GetComponent<DragAndDrop>();
        var access = _conditionsToAccessThePuzzle;
        // The selection runs only for the puzzle in focus: a board whose access flag outlived its focus takes
        // no piece (and lights no slot) once another route has left it.
        if (gm.b_InputIsActivated && access != null && access.b_PuzzleIsActivated && !gm.b_Ingame_Pause && gm.currentPuzzle == access)
        {
            once = true;
            if (listOfSelectedPuzzlePosition.Count > 0 && !b_PuzzleSolved && dragAndDrop != null)
                dragAndDrop.F_DragAndDrop(listOfSelectedPuzzlePosition);
        }
        base.Update();
        if (gm.b_InputIsActivated && gm.currentPuzzle == null && dragAndDrop != null && dragAndDrop.b_ValidationButtonPressed)
            DropOnLeaving();
        if (once && (gm.navigationList.Count == 0 || gm.navigationList[^1] != "Focus"))
        {
            once = false;
            dragAndDrop?.defaultColor();
        }
    }

    /// <summary>The focus ended with a piece in hand: it goes home silently and the highlights clear.</summary>
    void DropOnLeaving()
    {
        dragAndDrop.saveTheLastSelectedPuzzlePosition(false);
        dragAndDrop.b_ValidationButtonPressed = false;
        dragAndDrop.StartRoutine(dragAndDrop.WaitBeforeDeselect(false));
        dragAndDrop.initSelectedPuzzlePositionSPriteColor();
        dragAndDrop.initAllSpriteWhenPuzzleIsSolved();
    }

    public override void PuzzleBehaviour()
    {
        if (b_PuzzleSolved) return;
        BeforeCheck();
        var t = _detectClick?.F_detectPuzzleClick(myLayer, ingameGlobalManager.instance, validationButtonJoystick);
        if (t != null && t.gameObject.name == ResetPieceName) F_ResetPuzzle();
        else if (t != null) PlaySound(a_Source, a_KeyPressed, a_KeyPressedVolume);
        CheckIfPuzzleSolved();
    }

    /// <summary>The kind's step between the driver's marker step and the check.</summary>
    protected virtual void BeforeCheck() { }

    /// <summary>Records the board and solves it when every real slot is satisfied (or the debug switch _P is on).</summary>
    public void CheckIfPuzzleSolved()
    {
        if (b_PuzzleSolved) return;
        PrepareBoard();
        if (dragAndDrop != null && dragAndDrop.currentSelectedGameObject != null) return;
        bool solved = Board.Check(Positions, inGameAxis);
        var gm = ingameGlobalManager.instance;
        if (solved || (gm != null && gm._P)) puzzleSolved();
    }

    public override void puzzleSolved()
    {
        dragAndDrop?.initAllSpriteWhenPuzzleIsSolved();
        base.puzzleSolved();
    }

    public override void F_ResetPuzzle()
    {
        PlaySound(a_Source, a_Reset, a_ResetVolume);
        initCurrentPosition("");
    }

    /// <summary>Places the pieces: "" or "SaveDoesntExist" for a new game or a reset, "SaveExist" after a load.</summary>
    public virtual void initCurrentPosition(string s_SaveState)
    {
        PrepareBoard();
        if (Positions.Count == 0) Positions.AddRange(StartRecord);
        if (s_SaveState is "" or "SaveDoesntExist" or null) Board.PlaceForNewGame(StartsAtHome);
        else Board.PlaceFromRecords(Positions, StartsAtHome);
        Board.Fit(Positions, inGameAxis);
    }

    protected override void NewGameSetup() => initCurrentPosition("SaveDoesntExist");

    /// <summary>The popped-up object of a board whose pop-up has run is shown again after a load (its
    /// scene state is hidden until the pop-up).</summary>
    protected void ShowPoppedUpObject(string[] codes, int popUpField)
    {
        bool popped = popUpField < codes.Length && codes[popUpField] == "T";
        if (!popped || popUpObject == null || popUpObject.activeSelf) return;
        EnableRenderers(popUpObject, true);
        popUpObject.SetActive(true);
    }
}
