// UI benchmarks. MethodCall: a call by name through the method registry against a direct delegate call of
// the same method (the registry should cost little more). All three sides are timed over 1,000 calls of a
// target that is never inlined and reported per call: one delegate call alone is close to the harness's own
// overhead, which it subtracts, and a call the compiler can see through reads as nothing at all.
// MainMenu*: the UI service's work in one frame of the demo's main menu (its two layout points and the
// pointer and navigation pass), with nothing on screen changing, against the same frame where one button
// moves (so its canvas is laid out again). Goal: no allocation in the steady frame. MenuFrame: the same two
// frames on 200 buttons built in code. Measured (--job short, load 10 to 20): main menu steady 2.3 us and
// 0 B against 3.7 us when a button moves (before: 6.2 us and 2.2 KB every frame); 200 buttons steady 55 us
// and 0 B against 118 us (before: 273 us and 55 KB).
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

/// <summary>Holds the mouse still over a point of the screen, every frame.</summary>
sealed class StillMouse : IInputSource
{
    public Vector2 at;
    public void Sample(InputDevices devices, int frame) => devices.SetMousePosition(at.X, at.Y);
}

[MemoryDiagnoser]
public class MainMenuUIBenchmark
{
    EngineLoop loop;
    IEngineService ui;
    UIRect moving;
    int frame;
    string dataDir;

    [GlobalSetup]
    public void Setup()
    {
        loop = GameContent.Open("menu", out dataDir);
        loop.Scenes.Load(0);
        // The mouse rests over the first button of the menu, as a player's does while reading it.
        loop.Run(3);
        var button = loop.UI.Selectables.First(s => s.isActiveAndEnabled && s.IsLaidOut && s is Button);
        loop.Input.AddSource(new StillMouse { at = button.screenRect.center });
        moving = button.rect;
        loop.Run(30);
        ui = loop.UI;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    /// <summary>The UI service's part of a frame: layout, pointer and navigation at step 1, layout at step 5.</summary>
    void UIWork()
    {
        ui.BeginFrame(1 / 60f);
        ui.AfterUpdate();
    }

    [Benchmark(Baseline = true, Description = "main menu UI, one button moves each frame")]
    public void OneButtonMoves()
    {
        moving.anchoredPosition += new Vector2((frame++ & 1) == 0 ? 1f : -1f, 0f);
        UIWork();
    }

    [Benchmark(Description = "main menu UI, nothing changes")]
    public void Steady() => UIWork();

    [Benchmark(Description = "main menu, whole headless frame")]
    public void WholeFrame() => loop.Tick(1 / 60f);
}

/// <summary>The same two frames on a larger menu built in code: 200 buttons with labels on one canvas.</summary>
[MemoryDiagnoser]
public class MenuFrameBenchmark
{
    EngineLoop loop;
    IEngineService ui;
    UIRect moving;
    int frame;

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
            moving ??= r;
        }
        var mouse = new StillMouse();
        loop.Input.AddSource(mouse);
        loop.Run(2);
        mouse.at = moving.screenRect.center;
        loop.Run(10);
        ui = loop.UI;
    }

    [GlobalCleanup] public void Cleanup() => loop.Dispose();

    [Benchmark(Baseline = true, Description = "200 buttons UI, one button moves each frame")]
    public void OneButtonMoves()
    {
        moving.anchoredPosition += new Vector2((frame++ & 1) == 0 ? 1f : -1f, 0f);
        ui.BeginFrame(1 / 60f);
        ui.AfterUpdate();
    }

    [Benchmark(Description = "200 buttons UI, nothing changes")]
    public void Steady()
    {
        ui.BeginFrame(1 / 60f);
        ui.AfterUpdate();
    }
}
