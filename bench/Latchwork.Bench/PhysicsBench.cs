// Physics benchmarks, each against a baseline in the same run.
// PhysicsStepBench: one physics step with 1,000 resting dynamic boxes, as the frame runs it (sync, simulation
// step, poses out, callbacks), asleep as they are at rest or kept awake (the worst case), against bare Jitter2
// stepping the same boxes with the same settings. Goals: 1 ms multi-threaded, 6 ms single-threaded; kept
// awake, at most 1.2 times bare Jitter2.
// PhysicsIdleBench: 100,000 static box colliders spread apart that nothing touches: the engine's step against
// bare Jitter2's step of the same world. Goal: at most 0.3 ms (what idle colliders cost must not grow with them).
// StaticMoveBench: 3,000 static colliders, a step and a ray cast per frame, with one of them moved by game code
// each frame against nothing moving. Goal: the move costs at most 0.05 ms (the ray tree is refitted, not rebuilt).
// StudyStepBench: the demo's study with the player standing on the floor (its contact pair followed every
// step): the engine's step against bare Jitter2's step of the same world. Goal: no allocation.
// PhysicsRaycastBench: 10,000 layer-filtered ray casts in a room of 300 colliders (goal: at most 10 ms),
// against the same casts through the simulation's own tree.
// Run: dotnet run -c Release --project bench/Latchwork.Bench -- --filter '*Physics*' '*StaticMove*' '*StudyStep*'
// and `-- physics-pair 41` for the awake step in alternating rounds (the fairest ratio on a busy machine).
// Measured on the shared 15-core machine at load 10 to 21: idle 100,000 colliders 21 to 46 us a step, at
// bare Jitter2's (it was 25 ms); moving one of 3,000 static colliders +5 to +6 us a frame (it was +1.6 ms);
// the study's step 0 B (it was 320 B); 1,000 awake boxes multi-threaded 1.13 to 1.17 times bare Jitter2 in
// alternating rounds (it was 1.4 to 1.8), single-threaded 1.01 to 1.03; asleep 1.13 (it was 7.5).
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Latchwork.Engine;

namespace Latchwork.Bench;

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsStepBench
{
    EngineLoop loop;
    IEngineService service;
    World bare;

    [Params(false, true)] public bool MultiThreaded;
    [Params(false, true)] public bool KeepAwake;

    static Vector3 BoxAt(int i) => new((i % 40) * 1.5f - 30f, 0.5f, (i / 40) * 1.5f - 18f);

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
            box.transform.position = BoxAt(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<PhysicsBody>();
        }
        loop.Physics.multiThreaded = MultiThreaded;
        loop.Physics.world.AllowDeactivation = !KeepAwake;
        service = loop.Physics;
        for (int i = 0; i < 300; i++) EngineStep(); // settle (and fall asleep unless kept awake)

        // The same world built on Jitter2 alone: the engine's step settings and a body's default damping.
        bare = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
        bare.AllowDeactivation = !KeepAwake;
        var ground = bare.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;
        float angular = 0.05f * 0.02f / (1f + 0.05f * 0.02f);
        for (int i = 0; i < 1000; i++)
        {
            var rb = bare.CreateRigidBody();
            rb.AddShape(new BoxShape(1f));
            var p = BoxAt(i);
            rb.Position = new JVector(p.X, p.Y, p.Z);
            rb.Damping = (0f, angular);
            rb.Friction = 0.6f; // the default surface's friction, which the engine gives every contact
            rb.SetMassInertia(1f);
        }
        for (int i = 0; i < 300; i++) BareJitter();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 step, 1,000 boxes")]
    public void BareJitter() => bare.Step(0.02f, MultiThreaded);

    [Benchmark(Description = "engine step, 1,000 resting boxes")]
    public void EngineStep()
    {
        service.PhysicsStep(0.02f);
        service.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup() { loop.Dispose(); bare.Dispose(); }

    /// <summary>
    /// Awake boxes, both worlds multi-threaded and then single-threaded: rounds of 10 steps of each, alternating,
    /// timed apart; prints the median time per step of each and the median of the per-round ratios.
    /// Exit code 0 when the multi-threaded median ratio is at most 1.2.
    /// </summary>
    public static int Paired(int rounds, TextWriter output)
    {
        double mtRatio = 0;
        foreach (bool multi in new[] { true, false })
        {
            var b = new PhysicsStepBench { MultiThreaded = multi, KeepAwake = true };
            b.Setup();
            var bare = new List<double>(); var engine = new List<double>(); var ratios = new List<double>();
            var sw = new System.Diagnostics.Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                sw.Restart(); for (int i = 0; i < 10; i++) b.BareJitter(); double tb = sw.Elapsed.TotalMilliseconds / 10;
                sw.Restart(); for (int i = 0; i < 10; i++) b.EngineStep(); double te = sw.Elapsed.TotalMilliseconds / 10;
                bare.Add(tb); engine.Add(te); ratios.Add(te / tb);
            }
            b.Cleanup();
            static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
            double ratio = Median(ratios);
            if (multi) mtRatio = ratio;
            output.WriteLine(FormattableString.Invariant(
                $"1,000 awake boxes, {(multi ? "multi" : "single")}-threaded, {rounds} rounds: bare Jitter2 {Median(bare):0.000} ms, engine {Median(engine):0.000} ms per step, median ratio {ratio:0.00}"));
        }
        return mtRatio <= 1.2 ? 0 : 3;
    }
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PhysicsIdleBench
{
    const int Colliders = 100_000;
    EngineLoop loop;
    IEngineService service;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        // A grid of boxes two units apart: nothing touches, nothing moves.
        for (int i = 0; i < Colliders; i++)
        {
            var o = SceneObject.CreateDetached("Static" + i);
            o.transform.position = new Vector3((i % 320) * 2f, (i / 320 % 20) * 2f, i / 6400 * 2f);
            o.AddComponent<BoxCollider>();
            loop.AddToActiveScene(o);
        }
        service = loop.Physics;
        for (int i = 0; i < 3; i++) EngineStep();
    }

    [Benchmark(Baseline = true, Description = "bare Jitter2 step, 100,000 static colliders")]
    public void BareJitter() => loop.Physics.world.Step(0.02f, false);

    [Benchmark(Description = "engine step, 100,000 idle static colliders")]
    public void EngineStep()
    {
        service.PhysicsStep(0.02f);
        service.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class StaticMoveBench
{
    const int Colliders = 3000;
    EngineLoop loop;
    IEngineService service;
    Transform mover;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        var rng = new Random(3);
        for (int i = 0; i < Colliders; i++)
        {
            var o = SceneObject.CreateDetached("Static" + i);
            o.transform.position = new Vector3(rng.NextSingle() * 100f, rng.NextSingle() * 10f, rng.NextSingle() * 100f);
            o.AddComponent<BoxCollider>().size = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            loop.AddToActiveScene(o);
            mover ??= o.transform;
        }
        service = loop.Physics;
        for (int i = 0; i < 3; i++) NothingMoves();
    }

    int Frame()
    {
        service.PhysicsStep(0.02f);
        service.AfterPhysicsStep();
        // A query after the step, as the game's detector casts every frame.
        return loop.Physics.Raycast(new Vector3(50, 5, -1), Vector3.UnitZ, out _, 200f, -1, QueryTriggerInteraction.Ignore) ? 1 : 0;
    }

    [Benchmark(Baseline = true, Description = "3,000 static colliders, nothing moves")]
    public int NothingMoves() => Frame();

    [Benchmark(Description = "3,000 static colliders, one moves each frame")]
    public int OneMoves()
    {
        mover.position += new Vector3((frame++ & 1) == 0 ? 0.5f : -0.5f, 0f, 0f);
        return Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();
}

[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class StudyStepBench
{
    EngineLoop loop;
    IEngineService service;
    string dataDir;

    [GlobalSetup]
    public void Setup()
    {
        loop = GameContent.Open("study", out dataDir);
        loop.Scenes.Load(1);
        loop.Run(60);
        // A few steps of walking (a still player holds its body frozen), then the body is kept awake so that
        // its contact with the floor is described afresh every step, as while the player moves.
        loop.Input.Devices.SetKey(KeyCode.W, true);
        loop.Run(10);
        loop.Input.Devices.SetKey(KeyCode.W, false);
        loop.Physics.world.AllowDeactivation = false;
        service = loop.Physics;
        for (int i = 0; i < 50; i++) EngineStep();
        if (loop.Physics.ContactPairCount == 0) throw new InvalidOperationException("the player is not standing on anything");
    }

    [Benchmark(Baseline = true, Description = "study, bare Jitter2 step of the same world")]
    public void BareJitter() => loop.Physics.world.Step(0.02f, false);

    [Benchmark(Description = "study, engine step with the player on the floor")]
    public void EngineStep()
    {
        loop.MakeCurrent();
        service.PhysicsStep(0.02f);
        service.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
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

    Jitter2.Collision.DynamicTree.RayCastFilterPre layerFilter;
    JVector[] jOrigins, jDirections;

    /// <summary>The same casts through the simulation's own tree, filtered by layer the same way (the baseline).</summary>
    [Benchmark(Baseline = true, Description = "the same casts through Jitter2's own tree")]
    public int JitterTree()
    {
        if (layerFilter == null)
        {
            var w = loop.Physics;
            layerFilter = proxy => w.ColliderOf(proxy) is { } c && !c.appliedTrigger && (mask & (1 << c.gameObject.layer)) != 0;
            jOrigins = origins.Select(v => v.ToJ()).ToArray();
            jDirections = directions.Select(v => v.ToJ()).ToArray();
        }
        int hits = 0;
        var tree = loop.Physics.world.DynamicTree;
        for (int i = 0; i < jOrigins.Length; i++)
            if (tree.RayCast(jOrigins[i], jDirections[i], 100f, layerFilter, null, out _, out _, out _)) hits++;
        return hits;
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
