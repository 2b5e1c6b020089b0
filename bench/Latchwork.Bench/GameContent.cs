// GameContent: the demo's content folder (found above the running benchmark) and an engine opened on it
// with the game's components and methods registered, in play mode, its data folder in a scratch directory.
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

static class GameContent
{
    /// <summary>The content/ folder of the checkout the benchmark runs from.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Latchwork.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no Latchwork.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>A play-mode engine on the demo content; <paramref name="dataDir"/> is the scratch data folder
    /// (named after <paramref name="name"/>) for the caller to delete.</summary>
    public static EngineLoop Open(string name, out string dataDir)
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        MethodRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        var loop = new EngineLoop();
        loop.App.IsEditor = false;
        dataDir = Path.Combine(Path.GetTempPath(), "latchwork-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        DataFolders.Use(loop, dataDir);
        ContentProject.Open(Folder(), loop);
        return loop;
    }
}
