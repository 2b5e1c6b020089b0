// TextureCache: images under content/ loaded once as textures (mipmapped, trilinear), with a 1×1 white
// texture for surfaces without one. A missing or unreadable file is reported once and drawn plain.
// The mip levels are made from the image here and uploaded with it: with software GL, a texture whose
// levels the driver generated (glGenerateMipmap) made every later draw with it wait, in the middle of the
// frame, for all that was drawn before to be rasterised.
// Scene textures repeat (tiling); UI sprites clamp at their edges so sliced borders never bleed.
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);
    readonly string contentDir;
    readonly DebugLog log;
    public readonly Texture2D White;

    readonly TextureWrap wrap;

    public TextureCache(string contentDir, DebugLog log, TextureWrap wrap = TextureWrap.Repeat)
    {
        this.wrap = wrap;
        this.contentDir = contentDir;
        this.log = log;
        var img = R.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = R.LoadTextureFromImage(img);
        R.UnloadImage(img);
    }

    /// <summary>The texture of content/<paramref name="path"/>; the white texture for an empty path or a bad file.</summary>
    public Texture2D Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return White;
        if (byPath.TryGetValue(path, out var t)) return t ?? White;
        var full = Path.Combine(contentDir, path);
        Texture2D? loaded = null;
        if (!File.Exists(full)) log.Error($"RENDER: texture not found: \"{path}\"");
        else
        {
            var image = R.LoadImage(full);
            var tex = default(Texture2D);
            if (image.Width > 0 && image.Height > 0)
            {
                R.ImageMipmaps(ref image);
                tex = R.LoadTextureFromImage(image);
            }
            R.UnloadImage(image);
            if (tex.Id == 0) log.Error($"RENDER: texture could not be read: \"{path}\"");
            else
            {
                R.SetTextureFilter(tex, TextureFilter.Trilinear);
                R.SetTextureWrap(tex, wrap);
                loaded = tex;
            }
        }
        byPath[path] = loaded;
        return loaded ?? White;
    }

    public bool Has(string path) => !string.IsNullOrEmpty(path) && byPath.TryGetValue(path, out var t) && t.HasValue;

    public void Dispose()
    {
        foreach (var t in byPath.Values) if (t.HasValue) R.UnloadTexture(t.Value);
        byPath.Clear();
        R.UnloadTexture(White);
    }
}
