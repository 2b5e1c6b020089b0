// The study's keypad safe: its puzzle buttons on the player information canvas, the clue screen on the menu
// canvas, the safe itself (code from the diary page, clue box of three clues, the door on its hinge, the
// small gear inside), played through the real content.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DemoSafeTests
{
    [Fact]
    public void The_canvas_knows_its_puzzle_buttons()
    {
        using var s = new Study();
        var c = s.Canvas;
        Assert.Equal("btn_ResetPuzzle", c.obj_ResetPuzzle?.name);
        Assert.Equal("obj_PuzzleNotAvailable", c.obj_PuzzleNotAvailable?.name);
        Assert.Equal("btn_Mobile_ExitPuzzle", c.obj_Btn_Mobile_ExitPuzzle?.name);
        Assert.Equal("btn_Clue", c.obj_PuzzleClue?.name);
        Assert.NotNull(c.obj_Grp_InfoPuzzle?.GetComponent<Tulm_ClueButton>());
        Assert.False(c.obj_ResetPuzzle.activeSelf);
    }
}
