// SlidingBoard: the rules of a sliding-tile board kept as a list of cells (cell -> tile number, -1 for the
// empty cell, row-major), with no scene objects: which way a tile slides, the solved test, where a cell
// sits on the board, and whether a start layout can reach the solved layout at all (used by `check`).
namespace Latchwork.Game;

public static class SlidingBoard
{
    /// <summary>Distance between two neighbouring cells, in the board's local units.</summary>
    public const float CellSize = 0.25f;

    /// <summary>The first cell that holds <paramref name="tile"/>; 0 when no cell does.</summary>
    public static int CellOf(IList<int> positions, int tile)
    {
        for (int i = 0; i < positions.Count; i++) if (positions[i] == tile) return i;
        return 0;
    }

    /// <summary>
    /// Slides <paramref name="tile"/> into the empty cell when it is a neighbour (tried up, down, right, left,
    /// each within the board's bounds), updating <paramref name="positions"/>. Returns the direction
    /// ("Up", "Down", "Right", "Left") or null when the tile cannot move.
    /// </summary>
    public static string Slide(IList<int> positions, int raw, int column, int tile)
    {
        if (column <= 0 || positions.Count == 0) return null;
        int c = CellOf(positions, tile);
        int row = c / column, col = c % column;
        if (row > 0 && Swap(positions, c, c - column)) return "Up";
        if (row < raw - 1 && Swap(positions, c, c + column)) return "Down";
        if (col < column - 1 && Swap(positions, c, c + 1)) return "Right";
        if (col > 0 && Swap(positions, c, c - 1)) return "Left";
        return null;
    }

    static bool Swap(IList<int> positions, int c, int target)
    {
        if (target < 0 || target >= positions.Count || positions[target] != -1) return false;
        positions[target] = positions[c];
        positions[c] = -1;
        return true;
    }

    /// <summary>Solved: cell i holds tile i for every cell but the last.</summary>
    public static bool IsSolved(IList<int> positions)
    {
        for (int i = 0; i < positions.Count - 1; i++) if (positions[i] != i) return false;
        return true;
    }

    /// <summary>Local position of cell <paramref name="cell"/>: cell 0 top left, rows down, columns right.</summary>
    public static System.Numerics.Vector3 CellPosition(int cell, int column) =>
        column <= 0 ? System.Numerics.Vector3.Zero
                    : new(cell % column * CellSize, -(cell / column) * CellSize, 0f);

    /// <summary>
    /// Why the start layout can never become the solved layout, or null when it can. The layout must fill the
    /// board (<paramref name="raw"/> × <paramref name="column"/> cells), hold one empty cell and each tile
    /// 0 … cells − 2 once, each tile named in it must exist, and it must lie in the solved layout's half of the
    /// board's states: each slide swaps the empty cell with a neighbour, so the parity of the permutation
    /// (the empty cell counted as the last tile) always equals the parity of the empty cell's distance, in rows
    /// and columns, from the last cell. A board of one row or one column only shifts its tiles along, so there
    /// the tiles must already stand in order.
    /// </summary>
    public static string Unsolvable(IList<int> positions, int raw, int column, int tileCount)
    {
        if (raw < 1 || column < 1) return $"a board needs at least one row and one column (_Raw {raw}, _Column {column})";
        int n = raw * column;
        if (positions.Count != n)
            return $"positionList has {positions.Count} cells for a board of {raw} × {column} = {n}";
        var seen = new bool[n];
        int empty = -1;
        for (int c = 0; c < n; c++)
        {
            int v = positions[c];
            if (v == -1)
            {
                if (empty >= 0) return $"cells {empty} and {c} are both empty (one empty cell only)";
                empty = c;
                continue;
            }
            if (v < 0 || v > n - 2) return $"cell {c} holds tile {v}; tiles are numbered 0 to {n - 2}";
            if (seen[v]) return $"tile {v} stands in two cells";
            seen[v] = true;
            if (v >= tileCount) return $"cell {c} holds tile {v} but tilesList has {tileCount} tiles";
        }
        if (empty < 0) return "no cell is empty (one cell must hold -1)";

        if (raw == 1 || column == 1)
        {
            int expect = 0;
            foreach (var v in positions)
                if (v != -1 && v != expect++) return "on a board of one row or column the tiles can only shift along: they must stand in order";
            return null;
        }

        // Parity of the permutation with the empty cell as tile n - 1, by counting cycles.
        var perm = new int[n];
        for (int c = 0; c < n; c++) perm[c] = positions[c] == -1 ? n - 1 : positions[c];
        var done = new bool[n];
        int transpositions = 0;
        for (int c = 0; c < n; c++)
        {
            if (done[c]) continue;
            int len = 0;
            for (int k = c; !done[k]; k = perm[k]) { done[k] = true; len++; }
            transpositions += len - 1;
        }
        int distance = (raw - 1 - empty / column) + (column - 1 - empty % column);
        if ((transpositions & 1) != (distance & 1))
            return "the start layout cannot be solved: the tiles' order has the wrong parity for the empty cell's row and column (swap two tiles that are not empty)";
        return null;
    }
}
