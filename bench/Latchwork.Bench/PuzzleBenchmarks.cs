// Puzzle driver benchmark: the per-frame work of the puzzle drivers in a scene of ten keypads, nine of them
// idle (not in focus) and one in focus taking no key this frame (goal: at most 0.02 ms for all ten).
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class PuzzleDriverFrame
{
    EngineLoop loop;
    readonly List<DigicodePuzzle> pads = new();

    [GlobalSetup]
    public void Setup()
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        loop = new EngineLoop();
        var gmObject = SceneObject.CreateDetached("GameManager");
        var gm = gmObject.AddComponent<ingameGlobalManager>();
        loop.AddToActiveScene(gmObject);
        var cam = SceneObject.CreateDetached("MainCamera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        loop.AddToActiveScene(cam);
        for (int i = 0; i < 10; i++)
        {
            var o = SceneObject.CreateDetached("Keypad" + i);
            o.AddComponent<AudioSource>().playOnAwake = false;
            var access = o.AddComponent<conditionsToAccessThePuzzle>();
            o.AddComponent<actionsWhenPuzzleIsSolved>();
            var pad = o.AddComponent<DigicodePuzzle>();
            pad.resultCode = "1234";
            var marker = new SceneObject("IconPosition");
            marker.transform.SetParent(o.transform, false);
            pad.iconPosition = marker;
            for (int k = 0; k < 10; k++)
            {
                var key = new SceneObject(k.ToString()) { tag = "PuzzleObject" };
                key.transform.SetParent(o.transform, false);
                key.AddComponent<BoxCollider>();
                pad.tilesList.Add(key);
                pad.keyStringList.Add(k.ToString());
            }
            loop.AddToActiveScene(o);
            pads.Add(pad);
        }
        loop.Run(3, 1f / 60f);
        var focused = pads[0].GetComponent<conditionsToAccessThePuzzle>();
        focused.b_PuzzleIsActivated = true;
        gm.currentPuzzle = focused;
        loop.Run(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();

    /// <summary>One frame of the ten drivers.</summary>
    [Benchmark]
    public int TenDrivers()
    {
        foreach (var p in pads) p.Update();
        return pads.Count;
    }
}
