// Toggle groups keep one toggle on; a scroll view clips and moves a list that is longer than its window and
// follows the selection down the list.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Builds both container scenes with the UIFixture helpers on a 1280x720 screen, where canvas units
/// equal pixels and y grows upwards. Rects are worked out from the centre, (640, 360).
/// </summary>
public class UIContainerTests
{
    [Fact]
    public void A_toggle_group_keeps_exactly_one_toggle_on()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var group = new SceneObject("Languages").AddComponent<ToggleGroup>();
        // Toggle i sits 200 * i - 200 from the centre, so the three are centred at x 440, 640 and
        // 840. Each is 50 wide, so the middle one covers 615 to 665 and a click at (640, 360) can
        // reach no other.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var o = Element(canvas, $"Lang{i}", new Vector2(0.5f, 0.5f), new Vector2(-200 + 200 * i, 0), new Vector2(50, 50));
            o.AddComponent<Image>();
            var t = o.AddComponent<Toggle>();
            t.group = group;
            return t;
        }).ToList();
        toggles[0].isOn = true;
        loop.Tick(1 / 60f);

        Click(loop, input, new Vector2(640, 360)); // the middle one
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Click(loop, input, new Vector2(640, 360)); // clicking the one that is on keeps it on
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        toggles[2].isOn = true; // a change by code
        loop.Tick(1 / 60f);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        Assert.Equal(toggles[2], group.ActiveToggles().Single());
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_and_scrolls_to_the_selected_one()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        MenuAxes(loop);
        var sel = new SceneObject("EventSystem").AddComponent<SelectionSystem>();
        var canvas = Canvas("Canvas");
        var view = Element(canvas, "Diary", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var scroll = view.AddComponent<ScrollView>();
        // The content starts with zero size, so the height asserted below can only come from the
        // LayoutGroup with fitContent.
        var content = Element(view.GetComponent<UIRect>(), "Rows", Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<UIRect>();
        scroll.content = content;
        var lg = content.gameObject.AddComponent<LayoutGroup>();
        lg.kind = LayoutKind.Vertical; lg.fitContent = true; lg.spacing = new Vector2(0, 10);
        var rows = Enumerable.Range(0, 14).Select(i => Button(content, $"Row{i}", Vector2.Zero, new Vector2(0, 40))).ToList();
        loop.Tick(1 / 60f);

        // Fourteen rows of 40 with thirteen gaps of 10 make 690, against a window 200 high.
        Assert.Equal(14 * 40 + 13 * 10, content.sizeDelta.Y);
        var viewRect = scroll.screenRect;
        Assert.Equal(viewRect.yMax, rows[0].screenRect.yMax, 3);
        // Row i starts 50 * i below the top of the content. Row 10 spans 500 to 540, beyond the
        // 200 shown, while row 1 spans 50 to 90 and is visible. A clipped row must also be missing
        // from pointer casts, even at its own centre.
        Assert.Equal(viewRect, rows[10].Target.clipRect);
        Assert.False(rows[10].Target.IsVisible);
        Assert.True(rows[1].Target.IsVisible);
        Assert.DoesNotContain(PointerCaster.CastAll(rows[10].screenRect.center), h => h.gameObject == rows[10].gameObject);

        // Selecting by code must scroll too. Both corners of the row are checked, so a row cut off
        // by the window's edge fails.
        sel.SetSelectedGameObject(rows[10].gameObject);
        loop.Tick(1 / 60f);
        Assert.True(viewRect.Contains(rows[10].screenRect.min) && viewRect.Contains(rows[10].screenRect.max));

        // the mouse wheel scrolls back to the top
        input.Then(d => { d.SetMousePosition(640, 360); d.Scroll(50); });
        // The queued move and wheel step arrive together in the first tick; the second runs with
        // no new input. A normalized Y of 1 is the top, and a wheel step of 50 must stop there and
        // not overshoot.
        loop.Tick(1 / 60f);
        loop.Tick(1 / 60f);
        Assert.Equal(1f, scroll.normalizedPosition.Y);
        Assert.Equal(viewRect.yMax, rows[0].screenRect.yMax, 3);
    }
}
