// Placeholders for components that other parts of the game build (puzzle access). Each keeps only the
// names the game calls and does nothing, so the game runs and is tested today; when the real
// component lands, its class replaces the one here (delete the placeholder in the same change).
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Placeholder: puzzle access conditions.</summary>
public class conditionsToAccessThePuzzle : Behaviour
{
    public void F_ActivateFocus(SceneObject obj) { }
}
