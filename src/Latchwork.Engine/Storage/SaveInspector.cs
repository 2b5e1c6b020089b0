// SaveInspector: the hook behind the `saves show` command. The save system registers a printer here at start
// (for example from a [ModuleInitializer] in the game library); the executable calls it with an engine whose
// data folder, preference store and content are set up. While nothing is registered the command is not
// available.
namespace Latchwork.Engine;

public static class SaveInspector
{
    /// <summary>Prints every stored save record of <paramref name="loop"/>'s data folder to <paramref name="output"/>
    /// and answers the exit code (0 when all records could be read).</summary>
    public delegate int ShowAll(EngineLoop loop, TextWriter output, TextWriter errors);

    static ShowAll show;

    /// <summary>The registered printer, or null.</summary>
    public static ShowAll Show => show;

    /// <summary>Registers the printer (the last registration wins).</summary>
    public static void Register(ShowAll printer) => show = printer;
}
