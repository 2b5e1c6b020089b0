// HeadlessFrameBench: one headless frame (EngineLoop.Tick at 1/60 s) with 10,000 scene objects, each carrying
// an enabled behaviour with a per-frame call. Goal: at most 0.3 ms per frame.
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;

namespace Latchwork.Bench;

public sealed class Spinner : Behaviour
{
    public float angle;
    public override void Update() => angle += Time.deltaTime;
}

[MemoryDiagnoser]
public class HeadlessFrameBench
{
    [Params(10_000)]
    public int Objects;

    EngineLoop loop;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        for (int i = 0; i < Objects; i++) new SceneObject("Spinner" + i).AddComponent<Spinner>();
        loop.Tick(1f / 60f); // Start calls happen in the first frame
    }

    [Benchmark]
    public void Frame()
    {
        loop.MakeCurrent();
        loop.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();
}
