// DebugLog: the engine's debug log. Lines are kept in memory (tests read them), echoed to an optional
// file (--log FILE) and, when asked, to standard error.
namespace Latchwork.Engine;

public enum LogLevel { Info, Warning, Error }

public sealed class DebugLog : IDisposable
{
    readonly object gate = new();
    readonly List<string> lines = new();
    TextWriter file;

    /// <summary>Oldest lines are dropped beyond this many (a long run must not grow without end).</summary>
    public int Capacity = 100_000;
    public bool EchoToConsole;
    public event Action<LogLevel, string> LineWritten;

    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void OpenFile(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = level switch { LogLevel.Warning => "WARNING: " + message, LogLevel.Error => "ERROR: " + message, _ => message };
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Capacity) lines.RemoveRange(0, lines.Count - Capacity);
            file?.WriteLine(line);
        }
        if (EchoToConsole) Console.Error.WriteLine(line);
        LineWritten?.Invoke(level, message);
    }

    public bool Contains(string text) { lock (gate) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    public void Clear() { lock (gate) lines.Clear(); }

    public void Dispose() { file?.Dispose(); file = null; }
}

/// <summary>Static access to the running engine's debug log, for game components.</summary>
public static class Debug
{
    static readonly DebugLog Orphan = new() { EchoToConsole = true };
    static DebugLog L => EngineLoop.Current?.Log ?? Orphan;

    public static void Log(object message) => L.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object message) => L.Warning(message?.ToString() ?? "Null");
    public static void LogError(object message) => L.Error(message?.ToString() ?? "Null");
}
