// TextureCache: images under content/ loaded once as textures (mipmapped, trilinear), with a 1×1 white
// texture for surfaces without one. A missing or unreadable file is reported once and drawn plain.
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
            // The mip chain is made on the CPU and uploaded with the image: software GL's own mipmap generation
            // compiles a blit pipeline on first use, which costs about 100 ms on the frame that first needs it, and
            // every later draw with a driver-mipmapped texture made the drawing thread wait mid-frame for all that
            // was drawn before it.
            var img = R.LoadImage(full);
            if (!R.IsImageValid(img)) log.Error($"RENDER: texture could not be read: \"{path}\"");
            else
            {
                R.ImageMipmaps(ref img);
                var tex = R.LoadTextureFromImage(img);
                R.UnloadImage(img);
                if (tex.Id == 0) log.Error($"RENDER: texture could not be read: \"{path}\"");
                else
                {
                    R.SetTextureFilter(tex, TextureFilter.Trilinear);
                    R.SetTextureWrap(tex, wrap);
                    loaded = tex;
                }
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
