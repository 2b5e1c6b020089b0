// Layout only when something changed: a canvas whose content stands still is not laid out again, and every
// kind of change (a moved or resized rect, new text, an activated, deactivated or reordered child, a new
// component, a page group or colour that hides a graphic, a new window size) shows up in the next layout,
// in what is drawn and in what the pointer hits. The fault these catch is a stale layout.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Every test builds a fresh Scene, which has already settled, then makes a change and looks at it
/// from three sides: the rects, the draw lists and the pointer casts. CanvasLayoutCount shows how
/// much layout work was done.
/// </summary>
public class UILayoutChangeTests
{
    /// <summary>Canvas "Menu": a panel with an image, a label below it, a hidden extra image; canvas "Other" beside it.</summary>
    sealed class Scene : IDisposable
    {
        public readonly EngineLoop loop;
        public readonly Canvas menu, other;
        public readonly UIRect panel;
        public readonly Image panelImage, extra, otherImage;
        public readonly Text label;

        public Scene()
        {
            (loop, _) = NewEngine();
            menu = Canvas("Menu");
            var p = Element(menu, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            panel = p.GetComponent<UIRect>();
            panelImage = p.AddComponent<Image>();
            var l = Element(panel, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 40));
            label = l.AddComponent<Text>();
            label.text = "Play";
            // The label lies over the middle of the panel. With its raycasts off, a hit at the
            // centre has to come from the panel's image, or from an image a test adds.
            label.raycastTarget = false;
            // Anchored to the lower left corner and centred on (100, 100), clear of the panel, so
            // the two never compete for a hit.
            var e = Element(menu, "Extra", new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
            extra = e.AddComponent<Image>();
            e.SetActive(false);
            other = Canvas("Other", sortOrder: 1);
            // Anchored to the upper right corner, with its centre at (1230, 670). It moves when
            // the screen size changes, which a centred element would show less plainly.
            otherImage = Element(other, "Corner", new Vector2(1, 1), new Vector2(-50, -50), new Vector2(40, 40)).AddComponent<Image>();
            // Lets the first layout finish, so that counts and stamps read afterwards reflect only
            // what a test does.
            loop.Run(2);
        }

        /// <summary>
        /// Accepts the graphic anywhere in the cast's results, not just on top.
        /// </summary>
        public bool Hits(Graphic g, Vector2 at) => PointerCaster.CastAll(at).Any(h => h.graphic == g);
        public bool Drawn(Graphic g) => loop.UI.DrawLists.Any(d => d.graphics.Contains(g));
        public void Dispose() => loop.Dispose();
    }

    /// <summary>
    /// Holds for the default 1280x720 screen only; the "resized screen" case uses points of its
    /// own.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Each name is one run of the theory and the key into both Apply and Check. A new name needs a
    /// case in each switch, as neither has a default.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved rect", "resized rect", "changed text", "text size", "activated child", "deactivated child",
        "reordered children", "added graphic", "page group hides", "colour hides", "scaled object", "resized screen",
    };

    /// <summary>
    /// Only makes the change. The caller runs the one tick that has to pick it up.
    /// </summary>
    static void Apply(Scene s, string change)
    {
        switch (change)
        {
            case "moved rect": s.panel.anchoredPosition = new Vector2(300, 0); break;
            case "resized rect": s.panel.sizeDelta = new Vector2(400, 100); break;
            case "changed text": s.label.text = "Continue the game"; break;
            case "text size": s.label.fontSize = 12; break;
            case "activated child": s.extra.gameObject.SetActive(true); break;
            case "deactivated child": s.panel.gameObject.SetActive(false); break;
            // Extra becomes the first child while still inactive, so the single layout that
            // follows must handle both the new order and the activation.
            case "reordered children": s.extra.transform.SetAsFirstSibling(); s.extra.gameObject.SetActive(true); break;
            case "added graphic": s.label.gameObject.AddComponent<Image>(); break;
            case "page group hides": s.panel.gameObject.AddComponent<PageGroup>(); break; // checked after its alpha drops below
            case "colour hides": s.panelImage.color = new Color(1, 1, 1, 0); break;
            case "scaled object": s.panel.transform.localScale = new Vector3(2, 2, 1); break;
            // Twice the reference resolution in both directions, so the canvas scale becomes
            // exactly 2.
            case "resized screen": s.loop.App.ScreenWidth = 2560; s.loop.App.ScreenHeight = 1440; break;
        }
    }

    static void Check(Scene s, string change)
    {
        switch (change)
        {
            case "moved rect":
                // The panel's centre moves to x 940, so its left edge is 940 - 100 = 840. The
                // label is never touched itself, yet must follow its parent to 940 - 90 = 850.
                Assert.Equal(new ScreenRect(840, 310, 200, 100), s.panel.screenRect);
                Assert.True(s.Hits(s.panelImage, new Vector2(940, 360)));
                Assert.False(s.Hits(s.panelImage, Centre));
                Assert.Equal(new ScreenRect(850, 340, 180, 40), s.label.screenRect);
                break;
            case "resized rect":
                Assert.Equal(new ScreenRect(440, 310, 400, 100), s.panel.screenRect);
                // x 830 lies inside the new span of 440 to 840 but outside the old one of 540 to
                // 740, so a stale rect would miss.
                Assert.True(s.Hits(s.panelImage, new Vector2(830, 360)));
                break;
            case "changed text":
                // The label is only 180 wide and the text may wrap, so its lines are joined with
                // spaces before comparing.
                Assert.Equal("Continue the game", string.Join(" ", s.label.lines.Select(l => l.text)));
                break;
            case "text size":
                Assert.Equal(12f, s.label.resolvedFontSize);
                break;
            case "activated child":
                Assert.True(s.extra.IsLaidOut);
                Assert.True(s.Drawn(s.extra));
                Assert.True(s.Hits(s.extra, new Vector2(100, 100)));
                break;
            case "deactivated child":
                Assert.False(s.panelImage.IsLaidOut);
                Assert.False(s.Drawn(s.panelImage));
                // The label goes with its deactivated parent, although it was not switched off
                // itself.
                Assert.False(s.Drawn(s.label));
                Assert.DoesNotContain(PointerCaster.CastAll(Centre), h => h.canvas == s.menu);
                break;
            case "reordered children":
                Assert.True(s.extra.IsLaidOut);
                // Siblings draw in child order, so the first child gets the lower drawOrder and
                // lies underneath. The draw list must agree with that number.
                Assert.True(s.extra.drawOrder < s.panelImage.drawOrder);
                var drawn = s.loop.UI.DrawLists.Single(d => d.canvas == s.menu).graphics;
                Assert.True(drawn.IndexOf(s.extra) < drawn.IndexOf(s.panelImage));
                break;
            case "added graphic":
                var img = s.label.GetComponent<Image>();
                Assert.True(img.IsLaidOut);
                Assert.Equal(s.label.screenRect, img.screenRect);
                Assert.True(s.Hits(img, Centre));
                break;
            case "page group hides":
                var group = s.panel.GetComponent<PageGroup>();
                // A new PageGroup hides nothing by itself. Only after alpha drops to 0 and another
                // tick has run must the panel and its child disappear.
                Assert.True(s.Drawn(s.panelImage));
                group.alpha = 0f;
                group.blocksRaycasts = false;
                s.loop.Tick(1 / 60f);
                Assert.False(s.Drawn(s.panelImage));
                Assert.False(s.Drawn(s.label));
                Assert.False(s.Hits(s.panelImage, Centre));
                break;
            case "colour hides":
                Assert.False(s.Drawn(s.panelImage));
                // A transparent colour hides just its own graphic, unlike the page group, whose
                // alpha reaches the children too.
                Assert.True(s.Drawn(s.label));
                break;
            case "scaled object":
                // Scaling works around the centred pivot: 200x100 becomes 400x200, starting at
                // (640 - 200, 360 - 100). The point (450, 270) lies only in the enlarged part.
                Assert.Equal(new ScreenRect(440, 260, 400, 200), s.panel.screenRect);
                Assert.True(s.Hits(s.panelImage, new Vector2(450, 270)));
                break;
            case "resized screen":
                Assert.Equal(new ScreenRect(1080, 620, 400, 200), s.panel.screenRect);
                // The offset of -50 and the size of 40 both double: the centre is 100 in from the
                // corner and the near edges 100 + 40 = 140.
                Assert.Equal(new ScreenRect(2560 - 140, 1440 - 140, 80, 80), s.otherImage.screenRect);
                Assert.True(s.Hits(s.otherImage, new Vector2(2560 - 100, 1440 - 100)));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_and_a_still_canvas_is_not_laid_out_again(string change)
    {
        using var s = new Scene();
        // Three idle frames must leave this count unchanged, which rules out passing the later
        // checks by simply laying out every frame.
        int before = s.loop.UI.CanvasLayoutCount;
        s.loop.Run(3);
        Assert.Equal(before, s.loop.UI.CanvasLayoutCount);

        Apply(s, change);
        s.loop.Tick(1 / 60f);
        Check(s, change);
    }

    [Fact]
    public void A_cast_right_after_a_change_sees_it_before_the_frame_lays_out()
    {
        using var s = new Scene();
        // No tick runs between the move and the casts, so the cast itself must bring the layout up
        // to date. The new centre is 640 - 300 = 340.
        s.panel.anchoredPosition = new Vector2(-300, 0);
        Assert.True(s.Hits(s.panelImage, new Vector2(340, 360)));
        Assert.False(s.Hits(s.panelImage, Centre));
    }

    [Fact]
    public void A_change_on_one_canvas_lays_out_that_canvas_only()
    {
        using var s = new Scene();
        int before = s.loop.UI.CanvasLayoutCount;
        int otherStamp = s.other.layoutStamp;
        s.label.text = "Quit";
        s.loop.Tick(1 / 60f);
        // Exactly one more layout, for the menu. The other canvas must keep its stamp and still be
        // drawn from and hit through its earlier layout.
        Assert.Equal(before + 1, s.loop.UI.CanvasLayoutCount);
        Assert.Equal(otherStamp, s.other.layoutStamp);
        Assert.True(s.otherImage.IsLaidOut);
        Assert.True(s.Hits(s.otherImage, new Vector2(1280 - 50, 720 - 50)));
    }

    [Fact]
    public void A_canvas_turned_off_and_on_again_is_laid_out_with_what_changed_meanwhile()
    {
        using var s = new Scene();
        s.other.enabled = false;
        s.loop.Tick(1 / 60f);
        Assert.False(s.otherImage.IsLaidOut);
        Assert.DoesNotContain(s.loop.UI.DrawLists, d => d.canvas == s.other);
        // Moved while its canvas is off, so no layout sees the change until the canvas returns.
        // The new centre is 100 in from the corner, and half of 40 more gives the 120 below.
        s.otherImage.rect.anchoredPosition = new Vector2(-100, -100);
        s.other.enabled = true;
        s.loop.Tick(1 / 60f);
        Assert.True(s.otherImage.IsLaidOut);
        Assert.Equal(new ScreenRect(1280 - 120, 720 - 120, 40, 40), s.otherImage.screenRect);
        // The canvas must come back in its place by sortOrder, menu 0 before other 1.
        Assert.Equal(new[] { s.menu, s.other }, s.loop.UI.DrawLists.Select(d => d.canvas));
    }
}
