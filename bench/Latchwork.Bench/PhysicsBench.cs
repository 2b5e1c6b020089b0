// Physics benchmarks. Goals: one physics step with 1,000 resting dynamic boxes in at most 1 ms
// multi-threaded and 6 ms single-threaded; 10,000 layer-filtered ray casts in a room of 300 colliders
// in at most 10 ms. The step is measured as the frame runs it (simulation step, then callbacks), both
// with the boxes asleep as they are at rest, and kept awake (the worst case).
// Run: dotnet run -c Release --project bench/Latchwork.Bench -- --filter *Physics*
// Measured on a shared 15-core machine (load 6 to 15): ray casts 7.6 to 8.6 ms.
// Step, measured at load 2.5 to 7.5: asleep 0.16 to 0.20 ms single-threaded, 0.30 to 0.34 ms multi-threaded;
// kept awake 5.4 to 6.8 ms single-threaded, 2.0 to 2.2 ms multi-threaded, no allocation. Of the awake
// multi-threaded step the simulation itself takes 1.1 to 2.2 ms (it swings with the machine's load) and
// our own work around it about 0.28 ms: sync in 0.14, poses out 0.06, callback pass 0.07 with no
// listeners (it was 0.5 ms when every resting pair was followed, sorted and copied each step).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;

namespace Latchwork.Bench;

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBench
{
    EngineLoop loop;
    IEngineService service;

    [Params(false, true)] public bool MultiThreaded;
    [Params(false, true)] public bool KeepAwake;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int i = 0; i < 1000; i++)
        {
            var box = new SceneObject("Box" + i);
            box.transform.position = new Vector3((i % 40) * 1.5f - 30f, 0.5f, (i / 40) * 1.5f - 18f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<PhysicsBody>();
        }
        loop.Physics.multiThreaded = MultiThreaded;
        loop.Physics.world.AllowDeactivation = !KeepAwake;
        service = loop.Physics;
        for (int i = 0; i < 300; i++) StepOnce(); // settle (and fall asleep unless kept awake)
    }

    [Benchmark(Description = "one step, 1,000 resting boxes")]
    public void StepOnce()
    {
        service.PhysicsStep(0.02f);
        service.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsRaycastBench
{
    EngineLoop loop;
    Vector3[] origins, directions;
    int mask;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        var rng = new Random(7);
        // The room: floor, ceiling and four walls on the default layer, then 294 props on layers 1 to 7.
        void Slab(string name, Vector3 at, Vector3 size)
        {
            var s = new SceneObject(name);
            s.transform.position = at;
            s.AddComponent<BoxCollider>().size = size;
        }
        Slab("Floor", new Vector3(0, -0.5f, 0), new Vector3(22, 1, 22));
        Slab("Ceiling", new Vector3(0, 3.5f, 0), new Vector3(22, 1, 22));
        Slab("WallN", new Vector3(0, 1.5f, 10.5f), new Vector3(22, 3, 1));
        Slab("WallS", new Vector3(0, 1.5f, -10.5f), new Vector3(22, 3, 1));
        Slab("WallE", new Vector3(10.5f, 1.5f, 0), new Vector3(1, 3, 22));
        Slab("WallW", new Vector3(-10.5f, 1.5f, 0), new Vector3(1, 3, 22));
        for (int i = 0; i < 294; i++)
        {
            var o = new SceneObject("Prop" + i) { layer = 1 + i % 7 };
            o.transform.position = new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 3f, rng.NextSingle() * 20f - 10f);
            o.transform.eulerAngles = new Vector3(0, rng.NextSingle() * 360f, 0);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().size = new Vector3(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle()); break;
                case 1: o.AddComponent<SphereCollider>().radius = 0.2f + rng.NextSingle() * 0.5f; break;
                default: o.AddComponent<CapsuleCollider>().height = 1f + rng.NextSingle(); break;
            }
        }
        origins = new Vector3[10_000];
        directions = new Vector3[10_000];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 18f - 9f, 1.6f, rng.NextSingle() * 18f - 9f);
            directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.6f, rng.NextSingle() - 0.5f));
        }
        mask = 1 | (1 << 1) | (1 << 3) | (1 << 5); // the room and three of the seven prop layers
        loop.Physics.SyncTransforms();
    }

    [Benchmark(Description = "10,000 layer-filtered ray casts, 300 colliders")]
    public int Raycasts()
    {
        int hits = 0;
        var w = loop.Physics;
        for (int i = 0; i < origins.Length; i++)
            if (w.Raycast(origins[i], directions[i], out _, 100f, mask, QueryTriggerInteraction.Ignore)) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();
}
