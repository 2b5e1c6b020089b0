// CommandLine: reads the executable's arguments into Settings, or answers a usage error.
//   latchwork [flags]            play (window host; --headless for none)
//   latchwork check [flags]      validate all content
//   latchwork saves show [flags] print every stored save record
using System.Globalization;
using Latchwork.Engine;

namespace Latchwork;

/// <summary>
/// Play is what remains when the command line has no words and no --help. Check and SavesShow come
/// from words without dashes, Help only from the --help flag.
/// </summary>
public enum Command { Play, Check, SavesShow, Help }

/// <summary>
/// Parse fills this once; a null member means the flag was not given, and its user picks the
/// default. Paths are kept as typed: the Check methods resolve them to test them but do not write
/// the result back.
/// </summary>
public sealed class Settings
{
    public Command Command = Command.Play;
    public bool Headless;
    /// <summary>Every frame lasts the fixed 1/60 s in the window too (frames a script's dt lines give a length keep it).</summary>
    public bool FixedStep;
    /// <summary>
    /// Zero is a value Parse accepts, distinct from null (flag not given).
    /// </summary>
    public int? Frames;
    public string ScriptPath;
    public string RecordPath;
    /// <summary>
    /// Kept in the order given; --screenshot is the one flag that may be repeated, so each use adds
    /// an entry.
    /// </summary>
    public readonly List<ScreenshotRequest> Screenshots = new();
    public bool Stats;
    public string DataDir;
    public string SceneName;
    public string ContentDir;
    public string LogPath;
    /// <summary>The window's size in pixels (the headless screen's too); null: 1280×720.</summary>
    public (int Width, int Height)? WindowSize;
}

/// <summary>A command line that cannot be used; the message says what is wrong.</summary>
public sealed class UsageException : Exception
{
    /// <summary>
    /// Run prints the message after "Latchwork: " and answers exit code 2, so messages are written
    /// without that prefix.
    /// </summary>
    public UsageException(string message) : base(message) { }
}

public static class CommandLine
{
    /// <summary>
    /// This text is separate from the switch in Parse: a flag added there shows up in --help only
    /// when it is added here too.
    /// </summary>
    public const string Usage =
@"usage: Latchwork [check | saves show] [flags]
  --headless             run without a window (fixed 1/60 s frames)
  --frames N             stop after N frames
  --fixed-step           every window frame lasts 1/60 s, as headless (a script's dt lines still apply)
  --script FILE          play timed input events from FILE
  --record FILE          write the input of the run to FILE as a script (--script FILE plays it again)
  --screenshot FRAME:PATH  save the screen after frame FRAME to PATH (repeatable)
  --stats                print frame statistics at the end
  --data-dir DIR         keep preferences, saves and settings in DIR
  --scene NAME           start the scene NAME instead of scene 0
  --content DIR          use the content folder DIR
  --log FILE             write the debug log to FILE
  --window WxH           open a window of W by H pixels (default 1280x720; also the headless screen size)
  --help                 show this text";

    /// <summary>
    /// Goes over the arguments once, collecting flags into Settings and bare words into a list,
    /// then tests combinations and turns the words into a command. It does not look at the disk;
    /// CheckDataDir and CheckRecordPath do that afterwards.
    /// </summary>
    public static Settings Parse(IReadOnlyList<string> args)
    {
        var s = new Settings();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // A null argument is treated as an empty one, which counts as a word and ends as an
            // unknown command.
            var a = args[i] ?? "";
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                // Single-dash flags such as -h are refused here. A lone "-" passes as a word and
                // is refused later as an unknown command.
                if (a.StartsWith('-') && a.Length > 1) throw new UsageException($"unknown flag {MessageText.Quote(a)}");
                words.Add(a);
                continue;
            }
            if (a != "--screenshot" && !seen.Add(a)) throw new UsageException($"{a} is given twice");
            string Value()
            {
                // A following argument that starts with "--" counts as the next flag, so "--script
                // --stats" reports a missing value. A single dash is let through: "--frames -5"
                // reaches the number test and fails there with its own message.
                if (i + 1 >= args.Count || string.IsNullOrEmpty(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // Moves the loop's own index, so the value is not read again as a word or flag.
                return args[++i];
            }
            switch (a)
            {
                case "--headless": s.Headless = true; break;
                case "--fixed-step": s.FixedStep = true; break;
                case "--stats": s.Stats = true; break;
                case "--help": s.Command = Command.Help; break;
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only: "+5", "-5", " 5" and "1,000" are
                    // refused, as is a number above 2147483647.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                        throw new UsageException($"--frames needs a whole number of frames, got {MessageText.Quote(v)}");
                    s.Frames = n;
                    break;
                }
                case "--screenshot": s.Screenshots.Add(ParseScreenshot(Value())); break;
                case "--script": s.ScriptPath = Value(); break;
                case "--record": s.RecordPath = Value(); break;
                case "--data-dir": s.DataDir = Value(); break;
                case "--scene": s.SceneName = Value(); break;
                case "--content": s.ContentDir = Value(); break;
                case "--log": s.LogPath = Value(); break;
                case "--window": s.WindowSize = ParseWindowSize(Value()); break;
                default: throw new UsageException($"unknown flag {MessageText.Quote(a)}");
            }
        }
        // Leaves before the combination and word tests, so "check --help" shows the usage. A bad
        // flag anywhere on the line has already thrown by now.
        if (s.Command == Command.Help) return s;
        // Tested after the loop because the two flags may come in either order.
        if (s.Headless && s.Screenshots.Count > 0)
            throw new UsageException("--screenshot needs the window: it cannot be used with --headless (under no display, run it with xvfb-run)");
        if (words.Count > 0 && s.RecordPath != null)
            throw new UsageException("--record records a game being played: it cannot be used with a subcommand");
        if (words.Count > 0)
        {
            // Joining lets flags stand between the words: "saves --data-dir D show" still gives
            // "saves show". An extra word, as in "check all", makes the whole an unknown command.
            var sub = string.Join(" ", words);
            s.Command = sub switch
            {
                "check" => Command.Check,
                "saves show" => Command.SavesShow,
                "saves" => throw new UsageException("saves needs a subcommand: saves show"),
                _ => throw new UsageException($"unknown command {MessageText.Quote(sub)}"),
            };
        }
        return s;
    }

    static (int, int) ParseWindowSize(string v)
    {
        // The separator is a lowercase x: "1280x720" gives two parts, while "1280X720" gives one
        // and "1x2x3" three, and both are refused.
        var parts = v.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new UsageException($"--window needs WIDTHxHEIGHT in pixels (64 to 8192 each), got {MessageText.Quote(v)}");
    }

    /// <summary>Refuses a --data-dir that can never be a folder: it names a file, or lies inside one.</summary>
    public static void CheckDataDir(Settings s)
    {
        if (string.IsNullOrEmpty(s.DataDir)) return;
        string full;
        try { full = Path.GetFullPath(s.DataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--data-dir {MessageText.QuotePath(s.DataDir)} is not a valid path");
        }
        // Climbs from the path to its nearest existing ancestor, which decides. For
        // "notes.txt/saves" where notes.txt is a file, the first step finds nothing and the second
        // finds the file, so it is refused. A missing folder below an existing one is accepted.
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return;
            if (File.Exists(p))
                throw new UsageException(p == full
                    ? $"--data-dir {MessageText.QuotePath(s.DataDir)} is a file, not a folder"
                    : $"--data-dir {MessageText.QuotePath(s.DataDir)} is inside {MessageText.QuotePath(p)}, which is a file");
        }
    }

    /// <summary>Refuses a --record path that cannot end as a plain file: a folder, a special file, a file in a folder
    /// that does not exist, or the script the run plays (the recording would overwrite its own input).</summary>
    public static void CheckRecordPath(Settings s)
    {
        if (string.IsNullOrEmpty(s.RecordPath)) return;
        var shown = MessageText.QuotePath(s.RecordPath);
        string full;
        try { full = Path.GetFullPath(s.RecordPath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--record {shown} is not a valid path");
        }
        // The ending is tested on the path as typed, so "out/" is refused even when no such folder
        // exists.
        if (s.RecordPath.EndsWith('/') || s.RecordPath.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(full))
            throw new UsageException($"--record {shown} is a folder: it needs a file name");
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            throw new UsageException($"--record {shown}: the folder {MessageText.QuotePath(dir)} does not exist");
        // A path where nothing exists yet passes; only an existing file has its kind tested.
        if (File.Exists(full) && !StoredFile.IsRegularFile(full, out var kind))
            throw new UsageException($"--record {shown} is {kind}, not a regular file");
        if (s.ScriptPath != null && SameFile(full, s.ScriptPath))
            throw new UsageException($"--record {shown} is the script the run plays (--script): record to another file");
    }

    static bool SameFile(string fullA, string b)
    {
        string fullB;
        try { fullB = Path.GetFullPath(b); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        // Both sides go through Resolved first; letter case is ignored on Windows only.
        return string.Equals(Resolved(fullA), Resolved(fullB), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    // The file a path ends at, through links (a link to the script is the script).
    static string Resolved(string full)
    {
        try
        {
            var dir = Path.GetDirectoryName(full);
            // ResolveLinkTarget(true) follows a chain of links to its end and gives null for a
            // folder that is no link, which then stands for itself.
            var realDir = dir == null ? null : (new DirectoryInfo(dir).ResolveLinkTarget(true)?.FullName ?? dir);
            var path = realDir == null ? full : Path.Combine(realDir, Path.GetFileName(full));
            // A file not there yet, as a new recording usually is, keeps its name under the
            // resolved folder, so it can still be compared.
            return File.Exists(path) ? new FileInfo(path).ResolveLinkTarget(true)?.FullName ?? path : path;
        }
        catch (IOException) { return full; }
    }

    static ScreenshotRequest ParseScreenshot(string v)
    {
        // The first colon splits, so the path may hold more: "120:C:\a.png" gives frame 120 and
        // path "C:\a.png". A missing colon (-1), an empty frame and an empty path are refused
        // together.
        int colon = v.IndexOf(':');
        if (colon <= 0 || colon == v.Length - 1)
            throw new UsageException($"--screenshot needs FRAME:PATH, got {MessageText.Quote(v)}");
        var f = v[..colon];
        if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new UsageException($"--screenshot frame must be a whole number from 1, got {MessageText.Quote(f)}");
        var path = v[(colon + 1)..];
        if (path.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            throw new UsageException($"--screenshot path {MessageText.QuotePath(path)} is not a valid path");
        return new ScreenshotRequest(frame, path);
    }
}
