// The game library loads alongside the engine.
namespace Latchwork.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Game_library_references_the_engine() =>
        Assert.Contains(typeof(Latchwork.Engine.EngineLoop).Assembly.GetName().Name, new[] { "Latchwork.Engine" });
}
