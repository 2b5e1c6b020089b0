// UI benchmarks. MethodCall: a call by name through the method registry against a direct delegate call (the
// registry should cost little more). MenuFrame: one frame of a menu canvas with 200 buttons and labels
// (layout, pointer casting, navigation), the cost the UI adds to every frame.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;

namespace Latchwork.Bench;

public sealed class BenchTarget : Behaviour
{
    public int total;
    public void Add(int n) => total += n;
}

[MemoryDiagnoser]
public class MethodCallBenchmark
{
    BenchTarget target;
    MethodEntry entry;
    Action<BenchTarget, int> direct;
    CallArgs args;
    EngineLoop loop;

    [GlobalSetup]
    public void Setup()
    {
        MethodRegistry.RegisterAssembly(typeof(BenchTarget).Assembly);
        loop = new EngineLoop();
        target = new SceneObject("T").AddComponent<BenchTarget>();
        entry = MethodRegistry.Find(nameof(BenchTarget), nameof(BenchTarget.Add));
        direct = (t, n) => t.Add(n);
        args = new CallArgs { intValue = 1 };
    }

    [GlobalCleanup] public void Cleanup() => loop.Dispose();

    [Benchmark(Baseline = true)] public void DirectDelegate() => direct(target, 1);
    [Benchmark] public void RegistryEntry() => entry.Invoke(target, args);
    [Benchmark] public void RegistryLookupAndCall() => MethodRegistry.Find(nameof(BenchTarget), nameof(BenchTarget.Add)).Invoke(target, args);
}

[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    EngineLoop loop;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        var es = new SceneObject("EventSystem");
        es.AddComponent<SelectionSystem>();
        var canvasObj = new SceneObject("Canvas_MainMenu");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<PointerCaster>();
        for (int i = 0; i < 200; i++)
        {
            var b = new SceneObject("Button" + i);
            b.transform.SetParent(canvasObj.transform, false);
            var r = b.AddComponent<UIRect>();
            r.anchoredPosition = new Vector2(-500 + (i % 10) * 110, -300 + (i / 10) * 30);
            r.sizeDelta = new Vector2(100, 25);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var label = new SceneObject("Label");
            label.transform.SetParent(b.transform, false);
            label.AddComponent<Text>().text = "Menu entry " + i;
        }
        loop.Tick(1 / 60f);
    }

    [GlobalCleanup] public void Cleanup() => loop.Dispose();

    [Benchmark] public void Frame() => loop.Tick(1 / 60f);
}
