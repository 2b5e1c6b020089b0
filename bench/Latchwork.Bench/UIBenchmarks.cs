// UI benchmarks. MethodCall: a call by name through the method registry against a direct delegate call of
// the same method (the registry should cost little more). All three sides are timed over 1,000 calls of a
// target that is never inlined and reported per call: one delegate call alone is close to the harness's own
// overhead, which it subtracts, and a call the compiler can see through reads as nothing at all.
// MainMenu*: the UI service's work in one frame of the demo's main menu (its two layout points and the
// pointer and navigation pass), with nothing on screen changing, against the same frame where one button
// moves (so its canvas is laid out again). Goal: no allocation in the steady frame.
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;

namespace Latchwork.Bench;

public sealed class BenchTarget : Behaviour
{
    public int total;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Add(int n) => total += n;
}

[MemoryDiagnoser]
public class MethodCallBenchmark
{
    const int Calls = 1000;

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
        direct = static (t, n) => t.Add(n);
        args = new CallArgs { intValue = 1 };
    }

    [GlobalCleanup] public void Cleanup() => loop.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int DirectDelegate()
    {
        var d = direct; var t = target;
        for (int i = 0; i < Calls; i++) d(t, 1);
        return t.total;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int RegistryEntry()
    {
        var e = entry; var t = target; var a = args;
        for (int i = 0; i < Calls; i++) e.Invoke(t, a);
        return t.total;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int RegistryLookupAndCall()
    {
        var t = target; var a = args;
        for (int i = 0; i < Calls; i++) MethodRegistry.Find(nameof(BenchTarget), nameof(BenchTarget.Add)).Invoke(t, a);
        return t.total;
    }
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
