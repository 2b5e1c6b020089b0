// The selection system: gamepad and keyboard navigation between selectables (automatic and explicit
// neighbours, repeat while held), submit on the selected button or toggle, and the frozen states a rebind
// page uses.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Checks how keys, gamepad axes and clicks move the selection, and what submit does to the
/// selected control. Most tests start from Inventory, which lays out nine slots and selects the
/// first. They then feed input through Push, Press or Click, which run the loop themselves, and
/// compare the slot number that Selected returns. Slots are numbered row by row from the top left,
/// so a step right adds 1 and a step down adds 3.
/// </summary>
public class UISelectionTests
{
    /// <summary>
    /// Seconds per frame. The repeat test counts frames against the delay, so changing this value
    /// shifts its timing: 10 frames are 0.5 s.
    /// </summary>
    const float Dt = 0.05f;

    /// <summary>An inventory page: nine slot buttons in a 3 x 3 grid, and the event system.</summary>
    static (SelectionSystem sel, List<Button> slots) Inventory(EngineLoop loop)
    {
        MenuAxes(loop);
        var es = new SceneObject("EventSystem");
        var sel = es.AddComponent<SelectionSystem>();
        es.AddComponent<UIInputModule>();
        var canvas = Canvas("Canvas_MainMenu");
        var grid = Element(canvas, "Slots", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 330));
        var lg = grid.AddComponent<LayoutGroup>();
        lg.kind = LayoutKind.Grid; lg.columns = 3; lg.cellSize = new Vector2(100, 100); lg.spacing = new Vector2(15, 15);
        var slots = Enumerable.Range(0, 9).Select(i => Button(grid.GetComponent<UIRect>(), $"Slot{i}", Vector2.Zero, Vector2.One)).ToList();
        // Has to be set before the tick below, which applies it as well as placing the slots.
        // Callers can therefore check slot 0 and use the slots' rects without running another
        // frame.
        sel.firstSelectedGameObject = slots[0].gameObject;
        loop.Tick(Dt);
        return (sel, slots);
    }

    /// <summary>
    /// Holds an axis for the given number of frames and then lets it go. With frames = 3 it queues
    /// the value, two empty steps and the reset, which is why the loop runs frames + 1 times. The
    /// return to 0 makes the next push a new one instead of a held direction that waits for the
    /// repeat delay.
    /// </summary>
    static void Push(EngineLoop loop, FrameInput input, string axis, float value, int frames = 1)
    {
        input.Then(d => d.SetPadAxis(axis, value));
        for (int i = 1; i < frames; i++) input.Then(_ => { });
        input.Then(d => d.SetPadAxis(axis, 0));
        loop.Run(frames + 1, Dt);
    }

    /// <summary>
    /// Gives -1 when nothing is selected or the selection is not one of the slots.
    /// </summary>
    static int Selected(SelectionSystem sel, List<Button> slots) => slots.FindIndex(b => b.gameObject == sel.currentSelectedGameObject);

    [Fact]
    public void Gamepad_moves_across_a_grid_of_nine_slots()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        Assert.Equal(0, Selected(sel, slots)); // the first selected one, at start

        // Each entry is one push and the slot expected after it. Up is +1 on the Y axis, so -1
        // goes from 2 to 5, and the selection does not wrap at an edge.
        var route = new (string axis, float v, int expect)[]
        {
            ("LeftStickX", 1, 1), ("LeftStickX", 1, 2),
            ("LeftStickX", 1, 2),  // the right edge: no neighbour, the selection stays
            ("LeftStickY", -1, 5), ("LeftStickY", -1, 8), ("LeftStickY", -1, 8),
            ("LeftStickX", -1, 7), ("LeftStickY", 1, 4), ("LeftStickX", -1, 3), ("LeftStickY", 1, 0),
        };
        foreach (var (axis, v, expect) in route)
        {
            Push(loop, input, axis, v);
            Assert.Equal(expect, Selected(sel, slots));
        }
        Assert.True(slots[0].IsSelected);
        Assert.False(slots[3].IsSelected);
        Assert.Equal(SelectionState.Selected, slots[0].currentState);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        input.Then(d => d.SetKey(KeyCode.DownArrow, true));
        // The first step comes in the same frame as the press, with no delay.
        loop.Tick(Dt);
        Assert.Equal(3, Selected(sel, slots));
        loop.Run(8, Dt); // 0.4 s held
        Assert.Equal(3, Selected(sel, slots));
        loop.Run(2, Dt); // 0.5 s: the repeat delay has passed
        Assert.Equal(6, Selected(sel, slots));
        input.Then(d => d.SetKey(KeyCode.DownArrow, false));
        // The release needs a frame of its own before the next key, so that Right starts as a new
        // press and steps at once from 6 to 7.
        loop.Tick(Dt);
        input.Then(d => d.SetKey(KeyCode.RightArrow, true));
        loop.Tick(Dt);
        Assert.Equal(7, Selected(sel, slots));
        loop.Run(10, Dt); // past the delay, then one more step every 0.1 s
        // Slot 8 is at the right edge, so further repeats could not move the selection past it.
        Assert.Equal(8, Selected(sel, slots));
    }

    [Fact]
    public void Explicit_neighbours_override_the_automatic_ones()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        sel.SetSelectedGameObject(slots[2].gameObject);
        // Slot 2 has no automatic neighbour on its right, so reaching slot 0 can only come from
        // the explicit link.
        slots[2].navigation = new Navigation { mode = NavigationMode.Explicit, selectOnRight = slots[0] };
        Push(loop, input, "LeftStickX", 1);
        Assert.Equal(0, Selected(sel, slots));
        slots[1].navigation = new Navigation { mode = NavigationMode.None };
        Push(loop, input, "LeftStickX", 1); // slot 1 cannot be navigated to: the next one in line is taken
        Assert.Equal(2, Selected(sel, slots));
        // explicit mode without a down neighbour goes nowhere; automatic mode skips a slot that is not interactable
        Push(loop, input, "LeftStickY", -1);
        Assert.Equal(2, Selected(sel, slots));
        // A new Navigation puts the slot back to automatic, and with slot 5 out of play the step
        // down goes from 2 straight to 8.
        slots[2].navigation = new Navigation();
        slots[5].interactable = false;
        Push(loop, input, "LeftStickY", -1);
        Assert.Equal(8, Selected(sel, slots));
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_flips_the_selected_toggle()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        MenuAxes(loop);
        var target = new SceneObject("Target").AddComponent<UITarget>();
        // Only the SelectionSystem is added here, without a UIInputModule, so submit has to work
        // from its default inputs.
        var sel = new SceneObject("EventSystem").AddComponent<SelectionSystem>();
        var canvas = Canvas("Canvas");
        var button = Button(canvas, "Resume", new Vector2(0, 100), new Vector2(200, 50));
        button.onClick.Add(Call(target, nameof(UITarget.Ping)));
        var toggleObj = Element(canvas, "InvertY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        toggleObj.AddComponent<Image>();
        var toggle = toggleObj.AddComponent<Toggle>();
        loop.Tick(Dt);

        sel.SetSelectedGameObject(button.gameObject);
        Press(loop, input, KeyCode.JoystickButton0);
        Assert.Equal(new[] { "Ping" }, target.calls);

        sel.SetSelectedGameObject(toggle.gameObject);
        Press(loop, input, KeyCode.Return);
        Assert.True(toggle.isOn);
        Press(loop, input, KeyCode.JoystickButton0);
        Assert.False(toggle.isOn); // once per press

        // navigation paused: submit does nothing, the selection stays
        sel.navigationPaused = true;
        // The toggle is off before this press, so a submit that got through would show as on.
        Press(loop, input, KeyCode.Return);
        Assert.False(toggle.isOn);
        Assert.Equal(toggle.gameObject, sel.currentSelectedGameObject);
        sel.navigationPaused = false;

        // a button that is not interactable does not click on submit, but its click action can still be invoked
        sel.SetSelectedGameObject(button.gameObject);
        button.interactable = false;
        Press(loop, input, KeyCode.Return);
        // The single entry is the Ping from the first submit; InvokeClick then adds the second,
        // because it does not ask whether the button is interactable.
        Assert.Single(target.calls);
        button.InvokeClick();
        Assert.Equal(2, target.calls.Count);
    }

    [Fact]
    public void A_rebind_freezes_navigation_by_renaming_the_module_inputs()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        var module = sel.GetComponent<UIInputModule>();
        // No input has this name, so all four read as idle and the selection stays frozen. The
        // lookup must also stay silent, since it is repeated while the page is open and would
        // otherwise fill the log.
        module.horizontalAxis = module.verticalAxis = module.submitButton = module.cancelButton = "NoMoveInMenu";
        Push(loop, input, "LeftStickX", 1);
        Press(loop, input, KeyCode.Return);
        Assert.Equal(0, Selected(sel, slots));
        Assert.DoesNotContain(loop.Log.Lines, l => l.Contains("NoMoveInMenu"));

        // Giving back a single axis name is enough to move again, with no restart of the module.
        module.horizontalAxis = "MenuNagHorizontal";
        Push(loop, input, "LeftStickX", 1);
        Assert.Equal(1, Selected(sel, slots));
    }

    [Fact]
    public void The_highlight_follows_the_selection_for_keys_and_hides_for_the_mouse()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        Push(loop, input, "LeftStickX", 1);
        Assert.True(sel.highlightVisible);
        // The highlight belongs to the canvas's draw list and is the selected slot's rect widened
        // by the padding. The list is fetched again after the mouse moves, since the highlight is
        // gone only from the next frame's list.
        var list = loop.UI.DrawLists.Single();
        Assert.Equal(slots[1].screenRect.Expand(sel.highlightPadding), list.highlightRect);
        Assert.Equal(loop.UI.Theme.selectionHighlightColor, list.highlightColor);

        input.Then(d => d.SetMousePosition(5, 5));
        loop.Tick(Dt);
        Assert.False(sel.highlightVisible);
        Assert.Null(loop.UI.DrawLists.Single().highlightRect);
        Press(loop, input, KeyCode.DownArrow);
        Assert.True(sel.highlightVisible);
    }

    [Fact]
    public void Clicking_selects_and_clicking_empty_space_clears_the_selection()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var (sel, slots) = Inventory(loop);
        // Slot 4 is the middle of the grid. The later click at (5, 5) lies outside the grid, which
        // starts at x = 475.
        Click(loop, input, slots[4].screenRect.center);
        Assert.Equal(4, Selected(sel, slots));
        Click(loop, input, new Vector2(5, 5));
        Assert.Null(sel.currentSelectedGameObject);
    }
}
