// Sprite and Font: UI assets named by a path under content/. This layer keeps only the model (file path,
// pixel size, 9-slice borders); the window host loads the pixels and the glyphs. A sprite's pixel size is
// read from the PNG header, and its borders from an optional side file "<image>.json" ({"border":[l,b,r,t]}).
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Latchwork.Engine;

public sealed class Sprite : IAsset
{
    /// <summary>The asset path as content names it ("ui/button.png"); absolute when made by the content loader.</summary>
    public string path;
    /// <summary>The image file that holds the pixels (usually the same as path).</summary>
    public string texturePath;
    /// <summary>Pixel size of the image (0 when unknown).</summary>
    public int width, height;
    /// <summary>9-slice borders in pixels: left, bottom, right, top; zero for a plain sprite.</summary>
    public Vector4 border;

    public Sprite() { }
    public Sprite(string path, int width = 0, int height = 0) { this.path = path; texturePath = path; this.width = width; this.height = height; }

    public bool IsSliced => border != Vector4.Zero;
    public Vector2 size => new(width, height);

    /// <summary>
    /// Reads a sprite from <paramref name="contentRoot"/>/<paramref name="path"/>: its pixel size from the PNG
    /// header and its borders from the side file, when there is one. A missing or broken file gives an error
    /// message and null; nothing throws.
    /// </summary>
    public static Sprite Load(string contentRoot, string path, out string error) =>
        Read(System.IO.Path.Combine(contentRoot, path), path, out error);

    /// <summary>The content loader's entry: the sprite at an absolute path; broken files throw ContentException.</summary>
    public static Sprite LoadFile(string fullPath)
    {
        var sprite = Read(fullPath, fullPath, out var error);
        if (sprite == null || error != null) throw new ContentException(error);
        return sprite;
    }

    static Sprite Read(string full, string path, out string error)
    {
        error = null;
        if (!File.Exists(full)) { error = $"sprite \"{path}\": file not found"; return null; }
        if (!TryReadPngSize(full, out int w, out int h)) { error = $"sprite \"{path}\": not a PNG image"; return null; }
        var sprite = new Sprite(path, w, h);
        var side = full + ".json";
        if (File.Exists(side))
        {
            try
            {
                using var doc = JsonDocument.Parse(ContentFiles.Read(side, System.IO.Path.GetFileName(side)));
                if (doc.RootElement.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
                {
                    var v = new float[4];
                    for (int i = 0; i < 4; i++)
                        if (!b[i].TryGetSingle(out v[i]) || !float.IsFinite(v[i]) || v[i] < 0)
                            throw new FormatException($"border[{i}] must be a number of pixels from 0");
                    sprite.border = new Vector4(v[0], v[1], v[2], v[3]);
                }
            }
            catch (ContentException e) { error = $"sprite \"{path}\": {e.Message}"; }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                error = $"sprite \"{path}\": {System.IO.Path.GetFileName(side)} is not valid ({Quote.Short(e.Message)}); borders ignored";
            }
        }
        return sprite;
    }

    /// <summary>Reads width and height from a PNG file's header chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var fs = File.OpenRead(file);
            if (fs.Read(head) < 24) return false;
        }
        catch (IOException) { return false; }
        ReadOnlySpan<byte> sig = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(head[16..20]);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    public override string ToString() => $"Sprite {path} ({width}x{height})";
}

public sealed class Font : IAsset
{
    /// <summary>The asset path under content/ of the TrueType file ("ui/fonts/DejaVuSans.ttf").</summary>
    public string path;
    /// <summary>The TrueType file under content/ (usually the same as path).</summary>
    public string fontPath;
    /// <summary>A display name for logs.</summary>
    public string name;

    public Font() { }
    public Font(string path) { this.path = path; fontPath = path; name = System.IO.Path.GetFileNameWithoutExtension(path); }

    /// <summary>The content loader's entry: a font file at an absolute path (the host reads the glyphs).</summary>
    public static Font LoadFile(string fullPath)
    {
        if (!File.Exists(fullPath)) throw new ContentException($"font \"{fullPath}\": file not found");
        return new Font(fullPath);
    }

    public override string ToString() => $"Font {path}";
}
