// Test fixture: an engine of its own (current on the test's thread), helpers to build objects with
// components and to make small text lists in code.
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

public sealed class GameFixture : IDisposable
{
    public readonly EngineLoop Loop = new();

    public GameFixture()
    {
        Loop.App.IsEditor = false;
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        MethodRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        MethodRegistry.RegisterAssembly(typeof(GameFixture).Assembly);
    }

    /// <summary>A detached object with components, attached to the active scene (creation calls run).</summary>
    public SceneObject Make(string name, params Type[] components)
    {
        var o = SceneObject.CreateDetached(name);
        foreach (var t in components) o.AddComponent(t);
        Loop.AddToActiveScene(o);
        return o;
    }

    public ingameGlobalManager Manager(Action<ingameGlobalManager> configure = null)
    {
        var o = SceneObject.CreateDetached("GameManager");
        var m = o.AddComponent<ingameGlobalManager>();
        configure?.Invoke(m);
        Loop.AddToActiveScene(o);
        return m;
    }

    public void Frames(int n = 1) => Loop.Run(n, 1f / 60f);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="max"/>; fails the test
    /// (naming <paramref name="what"/>) when it never does, so a regression fails instead of hanging.</summary>
    public int FramesUntil(Func<bool> done, string what, int max = 600)
    {
        int n = 0;
        while (!done())
        {
            Assert.True(n < max, $"{what}: not done after {max} frames");
            Frames(1);
            n++;
        }
        return n;
    }

    public bool Logged(string text) => Loop.Log.Contains(text);

    /// <summary>A list whose entry i in language l has the title "T{l}.{i}".</summary>
    public static TextList List(int languages, int entries, Action<TextList.languageSlot, int, int> fill = null)
    {
        var list = new TextList();
        for (int l = 0; l < languages; l++)
        {
            var d = new TextList.Diary();
            for (int i = 0; i < entries; i++)
            {
                var slot = new TextList.languageSlot { diaryTitle = { $"T{l}.{i}" }, diaryText = { $"P{l}.{i}" } };
                fill?.Invoke(slot, l, i);
                d._languageSlot.Add(slot);
            }
            list.diaryList.Add(d);
            list.listOfLanguage.Add("L" + l);
        }
        return list;
    }

    public void Dispose() => Loop.Dispose();
}
