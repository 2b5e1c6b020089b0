// Canvas layout: elements get screen rects from anchors, pivot, position, size and scale, scaled to the
// window against the canvas's reference resolution; page groups multiply alpha down; texts wrap and fit.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Checks the rects, draw lists and text lines that a layout pass produces. The tests create an
/// engine with a chosen window size, build canvases and elements through the fixture helpers, and
/// call Tick before comparing, because the rects are worked out during a tick; a change made
/// afterwards needs another tick before its rect is read. Expected values are window pixels, with y
/// growing upwards from the bottom-left corner. The text tests in the second class go through
/// MakeText, which bundles the same steps for a single Text.
/// </summary>
public class UILayoutTests
{
    /// <summary>
    /// At 1280 x 720 one canvas unit is one pixel, so the centred box starts at 640 - 100 = 540 and
    /// 360 - 50 = 310. The corner box hangs from its top-right pivot at (1270, 710) and starts at
    /// (1170, 660). The other rows keep the same window shape, so these numbers are just multiplied
    /// by 2 or 0.5.
    /// </summary>
    [Theory]
    // window, then the expected rects of: a centred 200x100 box; a 100x50 box in the top-right corner
    // 10 units in; a panel stretched over the window with a 20-unit margin.
    [InlineData(1280, 720, 540f, 310f, 200f, 100f, 1170f, 660f, 100f, 50f, 20f, 20f, 1240f, 680f)]
    [InlineData(2560, 1440, 1080f, 620f, 400f, 200f, 2340f, 1320f, 200f, 100f, 40f, 40f, 2480f, 1360f)]
    [InlineData(640, 360, 270f, 155f, 100f, 50f, 585f, 330f, 50f, 25f, 10f, 10f, 620f, 340f)]
    public void Rects_follow_the_window_size(int w, int h,
        float cx, float cy, float cw, float ch, float tx, float ty, float tw, float th, float px, float py, float pw, float ph)
    {
        var (loop, _) = NewEngine(w, h);
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var centre = Element(canvas, "Centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100)).AddComponent<Image>();
        var corner = Element(canvas, "Corner", new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50));
        var cr = corner.GetComponent<UIRect>();
        cr.pivot = new Vector2(1, 1);
        cr.anchoredPosition = new Vector2(-10, -10);
        var panel = Element(canvas, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<UIRect>();
        panel.Stretch();
        // On a stretched rect sizeDelta is added to the parent's size: 1280 - 40 = 1240 wide,
        // centred, which leaves 20 units on each side.
        panel.sizeDelta = new Vector2(-40, -40);
        loop.Tick(1 / 60f);

        Assert.Equal(new ScreenRect(cx, cy, cw, ch), centre.screenRect);
        Assert.Equal(new ScreenRect(tx, ty, tw, th), cr.screenRect);
        Assert.Equal(new ScreenRect(px, py, pw, ph), panel.screenRect);
    }

    [Fact]
    public void Width_match_keeps_a_wide_window_at_the_reference_width()
    {
        var (loop, _) = NewEngine(2560, 720);
        using var _l = loop;
        var canvas = Canvas("Canvas");
        // At 0 only the width counts: 2560 / 1280 = 2, although the height ratio is 720 / 720 = 1.
        // The box covers (0, 0) to (100, 100) in canvas units and doubles to 200 pixels.
        canvas.matchWidthOrHeight = 0f;
        var box = Element(canvas, "Box", new Vector2(0, 0), new Vector2(50, 50), new Vector2(100, 100)).GetComponent<UIRect>();
        loop.Tick(1 / 60f);
        Assert.Equal(2f, canvas.currentScale, 4);
        Assert.Equal(new ScreenRect(0, 0, 200, 200), box.screenRect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]              // landscape: the usual scale, 1240 units fit already
    [InlineData(720, 1280, 720f / 1240f)]    // upright: the usual scale (1) would run 1240 units off the sides
    public void A_fit_width_shrinks_the_scale_only_where_the_window_is_too_narrow(int w, int h, float scale)
    {
        var (loop, _) = NewEngine(w, h);
        using var _l = loop;
        var canvas = Canvas("Canvas");
        // In the upright window the width ratio 720 / 1280 and the height ratio 1280 / 720 cancel
        // out to a scale of 1, which leaves 720 units across. Showing 1240 units takes 720 / 1240,
        // about 0.58.
        canvas.fitWidth = 1240f;
        loop.Tick(1 / 60f);
        Assert.Equal(scale, canvas.currentScale, 4);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rect_and_scaled_around_its_pivot()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var parent = Element(canvas, "Parent", new Vector2(0, 0), new Vector2(300, 200), new Vector2(200, 100));
        var child = Element(parent.GetComponent<UIRect>(), "Child", new Vector2(1, 0), Vector2.Zero, new Vector2(20, 20)).GetComponent<UIRect>();
        loop.Tick(1 / 60f);
        // parent rect (200,150)-(400,250); child centred on its bottom-right corner
        Assert.Equal(new ScreenRect(390, 140, 20, 20), child.screenRect);

        // The parent grows around its pivot at (300, 200), so its corner moves from (200, 150) to
        // (100, 100). The child's centre was (100, -50) away from that pivot and is now (200,
        // -100) away, at (500, 100); at twice its size, 40, it starts at (480, 80).
        parent.transform.localScale = new Vector3(2, 2, 1);
        loop.Tick(1 / 60f);
        Assert.Equal(new ScreenRect(100, 100, 400, 200), parent.GetComponent<UIRect>().screenRect);
        Assert.Equal(new ScreenRect(480, 80, 40, 40), child.screenRect);

        parent.transform.localScale = Vector3.Zero; // how icons are hidden before they pop in
        loop.Tick(1 / 60f);
        Assert.Equal(0f, child.screenRect.width);
    }

    [Fact]
    public void Setting_a_screen_position_moves_the_pivot_there()
    {
        var (loop, _) = NewEngine(2560, 1440);
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var icon = Element(canvas, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)).GetComponent<UIRect>();
        loop.Tick(1 / 60f);
        // The position is in window pixels, not canvas units. The scale here is 2, so the 40-unit
        // icon is 80 pixels wide and, with its pivot in the middle, starts 40 pixels before the
        // given point on both axes.
        icon.position = new Vector2(300, 900);
        loop.Tick(1 / 60f);
        Assert.Equal(new Vector2(300, 900), icon.position);
        Assert.Equal(new ScreenRect(260, 860, 80, 80), icon.screenRect);
    }

    [Fact]
    public void Page_group_alpha_multiplies_down_and_hidden_pages_draw_nothing()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var page = Element(canvas, "Page", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var outer = page.AddComponent<PageGroup>();
        outer.alpha = 0.5f;
        var inner = Element(page.GetComponent<UIRect>(), "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        inner.AddComponent<PageGroup>().alpha = 0.5f;
        var img = inner.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.8f);
        loop.Tick(1 / 60f);
        // Both groups and the image's own alpha multiply: 0.5 * 0.5 * 0.8 = 0.2. The inner group
        // sits on the same object as the image, so a group also counts for graphics beside it, not
        // just below it.
        Assert.Equal(0.2f, img.drawColor.a, 4);
        Assert.Contains(img, loop.UI.DrawLists.Single().graphics);

        outer.Hide();
        loop.Tick(1 / 60f);
        // The canvas keeps its draw list and only the graphics go; Single would throw if the list
        // itself disappeared.
        Assert.Empty(loop.UI.DrawLists.Single().graphics);
    }

    [Fact]
    public void Canvases_are_drawn_in_sort_order()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        // The canvases are created as 10, -1, 3, so drawing them in creation order would fail the
        // test.
        var top = Canvas("Top", sortOrder: 10);
        var bottom = Canvas("Bottom", sortOrder: -1);
        var mid = Canvas("Mid", sortOrder: 3);
        loop.Tick(1 / 60f);
        Assert.Equal(new[] { bottom, mid, top }, loop.UI.DrawLists.Select(d => d.canvas));
    }

    [Fact]
    public void Grid_layout_places_nine_slots_from_the_top_left()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var grid = Element(canvas, "Grid", new Vector2(0, 1), Vector2.Zero, new Vector2(320, 320));
        grid.GetComponent<UIRect>().pivot = new Vector2(0, 1);
        var lg = grid.AddComponent<LayoutGroup>();
        lg.kind = LayoutKind.Grid; lg.columns = 3; lg.cellSize = new Vector2(100, 100); lg.spacing = new Vector2(10, 10);
        // The slots start as 1 x 1 elements, and the group overrides both their place and their
        // size. They fill row by row: slot 7 is column 1 of row 2, so x = 110 and y = 720 - 2 *
        // 110 - 100 = 400.
        var slots = Enumerable.Range(0, 9).Select(i => Element(grid.GetComponent<UIRect>(), $"Slot{i}", Vector2.Zero, Vector2.Zero, Vector2.One).GetComponent<UIRect>()).ToList();
        loop.Tick(1 / 60f);
        Assert.Equal(new ScreenRect(0, 620, 100, 100), slots[0].screenRect);
        Assert.Equal(new ScreenRect(220, 620, 100, 100), slots[2].screenRect);
        Assert.Equal(new ScreenRect(110, 400, 100, 100), slots[7].screenRect);
    }
}

public class UITextLayoutTests
{
    /// <summary>
    /// Lays out one Text in the middle of a new canvas and returns it with its lines measured. The
    /// setup callback runs after the defaults and before the tick, so what it sets replaces them
    /// and already counts in the first layout; null keeps the defaults.
    /// </summary>
    static Text MakeText(EngineLoop loop, string s, Vector2 size, Action<Text> setup = null)
    {
        var canvas = Canvas("Canvas");
        var t = Element(canvas, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, size).AddComponent<Text>();
        t.text = s;
        t.fontSize = 20;
        setup?.Invoke(t);
        loop.Tick(1 / 60f);
        return t;
    }

    /// <summary>
    /// The space at a break belongs to neither line, and empty text still gives one empty line
    /// rather than none. At size 20 a letter takes about 11 pixels, so three fill the 33-pixel line
    /// exactly and ten break as 3, 3, 3, 1; the 0.01 in the width check absorbs float rounding.
    /// </summary>
    [Theory]
    [InlineData("open the drawer", 1000f, new[] { "open the drawer" })]
    [InlineData("open the drawer", 90f, new[] { "open the", "drawer" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("aaaaaaaaaa", 33f, new[] { "aaa", "aaa", "aaa", "a" })] // a word longer than the line breaks inside
    [InlineData("", 100f, new[] { "" })]
    public void Text_wraps_at_spaces_and_inside_long_words(string s, float width, string[] expected)
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var t = MakeText(loop, s, new Vector2(width, 500));
        Assert.Equal(expected, t.lines.Select(l => l.text));
        Assert.All(t.lines, l => Assert.True(l.width <= width + 0.01f));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rect()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var t = MakeText(loop, "a long line of text for a small box", new Vector2(200, 60), t => { t.bestFit = true; t.minSize = 8; t.maxSize = 40; });
        float size = t.resolvedFontSize;
        // The upper bound stays below maxSize, so the test also fails if the text was not shrunk
        // at all.
        Assert.InRange(size, 8f, 39f);
        Assert.True(t.preferredSize.Y <= 60f + 0.01f);
        // one size more would not fit
        t.bestFit = false; t.fontSize = (int)size + 1;
        loop.Tick(1 / 60f);
        Assert.True(t.preferredSize.Y > 60f);
    }

    /// <summary>
    /// The rect runs from (590, 320) to (690, 400), and "ab" measures 22 x 24 pixels. A line's
    /// position is its left edge and its top: centred that gives 640 - 11 = 629 and 360 + 12 = 372,
    /// bottom right 690 - 22 = 668 and 320 + 24 = 344.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 590f, 400f)]
    [InlineData(TextAnchor.MiddleCenter, 590f + 50f - 5.5f * 2, 372f)]
    [InlineData(TextAnchor.LowerRight, 690f - 22f, 344f)]
    public void Alignment_places_lines_in_the_rect(TextAnchor anchor, float x, float top)
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var t = MakeText(loop, "ab", new Vector2(100, 80), t => t.alignment = anchor);
        Assert.Equal(x, t.lines[0].position.X, 3);
        Assert.Equal(top, t.lines[0].position.Y, 3);
    }
}
