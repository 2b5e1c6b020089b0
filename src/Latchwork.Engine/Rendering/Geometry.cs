// Geometry: small value types the cameras and renderers share — a rectangle (viewports, pixel rects),
// a ray (origin and unit direction) and an axis-aligned box (renderer bounds).
using System.Numerics;

namespace Latchwork.Engine;

/// <summary>An axis-aligned rectangle: x, y of its lower-left corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static readonly Rect unit = new(0, 0, 1, 1);

    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"Rect({x}, {y}, {width}, {height})";
}

/// <summary>A half line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>Always of unit length (a zero vector becomes forward).</summary>
    public Vector3 direction
    {
        get => dir;
        set => dir = value.LengthSquared() > 0f ? Vector3.Normalize(value) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + dir * distance;

    public override string ToString() => $"Ray({origin} -> {dir})";
}

/// <summary>An axis-aligned box given by its centre and half extents.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size / 2f; }

    public Vector3 size { get => extents * 2f; set => extents = value / 2f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, max - min);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public bool Intersects(Bounds o)
    {
        var d = Vector3.Abs(o.center - center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public void Encapsulate(Bounds o)
    {
        var mn = Vector3.Min(min, o.min);
        var mx = Vector3.Max(max, o.max);
        center = (mn + mx) / 2f;
        extents = (mx - mn) / 2f;
    }

    /// <summary>The box around this box after <paramref name="m"/> (a world matrix) is applied.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Half extents of a transformed box: absolute values of the matrix's linear part times the extents.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
