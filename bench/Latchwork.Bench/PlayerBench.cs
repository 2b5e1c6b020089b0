// PlayerBench: the player's own work in the study while walking forward, for one frame and one physics step:
// characterMovement's frame (devices, look, crouch) and its step (ground tests, surface, gravity, crouch
// scale), Character's walking step (drive, brake, speed cap), the footsteps' ground ray and timer, and the
// climb check's trigger callback. The engine's physics step, rendering and UI are not counted.
// Goal: at most 0.05 ms per frame plus step.
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class PlayerBench
{
    EngineLoop loop;
    string dataDir;
    characterMovement move;
    Character driver;
    footstepSystem steps;
    scPreventClimbing climb;
    Collider floor;

    [GlobalSetup]
    public void Setup()
    {
        loop = GameContent.Open("player", out dataDir);
        loop.Scenes.Load(1);
        for (int i = 0; i < 60; i++) loop.Tick(1f / 60f);
        var player = SceneObject.Find("Character");
        move = player.GetComponent<characterMovement>();
        driver = player.GetComponent<Character>();
        steps = player.GetComponent<footstepSystem>();
        climb = move.preventClimbing;
        floor = SceneObject.Find("Floor").GetComponent<Collider>();
        loop.Input.Devices.SetKey(KeyCode.W, true);
        for (int i = 0; i < 30; i++) loop.Tick(1f / 60f); // walking at full speed
    }

    [Benchmark]
    public void FrameAndStep()
    {
        loop.MakeCurrent();
        move.Update();
        move.FixedUpdate();
        driver.FixedUpdate();
        steps.FixedUpdate();
        climb.OnTriggerStay(floor);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
