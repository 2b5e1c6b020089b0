// Entry point of the test assembly when it is run as a program (`dotnet Latchwork.Game.Tests.dll ...`):
// the crash tests start it as a child process that saves in a loop until it is killed. The test runner
// itself never calls Main.
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveCrashChild.Argument) return SaveCrashChild.Run(args[1]);
        if (args.Length == 2 && args[0] == SaveSequenceChild.Argument) return SaveSequenceChild.Run(args[1]);
        if (args.Length == 2 && args[0] == Behavior.WindowRecordChild.Argument) return Behavior.WindowRecordChild.Run(args[1]);
        Console.Error.WriteLine("usage: " + SaveCrashChild.Argument + " DIR | " + SaveSequenceChild.Argument + " DIR");
        return 2;
    }
}

/// <summary>
/// A process that rewrites a few `.dat` records over and over, each generation with a different length,
/// until it is killed. Every record text can be checked on its own: it names its key and generation and
/// its whole content follows from them.
/// </summary>
static class SaveCrashChild
{
    public const string Argument = "--save-crash-child";
    public static readonly string[] Keys = { "0_InGameManager", "0_Inventory", "0_Diary", "0_Level1_Objs", "0_Chara" };

    public static string Expected(string key, int generation) =>
        key + "|" + generation + "|" + new string((char)('a' + generation % 26), 500 + generation * 7919 % 60_000) + "|end";

    /// <summary>The generation of a record text when the text is exactly what that generation writes, else -1.</summary>
    public static int GenerationOf(string key, string text)
    {
        var f = text.Split('|');
        if (f.Length != 4 || f[0] != key || !int.TryParse(f[1], out int g) || g < 0) return -1;
        return Expected(key, g) == text ? g : -1;
    }

    public static int Run(string dir)
    {
        var store = new DatRecordStore(dir);
        int generation = 0;
        foreach (var key in Keys)
            if (store.TryRead(key, out var text, out _)) generation = Math.Max(generation, GenerationOf(key, text) + 1);
        for (bool first = true; ; generation++, first = false)
        {
            foreach (var key in Keys)
                if (!store.Write(key, Expected(key, generation), out var error)) { Console.Error.WriteLine(error); return 1; }
            if (first) { Console.Out.WriteLine("ready"); Console.Out.Flush(); }
        }
    }
}

/// <summary>
/// A process that plays save after save with the real save sequence (`.dat` backend, slot 0, scene "A") until it
/// is killed. Save number g leaves g in every record: the language of the global record, every diary entry
/// (g % 500 + 1000 of them), every inventory item, the player's x position, and the first object's state (g even: active).
/// </summary>
static class SaveSequenceChild
{
    public const string Argument = "--save-sequence-child";
    public static readonly string[] Keys = { "0_InGameManager", "0_A_Objs", "0_Inventory", "0_Diary", "0_Chara" };

    public static int Run(string dir)
    {
        var w = new SaveWorld(backend: 1, dataDir: dir);
        StoredFile.Recover(dir, w.Loop.Log);                      // what a start does
        w.Enter(1);
        int g = Math.Max(0, GenerationOf(new DatRecordStore(dir)) + 1);
        for (bool first = true; ; g++, first = false)
        {
            w.GM.currentLanguage = g;
            w.GM.currentPlayerDiaryList.Clear();
            w.GM.currentPlayerDiaryList.AddRange(Enumerable.Repeat(g, g % 500 + 1000));
            w.GM.currentPlayerInventoryList.Clear();
            w.GM.currentPlayerInventoryList.AddRange(new[] { g, g });
            w.GM.currentPlayerInventoryObjectVisibleList.Clear();
            w.GM.currentPlayerInventoryObjectVisibleList.AddRange(new[] { true, false });
            w.Player.transform.localPosition = new System.Numerics.Vector3(g, 0, 0);
            w.Obj("A_Obj0").SetActive(g % 2 == 0);
            w.Saves.F_SaveProcess();
            w.RunSequence();
            if (!w.Saves.b_lastSaveSucceeded) { Console.Error.WriteLine(w.Saves.lastSaveProblem); return 1; }
            if (first) { Console.Out.WriteLine("ready"); Console.Out.Flush(); }
        }
    }

    /// <summary>The save every record of the slot comes from; -1 when there is none, -2 with the reason when the
    /// records disagree or one of them is not what a save writes.</summary>
    public static int GenerationOf(DatRecordStore store) => GenerationOf(store, out _);

    public static int GenerationOf(DatRecordStore store, out string problem)
    {
        problem = null;
        var found = new List<(string key, int g)>();
        foreach (var key in Keys)
        {
            if (!store.TryRead(key, out var text, out var error)) { problem = key + " unreadable: " + error; return -2; }
            if (text == "") { found.Add((key, -1)); continue; }
            int g = key switch
            {
                "0_InGameManager" => int.Parse(text.Split(',')[3]),
                "0_Chara" => int.Parse(text.Split('_')[0]),
                "0_Inventory" => text.Split(':') is var f && f.Length == 5 && f[1] == f[2] && f[3] == "T" && f[4] == "F" ? int.Parse(f[1]) : -2,
                "0_Diary" => text.Split(':') is var d && d.Distinct().Count() == 1 && d.Length == int.Parse(d[0]) % 500 + 1000 ? int.Parse(d[0]) : -2,
                _ => text == "T:T" ? 0 : text == "F:T" ? 1 : -2, // parity only
            };
            if (g == -2) { problem = key + " is not what a save writes: " + LogText.Clip(text); return -2; }
            found.Add((key, g));
        }
        var full = found.Where(f => f.key != "0_A_Objs").Select(f => f.g).Distinct().ToList();
        int objs = found.Single(f => f.key == "0_A_Objs").g;
        if (full.Count != 1 || (full[0] >= 0 && objs != full[0] % 2) || (full[0] < 0 && objs != -1))
        {
            problem = "the records come from different saves: " + string.Join(", ", found.Select(f => f.key + "=" + f.g));
            return -2;
        }
        return full[0];
    }
}
