// Board puzzles in content: `check` (and a start, which runs the same load) refuses a sliding layout that
// slides cannot solve, a pipes board that no turning can solve, and lists that do not fit the pieces, each
// named by file, object path and field.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>
/// Writes a small scene with one puzzle component over Level1 and compares what
/// ContentProject.Check returns with an expected message. Cases gives the component, its fields as
/// JSON text, the number of tile objects and the message, while Scene, Pipes, Tiles and Refs
/// assemble the JSON. A null message marks a board that must pass, and each puzzle type has one
/// beside its refused boards, so a check that refused everything would fail too.
/// </summary>
public class BoardPuzzleContentTests
{
    /// <summary>
    /// Names the tiles by index, "0" to n - 1. Refs builds its object paths from the same numbers,
    /// so the two must be called with the same count.
    /// </summary>
    static string Tiles(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"{{ \"name\": \"{i}\" }}"));
    /// <summary>
    /// The paths repeat the names "Wall" and "Board" used in Scene; renaming either there breaks
    /// the references.
    /// </summary>
    static string Refs(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $"\"/Wall/Board/{i}\""));

    /// <summary>The study's wall with one puzzle object "Board" carrying <paramref name="component"/> and <paramref name="tiles"/> tile objects.</summary>
    static string Scene(string component, string fields, int tiles) => $$"""
        { "objects": [ { "name": "Wall", "children": [ { "name": "Board", "children": [ {{Tiles(tiles)}} ],
            "components": [ { "type": "{{component}}", "fields": { "tilesList": [ {{Refs(tiles)}} ], {{fields}} } } ] } ] } ] }
        """;

    /// <summary>
    /// Describes one row of three tiles with the start at tile 0 and the end at tile 2, so a path
    /// has to cross tile 1. Text passed as more is spliced in after the last field and must begin
    /// with a comma.
    /// </summary>
    static string Pipes(string types, string positions, string solution, string more = "") =>
        $"\"_Column\": 3, \"_NumberOfKey\": 3, \"PipesTypeList\": [{types}], \"PipesPositionList\": [{positions}], \"PipesSolutionList\": [{solution}], " +
        $"\"startTile\": 0, \"endTile\": 2, \"mazeStartTileX\": 2, \"mazeStartTileY\": 2, \"mazeEndTileX\": 8, \"mazeEndTileY\": 2 {more}";

    /// <summary>
    /// In the first sliding board -1 is the empty cell: sliding 1 right, 0 up and 2 left gives 0,
    /// 1, 2, -1. The second differs from that order by a single swap with the empty cell in place,
    /// which slides cannot undo.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "SlidingPuzzle", "\"_Raw\": 2, \"_Column\": 2, \"positionList\": [1, -1, 0, 2]", 3, null },
        { "SlidingPuzzle", "\"_Raw\": 2, \"_Column\": 2, \"positionList\": [1, 0, 2, -1]", 3,
          "scenes/Level1.json: /Wall/Board: SlidingPuzzle.positionList: the start layout cannot be solved" },
        { "SlidingPuzzle", "\"_Raw\": 2, \"_Column\": 2, \"positionList\": [0, 1, 2]", 3, "SlidingPuzzle.positionList: positionList has 3 cells for a board of 2 × 2" },
        { "PipesPuzzle", Pipes("1, 1, 1", "0, 0, 0", "1, 0, 1"), 3, null },
        { "PipesPuzzle", Pipes("3, 1, 1", "0, 0, 0", "3, 0, 1"), 3,
          "scenes/Level1.json: /Wall/Board: PipesPuzzle: the board cannot be solved: no turning of the tiles joins the start cell to the end cell" },
        { "PipesPuzzle", Pipes("1, 0, 1", "0, 0, 0", "1, 0, 1"), 3, "the board cannot be solved" },
        { "PipesPuzzle", Pipes("1, 1, 1", "0, 0, 0", "1, 0, 1", ", \"linkPipes\": [ { \"_PipesList\": [5] } ]"), 3, "PipesPuzzle.linkPipes: entry 0 links tile 5" },
        { "PipesPuzzle", Pipes("1, 1", "0, 0", "1, 0, 1"), 3, "PipesPuzzle.PipesTypeList: has 2 entries for 3 tiles" },
        { "LeverPuzzle", "\"LeverPositionList\": [0, 1], \"LeverDirectionUpList\": [false, true], \"LeverSolutionList\": [1, 0]", 2, null },
        { "LeverPuzzle", "\"LeverPositionList\": [0, 3], \"LeverDirectionUpList\": [false, true], \"LeverSolutionList\": [1, 0]", 2, "LeverPuzzle.LeverPositionList: entry 1 is 3; notches run from 0 to 1" },
        { "LeverPuzzle", "\"HowManyLeverPosition\": 1, \"LeverPositionList\": [0], \"LeverDirectionUpList\": [false], \"LeverSolutionList\": [0]", 1, "at least 2 notches" },
        { "cylinderPuzzle", "\"HowManyCylinderPosition\": 4, \"CylinderPositionList\": [0, 1], \"CylinderSolutionList\": [3, 2], \"linkCylinder\": [ { \"_CylinderList\": [1] } ]", 2, null },
        { "cylinderPuzzle", "\"HowManyCylinderPosition\": 4, \"CylinderPositionList\": [0], \"CylinderSolutionList\": [3, 2]", 2, "cylinderPuzzle.CylinderPositionList: has 1 entry for 2 cylinders" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Check_refuses_a_board_that_cannot_be_played(string component, string fields, int tiles, string expected)
    {
        using var game = new GameFixture();
        using var f = new CommandLineFixture();
        f.Write("scenes/Level1.json", Scene(component, fields, tiles));
        var problems = ContentProject.Check(f.Content);
        // An accepted board must leave the whole problem list empty, so the generated scene itself
        // may not cause any other problem.
        if (expected == null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
