// Entry point of the test assembly when it is run as a program (`dotnet Latchwork.Game.Tests.dll ...`):
// the crash tests start it as a child process that saves in a loop until it is killed. The test runner
// itself never calls Main.
namespace Latchwork.Game.Tests;

public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveCrashChild.Argument) return SaveCrashChild.Run(args[1]);
        Console.Error.WriteLine("usage: " + SaveCrashChild.Argument + " DIR");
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
