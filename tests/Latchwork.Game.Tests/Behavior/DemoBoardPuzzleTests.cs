// The demo's board puzzles in their scenes, played with the mouse through the player's own camera: the
// study's sliding picture frees the latch of the trapdoor's lid; in the cellar the lever panel lights the bench lamp,
// the pipes board fills the cooling tank and the cylinder lock opens. Each stays solved after a save and a
// load of the slot.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DemoBoardPuzzleTests
{
    static void Save(DemoRoom r)
    {
        r.Saves.F_SaveProcess();
        Assert.True(r.Until(() => r.Saves.b_saveProcessFinished && r.Saves.runningSequence == null, 300), "the save did not finish");
    }

    static void LoadSlot(DemoRoom r)
    {
        r.Saves.LoadGameFromSlot(0);
        Assert.True(r.Until(() => r.Saves.runningSequence == null && r.Saves.b_IngameDataHasBeenLoaded, 600), "the load did not finish");
        r.Frames(5);
    }

    /// <summary>Stands the player in front of a board, looking at it, and brings the board into focus.</summary>
    static void Face(DemoRoom r, SceneObject puzzle, Vector3 stand, float yaw)
    {
        r.Place(stand, yaw);
        r.Gm.b_AllowCharacterMovment = false; // the view holds still while the mouse picks pieces
        r.Gm.b_focusModeIsActivated = true;
        r.Gm.navigationList.Add("Focus");
        var access = puzzle.GetComponent<conditionsToAccessThePuzzle>();
        // The access opens once the canvas's reset button is known; a scene without the player information
        // canvas gets a stand-in.
        if (access.iconResetPuzzle == null) access.iconResetPuzzle = new SceneObject("btn_ResetPuzzle (stand-in)");
        access.F_PuzzleInsideDoorOrDrawer(puzzle);
        r.Frames(3);
        Assert.True(puzzle.GetComponent<conditionsToAccessThePuzzle>().b_PuzzleIsActivated, $"{puzzle.name} is not playable");
    }

    /// <summary>A left click on the piece, where the main camera sees it.</summary>
    static void Click(DemoRoom r, Transform piece)
    {
        var s = Camera.main.WorldToScreenPoint(piece.position);
        r.Devices.SetMousePosition(s.X, s.Y);
        r.Devices.SetKey(KeyCode.Mouse0, true);
        r.Frames(1);
        r.Devices.SetKey(KeyCode.Mouse0, false);
        r.Frames(1);
    }

    /// <summary>The tiles to slide, in order, from <paramref name="start"/> to the solved layout (breadth first).</summary>
    internal static List<int> SlidingSolution(List<int> start, int raw, int column)
    {
        string Key(IList<int> s) => string.Join(",", s);
        var from = new Dictionary<string, (string prev, int tile)> { [Key(start)] = (null, -1) };
        var queue = new Queue<List<int>>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (SlidingBoard.IsSolved(s))
            {
                var moves = new List<int>();
                for (var k = Key(s); from[k].prev != null; k = from[k].prev) moves.Add(from[k].tile);
                moves.Reverse();
                return moves;
            }
            for (int tile = 0; tile < s.Count - 1; tile++)
            {
                var next = new List<int>(s);
                if (SlidingBoard.Slide(next, raw, column, tile) != null && from.TryAdd(Key(next), (Key(s), tile))) queue.Enqueue(next);
            }
        }
        throw new Xunit.Sdk.XunitException("the start layout has no solution");
    }

    [Fact]
    public void The_sliding_picture_frees_the_trapdoor_latch_and_stays_solved_after_a_load()
    {
        using var r = new DemoRoom();
        var picture = SceneObject.Find("SlidingPicture");
        var puzzle = picture.GetComponent<SlidingPuzzle>();
        var latch = SceneObject.Find("Hatch_Latch");
        var lid = SceneObject.Find("Study_TrapdoorLid").GetComponent<objTranslateRotate>();
        Assert.True(latch.activeSelf);
        lid.MoveObject();
        r.Frames(60);
        Assert.False(lid.b_objStateOpen, "the lid opens while the picture is unsolved");

        Face(r, picture, new Vector3(-2.0f, 0f, -0.35f), -90f);
        var moves = SlidingSolution(new List<int>(puzzle.positionList), puzzle._Raw, puzzle._Column);
        foreach (var tile in moves) Click(r, puzzle.tilesList[tile].transform.GetChild(0));
        Assert.True(puzzle.b_PuzzleSolved, $"not solved after {moves.Count} slides: {string.Join(",", puzzle.positionList)}");
        Assert.True(r.Until(() => !latch.activeSelf && r.Gm.b_InputIsActivated, 240), "the latch is still shut");
        lid.MoveObject();
        Assert.True(r.Until(() => lid.b_objStateOpen, 300), "the lid stays shut once the picture is solved");
        for (int k = 0; k < 8; k++)
            Assert.True(Vector3.Distance(SlidingBoard.CellPosition(k, 3), puzzle.tilesList[k].transform.localPosition) < 1e-4f, $"tile {k} is not in its cell");

        Save(r);
        LoadSlot(r);
        picture = SceneObject.Find("SlidingPicture");
        Assert.True(picture.GetComponent<SlidingPuzzle>().b_PuzzleSolved);
        Assert.False(SceneObject.Find("Study_SlidingPicture").transform.Find("Hatch_Latch").gameObject.activeSelf);
    }

    [Fact]
    public void The_cellar_boards_light_the_lamp_fill_the_tank_and_open_the_lock()
    {
        using var r = new DemoRoom(3);
        var bulb = SceneObject.Find("Bench_Lamp");
        var water = SceneObject.Find("Water");
        Assert.False(bulb.GetComponent<MeshRenderer>().enabled);
        Assert.Equal(Vector3.Zero, water.transform.localScale);

        // the levers: breadth first over the presses (a press moves a lever and its links one notch)
        var panel = SceneObject.Find("LeverPanel");
        var levers = panel.GetComponent<LeverPuzzle>();
        Face(r, panel, new Vector3(1.6f, 0f, 0.45f), 90f);
        foreach (var n in LeverSolution(levers)) Click(r, levers.tilesList[n].transform.Find("Handle"));
        Assert.True(levers.b_PuzzleSolved);
        Assert.True(r.Until(() => bulb.GetComponent<MeshRenderer>().enabled && r.Gm.b_InputIsActivated, 240), "the bench lamp is dark");
        Assert.True(bulb.transform.Find("Lamp_Light").gameObject.activeSelf);

        // the pipes: turn each tile of the way until it points along it (the links turn only tiles off the way)
        var board = SceneObject.Find("PipesBoard");
        var pipes = board.GetComponent<PipesPuzzle>();
        Face(r, board, new Vector3(-1.6f, 0f, 0.55f), -90f);
        foreach (var (tile, state) in new[] { (1, 2), (5, 0), (6, 2), (10, 0) })
            for (int i = 0; i < 4 && pipes.inGamePipesPositionList[tile] != state && !pipes.b_PuzzleSolved; i++)
                Click(r, pipes.tilesList[tile].transform.Find("Plate"));
        Assert.True(pipes.b_PuzzleSolved);
        Assert.True(r.Until(() => r.Gm.b_InputIsActivated, 240));
        Assert.True(water.transform.localScale.Y > 0.5f, "the tank stays empty");

        // the lock: the second drum turns the third, so set it first
        var lockObject = SceneObject.Find("CylinderLock");
        var drums = lockObject.GetComponent<cylinderPuzzle>();
        Face(r, lockObject, new Vector3(0.15f, 0f, 1.45f), 0f);
        foreach (var n in new[] { 1, 2, 0, 3 })
            for (int i = 0; i < 6 && drums.inGameCylinderPositionList[n] != drums.CylinderSolutionList[n] && !drums.b_PuzzleSolved; i++)
                Click(r, drums.tilesList[n].transform.Find("Drum"));
        Assert.True(drums.b_PuzzleSolved);
        Assert.True(r.Until(() => r.Gm.b_InputIsActivated, 240));

        Save(r);
        LoadSlot(r);
        Assert.True(SceneObject.Find("LeverPanel").GetComponent<LeverPuzzle>().b_PuzzleSolved);
        Assert.True(SceneObject.Find("PipesBoard").GetComponent<PipesPuzzle>().b_PuzzleSolved);
        Assert.True(SceneObject.Find("CylinderLock").GetComponent<cylinderPuzzle>().b_PuzzleSolved);
        Assert.True(SceneObject.Find("Bench_Lamp").GetComponent<MeshRenderer>().enabled);
        Assert.True(SceneObject.Find("Water").transform.localScale.Y > 0.5f);
    }

    internal static List<int> LeverSolution(LeverPuzzle p)
    {
        int n = p.inGameLeverPositionList.Count;
        string Key(List<int> pos, List<bool> up) => string.Join(",", pos) + ";" + string.Join(",", up);
        var start = (pos: new List<int>(p.inGameLeverPositionList), up: new List<bool>(p.inGameLeverDirectionUpList));
        var from = new Dictionary<string, (string prev, int lever)> { [Key(start.pos, start.up)] = (null, -1) };
        var queue = new Queue<(List<int> pos, List<bool> up)>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (s.pos.SequenceEqual(p.LeverSolutionList) && from[Key(s.pos, s.up)].prev != null)
            {
                var presses = new List<int>();
                for (var k = Key(s.pos, s.up); from[k].prev != null; k = from[k].prev) presses.Add(from[k].lever);
                presses.Reverse();
                return presses;
            }
            for (int lever = 0; lever < n; lever++)
            {
                var pos = new List<int>(s.pos);
                var up = new List<bool>(s.up);
                foreach (var m in new[] { lever }.Concat(p.linkLever[lever]._leverList))
                    (pos[m], up[m]) = LeverPuzzle.NextNotch(pos[m], up[m], p.HowManyLeverPosition);
                if (from.TryAdd(Key(pos, up), (Key(s.pos, s.up), lever))) queue.Enqueue((pos, up));
            }
        }
        throw new Xunit.Sdk.XunitException("the levers have no solution");
    }
}
