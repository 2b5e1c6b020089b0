// RenderTexture: an off-screen picture a camera can draw into instead of the screen (width and height in
// pixels). The window host owns the pixels; this model only carries the size and an identity.
namespace Latchwork.Engine;

public sealed class RenderTexture : IAsset
{
    public int width;
    public int height;
    public string name = "RenderTexture";

    public RenderTexture() : this(256, 256) { }

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    public override string ToString() => $"RenderTexture \"{name}\" {width}x{height}";
}
