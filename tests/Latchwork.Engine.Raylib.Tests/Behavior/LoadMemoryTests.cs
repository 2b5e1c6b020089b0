// LoadMemoryTests: the memory a load left free is given back once per newly active scene, after the first
// frame it was drawn in (the first frame of a run included; not the frame at whose end it became active),
// never on the frames in between: a full compacting collection every frame would cost each frame about 10 ms.
using Latchwork.Engine.Raylib;

namespace Latchwork.Engine.Raylib.Tests.Behavior;

public class LoadMemoryTests
{
    [Fact]
    public void Gives_back_once_for_each_newly_active_scene_and_not_in_between()
    {
        var menu = new EngineLoop().ActiveScene;
        var study = new EngineLoop().ActiveScene;
        int calls = 0;
        var memory = new LoadMemory(() => calls++);

        memory.AfterFrame(null, null);
        Assert.Equal(0, calls);
        memory.AfterFrame(menu, menu);              // the run's first frame
        Assert.Equal(1, calls);
        for (int i = 0; i < 5; i++) memory.AfterFrame(menu, menu);
        Assert.Equal(1, calls);
        memory.AfterFrame(menu, study);             // the study became active at the end of this frame
        Assert.Equal(1, calls);
        memory.AfterFrame(study, study);            // its first drawn frame
        memory.AfterFrame(study, study);
        Assert.Equal(2, calls);
        memory.AfterFrame(study, menu);
        memory.AfterFrame(menu, menu);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Giving_back_runs_without_a_window() => LoadMemory.GiveBack();
}
