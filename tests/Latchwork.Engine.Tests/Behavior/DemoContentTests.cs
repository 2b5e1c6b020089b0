// The demo game's content folder passes the content check and opens on its main menu.
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Checks the real content folder, found from the test's output folder, first with the content
/// check alone and then by loading its first scene in an engine.
/// </summary>
public class DemoContentTests
{
    /// <summary>
    /// Walks up from the output folder until a parent holds Latchwork.slnx, and throws if it passes
    /// the drive's root without finding one.
    /// </summary>
    internal static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Latchwork.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no Latchwork.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Demo_content_passes_the_check()
    {
        Assert.Empty(ContentProject.Check(ContentDir()));
    }

    [Fact]
    public void Demo_content_opens_on_the_main_menu()
    {
        using var loop = new EngineLoop();
        ContentProject.Open(ContentDir(), loop);
        // Loads by index, so the scene list's order decides what opens first.
        loop.Scenes.Load(0);
        loop.Run(2);

        Assert.Equal("MainMenu", loop.ActiveScene.name);
        Assert.Equal(0, loop.ActiveScene.buildIndex);
        Assert.Contains("Level1", loop.Scenes.Names);
        Assert.True(loop.Layers.IsTag("charaVoiceOverAudioSource"));
    }
}
