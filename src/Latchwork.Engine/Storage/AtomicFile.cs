// AtomicFile: whole-file writes that a crash cannot tear. The bytes go to a temporary file in the same
// folder, are flushed to the disk, and the temporary file is then renamed over the target. A crash at any
// point leaves either the old file or the new one. Readers only ever open the target name, so a stray
// temporary file left by a crash (".<name>.<random>.tmp") is never read.
using System.Text;

namespace Latchwork.Engine;

public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text ?? ""), null);

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes, null);

    /// <summary>True for the names this class gives its temporary files.</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName != null && fileName.StartsWith('.') && fileName.EndsWith(".tmp", StringComparison.Ordinal);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>. <paramref name="beforeReplace"/> runs after the
    /// temporary file is on disk and before the rename (tests use it to stand for a crash at that point).
    /// On an error the target is untouched and the exception is passed on.
    /// </summary>
    internal static void WriteAllBytes(string path, byte[] bytes, Action<string> beforeReplace)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir ?? "", "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        bool replaced = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes ?? Array.Empty<byte>());
                fs.Flush(flushToDisk: true);
            }
            beforeReplace?.Invoke(temp);
            File.Move(temp, full, overwrite: true);
            replaced = true;
        }
        finally
        {
            if (!replaced) TryDelete(temp);
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
