// Frustum: the six planes of a camera's view volume, taken from its view-projection matrix, and the
// box test the rendering system culls with.
using System.Numerics;

namespace Latchwork.Engine;

public readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>
    /// Planes of the clip volume -w ≤ x, y, z ≤ w of <paramref name="viewProjection"/> (row vectors:
    /// clip = world × matrix), each as (normal, d) with the inside where normal·p + d ≥ 0.
    /// </summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c4 + c1; p1 = c4 - c1;
        p2 = c4 + c2; p3 = c4 - c2;
        p4 = c4 + c3; p5 = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float r = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
        return Vector3.Dot(n, b.center) + p.W >= -r;
    }
}
