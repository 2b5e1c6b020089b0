// RegularFiles: reads a file given from outside (an input script, a data file) only when it is a regular
// file, and never more than a size limit. Opening a FIFO blocks until a writer comes and a device such as
// /dev/zero never ends, so the kind of the file is asked first (statx from the C library on Linux; where
// that is missing the size limit still holds), and reading stops one byte past the limit.
using System.Runtime.InteropServices;

namespace Latchwork.Engine;

/// <summary>A file that is not a regular file, or is larger than its limit; the message says which.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string message) : base(message) { }
}

public static class RegularFiles
{
    const int AtFdCwd = -100, StatxType = 0x1, ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;

    [DllImport("libc.so.6", EntryPoint = "statx", CharSet = CharSet.Ansi)] // Ansi is UTF-8 on Linux
    static extern int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    /// <summary>What <paramref name="path"/> is when it is not a regular file ("a FIFO", "a device", "a folder",
    /// "a socket"), or null for a regular file (and where the kind cannot be asked). Follows links.</summary>
    public static string NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256]; // struct statx; stx_mode (16 bits) is at byte 28 on every architecture
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null; // missing or unreadable: opening says why
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        int type = BitConverter.ToUInt16(buffer, 28) & ModeTypeMask;
        return type switch
        {
            ModeRegular => null,
            ModeDirectory => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>
    /// Reads all of <paramref name="path"/>: throws FileRefusedException when it is not a regular file or holds
    /// more than <paramref name="maxBytes"/> bytes (the file is read at most one byte past the limit), and the
    /// usual IOException or UnauthorizedAccessException when it cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var kind = NotRegular(path);
        if (kind != null) throw new FileRefusedException($"{MessageText.QuotePath(path)} is {kind}, not a regular file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > maxBytes)
            throw new FileRefusedException($"{MessageText.QuotePath(path)} has {fs.Length} bytes, more than the {maxBytes} allowed");
        var data = new MemoryStream(fs.CanSeek ? (int)Math.Min(fs.Length, maxBytes) : 4096);
        var chunk = new byte[Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - data.Length))) > 0)
        {
            data.Write(chunk, 0, n);
            if (data.Length > maxBytes)
                throw new FileRefusedException($"{MessageText.QuotePath(path)} holds more than the {maxBytes} bytes allowed");
        }
        return data.ToArray();
    }
}
