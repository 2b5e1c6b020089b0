// The puzzle boards' own rules without scene objects: sliding tiles (slides at the edges, the solved test,
// which start layouts can be solved, checked against every layout of small boards) and pipes (exits by type
// and state, the fine grid's path search on a table of layouts, which boards no turning can solve).
namespace Latchwork.Game.Tests.Api;

/// <summary>
/// Tests SlidingBoard and PipesBoard on plain arrays of cells, types and states. The sliding part
/// tries single moves, then compares the verdict of Unsolvable with an exhaustive search on small
/// boards. The pipe part builds up from the exits of one tile to the fine grid, the path search on
/// it and the verdict on whole boards. Both Unsolvable methods return null for a board that can be
/// solved and otherwise a reason in words. Key, Permutations and Board are helpers that turn
/// layouts into text, orderings and arrays.
/// </summary>
public class PuzzleRulesTests
{
    [Theory]
    // board 3 × 3; the empty cell beside the tile, or across a row edge from it
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, -1, 7 }, 4, "Down")]
    [InlineData(new[] { 0, -1, 2, 3, 1, 5, 6, 7, 4 }, 1, "Up")]
    [InlineData(new[] { 0, 1, 2, -1, 3, 5, 6, 7, 4 }, 3, "Left")]
    [InlineData(new[] { 0, 1, 2, 3, -1, 5, 6, 7, 4 }, 3, "Right")]
    [InlineData(new[] { 0, 1, -1, 3, 4, 5, 6, 7, 2 }, 3, null)] // first column: the empty cell ends the row above
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, -1, 7, 6 }, 5, null)] // last column: the empty cell starts the row below
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, -1, 7 }, 0, null)] // not beside the empty cell
    public void A_tile_slides_only_into_a_neighbouring_empty_cell(int[] layout, int tile, string direction)
    {
        var cells = layout.ToList();
        // The tile's cell has to be looked up before the call, because Slide changes the list in
        // place.
        int from = SlidingBoard.CellOf(cells, tile);
        Assert.Equal(direction, SlidingBoard.Slide(cells, 3, 3, tile));
        // A refused move returns null and must leave the list as it was.
        if (direction == null) Assert.Equal(layout, cells);
        else
        {
            // The tile swaps places with the empty cell, so its old cell is now the empty one and
            // there is still exactly one.
            Assert.Equal(-1, cells[from]);
            Assert.Equal(1, cells.Count(c => c == -1));
        }
    }

    [Fact]
    public void Solved_ignores_the_last_cell_and_an_unknown_tile_is_taken_from_cell_0()
    {
        Assert.True(SlidingBoard.IsSolved(new[] { 0, 1, 2, -1 }));
        Assert.False(SlidingBoard.IsSolved(new[] { 0, 1, -1, 2 }));
        var cells = new List<int> { 0, -1, 1, 2 };
        // Cell 0 holds tile 0 and cell 1 is empty, so the fallback moves tile 0 to the right and
        // gives -1, 0, 1, 2.
        Assert.Equal("Right", SlidingBoard.Slide(cells, 2, 2, 99)); // no cell holds 99: the tile in cell 0 moves
        Assert.Equal(new[] { -1, 0, 1, 2 }, cells);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(2, 2)]
    [InlineData(1, 4)]
    public void Every_layout_of_a_small_board_is_called_solvable_exactly_when_slides_reach_it(int raw, int column)
    {
        int n = raw * column;
        // The search starts from the solved layout and not from each start layout. This is enough
        // because a slide can be undone by sliding the same tile back, so what can be reached from
        // the solved layout is also what can reach it.
        var solved = Enumerable.Range(0, n - 1).Append(-1).ToArray();
        var reached = new HashSet<string> { Key(solved) };
        var queue = new Queue<int[]>();
        queue.Enqueue(solved);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            for (int tile = 0; tile < n - 1; tile++)
            {
                var next = s.ToList();
                // Slide works on a copy, so the other tiles are still tried from the same layout
                // s. Add returns false for a layout already seen, so each one is queued once and
                // the loop ends.
                if (SlidingBoard.Slide(next, raw, column, tile) != null && reached.Add(Key(next))) queue.Enqueue(next.ToArray());
            }
        }
        int solvable = 0;
        foreach (var layout in Permutations(solved))
        {
            // The two answers must agree in both directions. On a 2 × 2 board, slides reach 12 of
            // the 24 orderings; on the 1 × 4 board they reach 4, because the tiles cannot pass one
            // another.
            bool canReach = reached.Contains(Key(layout));
            Assert.True(canReach == (SlidingBoard.Unsolvable(layout, raw, column, n - 1) == null), Key(layout));
            if (canReach) solvable++;
        }
        // Guards against an empty proof: if Slide refused every move, only the solved layout would
        // count as solvable.
        Assert.True(solvable > 1);
    }

    /// <summary>
    /// The last number is how many tiles the board has images for, which must be one less than its
    /// cells. Swapping two tiles with the empty cell in its place is an odd permutation, which
    /// slides cannot undo, hence "parity". On a board of one row, parity is not enough: 1, -1, 0
    /// fails because tile 1 cannot get past tile 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, -1 }, 2, 2, 3, null)]
    [InlineData(new[] { 1, 0, 2, 3, 4, 5, 6, 7, -1 }, 3, 3, 8, "parity")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 13, -1 }, 4, 4, 15, "parity")]
    [InlineData(new[] { 0, 1, 2, -1, 4 }, 2, 2, 3, "5 cells for a board of 2 × 2")]
    [InlineData(new[] { 0, 0, 1, -1 }, 2, 2, 3, "tile 0 stands in two cells")]
    [InlineData(new[] { 0, -1, 1, -1 }, 2, 2, 3, "both empty")]
    [InlineData(new[] { 0, 1, 2, 1 }, 2, 2, 3, "tile 1 stands in two cells")]
    [InlineData(new[] { 0, 1, 2, 3 }, 2, 2, 3, "tiles are numbered 0 to 2")]
    [InlineData(new[] { 0, 1, 2, -1 }, 2, 2, 2, "tilesList has 2 tiles")]
    [InlineData(new[] { 1, -1, 0 }, 1, 3, 2, "in order")]
    public void A_start_layout_that_cannot_be_solved_is_named(int[] layout, int raw, int column, int tiles, string problem)
    {
        var why = SlidingBoard.Unsolvable(layout, raw, column, tiles);
        if (problem == null) Assert.Null(why);
        else Assert.Contains(problem, why);
    }

    /// <summary>
    /// Arrays and lists compare by reference in a HashSet, so a layout is stored as its joined
    /// text, such as "0,1,2,-1".
    /// </summary>
    static string Key(IEnumerable<int> s) => string.Join(",", s);

    /// <summary>
    /// Takes each item in turn as the first and puts it before each ordering of the rest, so n
    /// items give n! arrays. Items are left out by index and not by value, so equal items would
    /// give repeated layouts. The empty cell's -1 is permuted like a tile.
    /// </summary>
    static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length <= 1) { yield return items; yield break; }
        for (int i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, k) => k != i).ToArray();
            foreach (var p in Permutations(rest)) yield return p.Prepend(items[i]).ToArray();
        }
    }

    const int U = PipesBoard.Up, R = PipesBoard.Right, D = PipesBoard.Down, L = PipesBoard.Left;

    /// <summary>
    /// The array holds the exits of states 0 to 3, and each state is a clockwise quarter turn from
    /// the one before: an elbow goes from up and right to right and down. Types 0 and 7 open to no
    /// side.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { U | D, R | L, U | D, R | L })]
    [InlineData(2, new[] { U | R | D, R | D | L, U | D | L, U | R | L })]
    [InlineData(3, new[] { U | R, R | D, D | L, U | L })]
    [InlineData(4, new[] { U | R | D | L, U | R | D | L, U | R | D | L, U | R | D | L })]
    [InlineData(0, new[] { 0, 0, 0, 0 })]
    [InlineData(7, new[] { 0, 0, 0, 0 })]
    public void Exits_by_type_and_state(int type, int[] exits)
    {
        for (int s = 0; s < 4; s++) Assert.Equal(exits[s], PipesBoard.Exits(type, s));
        // States past 3 wrap round by four, so state 5 has the exits of state 1.
        Assert.Equal(exits[1], PipesBoard.Exits(type, 5));
    }

    /// <summary>Boards written as rows of "type.state" tiles separated by spaces, rows by "/".</summary>
    static (int columns, int rows, int[] types, int[] states) Board(string text)
    {
        // The column count is the number of tiles divided by the number of rows, so the rows must
        // be equally long. "3.1 3.2/1.0 1.0" gives 2 columns, 2 rows, types 3, 3, 1, 1 and states
        // 1, 2, 0, 0.
        var rows = text.Split('/');
        var tiles = rows.SelectMany(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        int columns = tiles.Length / rows.Length;
        return (columns, rows.Length, tiles.Select(t => int.Parse(t.Split('.')[0])).ToArray(), tiles.Select(t => int.Parse(t.Split('.')[1])).ToArray());
    }

    /// <summary>
    /// Cells are counted on the fine grid, where each tile covers 3 × 3 cells inside a border one
    /// cell wide. The centre of the tile in column c and row r is therefore (3c + 2, 3r + 2): in a
    /// row of three tiles, (2, 2) is the first centre, (8, 2) the last, (9, 2) the last tile's
    /// right side and (10, 2) the border. The end cell may itself be closed if an open cell leads
    /// to it, while a closed start cell gives no path.
    /// </summary>
    public static TheoryData<string, string, int, int, int, int, bool> PathCases => new()
    {
        // description, board, start cell, end cell, path?
        { "straight row", "1.1 1.1 1.1", 2, 2, 8, 2, true },
        { "middle tile upright", "1.1 1.0 1.1", 2, 2, 8, 2, false },
        { "middle tile upright, same exits two states on", "1.1 1.2 1.1", 2, 2, 8, 2, false },
        { "cross in the middle", "1.1 4.0 1.1", 2, 2, 8, 2, true },
        { "T open to both sides", "1.1 2.1 1.1", 2, 2, 8, 2, true },
        { "T closed on the left", "1.1 2.0 1.1", 2, 2, 8, 2, false },
        { "empty tile in the middle", "1.1 0.0 1.1", 2, 2, 8, 2, false },
        { "an elbow start tile opening to the right", "3.0 1.1 1.1", 2, 2, 8, 2, true },
        { "first tile turned away", "3.3 1.1 1.1", 2, 2, 8, 2, false },
        { "elbows round a square", "3.1 3.2/1.0 1.0", 2, 2, 5, 5, true },
        { "elbows, the second facing away", "3.1 3.1/1.0 1.0", 2, 2, 5, 5, false },
        { "down and round", "3.1 0.0/3.0 3.3", 2, 2, 5, 5, true },
        { "closed end cell reached from its side", "1.1 1.1 3.3", 2, 2, 9, 2, true },
        { "border end cell behind an open side", "1.1 1.1 1.1", 2, 2, 10, 2, true },
        { "border end cell behind a closed side", "1.1 1.1 3.3", 2, 2, 10, 2, false },
        { "closed start cell (a corner)", "1.1 1.1 1.1", 1, 1, 8, 2, false },
        { "start outside the grid", "1.1 1.1 1.1", 20, 2, 8, 2, false },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void The_fine_grid_search_finds_a_path_exactly_when_the_tiles_join(string what, string text, int sx, int sy, int ex, int ey, bool path)
    {
        var (columns, rows, types, states) = Board(text);
        var board = new PipesBoard(columns, rows);
        // Build fills the grid that PathExists searches, so it has to come first.
        board.Build(types, states);
        Assert.True(path == board.PathExists(sx, sy, ex, ey), what);
    }

    [Fact]
    public void The_grid_has_a_closed_border_closed_corners_and_open_centres()
    {
        // Two tiles in one row make a grid of 3 × 2 + 2 = 8 by 3 × 1 + 2 = 5 cells. The straight
        // tile opens cells 1 to 3 of the middle line; the elbow opens its centre at 5, its right
        // side at 6 and the cell above its centre.
        var board = new PipesBoard(2, 1);
        board.Build(new[] { 1, 3 }, new[] { 1, 0 });
        string Row(int y) => string.Concat(Enumerable.Range(0, board.Width).Select(x => board[x, y] == PipesBoard.Open ? "." : "#"));
        Assert.Equal(new[] { "########", "#####.##", "#...#..#", "########", "########" },
            Enumerable.Range(0, board.Height).Select(Row).ToArray());
    }

    /// <summary>
    /// Start and end tiles stay as they are and the others may be turned. Entry i of the links
    /// lists the tiles that turn along with tile i. With links both ways, tiles 1 and 2 start a
    /// quarter turn apart and remain so, so they never both lie flat; with the link from 1 to 2
    /// alone, turning tile 2 by itself solves the board.
    /// </summary>
    public static TheoryData<string, string, int, int, int[][], bool> SolvableCases => new()
    {
        // description, board (start states), start tile, end tile, links, solvable?
        { "a turn straightens the middle", "1.1 1.0 1.1", 0, 2, null, true },
        { "the fixed start tile faces away", "3.3 1.1 1.1", 0, 2, null, false },
        { "an empty tile blocks the only row", "1.1 0.0 1.1", 0, 2, null, false },
        { "the fixed end tile faces away", "1.1 1.0 3.1", 0, 2, null, false },
        { "two straights that always turn together", "1.1 1.1 1.0 1.1", 0, 3, new[] { new int[0], new[] { 2 }, new[] { 1 }, new int[0] }, false },
        { "two straights linked one way only", "1.1 1.1 1.0 1.1", 0, 3, new[] { new int[0], new[] { 2 }, new int[0], new int[0] }, true },
        { "a link to the start tile leaves it fixed", "3.3 1.0 1.1", 0, 2, new[] { new int[0], new[] { 0 }, new int[0] }, false },
    };

    [Theory]
    [MemberData(nameof(SolvableCases))]
    public void A_board_that_no_turning_can_solve_is_named(string what, string text, int startTile, int endTile, int[][] links, bool solvable)
    {
        var (columns, rows, types, states) = Board(text);
        // The path is asked for between the centres of the first and last tile of the row: with 4
        // columns the end is at 3 × 4 - 1 = 11. Links that are null stay null.
        var why = PipesBoard.Unsolvable(columns, rows, types, states, startTile, endTile,
            links?.Select(l => (IList<int>)l).ToList(), 2, 2, 3 * columns - 1, 2);
        Assert.True(solvable == (why == null), $"{what}: {why}");
    }

    [Fact]
    public void A_large_board_is_judged_by_every_side_its_tiles_can_face()
    {
        // 12 × 12 elbows: too many layouts to try one by one
        var types = Enumerable.Repeat(3, 144).ToArray();
        var states = new int[144];
        // Tile 143 stands in column 11 and row 11, so its centre is at 3 × 11 + 2 = 35 both ways.
        Assert.Null(PipesBoard.Unsolvable(12, 12, types, states, 0, 143, null, 2, 2, 35, 35));
        types[142] = 0; types[131] = 0; // the end tile's two neighbours are empty
        Assert.NotNull(PipesBoard.Unsolvable(12, 12, types, states, 0, 143, null, 2, 2, 35, 35));
        // The grid is 3 × 12 + 2 = 38 cells wide, so x runs from 0 to 37 and 38 is just past the
        // edge.
        Assert.Contains("outside", PipesBoard.Unsolvable(12, 12, types, states, 0, 143, null, 2, 2, 38, 35));
    }
}
