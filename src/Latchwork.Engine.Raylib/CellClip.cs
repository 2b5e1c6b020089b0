// CellClip: cuts a triangle along the lines x = k·size and z = k·size of a floor grid into one convex
// polygon per grid cell it covers (plain maths, no raylib). Normals and texture coordinates are
// interpolated along the cut edges. A point where an edge crosses a line is computed from the edge's
// two ends in a fixed order, so two triangles sharing the edge get the very same point and no crack
// opens between them.
using System.Numerics;

namespace Latchwork.Engine.Raylib;

public static class CellClip
{
    public readonly record struct Vertex(Vector3 position, Vector3 normal, Vector2 uv);

    /// <summary>Fills <paramref name="into"/> (cleared first) with (cell x, cell z, polygon) pieces of the triangle a, b, c.</summary>
    public static void Split(Vertex a, Vertex b, Vertex c, float size, List<(int cx, int cz, List<Vertex> polygon)> into)
    {
        into.Clear();
        if (!(size > 0f) || !float.IsFinite(size)) { into.Add((0, 0, new List<Vertex> { a, b, c })); return; }
        float minX = MathF.Min(a.position.X, MathF.Min(b.position.X, c.position.X)), maxX = MathF.Max(a.position.X, MathF.Max(b.position.X, c.position.X));
        float minZ = MathF.Min(a.position.Z, MathF.Min(b.position.Z, c.position.Z)), maxZ = MathF.Max(a.position.Z, MathF.Max(b.position.Z, c.position.Z));
        if (!float.IsFinite(minX + maxX + minZ + maxZ)) return;
        int x0 = (int)MathF.Floor(minX / size), x1 = (int)MathF.Floor(maxX / size);
        int z0 = (int)MathF.Floor(minZ / size), z1 = (int)MathF.Floor(maxZ / size);
        if (x0 == x1 && z0 == z1) { into.Add((x0, z0, new List<Vertex> { a, b, c })); return; }
        var triangle = new List<Vertex> { a, b, c };
        for (int cx = x0; cx <= x1; cx++)
        {
            var column = Clip(Clip(triangle, 0, cx * size, keepAbove: true), 0, (cx + 1) * size, keepAbove: false);
            if (column.Count < 3) continue;
            for (int cz = z0; cz <= z1; cz++)
            {
                var piece = Clip(Clip(column, 2, cz * size, keepAbove: true), 2, (cz + 1) * size, keepAbove: false);
                if (piece.Count >= 3) into.Add((cx, cz, piece));
            }
        }
    }

    /// <summary>The part of a convex polygon on one side of the plane where coordinate <paramref name="axis"/> equals <paramref name="at"/>.</summary>
    static List<Vertex> Clip(List<Vertex> polygon, int axis, float at, bool keepAbove)
    {
        var result = new List<Vertex>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            bool pIn = Inside(p, axis, at, keepAbove), qIn = Inside(q, axis, at, keepAbove);
            if (pIn) result.Add(p);
            if (pIn != qIn) result.Add(Cross(p, q, axis, at));
        }
        return result;
    }

    static float Coord(in Vertex v, int axis) => axis == 0 ? v.position.X : v.position.Z;

    static bool Inside(in Vertex v, int axis, float at, bool keepAbove) => keepAbove ? Coord(v, axis) >= at : Coord(v, axis) <= at;

    static Vertex Cross(Vertex p, Vertex q, int axis, float at)
    {
        // Same ends in the same order on either side of a shared edge: the same point, bit for bit.
        if (Coord(p, axis) > Coord(q, axis)) (p, q) = (q, p);
        float t = (at - Coord(p, axis)) / (Coord(q, axis) - Coord(p, axis));
        var n = Vector3.Lerp(p.normal, q.normal, t);
        var pos = Vector3.Lerp(p.position, q.position, t);
        if (axis == 0) pos.X = at; else pos.Z = at;
        return new Vertex(pos, n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : p.normal, Vector2.Lerp(p.uv, q.uv, t));
    }
}
