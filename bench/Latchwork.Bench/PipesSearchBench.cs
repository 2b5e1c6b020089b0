// PipesSearchBench: one turn's work on a 12 × 12 pipes board: the fine grid rebuilt from the tiles' states
// and searched from the start cell to the end cell, on a board whose path winds through every row (the
// search visits most of the grid) and on one with no path. Goal: at most 0.1 ms per turn.
using BenchmarkDotNet.Attributes;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class PipesSearchBench
{
    const int Size = 12;
    readonly PipesBoard board = new(Size, Size);
    int[] types, winding, blocked;

    [GlobalSetup]
    public void Setup()
    {
        // a serpentine: straight across each row, elbows at the row ends turning down to the next row
        types = new int[Size * Size];
        winding = new int[Size * Size];
        for (int r = 0; r < Size; r++)
            for (int c = 0; c < Size; c++)
            {
                int t = r * Size + c;
                bool leftToRight = r % 2 == 0;
                bool lastInRow = leftToRight ? c == Size - 1 : c == 0;
                bool firstInRow = leftToRight ? c == 0 : c == Size - 1;
                if (lastInRow && r < Size - 1) { types[t] = 3; winding[t] = leftToRight ? 2 : 1; }      // down-left / right-down
                else if (firstInRow && r > 0) { types[t] = 3; winding[t] = leftToRight ? 0 : 3; }      // up-right / up-left
                else { types[t] = 1; winding[t] = 1; }
            }
        blocked = (int[])winding.Clone();
        blocked[6 * Size + 5] = 0; // one straight turned upright in the middle cuts the path
        if (!TurnWithPath() || TurnWithoutPath()) throw new InvalidOperationException("the benchmark boards are not what they claim");
    }

    static int EndX => 3 * ((Size - 1) % 2 == 0 ? Size - 1 : 0) + 2;
    static int EndY => 3 * (Size - 1) + 2;

    [Benchmark]
    public bool TurnWithPath()
    {
        board.Build(types, winding);
        return board.PathExists(2, 2, EndX, EndY);
    }

    [Benchmark]
    public bool TurnWithoutPath()
    {
        board.Build(types, blocked);
        return board.PathExists(2, 2, EndX, EndY);
    }
}
