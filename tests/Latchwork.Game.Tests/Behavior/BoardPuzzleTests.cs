// The board puzzles on the shared puzzle protocol: sliding tiles, levers, cylinders and pipes. For each kind:
// a solvable start solved by pressing pieces on every device, the reset, a save in the middle restored by a
// load into a fresh scene, the debug switch _P; then each kind's own rules (links, reversing, wrap-around,
// fixed tiles, lights, silent new game).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>What the shared tests need of a board world, whatever its kind.</summary>
public interface IBoardWorld : IDisposable
{
    PuzzleComponent Puzzle { get; }
    actionsWhenPuzzleIsSolved Solved { get; }
    ingameGlobalManager Gm { get; }
    void Focus();
    void Press(int piece, BoardDevice device = default);
    string[] Sounds();
    /// <summary>The puzzle's state and its pieces' transforms, as text.</summary>
    string Layout();
}

/// <summary>A board kind: how to build it, the presses that solve it from its start layout.</summary>
public sealed record BoardKind(string Name, Func<IBoardWorld> Make, int[] Solution)
{
    public override string ToString() => Name;
}

sealed class KindWorld<T> : IBoardWorld where T : PuzzleComponent, new()
{
    public readonly BoardWorld<T> W;
    readonly Func<T, string> state;
    public KindWorld(BoardWorld<T> w, Func<T, string> state) { W = w; this.state = state; }
    public PuzzleComponent Puzzle => W.Puzzle;
    public actionsWhenPuzzleIsSolved Solved => W.Solved;
    public ingameGlobalManager Gm => W.Gm;
    public void Focus() => W.Focus();
    public void Press(int piece, BoardDevice device = default) =>
        W.Press(W.Root.transform.Find(piece.ToString()).gameObject, device);
    public string[] Sounds() => W.Sounds();
    public string Layout()
    {
        var pivots = W.Root.transform.Children.Where(c => int.TryParse(c.gameObject.name, out _))
            .Select(c => $"{c.gameObject.name}@{Round(c.localPosition)}/{Round(c.localEulerAngles)}");
        return state(W.Puzzle) + " | " + string.Join(" ", pivots);
    }
    static string Round(Vector3 v) => $"{MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)},{MathF.Round(v.Z, 2)}";
    public void Dispose() => W.Dispose();
}

public class BoardPuzzleTests
{
    static string Join<TV>(IEnumerable<TV> values) => string.Join(",", values);

    /// <summary>2 × 2: tile 1, the empty cell, tile 0, tile 2; solved by tiles 1, 0, 2. Each tile's pivot is
    /// named with its number and so is its piece.</summary>
    public static BoardWorld<SlidingPuzzle> Sliding() => new((w, p) =>
    {
        p._Raw = 2; p._Column = 2;
        p.positionList = new() { 1, -1, 0, 2 };
        p.a_TileMove = BoardWorld<SlidingPuzzle>.MoveSound;
        p.a_Reset = BoardWorld<SlidingPuzzle>.ResetSound;
        for (int k = 0; k < 3; k++) p.tilesList.Add(w.Pivot(k.ToString(), Vector3.Zero, k.ToString()));
        p.InitPositionAfterLoading();
    });

    /// <summary>Three levers of three notches, lever 2 moving lever 0 too; from notches 0, 1, 2 (all moving
    /// away from notch 0 but the last), solved at 1, 2, 0 by levers 0, 1, 2, 2.</summary>
    public static BoardWorld<LeverPuzzle> Levers() => new((w, p) =>
    {
        p.HowManyLeverPosition = 3;
        p.LeverPositionList = new() { 0, 1, 2 };
        p.LeverDirectionUpList = new() { false, false, true };
        p.LeverSolutionList = new() { 1, 2, 0 };
        p.linkLever = new() { new(), new(), new() { _leverList = { 0 } } };
        p.a_KeyPressed = BoardWorld<LeverPuzzle>.MoveSound;
        p.a_Reset = BoardWorld<LeverPuzzle>.ResetSound;
        for (int n = 0; n < 3; n++)
        {
            p.tilesList.Add(w.Pivot(n.ToString(), new Vector3(n * 0.4f, 0f, 0f)));
            var light = w.Part("Light" + n, new Vector3(n * 0.4f, 0.4f, 0f));
            p.lightList.Add(light.AddComponent<MeshRenderer>());
        }
        p.initCurrentPosition("");
    });

    /// <summary>Three dials of four positions, dial 0 turning dial 1 too; from 0, 0, 3 to 1, 2, 0 by dials 0, 1, 2.</summary>
    public static BoardWorld<cylinderPuzzle> Cylinders() => new((w, p) =>
    {
        p.puzzleType = 1;
        p.HowManyCylinderPosition = 4;
        p.CylinderPositionList = new() { 0, 0, 3 };
        p.CylinderSolutionList = new() { 1, 2, 0 };
        p.linkCylinder = new() { new() { _CylinderList = { 1 } }, new(), new() };
        p.a_KeyPressed = BoardWorld<cylinderPuzzle>.MoveSound;
        p.a_Reset = BoardWorld<cylinderPuzzle>.ResetSound;
        for (int n = 0; n < 3; n++) p.tilesList.Add(w.Pivot(n.ToString(), new Vector3(n * 0.4f, 0f, 0f)));
        p.initCurrentPosition("");
    });

    /// <summary>4 × 1: start tile 0 and end tile 3 straight across, tiles 1 and 2 straight upright; tile 1 linked
    /// to tile 0 (which never turns). A turn of tiles 1 and 2 joins the row.</summary>
    public static BoardWorld<PipesPuzzle> Pipes() => new((w, p) =>
    {
        p._Column = 4; p._NumberOfKey = 4;
        p.PipesTypeList = new() { 1, 1, 1, 1 };
        p.PipesPositionList = new() { 0, 0, 2, 0 };
        p.PipesSolutionList = new() { 1, 0, 0, 1 };
        p.startTile = 0; p.endTile = 3;
        p.mazeStartTileX = 2; p.mazeStartTileY = 2;
        p.mazeEndTileX = 11; p.mazeEndTileY = 2;
        p.linkPipes = new() { new(), new() { _PipesList = { 0 } }, new(), new() };
        p.a_KeyPressed = BoardWorld<PipesPuzzle>.MoveSound;
        p.a_Reset = BoardWorld<PipesPuzzle>.ResetSound;
        for (int t = 0; t < 4; t++) p.tilesList.Add(w.Pivot(t.ToString(), new Vector3(t * 0.4f, 0f, 0f)));
        p.initCurrentPosition("Reset");
    });

    public static TheoryData<BoardKind> Kinds => new()
    {
        new BoardKind("sliding", () => new KindWorld<SlidingPuzzle>(Sliding(), p => Join(p.positionList)), new[] { 1, 0, 2 }),
        new BoardKind("levers", () => new KindWorld<LeverPuzzle>(Levers(), p => Join(p.inGameLeverPositionList) + ";" + Join(p.inGameLeverDirectionUpList)), new[] { 0, 1, 2, 2 }),
        new BoardKind("cylinders", () => new KindWorld<cylinderPuzzle>(Cylinders(), p => Join(p.inGameCylinderPositionList)), new[] { 0, 1, 2 }),
        new BoardKind("pipes", () => new KindWorld<PipesPuzzle>(Pipes(), p => Join(p.inGamePipesPositionList)), new[] { 1, 2 }),
    };

    public static TheoryData<BoardKind, BoardDevice> KindsOnEveryDevice()
    {
        var data = new TheoryData<BoardKind, BoardDevice>();
        foreach (var k in (IEnumerable<object[]>)Kinds)
            foreach (var d in Enum.GetValues<BoardDevice>()) data.Add((BoardKind)k[0], d);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsOnEveryDevice))]
    public void The_start_layout_is_solved_by_its_presses_on_every_device(BoardKind kind, BoardDevice device)
    {
        using var w = kind.Make();
        w.Gm.b_DesktopInputs = device != BoardDevice.Touch;
        w.Gm.b_Joystick = device == BoardDevice.Gamepad;
        w.Focus();
        for (int i = 0; i < kind.Solution.Length; i++)
        {
            Assert.False(w.Puzzle.b_PuzzleSolved, $"solved before press {i}");
            w.Press(kind.Solution[i], device);
        }
        Assert.True(w.Puzzle.b_PuzzleSolved);
        Assert.True(w.Solved.b_actionsWhenPuzzleIsSolved);
        Assert.Equal(kind.Solution.Length, w.Sounds().Count(s => s == "move"));
        Assert.Single(w.Sounds(), "solved");

        string solved = w.Layout();
        w.Press(kind.Solution[0], device); // solved is final
        Assert.Equal(solved, w.Layout());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_reset_restores_the_start_layout_with_its_sound(BoardKind kind)
    {
        using var w = kind.Make();
        string start = w.Layout();
        w.Focus();
        w.Press(kind.Solution[0]);
        Assert.NotEqual(start, w.Layout());
        w.Puzzle.F_ResetPuzzle();
        Assert.Equal(start, w.Layout());
        Assert.Equal("reset", w.Sounds()[^1]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_save_in_the_middle_is_restored_exactly_by_a_load(BoardKind kind)
    {
        string saved, layout;
        using (var w = kind.Make())
        {
            w.Focus();
            w.Press(kind.Solution[0]);
            saved = w.Puzzle.ReturnSaveData();
            layout = w.Layout();
            Assert.StartsWith("F_", saved);
            Assert.EndsWith("_F_F_", saved); // no pop-up object, so no pop-up ran; the notice is no longer due
        }
        using (var w = kind.Make())
        {
            w.Puzzle.saveSystemInitGameObject(saved);
            Assert.Equal(layout, w.Layout());
            Assert.Equal(saved, w.Puzzle.ReturnSaveData());
            Assert.False(w.Puzzle.b_PuzzleSolved);
            w.Focus();
            foreach (var p in kind.Solution.Skip(1)) w.Press(p);
            Assert.True(w.Puzzle.b_PuzzleSolved);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void With_P_the_first_press_solves_once(BoardKind kind)
    {
        using var w = kind.Make();
        w.Gm._P = true;
        w.Focus();
        w.Press(kind.Solution[^1]);
        Assert.True(w.Puzzle.b_PuzzleSolved);
        Assert.Single(w.Sounds(), "solved");
    }

    /// <summary>The object's local rotation is the one <paramref name="euler"/> gives (compared by where it turns two axes).</summary>
    static void AssertRotation(Vector3 euler, SceneObject o)
    {
        var want = EulerMath.FromEuler(euler);
        var got = o.transform.localRotation;
        foreach (var axis in new[] { Vector3.UnitY, Vector3.UnitZ })
            Assert.True(Vector3.Distance(Vector3.Transform(axis, want), Vector3.Transform(axis, got)) < 1e-3f, $"{o.name}: {got} is not {euler}");
    }

    [Fact]
    public void Sliding_a_tile_away_from_the_empty_cell_is_silent_and_a_new_game_resets_silently()
    {
        using var w = Sliding();
        w.Focus();
        w.Press(w.Root.transform.Find("0").gameObject); // diagonal to the empty cell
        Assert.Empty(w.Sounds());
        Assert.Equal(new[] { 1, -1, 0, 2 }, w.Puzzle.positionList);
        w.Press(w.Root.transform.Find("1").gameObject);
        Assert.Equal(new Vector3(0.25f, 0f, 0f), w.Puzzle.tilesList[1].transform.localPosition);

        w.Puzzle.saveSystemInitGameObject("");
        Assert.Equal(new[] { 1, -1, 0, 2 }, w.Puzzle.positionList);
        Assert.Equal(Vector3.Zero, w.Puzzle.tilesList[1].transform.localPosition);
        Assert.DoesNotContain("reset", w.Sounds());
        w.Puzzle.F_ResetPuzzle();
        Assert.Equal("reset", w.Sounds()[^1]);
    }

    [Fact]
    public void A_damaged_sliding_save_keeps_the_start_layout()
    {
        using var w = Sliding();
        w.Puzzle.saveSystemInitGameObject("F_0_0_0_-1_T_F_");
        Assert.Equal(new[] { 1, -1, 0, 2 }, w.Puzzle.positionList);
        Assert.True(w.F.Logged("not a layout of this board"));
    }

    [Fact]
    public void Levers_reverse_at_their_ends_move_their_links_and_light_on_their_solution()
    {
        using var w = Levers();
        var p = w.Puzzle;
        var lever0 = w.Root.transform.Find("0").gameObject;
        w.Focus();
        var seen = new List<int>();
        for (int i = 0; i < 5; i++) { w.Press(lever0); seen.Add(p.inGameLeverPositionList[0]); }
        Assert.Equal(new[] { 1, 2, 1, 0, 1 }, seen);
        Assert.Equal(new[] { 1, 1, 2 }, p.inGameLeverPositionList); // lever 0 moves no other lever
        AssertRotation(new Vector3(0f, 0f, 0f), p.tilesList[0]);   // notch 1 of three across 100 degrees
        AssertRotation(new Vector3(-50f, 0f, 0f), p.tilesList[2]);
        Assert.Equal(Color.white, p.lightList[0].material.GetColor("_EmissionColor")); // on its solution notch

        w.Press(w.Root.transform.Find("2").gameObject); // lever 2 also moves lever 0
        Assert.Equal(new[] { 2, 1, 1 }, p.inGameLeverPositionList);
        Assert.Equal(Color.black, p.lightList[0].material.GetColor("_EmissionColor"));
        Assert.Equal(Color.black, p.lightList[2].material.GetColor("_EmissionColor"));
    }

    [Theory]
    [InlineData(2, 0, true, 1, 1, true)]   // two notches: a toggle
    [InlineData(2, 1, true, 0, 0, false)]
    [InlineData(3, 0, true, 1, 1, false)]  // a start direction pointing off the end turns back
    [InlineData(3, 2, false, 1, 1, true)]
    [InlineData(3, 7, false, 1, 1, true)]  // a notch beyond the last is brought to it first
    public void A_lever_move_stays_on_its_notches(int notches, int from, bool up, int _, int to, bool upAfter)
    {
        Assert.Equal((to, upAfter), LeverPuzzle.NextNotch(from, up, notches));
    }

    [Fact]
    public void Cylinders_wrap_turn_their_links_and_a_self_link_turns_twice()
    {
        using var w = Cylinders();
        var p = w.Puzzle;
        w.Focus();
        var dial0 = w.Root.transform.Find("0").gameObject;
        for (int i = 0; i < 4; i++) w.Press(dial0);
        Assert.Equal(new[] { 0, 0, 3 }, p.inGameCylinderPositionList); // both wrapped round
        p.linkCylinder[2]._CylinderList.Add(2);
        w.Press(w.Root.transform.Find("2").gameObject);
        Assert.Equal(1, p.inGameCylinderPositionList[2]);
        AssertRotation(new Vector3(-90f, 0f, 0f), p.tilesList[2]);

        p.HowManyCylinderPosition = 7;
        Assert.Equal(51, p.Step);
        p.puzzleType = 2;
        Assert.Equal(new Vector3(90f, 0f, 306f), p.EulerOf(6));
    }

    [Fact]
    public void Pipes_never_turn_the_start_or_end_tile_and_search_after_every_turn()
    {
        using var w = Pipes();
        var p = w.Puzzle;
        Assert.Equal(new[] { 1, 0, 2, 1 }, p.inGamePipesPositionList); // start and end in their solution states
        w.Focus();
        w.Press(w.Root.transform.Find("0").gameObject);
        w.Press(w.Root.transform.Find("3").gameObject);
        Assert.Equal(2, w.Sounds().Count(s => s == "move")); // the sound plays even for a fixed tile
        w.Press(w.Root.transform.Find("1").gameObject);     // its link to the start tile turns nothing
        Assert.Equal(new[] { 1, 1, 2, 1 }, p.inGamePipesPositionList);
        Assert.False(p.b_PuzzleSolved);
        Assert.False(p.Grid.PathExists(2, 2, 11, 2));
        AssertRotation(new Vector3(0f, 0f, -90f), p.tilesList[1]);
        w.Press(w.Root.transform.Find("2").gameObject);     // state 3: across again, and the row joins
        Assert.Equal(new[] { 1, 1, 3, 1 }, p.inGamePipesPositionList);
        Assert.True(p.b_PuzzleSolved);
        Assert.Equal(new[] { false, true, false, true }, p.b_returnValidExitPosition(1));
    }
}
