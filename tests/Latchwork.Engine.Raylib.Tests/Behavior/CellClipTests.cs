// CellClipTests: large static triangles cut along the 8 m floor grid — the pieces cover the triangle's
// area exactly, each stays inside its cell on the triangle's plane with the triangle's facing, texture
// coordinates follow the surface, and the points cut on a shared edge (between two triangles, or between
// two cells of one triangle) are the very same numbers on both sides, so no crack opens. The fine grid of
// baked surfaces (Grid) keeps the same promises for every face of a box lying on and across its planes.
using System.Numerics;
using Latchwork.Engine.Raylib;
using V = Latchwork.Engine.Raylib.CellClip.Vertex;

namespace Latchwork.Engine.Raylib.Tests.Behavior;

public class CellClipTests
{
    const float Size = 8f;

    // Corners a, b, c (x, y, z each).
    public static TheoryData<float[]> Triangles => new()
    {
        new float[] { 1, 0, 1, 5, 0, 2, 3, 0, 6 },                 // inside one cell
        new float[] { 2, 0, 1, 13, 0, 3, 5, 0, 6 },                // across one line
        new float[] { -20, 0, -13, 3, 0, 29, 37, 0, -5 },          // many cells, negative coordinates
        new float[] { -20, 0, -13, 37, 0, -5, 3, 0, 29 },          // the same, other winding
        new float[] { 0, 0, 0, 0, 0, 16, 16, 0, 0 },               // corners and an edge on grid lines
        new float[] { -3.3f, 0.2f, -3.1f, 5.7f, 12, 19.9f, 21.4f, 6, -1.6f }, // sloped ramp
        new float[] { -4, 0, 3, 20, 5, 3, 20, 0, 3 },              // upright wall along x
        new float[] { 8, 0, -10, 8, 4, 0, 8, 0, 10 },              // upright wall on a grid line, along z
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void PiecesCoverTheTriangleExactlyInsideTheirCells(float[] c)
    {
        var (a, b, d) = (Vtx(c, 0), Vtx(c, 3), Vtx(c, 6));
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(a, b, d, Size, pieces);

        var triNormal = Vector3.Cross(b.position - a.position, d.position - a.position);
        float triArea = triNormal.Length() / 2f;
        var unitNormal = Vector3.Normalize(triNormal);

        Assert.NotEmpty(pieces);
        Assert.Equal(pieces.Count, pieces.Select(p => (p.cx, p.cz)).Distinct().Count());
        float sum = 0f;
        foreach (var (cx, cz, polygon) in pieces)
        {
            Assert.True(polygon.Count >= 3);
            foreach (var v in polygon)
            {
                Assert.InRange(v.position.X, cx * Size - 1e-4f, (cx + 1) * Size + 1e-4f);
                Assert.InRange(v.position.Z, cz * Size - 1e-4f, (cz + 1) * Size + 1e-4f);
                // Still on the triangle's plane.
                Assert.True(MathF.Abs(Vector3.Dot(v.position - a.position, unitNormal)) < 1e-4f, $"{v.position} off the plane");
            }
            var n = PolygonNormal(polygon);
            float area = n.Length() / 2f;
            sum += area;
            // Same facing as the triangle (a flipped piece would be culled as a back face).
            if (area > 1e-4f) Assert.True(Vector3.Dot(n, triNormal) > 0f, $"piece in cell ({cx}, {cz}) faces the other way");
        }
        Assert.Equal(triArea, sum, triArea * 1e-5f);
    }

    [Fact]
    public void TriangleInsideOneCellIsKeptAsItIs()
    {
        var (a, b, d) = (Floor(9, 1), Floor(12, 6), Floor(15, 2));
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(a, b, d, Size, pieces);
        var (cx, cz, polygon) = Assert.Single(pieces);
        Assert.Equal((1, 0), (cx, cz));
        Assert.Equal(new[] { a, b, d }, polygon);
    }

    [Fact]
    public void NeighbouringTrianglesGetIdenticalPointsOnTheirSharedEdge()
    {
        // A sloped quad split along a diagonal that crosses several grid lines; the second triangle runs
        // the diagonal the other way round, as a mesh with one winding does. Uneven numbers so a point
        // computed from the ends in another order would round differently.
        var p0 = new V(new Vector3(-3.37f, 0.113f, -5.29f), Vector3.UnitY, new Vector2(0.1f, 0.7f));
        var p1 = new V(new Vector3(21.71f, 1.9f, -4.87f), Vector3.UnitY, new Vector2(0.9f, 0.3f));
        var p2 = new V(new Vector3(23.13f, 4.37f, 13.61f), Vector3.UnitY, new Vector2(0.8f, 0.95f));
        var p3 = new V(new Vector3(-2.9f, 3.1f, 12.03f), Vector3.UnitY, new Vector2(0.05f, 0.6f));

        var first = new List<(int cx, int cz, List<V> polygon)>();
        var second = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(p0, p1, p2, Size, first);   // diagonal p2 → p0
        CellClip.Split(p0, p2, p3, Size, second);  // diagonal p0 → p2

        var onFirst = OnSegment(first, p0.position, p2.position);
        var onSecond = OnSegment(second, p0.position, p2.position);
        Assert.True(onFirst.Count > 2, "the diagonal should be cut by the grid");
        Assert.True(onFirst.SetEquals(onSecond),
            $"shared edge points differ: {string.Join(" ", onFirst.Except(onSecond))} / {string.Join(" ", onSecond.Except(onFirst))}");
    }

    [Fact]
    public void NeighbouringCellsOfOneTriangleShareTheirCutVertices()
    {
        var a = new V(new Vector3(-11.3f, 0.4f, -9.7f), Vector3.UnitY, Vector2.Zero);
        var b = new V(new Vector3(6.1f, 2.2f, 27.9f), Vector3.UnitY, Vector2.One);
        var c = new V(new Vector3(30.7f, 1.1f, -2.3f), Vector3.UnitY, Vector2.UnitX);
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(a, b, c, Size, pieces);
        var byCell = pieces.ToDictionary(p => (p.cx, p.cz), p => p.polygon);

        int shared = 0;
        foreach (var ((cx, cz), polygon) in byCell)
        {
            if (byCell.TryGetValue((cx + 1, cz), out var right))
            {
                float line = (cx + 1) * Size;
                var mine = polygon.Where(v => v.position.X == line).Select(v => v.position).ToHashSet();
                var theirs = right.Where(v => v.position.X == line).Select(v => v.position).ToHashSet();
                Assert.True(mine.Count >= 2 && mine.SetEquals(theirs), $"cells ({cx}, {cz}) and ({cx + 1}, {cz}) differ on x = {line}");
                shared++;
            }
            if (byCell.TryGetValue((cx, cz + 1), out var above))
            {
                float line = (cz + 1) * Size;
                var mine = polygon.Where(v => v.position.Z == line).Select(v => v.position).ToHashSet();
                var theirs = above.Where(v => v.position.Z == line).Select(v => v.position).ToHashSet();
                Assert.True(mine.Count >= 2 && mine.SetEquals(theirs), $"cells ({cx}, {cz}) and ({cx}, {cz + 1}) differ on z = {line}");
                shared++;
            }
        }
        Assert.True(shared >= 4);
    }

    [Fact]
    public void CutPointsCarryTextureCoordinatesAlongTheSurfaceAndUnitNormals()
    {
        // Texture coordinates that are a linear function of the position stay so at every cut point.
        static Vector2 Uv(Vector3 p) => new(0.1f * p.X + 0.03f * p.Y, 0.05f * p.Z - 0.02f * p.X);
        V At(float x, float y, float z, Vector3 n) => new(new Vector3(x, y, z), Vector3.Normalize(n), Uv(new Vector3(x, y, z)));
        var a = At(-6.5f, 0f, -2.5f, new Vector3(0, 1, 0));
        var b = At(3.5f, 2f, 21.5f, new Vector3(0.3f, 1, 0));
        var c = At(19.5f, 1f, 1.5f, new Vector3(0, 1, -0.4f));
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(a, b, c, Size, pieces);

        Assert.True(pieces.Count > 4);
        foreach (var v in pieces.SelectMany(p => p.polygon))
        {
            var expected = Uv(v.position);
            Assert.True(Vector2.Distance(expected, v.uv) < 1e-4f, $"uv {v.uv} at {v.position}, expected {expected}");
            Assert.Equal(1f, v.normal.Length(), 1e-4f);
        }
    }

    // Boxes as the static batcher sees them: centre, size, grid spacing.
    public static TheoryData<float[]> GridBoxes => new()
    {
        new float[] { 0, 1.6f, 1.1f, 7, 3.2f, 0.2f, 0.2f },        // a back wall split by a cell line at x = 0, faces on grid planes
        new float[] { 0.37f, 0.78f, -0.21f, 1.3f, 0.05f, 0.7f, 0.2f }, // a desk top between grid planes
        new float[] { -2.6f, 1.6f, -0.8f, 0.2f, 3.2f, 3.8f, 0.33f }, // a side wall, an uneven spacing
    };

    [Theory]
    [MemberData(nameof(GridBoxes))]
    public void GridPiecesCoverEveryFaceWithFiniteCornersSharedExactly(float[] c)
    {
        var centre = new Vector3(c[0], c[1], c[2]);
        var size = new Vector3(c[3], c[4], c[5]);
        float spacing = c[6];
        var box = Latchwork.Engine.MeshShapes.Build(Latchwork.Engine.MeshShape.Box, Vector3.One);
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
        var cells = new List<(int cx, int cz, List<V> polygon)>();
        var pieces = new List<List<V>>();
        var corners = new Dictionary<Vector3, int>();
        float faceArea = 0f, pieceArea = 0f;
        for (int i = 0; i < box.triangles.Length; i += 3)
        {
            V At(int k) => new(Vector3.Transform(box.vertices[box.triangles[i + k]], world), box.normals[box.triangles[i + k]], Vector2.Zero);
            var (a, b, d) = (At(0), At(1), At(2));
            faceArea += Vector3.Cross(b.position - a.position, d.position - a.position).Length() / 2f;
            CellClip.Split(a, b, d, Size, cells);
            foreach (var (_, _, polygon) in cells)
            {
                CellClip.Grid(polygon, spacing, pieces);
                foreach (var piece in pieces)
                {
                    Assert.True(piece.Count >= 3);
                    var lo = piece[0].position;
                    foreach (var v in piece)
                    {
                        Assert.True(float.IsFinite(v.position.X) && float.IsFinite(v.position.Y) && float.IsFinite(v.position.Z), $"corner {v.position}");
                        lo = Vector3.Min(lo, v.position);
                        corners[v.position] = corners.GetValueOrDefault(v.position) + 1;
                    }
                    // Each piece lies within one grid cell.
                    foreach (var v in piece)
                        Assert.True(v.position.X - lo.X <= spacing + 1e-4f && v.position.Y - lo.Y <= spacing + 1e-4f && v.position.Z - lo.Z <= spacing + 1e-4f, $"piece wider than a cell at {v.position}");
                    pieceArea += PolygonNormal(piece).Length() / 2f;
                }
            }
        }
        Assert.Equal(faceArea, pieceArea, faceArea * 1e-4f);
        // Inside a face, grid corners are shared by the pieces around them, bit for bit.
        Assert.True(corners.Values.Count(n => n >= 3) > 10, "grid corners should be shared between pieces");
    }

    // ---- helpers ----

    static V Vtx(float[] c, int i) => new(new Vector3(c[i], c[i + 1], c[i + 2]), Vector3.UnitY, Vector2.Zero);

    static V Floor(float x, float z) => new(new Vector3(x, 0, z), Vector3.UnitY, Vector2.Zero);

    /// <summary>Twice-the-area normal of a planar polygon (its direction gives the winding).</summary>
    static Vector3 PolygonNormal(List<V> polygon)
    {
        var n = Vector3.Zero;
        var o = polygon[0].position;
        for (int i = 1; i + 1 < polygon.Count; i++)
            n += Vector3.Cross(polygon[i].position - o, polygon[i + 1].position - o);
        return n;
    }

    /// <summary>Every piece vertex lying on the segment from <paramref name="p"/> to <paramref name="q"/>.</summary>
    static HashSet<Vector3> OnSegment(List<(int cx, int cz, List<V> polygon)> pieces, Vector3 p, Vector3 q)
    {
        var set = new HashSet<Vector3>();
        var dir = q - p;
        foreach (var v in pieces.SelectMany(x => x.polygon))
        {
            var w = v.position - p;
            float t = Vector3.Dot(w, dir) / dir.LengthSquared();
            if (t >= -1e-6f && t <= 1 + 1e-6f && Vector3.Distance(p + dir * t, v.position) < 1e-3f) set.Add(v.position);
        }
        return set;
    }
}
