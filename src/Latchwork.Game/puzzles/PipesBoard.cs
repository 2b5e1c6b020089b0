// PipesBoard: the rules of a pipes board without scene objects. A tile's exits come from its type and its
// rotation state; the board expands into a fine grid of open and closed cells (3 × 3 per tile and a closed
// border) and a search looks for a path from the start cell to the end cell. The grid and the search's
// buffers are kept between turns, so a turn allocates nothing. `check` asks whether any turning can solve
// a board (Unsolvable).
namespace Latchwork.Game;

public sealed class PipesBoard
{
    public const int Open = 1, Closed = 2;

    /// <summary>Exit bits of a tile side.</summary>
    public const int Up = 1, Right = 2, Down = 4, Left = 8;

    /// <summary>Exits (bits <see cref="Up"/>, <see cref="Right"/>, <see cref="Down"/>, <see cref="Left"/>) of a
    /// tile of <paramref name="type"/> in rotation state <paramref name="state"/> (taken modulo 4).</summary>
    public static int Exits(int type, int state)
    {
        int s = ((state % 4) + 4) % 4;
        return type switch
        {
            1 => (s & 1) == 0 ? Up | Down : Right | Left,
            2 => s switch { 0 => Up | Right | Down, 1 => Right | Down | Left, 2 => Up | Down | Left, _ => Up | Right | Left },
            3 => s switch { 0 => Up | Right, 1 => Right | Down, 2 => Down | Left, _ => Up | Left },
            4 => Up | Right | Down | Left,
            _ => 0,
        };
    }

    /// <summary>Rows of a board: <paramref name="numberOfKey"/> ÷ <paramref name="column"/> (0 without columns).</summary>
    public static int RowsOf(int numberOfKey, int column) => column > 0 ? numberOfKey / column : 0;

    public readonly int Columns, Rows, Width, Height;
    /// <summary>The fine grid, row-major: cell (x, y) at y × <see cref="Width"/> + x; <see cref="Open"/> or <see cref="Closed"/>.</summary>
    public readonly int[] Cells;
    readonly bool[] visited;
    readonly int[] stack;

    public PipesBoard(int columns, int rows)
    {
        Columns = Math.Max(0, columns);
        Rows = Math.Max(0, rows);
        Width = 3 * Columns + 2;
        Height = 3 * Rows + 2;
        Cells = new int[Width * Height];
        visited = new bool[Cells.Length];
        stack = new int[Cells.Length * 4 + 1];
    }

    public int this[int x, int y] => Cells[y * Width + x];

    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>
    /// Fills the grid: the border closed; each tile's 3 × 3 cells with an open centre, closed corners and
    /// its side cells open exactly where the tile has an exit. Tiles beyond <paramref name="types"/> or
    /// <paramref name="states"/> have no exits.
    /// </summary>
    public void Build(IList<int> types, IList<int> states)
    {
        Array.Fill(Cells, Closed);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int t = r * Columns + c;
                int exits = t < types.Count && t < states.Count ? Exits(types[t], states[t]) : 0;
                SetTile(r, c, exits);
            }
    }

    void SetTile(int r, int c, int exits)
    {
        int x0 = 1 + 3 * c, y0 = 1 + 3 * r;
        Cells[(y0 + 1) * Width + x0 + 1] = Open;
        if ((exits & Up) != 0) Cells[y0 * Width + x0 + 1] = Open;
        if ((exits & Right) != 0) Cells[(y0 + 1) * Width + x0 + 2] = Open;
        if ((exits & Down) != 0) Cells[(y0 + 2) * Width + x0 + 1] = Open;
        if ((exits & Left) != 0) Cells[(y0 + 1) * Width + x0] = Open;
    }

    /// <summary>
    /// Depth-first search from (sx, sy): true when it reaches (ex, ey). The end cell counts as soon as it is
    /// reached, open or closed; a closed start cell (other than the end cell) finds nothing. Neighbours are
    /// tried up, down, left, right. A start or end outside the grid finds nothing.
    /// </summary>
    public bool PathExists(int sx, int sy, int ex, int ey)
    {
        if (!Inside(sx, sy) || !Inside(ex, ey)) return false;
        Array.Clear(visited);
        int end = ey * Width + ex;
        int top = 0;
        stack[top++] = sy * Width + sx;
        while (top > 0)
        {
            int i = stack[--top];
            if (i == end) return true;
            if (Cells[i] == Closed || visited[i]) continue;
            visited[i] = true;
            int x = i % Width, y = i / Width;
            // pushed in reverse so that the order tried is up, down, left, right
            if (x + 1 < Width) stack[top++] = i + 1;
            if (x > 0) stack[top++] = i - 1;
            if (y + 1 < Height) stack[top++] = i + Width;
            if (y > 0) stack[top++] = i - Width;
        }
        return false;
    }

    /// <summary>How many distinct layouts the solvability check tries one by one before it falls back to a coarser test.</summary>
    public const int ExactLimit = 1 << 16;

    /// <summary>
    /// Why no turning of the board from its start layout can ever join the start cell to the end cell, or
    /// null when some turning may. The start layout is <paramref name="start"/> (the start and end tiles in
    /// their solution states); a selection of tile n turns n and every tile of <paramref name="links"/>[n]
    /// (the start and end tiles never turn). When the layouts that selections can reach number at most
    /// <see cref="ExactLimit"/>, every one is searched; otherwise each turning tile is given every exit it has
    /// in any state, which never refuses a board that some turning solves.
    /// </summary>
    public static string Unsolvable(int columns, int rows, IList<int> types, IList<int> start, int startTile, int endTile,
                                    IList<IList<int>> links, int sx, int sy, int ex, int ey)
    {
        var board = new PipesBoard(columns, rows);
        if (!board.Inside(sx, sy)) return $"the start cell ({sx}, {sy}) lies outside the {board.Width} × {board.Height} grid";
        if (!board.Inside(ex, ey)) return $"the end cell ({ex}, {ey}) lies outside the {board.Width} × {board.Height} grid";
        int n = columns * rows;
        bool Turns(int t) => t != startTile && t != endTile && t >= 0 && t < n;

        // The tiles whose turning changes anything (a cross or an empty tile looks the same in every state).
        var free = new List<int>();
        for (int t = 0; t < n; t++)
            if (Turns(t) && t < types.Count && Exits(types[t], 0) != Exits(types[t], 1)) free.Add(t);

        var states = new int[n];
        for (int t = 0; t < n && t < start.Count; t++) states[t] = start[t];

        if (ExactSearch(board, types, states, free, links, n, sx, sy, ex, ey, out bool found)) return found ? null : NoPath;

        // Coarse test: every turning tile open on every side it can face.
        var union = new int[n];
        for (int t = 0; t < n; t++)
        {
            int type = t < types.Count ? types[t] : 0;
            union[t] = Turns(t) ? Exits(type, 0) | Exits(type, 1) | Exits(type, 2) | Exits(type, 3) : Exits(type, states[t]);
        }
        Array.Fill(board.Cells, Closed);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) board.SetTile(r, c, union[r * columns + c]);
        return board.PathExists(sx, sy, ex, ey) ? null : NoPath;
    }

    const string NoPath = "no turning of the tiles joins the start cell to the end cell";

    /// <summary>Searches every layout that selections reach from <paramref name="states"/>; false when there are
    /// more than <see cref="ExactLimit"/> (then <paramref name="found"/> means nothing).</summary>
    static bool ExactSearch(PipesBoard board, IList<int> types, int[] states, List<int> free, IList<IList<int>> links,
                            int n, int sx, int sy, int ex, int ey, out bool found)
    {
        found = false;
        if (free.Count > 15) return false; // layouts are coded two bits per tile in an int; the coarse test decides
        var slot = new int[n];
        Array.Fill(slot, -1);
        for (int i = 0; i < free.Count; i++) slot[free[i]] = i;

        // What one selection of each tile adds to the free tiles' states (a tile can appear in its own links).
        var moves = new List<int[]>();
        for (int t = 0; t < n; t++)
        {
            var add = new int[free.Count];
            bool any = false;
            void Turn(int m) { if (m >= 0 && m < n && slot[m] >= 0) { add[slot[m]]++; any = true; } }
            Turn(t);
            if (links != null && t < links.Count && links[t] != null) foreach (var m in links[t]) Turn(m);
            if (any) moves.Add(add);
        }

        int Encode(int[] s) { int code = 0; for (int i = free.Count - 1; i >= 0; i--) code = code * 4 + (s[free[i]] & 3); return code; }
        var seen = new HashSet<int>();
        var queue = new Queue<int>();
        int first = Encode(states);
        seen.Add(first);
        queue.Enqueue(first);
        var layout = (int[])states.Clone();
        while (queue.Count > 0)
        {
            int code = queue.Dequeue();
            for (int i = 0; i < free.Count; i++) layout[free[i]] = (code >> (2 * i)) & 3;
            board.Build(types, layout);
            if (board.PathExists(sx, sy, ex, ey)) { found = true; return true; }
            foreach (var add in moves)
            {
                int next = 0;
                for (int i = free.Count - 1; i >= 0; i--) next = next * 4 + ((((code >> (2 * i)) & 3) + add[i]) & 3);
                if (seen.Add(next))
                {
                    if (seen.Count > ExactLimit) return false;
                    queue.Enqueue(next);
                }
            }
        }
        return true;
    }
}
