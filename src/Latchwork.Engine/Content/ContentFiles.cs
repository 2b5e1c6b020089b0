// ContentFiles: how the content loader opens a file. Only regular files are opened (a FIFO or a device in
// place of a content file would block the start or feed it without end), each kind of file has a size
// limit, and a file is read whole in one buffer of its own size. Problems are ContentExceptions naming the
// file by its content path.
namespace Latchwork.Engine;

public static class ContentFiles
{
    /// <summary>
    /// The largest JSON content file read (scenes, templates, text lists, settings): the demo's largest is
    /// under 100 KB and a whole game's text list stays far below; parsing holds a few times the file in
    /// memory, so this bounds a start at a few hundred megabytes whatever the folder holds.
    /// </summary>
    public const long MaxJsonBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The largest asset file handed to a loader (sounds, sprites, fonts, models): minutes of uncompressed
    /// sound fit; a larger file is a mistake or an attack and would be read whole into memory.
    /// </summary>
    public const long MaxAssetBytes = 512L * 1024 * 1024;

    /// <summary>
    /// True when <paramref name="fullPath"/> is a regular file (after symbolic links); otherwise false and
    /// what it is instead ("a folder", "a FIFO, not a regular file", "missing"). The kind is asked in
    /// RegularFiles, the one place that knows how.
    /// </summary>
    public static bool IsRegularFile(string fullPath, out string whatElse)
    {
        whatElse = null;
        if (Directory.Exists(fullPath)) { whatElse = "a folder"; return false; }
        if (!File.Exists(fullPath)) { whatElse = "missing"; return false; }
        var kind = RegularFiles.NotRegular(fullPath);
        if (kind == null) return true;
        whatElse = kind + ", not a regular file";
        return false;
    }

    /// <summary>Reads a content file whole: regular files only, at most <paramref name="limit"/> bytes.</summary>
    public static byte[] Read(string fullPath, string contentPath, long limit = MaxJsonBytes)
    {
        if (!IsRegularFile(fullPath, out var whatElse))
            throw new ContentException(whatElse == "missing" ? $"{contentPath}: file not found" : $"{contentPath}: cannot be read: it is {whatElse}");
        try
        {
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > limit) throw new ContentException($"{contentPath}: {length} bytes is more than the {limit} a content file may have");
            var bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < bytes.Length) Array.Resize(ref bytes, read);
            return bytes;
        }
        catch (FileNotFoundException) { throw new ContentException($"{contentPath}: file not found"); }
        catch (DirectoryNotFoundException) { throw new ContentException($"{contentPath}: file not found"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{contentPath}: cannot be read: {Quote.Short(e.Message)}");
        }
    }

    /// <summary>Checks an asset file before its loader reads it: a regular file within <see cref="MaxAssetBytes"/>.</summary>
    public static void CheckAsset(string fullPath, string contentPath)
    {
        if (!IsRegularFile(fullPath, out var whatElse))
            throw new ContentException(whatElse == "missing" ? $"asset \"{contentPath}\" not found" : $"asset \"{contentPath}\" cannot be read: it is {whatElse}");
        long length = new FileInfo(fullPath).Length;
        if (length > MaxAssetBytes) throw new ContentException($"asset \"{contentPath}\": {length} bytes is more than the {MaxAssetBytes} an asset file may have");
    }
}
