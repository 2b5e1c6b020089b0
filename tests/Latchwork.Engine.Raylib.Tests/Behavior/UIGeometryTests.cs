// UIGeometryTests: the window host's UI maths without a window — the flip from bottom-left UI pixels to
// top-down pixels, the nine pieces of a sliced sprite (they tile the rect, corners keep their border size,
// borders shrink when the rect is too small) and the source rect of a filled image for each origin.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;

namespace Latchwork.Engine.Raylib.Tests.Behavior;

public class UIGeometryTests
{
    const float Eps = 1e-3f;

    // ---- coordinate flip ----

    [Theory]
    [InlineData(0f, 0f, 50f, 20f, 600f)]     // bottom-left corner
    [InlineData(10f, 580f, 30f, 20f, 600f)]  // touching the top
    [InlineData(-5f, -8f, 12.5f, 3.25f, 480f)]
    public void RectFlipRoundTripsAndKeepsTheSize(float x, float y, float w, float h, float screenH)
    {
        var ui = new ScreenRect(x, y, w, h);
        var td = UIGeometry.ToTopDown(ui, screenH);

        Assert.Equal(w, td.width);
        Assert.Equal(h, td.height);
        Assert.Equal(x, td.x);
        // The UI rect's top edge is the top-down rect's first row.
        Assert.Equal(screenH - (y + h), td.y, Eps);
        // Flipping back: the top-down bottom edge is the UI bottom edge.
        Assert.Equal(y, screenH - td.yMax, Eps);
    }

    [Fact]
    public void FullScreenRectStartsAtTheTopLeft()
    {
        var td = UIGeometry.ToTopDown(new ScreenRect(0, 0, 800, 600), 600);
        Assert.Equal(new TopDownRect(0, 0, 800, 600), td);
    }

    [Theory]
    [InlineData(0f, 0f, 600f, 0f, 600f)]
    [InlineData(13f, 600f, 600f, 13f, 0f)]
    [InlineData(200.5f, 150.25f, 480f, 200.5f, 329.75f)]
    public void PointFlipIsItsOwnInverse(float x, float y, float screenH, float tx, float ty)
    {
        var td = UIGeometry.ToTopDown(new Vector2(x, y), screenH);
        Assert.Equal(new Vector2(tx, ty), td);
        Assert.Equal(new Vector2(x, y), UIGeometry.ToTopDown(td, screenH));
    }

    // ---- nine-slice ----

    // dest w/h, texture w/h, borders left/bottom/right/top, canvas scale.
    // Asymmetric borders so a swapped side (left/right, top/bottom) shows.
    public static TheoryData<float, float, float, float, Vector4, float> SliceCases => new()
    {
        { 200f, 100f, 32f, 32f, new Vector4(4, 6, 8, 10), 1f },     // roomy rect
        { 200f, 100f, 32f, 32f, new Vector4(4, 6, 8, 10), 2.5f },   // borders scale with the canvas
        { 300f, 40f, 64f, 16f, new Vector4(20, 2, 12, 3), 0.5f },   // shrunk canvas
        { 10f, 12f, 32f, 32f, new Vector4(4, 6, 8, 10), 1f },       // smaller than both pairs of borders
        { 6f, 100f, 32f, 32f, new Vector4(4, 6, 8, 10), 2f },       // too narrow only
        { 24f, 32f, 32f, 32f, new Vector4(4, 6, 8, 10), 2f },       // exactly two borders wide and tall
        { 150f, 90f, 48f, 48f, new Vector4(16, 0, 16, 0), 1f },     // left/right only: three pieces
    };

    [Theory]
    [MemberData(nameof(SliceCases))]
    public void SlicedPiecesTileTheRectWithoutGapsOrOverlaps(float w, float h, float tw, float th, Vector4 border, float scale)
    {
        var dest = new TopDownRect(37.5f, 12.25f, w, h);
        var pieces = UIGeometry.Sliced(dest, tw, th, border, scale);

        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            Assert.True(p.dest.width > 0 && p.dest.height > 0, $"empty piece {p.dest}");
            Assert.InRange(p.dest.x, dest.x - Eps, dest.xMax + Eps);
            Assert.InRange(p.dest.xMax, dest.x - Eps, dest.xMax + Eps);
            Assert.InRange(p.dest.y, dest.y - Eps, dest.yMax + Eps);
            Assert.InRange(p.dest.yMax, dest.y - Eps, dest.yMax + Eps);
            Assert.InRange(p.source.x, -Eps, tw + Eps);
            Assert.InRange(p.source.xMax, -Eps, tw + Eps);
            Assert.InRange(p.source.y, -Eps, th + Eps);
            Assert.InRange(p.source.yMax, -Eps, th + Eps);
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.True(Overlap(pieces[i].dest, pieces[j].dest) < Eps, $"pieces {i} and {j} overlap: {pieces[i].dest} / {pieces[j].dest}");
        // Inside the rect and not overlapping: equal total area means no gaps.
        Assert.Equal(w * h, pieces.Sum(p => p.dest.width * p.dest.height), 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0.5f)]
    public void CornersKeepTheirBorderSizeTimesTheScale(float scale)
    {
        var border = new Vector4(4, 6, 8, 10); // left, bottom, right, top
        var dest = new TopDownRect(10, 20, 300, 200);
        var pieces = UIGeometry.Sliced(dest, 32, 32, border, scale);
        Assert.Equal(9, pieces.Count);

        // Top-down: the top-left corner is at the rect's first row and comes from the texture's first rows.
        var topLeft = At(pieces, dest.x, dest.y);
        Assert.Equal(new TopDownRect(0, 0, 4, 10), topLeft.source);
        Assert.Equal(new TopDownRect(dest.x, dest.y, 4 * scale, 10 * scale), topLeft.dest);

        var bottomRight = At(pieces, dest.xMax - 8 * scale, dest.yMax - 6 * scale);
        Assert.Equal(new TopDownRect(24, 26, 8, 6), bottomRight.source);
        Assert.Equal(8 * scale, bottomRight.dest.width, Eps);
        Assert.Equal(6 * scale, bottomRight.dest.height, Eps);

        // The centre stretches the texture's middle over whatever is left.
        var centre = At(pieces, dest.x + 4 * scale, dest.y + 10 * scale);
        Assert.Equal(new TopDownRect(4, 10, 20, 16), centre.source);
        Assert.Equal(300 - 12 * scale, centre.dest.width, Eps);
        Assert.Equal(200 - 16 * scale, centre.dest.height, Eps);
    }

    [Fact]
    public void NineRoomyPiecesTileTheWholeTexture()
    {
        var pieces = UIGeometry.Sliced(new TopDownRect(0, 0, 120, 80), 32, 24, new Vector4(3, 5, 7, 2), 1.5f);
        Assert.Equal(9, pieces.Count);
        for (int i = 0; i < 9; i++)
            for (int j = i + 1; j < 9; j++)
                Assert.True(Overlap(pieces[i].source, pieces[j].source) < Eps);
        Assert.Equal(32f * 24f, pieces.Sum(p => p.source.width * p.source.height), Eps);
    }

    [Fact]
    public void TooSmallRectShrinksOpposingBordersInProportion()
    {
        // Left 4 and right 12 (scaled by 2: 8 and 24) in a rect 16 wide: 4 and 12 on screen, no centre column.
        var dest = new TopDownRect(0, 0, 16, 100);
        var pieces = UIGeometry.Sliced(dest, 32, 32, new Vector4(4, 0, 12, 0), 2f);

        Assert.Equal(2, pieces.Count);
        var left = At(pieces, 0, 0);
        var right = pieces.Single(p => p != left);
        Assert.Equal(4f, left.dest.width, Eps);
        Assert.Equal(12f, right.dest.width, Eps);
        Assert.Equal(16f, right.dest.xMax, Eps);
        // The corners still show the whole border of the texture, only smaller.
        Assert.Equal(4f, left.source.width);
        Assert.Equal(12f, right.source.width);
    }

    [Fact]
    public void BordersThatMeetStretchTheSeamPixelAcrossTheMiddle()
    {
        // A round button: left and right borders are half the texture each, so it has no middle column.
        var dest = new TopDownRect(0, 0, 200, 32);
        var pieces = UIGeometry.Sliced(dest, 32, 32, new Vector4(16, 0, 16, 0), 1f);

        Assert.Equal(3, pieces.Count);
        var middle = At(pieces, 16, 0);
        Assert.Equal(168f, middle.dest.width, Eps);
        Assert.Equal(new TopDownRect(15.5f, 0, 1, 32), middle.source);
        Assert.Equal(200f * 32f, pieces.Sum(p => p.dest.width * p.dest.height), 0.01f);
    }

    [Fact]
    public void BordersWiderThanTheTextureAreClampedToIt()
    {
        // Left 30 + right 30 on a 32-pixel texture: the right border keeps only what the left one leaves.
        var dest = new TopDownRect(0, 0, 100, 50);
        var pieces = UIGeometry.Sliced(dest, 32, 32, new Vector4(30, 0, 30, 0), 1f);

        Assert.Equal(new TopDownRect(0, 0, 30, 32), At(pieces, 0, 0).source);
        Assert.Equal(new TopDownRect(30, 0, 2, 32), At(pieces, 98, 0).source);
        foreach (var p in pieces)
        {
            Assert.InRange(p.source.x, 0f, 32f);
            Assert.InRange(p.source.xMax, 0f, 32f);
        }
        Assert.Equal(100f * 50f, pieces.Sum(p => p.dest.width * p.dest.height), 0.01f);
    }

    // ---- filled images ----

    // method, origin, amount, expected source rect on a 40 × 20 texture (rows from the top).
    public static TheoryData<FillMethod, FillOrigin, float, TopDownRect> FillCases => new()
    {
        { FillMethod.Horizontal, FillOrigin.Start, 0.25f, new TopDownRect(0, 0, 10, 20) },   // from the left
        { FillMethod.Horizontal, FillOrigin.End, 0.25f, new TopDownRect(30, 0, 10, 20) },    // from the right
        { FillMethod.Vertical, FillOrigin.Start, 0.25f, new TopDownRect(0, 15, 40, 5) },     // from the bottom: last rows
        { FillMethod.Vertical, FillOrigin.End, 0.25f, new TopDownRect(0, 0, 40, 5) },        // from the top: first rows
        { FillMethod.Horizontal, FillOrigin.Start, 1f, new TopDownRect(0, 0, 40, 20) },
        { FillMethod.Vertical, FillOrigin.Start, 0f, new TopDownRect(0, 20, 40, 0) },
        { FillMethod.Horizontal, FillOrigin.End, 1.5f, new TopDownRect(0, 0, 40, 20) },      // clamped to full
        { FillMethod.Horizontal, FillOrigin.Start, -0.5f, new TopDownRect(0, 0, 0, 20) },    // clamped to empty
        { FillMethod.Vertical, FillOrigin.End, float.NaN, new TopDownRect(0, 0, 40, 0) },    // broken amount: empty
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void FillShowsTheShareFromItsOrigin(FillMethod method, FillOrigin origin, float amount, TopDownRect expected)
    {
        Assert.Equal(expected, UIGeometry.FillSource(40, 20, method, origin, amount));
    }

    // ---- helpers ----

    static float Overlap(TopDownRect a, TopDownRect b)
    {
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    static SpritePiece At(List<SpritePiece> pieces, float x, float y) =>
        pieces.Single(p => MathF.Abs(p.dest.x - x) < Eps && MathF.Abs(p.dest.y - y) < Eps);
}
