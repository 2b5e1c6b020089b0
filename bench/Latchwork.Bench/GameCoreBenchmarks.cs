// Game core benchmarks. TextListLoading: the four text lists with 500 entries each in two languages, read
// from their JSON files by resource path (goal: at most 50 ms for all four). MethodListCall: one method-list
// call against a direct delegate call of a method doing the same work (goal: at most 3 times the delegate).
// Both are timed over 1,000 calls in a loop and reported per call: a single delegate call is close to the
// harness's own overhead, which it subtracts, and alone reads anywhere between 1.1 and 2.2 ns.
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class TextListLoading
{
    string dir;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "latchwork-bench-texts-" + Guid.NewGuid());
        var lists = Path.Combine(dir, "resources", "Bench", "TextList");
        Directory.CreateDirectory(lists);
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes", "Menu.json"), "{ \"objects\": [] }");
        File.WriteAllText(Path.Combine(dir, "scenes.json"), "{ \"scenes\": [\"scenes/Menu.json\"] }");
        foreach (var name in new[] { "wTextnVoices", "wItem", "wUI", "wFeedback" })
        {
            var sb = new System.Text.StringBuilder("{ \"type\": \"TextList\", \"fields\": { \"listOfLanguage\": [\"English\", \"French\"], \"diaryList\": [");
            for (int l = 0; l < 2; l++)
            {
                sb.Append(l > 0 ? "," : "").Append("{ \"_languageSlot\": [");
                for (int i = 0; i < 500; i++)
                    sb.Append(i > 0 ? "," : "").Append($"{{ \"diaryTitle\": [\"Title {l} {i}\"], \"diaryText\": [\"Page one of entry {i}.\", \"Page two.\"], \"diarySub\": [{{ \"startPointsClip\": [0, 1.5], \"textSub\": [\"a\", \"b\"] }}], \"showInInventory\": true }}");
                sb.Append("] }");
            }
            sb.Append("] } }");
            File.WriteAllText(Path.Combine(lists, name + ".json"), sb.ToString());
        }
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark]
    public int LoadFourLists()
    {
        using var loop = new EngineLoop();
        ContentProject.Open(dir, loop);
        int n = 0;
        foreach (var name in new[] { "wTextnVoices", "wItem", "wUI", "wFeedback" })
            n += Resources.Load<TextList>("Bench/TextList/" + name).LanguageCount;
        return n;
    }
}

public class MethodListTarget : Behaviour
{
    public int count;

    /// <summary>The method-list target; never inlined, so both benchmarks pay for the same real call.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Tick() => count++;
}

/// <summary>The baseline's target: the same small work as <see cref="MethodListTarget.Tick"/>, never inlined.</summary>
public sealed class DirectTarget
{
    public int count;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Tick() => count++;
}

[MemoryDiagnoser]
public class MethodListCall
{
    EngineLoop loop;
    MethodListTarget target;
    DirectTarget directTarget;
    /// <summary>Held in a field and called through it: a plain delegate call the JIT cannot fold away.</summary>
    Action direct;
    List<EditorMethodsList.MethodsList> list;
    CallMethods calls;

    [GlobalSetup]
    public void Setup()
    {
        MethodRegistry.RegisterAssembly(typeof(MethodListTarget).Assembly);
        loop = new EngineLoop();
        var o = SceneObject.CreateDetached("Target");
        target = o.AddComponent<MethodListTarget>();
        loop.AddToActiveScene(o);
        directTarget = new DirectTarget();
        direct = directTarget.Tick;
        list = new() { new EditorMethodsList.MethodsList { obj = o, scriptRef = nameof(MethodListTarget), methodInfoName = nameof(MethodListTarget.Tick) } };
        calls = new CallMethods();
        calls.Call_A_Method(list);
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();

    const int Calls = 1000;

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int DirectDelegate()
    {
        var d = direct;
        for (int i = 0; i < Calls; i++) d();
        return directTarget.count;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int MethodList()
    {
        var c = calls; var l = list;
        for (int i = 0; i < Calls; i++) c.Call_A_Method(l);
        return target.count;
    }
}
