// GameAssembly: a marker type naming the game library, so the executable can register its component
// classes (ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly)).
namespace Latchwork.Game;

public static class GameAssembly
{
}
