// CellClip: cuts a triangle along the lines x = k·size and z = k·size of a floor grid into one convex
// polygon per grid cell it covers (plain maths, no raylib). Normals and texture coordinates are
// interpolated along the cut edges. Every edge of a piece remembers the whole line it was cut from (a
// side of the triangle, or a cut across it), and a crossing is always computed from that line's two ends
// in a fixed order, never from a piece of it left by an earlier cut: two triangles sharing a side, and
// two cells sharing a grid line, get the very same point, so no crack opens between them. A triangle
// that would cover more than MaxCells cells (a ground plane kilometres wide, broken numbers) is kept
// whole, in the cell of its centre. Grid cuts a convex polygon the same way along the planes x, y and
// z = k·size of a fine grid (surfaces whose vertices carry baked light), with the same guarantee.
using System.Numerics;

namespace Latchwork.Engine.Raylib;

public static class CellClip
{
    public readonly record struct Vertex(Vector3 position, Vector3 normal, Vector2 uv);

    /// <summary>Triangles covering more cells than this are not cut.</summary>
    public const int MaxCells = 16384;

    /// <summary>Fills <paramref name="into"/> (cleared first) with (cell x, cell z, polygon) pieces of the triangle a, b, c.</summary>
    public static void Split(Vertex a, Vertex b, Vertex c, float size, List<(int cx, int cz, List<Vertex> polygon)> into)
    {
        into.Clear();
        if (!(size > 0f) || !float.IsFinite(size)) { into.Add((0, 0, new List<Vertex> { a, b, c })); return; }
        float minX = MathF.Min(a.position.X, MathF.Min(b.position.X, c.position.X)), maxX = MathF.Max(a.position.X, MathF.Max(b.position.X, c.position.X));
        float minZ = MathF.Min(a.position.Z, MathF.Min(b.position.Z, c.position.Z)), maxZ = MathF.Max(a.position.Z, MathF.Max(b.position.Z, c.position.Z));
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minZ) || !float.IsFinite(maxZ)) return;
        double fx0 = Math.Floor(minX / (double)size), fx1 = Math.Floor(maxX / (double)size);
        double fz0 = Math.Floor(minZ / (double)size), fz1 = Math.Floor(maxZ / (double)size);
        const double IndexLimit = 1 << 30;
        if ((fx1 - fx0 + 1) * (fz1 - fz0 + 1) > MaxCells || Math.Max(Math.Abs(fx0), Math.Abs(fx1)) > IndexLimit || Math.Max(Math.Abs(fz0), Math.Abs(fz1)) > IndexLimit)
        {
            double mx = (a.position.X + (double)b.position.X + c.position.X) / 3, mz = (a.position.Z + (double)b.position.Z + c.position.Z) / 3;
            int Index(double m) => (int)Math.Clamp(Math.Floor(m / size), -IndexLimit, IndexLimit);
            into.Add((Index(mx), Index(mz), new List<Vertex> { a, b, c }));
            return;
        }
        int x0 = (int)fx0, x1 = (int)fx1, z0 = (int)fz0, z1 = (int)fz1;
        if (x0 == x1 && z0 == z1) { into.Add((x0, z0, new List<Vertex> { a, b, c })); return; }
        var triangle = new Polygon();
        triangle.Add(a, (a, b)); triangle.Add(b, (b, c)); triangle.Add(c, (c, a));
        for (int cx = x0; cx <= x1; cx++)
        {
            var column = Clip(Clip(triangle, 0, cx * size, keepAbove: true), 0, (cx + 1) * size, keepAbove: false);
            if (column.vertices.Count < 3) continue;
            for (int cz = z0; cz <= z1; cz++)
            {
                var piece = Clip(Clip(column, 2, cz * size, keepAbove: true), 2, (cz + 1) * size, keepAbove: false);
                if (piece.vertices.Count >= 3) into.Add((cx, cz, piece.vertices));
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the pieces of the convex polygon
    /// <paramref name="polygon"/> cut along the planes x = k·size, y = k·size and z = k·size. A polygon that
    /// would be cut more than MaxCells times along one axis is left whole along it.
    /// </summary>
    public static void Grid(List<Vertex> polygon, float size, List<List<Vertex>> into)
    {
        into.Clear();
        if (polygon.Count < 3) return;
        if (!(size > 0f) || !float.IsFinite(size)) { into.Add(polygon); return; }
        var start = new Polygon();
        for (int i = 0; i < polygon.Count; i++) start.Add(polygon[i], (polygon[i], polygon[(i + 1) % polygon.Count]));
        var work = new List<Polygon> { start };
        var next = new List<Polygon>();
        for (int axis = 0; axis < 3; axis++)
        {
            next.Clear();
            foreach (var piece in work)
            {
                float min = float.PositiveInfinity, max = float.NegativeInfinity;
                foreach (var v in piece.vertices) { float c = Coord(v, axis); min = MathF.Min(min, c); max = MathF.Max(max, c); }
                if (!float.IsFinite(min) || !float.IsFinite(max)) { next.Add(piece); continue; }
                double k0 = Math.Floor(min / (double)size), k1 = Math.Floor(max / (double)size);
                if (k0 == k1 || k1 - k0 + 1 > MaxCells || Math.Max(Math.Abs(k0), Math.Abs(k1)) > 1 << 30) { next.Add(piece); continue; }
                for (int k = (int)k0; k <= (int)k1; k++)
                {
                    var cut = Clip(Clip(piece, axis, k * size, keepAbove: true), axis, (k + 1) * size, keepAbove: false);
                    if (cut.vertices.Count >= 3) next.Add(cut);
                }
            }
            (work, next) = (next, work);
        }
        foreach (var piece in work) into.Add(piece.vertices);
    }

    /// <summary>A convex polygon; line i holds the ends of the whole line that edge i → i+1 lies on.</summary>
    sealed class Polygon
    {
        public readonly List<Vertex> vertices = new(6);
        public readonly List<(Vertex p, Vertex q)> lines = new(6);
        public void Add(Vertex v, (Vertex p, Vertex q) line) { vertices.Add(v); lines.Add(line); }
    }

    /// <summary>The part of a convex polygon on one side of the plane where coordinate <paramref name="axis"/> equals <paramref name="at"/>.</summary>
    static Polygon Clip(Polygon polygon, int axis, float at, bool keepAbove)
    {
        var result = new Polygon();
        var vs = polygon.vertices;
        int entry = -1; // index in result of the point where the boundary was crossed going out
        for (int i = 0; i < vs.Count; i++)
        {
            var p = vs[i];
            var q = vs[(i + 1) % vs.Count];
            bool pIn = Inside(p, axis, at, keepAbove), qIn = Inside(q, axis, at, keepAbove);
            if (pIn) result.Add(p, polygon.lines[i]);
            if (pIn == qIn) continue;
            var line = polygon.lines[i];
            var cut = Cross(line.p, line.q, axis, at);
            // A line that does not cross the plane itself (a cut edge between two points that coincide
            // there) gives no point: the edge's own ends do.
            if (!Finite(cut.position)) cut = Cross(p, q, axis, at);
            if (pIn)
            {
                // Leaving: the next edge runs along the cut line, to the point where the polygon comes back in.
                entry = result.vertices.Count;
                result.Add(cut, default);
            }
            else
                result.Add(cut, line);
        }
        // The edge along the cut line joins the point going out to the point coming back in.
        if (entry >= 0 && result.vertices.Count > 1)
        {
            var back = result.vertices[(entry + 1) % result.vertices.Count];
            result.lines[entry] = (result.vertices[entry], back);
        }
        return result;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static float Coord(in Vertex v, int axis) => axis == 0 ? v.position.X : axis == 1 ? v.position.Y : v.position.Z;

    static bool Inside(in Vertex v, int axis, float at, bool keepAbove) => keepAbove ? Coord(v, axis) >= at : Coord(v, axis) <= at;

    static Vertex Cross(Vertex p, Vertex q, int axis, float at)
    {
        // Same ends in the same order on either side of a shared line: the same point, bit for bit.
        if (Coord(p, axis) > Coord(q, axis)) (p, q) = (q, p);
        float t = (at - Coord(p, axis)) / (Coord(q, axis) - Coord(p, axis));
        var n = Vector3.Lerp(p.normal, q.normal, t);
        var pos = Vector3.Lerp(p.position, q.position, t);
        if (axis == 0) pos.X = at; else if (axis == 1) pos.Y = at; else pos.Z = at;
        return new Vertex(pos, n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : p.normal, Vector2.Lerp(p.uv, q.uv, t));
    }
}
