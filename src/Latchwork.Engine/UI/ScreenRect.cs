// ScreenRect: an axis-aligned rectangle in screen pixels, x right and y up from the bottom left of the window.
using System.Numerics;

namespace Latchwork.Engine;

public struct ScreenRect : IEquatable<ScreenRect>
{
    public float x, y, width, height;

    public ScreenRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>True when the point lies inside (edges included); an empty or negative rect contains nothing.</summary>
    public bool Contains(Vector2 p) => width > 0f && height > 0f && p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>The overlap of two rects (zero size when they do not overlap).</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The rect grown by <paramref name="d"/> pixels on every side.</summary>
    public ScreenRect Expand(float d) => new(x - d, y - d, width + 2 * d, height + 2 * d);

    public bool Equals(ScreenRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is ScreenRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(ScreenRect a, ScreenRect b) => a.Equals(b);
    public static bool operator !=(ScreenRect a, ScreenRect b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"({x:0.##}, {y:0.##}, {width:0.##} x {height:0.##})");
}
