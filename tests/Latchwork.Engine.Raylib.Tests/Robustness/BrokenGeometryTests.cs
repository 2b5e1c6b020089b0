// BrokenGeometryTests: the window host's maths given broken numbers (a bad cell size, corners that are not
// numbers, a surface kilometres wide, borders or scales that are not numbers) returns something drawable
// quickly and never throws, hangs or hands out rects that are not numbers.
using System.Numerics;
using Latchwork.Engine.Raylib;
using V = Latchwork.Engine.Raylib.CellClip.Vertex;

namespace Latchwork.Engine.Raylib.Tests.Robustness;

public class BrokenGeometryTests
{
    static V At(float x, float y, float z) => new(new Vector3(x, y, z), Vector3.UnitY, Vector2.Zero);

    [Theory]
    [InlineData(0f)]
    [InlineData(-8f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadCellSizeKeepsTheTriangleWhole(float size)
    {
        var (a, b, c) = (At(-20, 0, -20), At(30, 0, 5), At(0, 0, 40));
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        CellClip.Split(a, b, c, size, pieces);
        var (_, _, polygon) = Assert.Single(pieces);
        Assert.Equal(new[] { a, b, c }, polygon);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void CornerThatIsNotANumberGivesNoPieces(float bad)
    {
        var pieces = new List<(int cx, int cz, List<V> polygon)> { (0, 0, new List<V>()) };
        CellClip.Split(At(0, 0, 0), At(bad, 0, 3), At(5, 0, 20), 8f, pieces);
        Assert.Empty(pieces); // cleared, nothing drawable added
    }

    [Theory]
    [InlineData(1e5f)]    // a ground plane 200 km across
    [InlineData(1e12f)]   // beyond the range of a cell index
    [InlineData(3e38f)]
    public async Task HugeSurfaceIsCutQuicklyAndStillCoversItsArea(float extent)
    {
        var (a, b, c) = (At(-extent, 0, -extent), At(-extent, 0, extent), At(extent, 0, -extent));
        var pieces = new List<(int cx, int cz, List<V> polygon)>();
        var task = Task.Run(() => CellClip.Split(a, b, c, 8f, pieces));
        Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20))) == task, "cutting a huge triangle did not finish");

        Assert.NotEmpty(pieces);
        foreach (var (_, _, polygon) in pieces)
            Assert.All(polygon, v => Assert.True(float.IsFinite(v.position.X) && float.IsFinite(v.position.Z)));
        // Area in doubles: the triangle's own area overflows a float at the largest extent.
        double area = 0;
        foreach (var (_, _, polygon) in pieces)
            for (int i = 1; i + 1 < polygon.Count; i++)
            {
                double ux = polygon[i].position.X - (double)polygon[0].position.X, uz = polygon[i].position.Z - (double)polygon[0].position.Z;
                double vx = polygon[i + 1].position.X - (double)polygon[0].position.X, vz = polygon[i + 1].position.Z - (double)polygon[0].position.Z;
                area += Math.Abs(ux * vz - uz * vx) / 2;
            }
        double expected = 2.0 * extent * extent;
        Assert.InRange(area, expected * 0.999, expected * 1.001);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(4f, float.NaN)]
    [InlineData(4f, float.PositiveInfinity)]
    [InlineData(4f, 0f)]
    [InlineData(4f, -2f)]
    public void BrokenBorderOrScaleStillTilesTheRect(float left, float scale)
    {
        var dest = new TopDownRect(5, 5, 100, 60);
        var pieces = UIGeometry.Sliced(dest, 32, 32, new Vector4(left, 6, 8, 10), scale);
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            Assert.True(float.IsFinite(p.dest.x + p.dest.y + p.dest.width + p.dest.height), $"dest {p.dest}");
            Assert.True(float.IsFinite(p.source.x + p.source.y + p.source.width + p.source.height), $"source {p.source}");
        }
        Assert.Equal(100f * 60f, pieces.Sum(p => p.dest.width * p.dest.height), 0.01f);
    }
}
