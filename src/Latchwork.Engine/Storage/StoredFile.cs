// StoredFile: the one way the engine and the game keep their own data files (the preference file, the `.dat`
// save records, the key settings). It does four things, the same for every kind of file:
//   write atomically   the bytes go to a temporary file in the same folder, are flushed to the disk, and the
//                      temporary file is renamed over the target: a crash leaves the old file or the new one;
//   write together     several files of one folder are committed as one: every temporary file is written, then
//                      a small commit list names them, then they are renamed and the list is removed. A process
//                      killed at any moment leaves all of the old files or (once the list exists) all of the new
//                      ones: the next start rolls an unfinished list forward (Recover);
//   read               only a regular file is opened (a FIFO or a device would block or never end), and only up
//                      to the size limit its caller names, so the memory a read takes follows the file's size;
//   keep aside         a damaged file is renamed "<file name>.corrupt-<UTC yyyyMMdd'T'HHmmss'Z'>" (then "-1",
//                      "-2"... when that name is taken), never deleted or overwritten.
// Temporary files are named ".<file name>.<writer's process id>.<random>.tmp" and commit lists
// ".commit.<process id>.<random>.list", so Recover can tell a file whose writer is gone from one being written.
using System.Diagnostics;
using System.Globalization;

namespace Latchwork.Engine;

/// <summary>What a read found: no file, the bytes, or why the file cannot be used.</summary>
public enum StoredFileState { Missing, Read, Unreadable }

/// <summary>The outcome of <see cref="StoredFile.Read"/>.</summary>
public readonly struct StoredFileRead
{
    public readonly StoredFileState State;
    public readonly byte[] Bytes;
    /// <summary>Why the file cannot be used (for <see cref="StoredFileState.Unreadable"/>); null otherwise.</summary>
    public readonly string Problem;

    StoredFileRead(StoredFileState state, byte[] bytes, string problem) { State = state; Bytes = bytes; Problem = problem; }
    public static readonly StoredFileRead Missing = new(StoredFileState.Missing, null, null);
    public static StoredFileRead Of(byte[] bytes) => new(StoredFileState.Read, bytes, null);
    public static StoredFileRead Unreadable(string problem) => new(StoredFileState.Unreadable, null, problem);
}

public static class StoredFile
{
    /// <summary>The mark in the name of a file kept aside: "preferences.json.corrupt-20310405T060708Z".</summary>
    public const string KeptAsideMark = ".corrupt-";

    /// <summary>A commit list names a few dozen files: anything larger is not one of ours.</summary>
    public const long MaxCommitListBytes = 64 * 1024;

    /// <summary>A temporary file without a process id in its name (written by an older build) is taken as
    /// abandoned once it is this old: a write takes milliseconds.</summary>
    public static readonly TimeSpan LegacyTemporaryAge = TimeSpan.FromHours(1);

    const string TempSuffix = ".tmp", CommitPrefix = ".commit.", CommitSuffix = ".list";

    static readonly int Pid = Environment.ProcessId;

    // ---- kinds of file ----

    /// <summary>True when <paramref name="path"/> names a regular file (following links); false for a folder, a FIFO,
    /// a device, a socket or nothing. <paramref name="kind"/> names what is there for messages.</summary>
    public static bool IsRegularFile(string path, out string kind)
    {
        if (Directory.Exists(path)) { kind = "a folder"; return false; }
        if (!File.Exists(path)) { kind = "nothing"; return false; }
        kind = UnixKind(path);
        return kind == null;
    }

    // The base library does not tell a FIFO from a file; RegularFiles asks the C library (statx). Where it cannot,
    // every existing non-folder counts as a file and the size limit of the read still bounds it.
    static string UnixKind(string path) => RegularFiles.NotRegular(path);

    // ---- reading ----

    /// <summary>
    /// Reads the whole file at <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes. Never blocks on a special file and never throws for a problem of the file: the answer says what was found.
    /// </summary>
    public static StoredFileRead Read(string path, long maxBytes)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return StoredFileRead.Missing;
            if (!IsRegularFile(path, out var kind)) return StoredFileRead.Unreadable($"it is {kind}, not a regular file");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > maxBytes) return StoredFileRead.Unreadable(TooLarge(length, maxBytes));
            var bytes = new byte[length];
            int got = 0;
            while (got < bytes.Length)
            {
                int n = fs.Read(bytes, got, bytes.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < bytes.Length) Array.Resize(ref bytes, got);             // it shrank while being read
            else if (fs.ReadByte() >= 0) return StoredFileRead.Unreadable("it grew while being read");
            return StoredFileRead.Of(bytes);
        }
        catch (FileNotFoundException) { return StoredFileRead.Missing; }
        catch (DirectoryNotFoundException) { return StoredFileRead.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoredFileRead.Unreadable(e.Message);
        }
    }

    static string TooLarge(long length, long max) =>
        $"it holds {length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {max.ToString(CultureInfo.InvariantCulture)} allowed";

    // ---- keeping aside ----

    /// <summary>The name a damaged file is kept under: <paramref name="path"/> + ".corrupt-" + the UTC time, then "-n".</summary>
    public static string KeptAsideName(string path, DateTime utc, int n)
    {
        var stamp = utc.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        return path + KeptAsideMark + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Renames the damaged file (or folder) at <paramref name="path"/> to its kept-aside name. Answers that name, or
    /// null with <paramref name="problem"/> when it could not be moved (the caller must then not write over it).
    /// </summary>
    public static string KeepAside(string path, DateTime utc, out string problem)
    {
        problem = null;
        var full = Path.GetFullPath(path);
        bool isFolder = Directory.Exists(full);
        if (!isFolder && !File.Exists(full)) { problem = "it is gone"; return null; }
        for (int n = 0; n < 1000; n++)
        {
            var target = KeptAsideName(full, utc, n);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (isFolder) Directory.Move(full, target);
                else File.Move(full, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
        }
        problem = "every kept-aside name is taken";
        return null;
    }

    // ---- writing ----

    /// <summary>The temporary name this process gives a new version of <paramref name="fileName"/>.</summary>
    static string TemporaryName(string fileName) =>
        "." + fileName + "." + Pid.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8] + TempSuffix;

    /// <summary>True for the names this class gives its temporary files (older builds' names included).</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName != null && fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte order mark), atomically.</summary>
    public static void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text ?? ""), null);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically. On an error the target is untouched
    /// and the exception (IOException, UnauthorizedAccessException) is passed on.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, bytes, null);

    /// <summary>Atomic write; <paramref name="beforeReplace"/> runs after the temporary file is on disk and before the
    /// rename (tests stand a crash there).</summary>
    internal static void Write(string path, byte[] bytes, Action<string> beforeReplace)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir ?? "", TemporaryName(Path.GetFileName(full)));
        bool replaced = false;
        try
        {
            WriteFlushed(temp, bytes);
            beforeReplace?.Invoke(temp);
            if (Directory.Exists(full)) throw new IOException($"\"{Path.GetFileName(full)}\" is a folder");
            File.Move(temp, full, overwrite: true);
            replaced = true;
        }
        finally
        {
            if (!replaced) TryDelete(temp);
        }
    }

    static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes ?? Array.Empty<byte>());
        fs.Flush(flushToDisk: true);
    }

    /// <summary>One file of a commit: its new bytes, or null to remove it.</summary>
    public readonly record struct Change(string FileName, byte[] Bytes);

    /// <summary>
    /// Commits <paramref name="changes"/> (plain file names in <paramref name="folder"/>) as one: after a crash at any
    /// moment either none or all of them have happened (counting the roll-forward that <see cref="Recover"/> does at
    /// the next start). On an error before the commit point nothing has changed and the exception is passed on;
    /// <paramref name="crashAt"/> lets tests stop the commit at a step ("temporary", "list", "rename").
    /// </summary>
    public static void WriteTogether(string folder, IReadOnlyList<Change> changes, Action<string> crashAt = null)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        foreach (var c in changes)
        {
            if (!IsPlainName(c.FileName)) throw new ArgumentException($"\"{c.FileName}\" is not a plain file name");
            if (Directory.Exists(Path.Combine(dir, c.FileName))) throw new IOException($"\"{c.FileName}\" is a folder");
        }
        var temps = new string[changes.Count];
        string list = null;
        bool committed = false;
        try
        {
            var lines = new System.Text.StringBuilder();
            for (int i = 0; i < changes.Count; i++)
            {
                var c = changes[i];
                if (c.Bytes != null)
                {
                    temps[i] = TemporaryName(c.FileName);
                    WriteFlushed(Path.Combine(dir, temps[i]), c.Bytes);
                    crashAt?.Invoke("temporary");
                }
                lines.Append(temps[i] ?? "-").Append('\t').Append(c.FileName).Append('\n');
            }
            list = Path.Combine(dir, CommitPrefix + Pid.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8] + CommitSuffix);
            Write(list, System.Text.Encoding.UTF8.GetBytes(lines.ToString()));   // the commit point
            committed = true;
            crashAt?.Invoke("list");
        }
        finally
        {
            if (!committed) foreach (var t in temps) if (t != null) TryDelete(Path.Combine(dir, t));
        }
        // Past the commit point a failure leaves the list in place: the next start finishes the commit.
        for (int i = 0; i < changes.Count; i++)
        {
            var target = Path.Combine(dir, changes[i].FileName);
            if (temps[i] != null) File.Move(Path.Combine(dir, temps[i]), target, overwrite: true);
            else if (File.Exists(target)) File.Delete(target);
            crashAt?.Invoke("rename");
        }
        File.Delete(list);
    }

    /// <summary>A name of one entry of the folder: no separator, not "." or "..", no character a file name cannot hold.</summary>
    public static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.Contains('/') && !name.Contains('\\');

    // ---- recovery at start ----

    /// <summary>
    /// Finishes the commits of <paramref name="folder"/> whose writer was stopped (rolls every unfinished commit list
    /// forward) and removes the temporary files whose writer is gone. Problems are reported in <paramref name="log"/>;
    /// nothing here throws. Answers the number of temporary files removed.
    /// </summary>
    public static int Recover(string folder, DebugLog log, Func<DateTime> utcNow = null)
    {
        utcNow ??= () => DateTime.UtcNow;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        string[] names;
        try { names = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"STORAGE: cannot look into \"{folder}\": {e.Message}");
            return 0;
        }
        foreach (var name in names)
            if (name.StartsWith(CommitPrefix, StringComparison.Ordinal) && name.EndsWith(CommitSuffix, StringComparison.Ordinal)
                && WriterIsGone(name[CommitPrefix.Length..], utcNow, Path.Combine(folder, name)))
                RollForward(folder, name, log, utcNow);

        int removed = 0;
        foreach (var name in names)
        {
            if (!IsTemporaryName(name)) continue;
            var path = Path.Combine(folder, name);
            if (!File.Exists(path) || !WriterIsGone(TemporaryTail(name), utcNow, path)) continue;
            try { File.Delete(path); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"STORAGE: cannot remove the stale temporary file \"{name}\": {e.Message}");
            }
        }
        if (removed > 0) log?.Info($"STORAGE: removed {removed} stale temporary file(s) from \"{folder}\"");
        return removed;
    }

    // ".<file>.<pid>.<random>.tmp" -> "<pid>.<random>.tmp"
    static string TemporaryTail(string name)
    {
        var body = name[..^TempSuffix.Length];
        int last = body.LastIndexOf('.');
        int before = last > 0 ? body.LastIndexOf('.', last - 1) : -1;
        return before >= 0 ? name[(before + 1)..] : "";
    }

    /// <summary>"pid.rest": true when that process no longer runs. Without a pid (an older build's name) the
    /// file's age decides.</summary>
    static bool WriterIsGone(string pidAndRest, Func<DateTime> utcNow, string path)
    {
        int dot = pidAndRest.IndexOf('.');
        if (dot > 0 && int.TryParse(pidAndRest.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            return pid != Pid && !ProcessRuns(pid);
        try { return utcNow() - File.GetLastWriteTimeUtc(path) > LegacyTemporaryAge; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; } // there, but not ours to look at
    }

    static void RollForward(string folder, string listName, DebugLog log, Func<DateTime> utcNow)
    {
        var listPath = Path.Combine(folder, listName);
        var read = Read(listPath, MaxCommitListBytes);
        var entries = new List<(string temp, string target)>();
        string problem = read.State == StoredFileState.Read ? null : read.Problem ?? "it is gone";
        if (problem == null)
        {
            string text;
            try { text = new System.Text.UTF8Encoding(false, true).GetString(read.Bytes); }
            catch (System.Text.DecoderFallbackException) { text = null; problem = "it is not UTF-8 text"; }
            if (text != null)
                foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                {
                    var f = line.Split('\t');
                    if (f.Length != 2 || !IsPlainName(f[1]) || (f[0] != "-" && (!IsPlainName(f[0]) || !IsTemporaryName(f[0]))))
                    { problem = "a line is not \"<temporary file>\\t<file>\""; break; }
                    entries.Add((f[0] == "-" ? null : f[0], f[1]));
                }
        }
        if (problem != null)
        {
            var kept = KeepAside(listPath, utcNow(), out _);
            log?.Error($"STORAGE: the commit list \"{listName}\" cannot be used ({problem}); "
                + (kept != null ? $"kept as \"{Path.GetFileName(kept)}\"" : "left in place") + "; its files are not applied");
            return;
        }
        try
        {
            foreach (var (temp, target) in entries)
            {
                var targetPath = Path.Combine(folder, target);
                if (temp == null) { if (File.Exists(targetPath)) File.Delete(targetPath); continue; }
                var tempPath = Path.Combine(folder, temp);
                if (File.Exists(tempPath)) File.Move(tempPath, targetPath, overwrite: true); // gone: already renamed
            }
            File.Delete(listPath);
            log?.Info($"STORAGE: finished an interrupted save of {entries.Count} file(s) in \"{folder}\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"STORAGE: cannot finish the interrupted save \"{listName}\": {e.Message}; it is tried again at the next start");
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
