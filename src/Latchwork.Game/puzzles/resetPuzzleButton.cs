// resetPuzzleButton: the reset button of the player information canvas. It resets the puzzle in focus
// through the save hook of that puzzle's object, which reaches the puzzle's F_ResetPuzzle by name.
using Latchwork.Engine;

namespace Latchwork.Game;

public class resetPuzzleButton : Behaviour
{
    /// <summary>Bound to the canvas's reset button; nothing when no puzzle is in focus or it has no save hook.</summary>
    public void F_ButtonResetPuzzle()
    {
        var gm = ingameGlobalManager.instance;
        var puzzle = gm != null ? gm.currentPuzzle : null;
        if (puzzle == null) return;
        var hook = puzzle.GetComponent<SaveData>();
        if (hook != null) hook.ResetPuzzle("");
    }
}
