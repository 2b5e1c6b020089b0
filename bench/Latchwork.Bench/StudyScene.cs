// StudyScene: loads the demo's study (the scene "Level1" of content/) into an engine, with the game's
// components registered and the data folder in a scratch directory, for the window benchmarks.
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

public static class StudyScene
{
    public const string Name = "Level1";

    public static void Load(EngineLoop loop, string dataDir)
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        DataFolders.Use(loop, dataDir);
        ContentProject.Open(Path.GetFullPath("content"), loop);
        if (!loop.Scenes.Load(Name)) throw new InvalidOperationException($"the scene \"{Name}\" did not load");
    }
}
