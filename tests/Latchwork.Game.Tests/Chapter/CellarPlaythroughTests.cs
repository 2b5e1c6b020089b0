// The cellar stretches on their own: a new game from the main menu, then the level change the study's trapdoor
// makes, with what the study leaves in the bag (the used-up brass key, the small gear from the safe) and in
// the diary (the letter, the diary page); from there the player goes through the cellar to the ending and the
// main menu by the input devices only, as in the chapter test, so a fault in the cellar shows here by itself.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    [Fact]
    public void The_cellar_is_played_from_the_trapdoor_to_the_ending_and_the_main_menu()
    {
        shots = new();
        using var a = NewRun();
        var loop = a.F.Loop;
        var steps = new List<(string, Step)>();
        foreach (var s in new[]
                 {
                     Click("Btn_NewGame"), Click("Btn_NewSlot0"),
                     Until("the opening", () => loop.ActiveScene.name == "Level1" && Shown("Canvas_TheBeginning") && !Gm.b_InputIsActivated),
                     Until("the study after the opening", () => Gm.b_InputIsActivated),
                     Check(() =>
                     {
                         Gm.currentPlayerInventoryList.AddRange(new[] { 0, SmallGearItem });
                         Gm.currentPlayerInventoryObjectVisibleList.AddRange(new[] { false, true });
                         Gm.currentPlayerDiaryList.AddRange(new[] { 4, 5 });
                         Saves.F_GoToAnotherLevel("Spawn_0", 3);
                     }),
                 })
            steps.Add(("the study's way down", s));
        steps.AddRange(CellarStretches(loop));
        var player = new Player(loop.App, steps);
        loop.Input.AddSource(player);
        new HeadlessHost().Run(loop, new HostOptions { Frames = 6000 });
        Assert.True(player.Done, $"the player got through, stopped at {player.Where} (frame {loop.Clock.frameCount}, scene {loop.ActiveScene.name})");
        Assert.Contains(shots, s => s.name == "ending");
    }
}
