// Pointer casting and pointer events: casts go through canvases front to back, hidden pages take no input,
// and clicks, toggles and sliders call component methods by name through the method registry.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Checks which graphics a screen point hits and what the pointer then sets off. Each test builds
/// its canvases and ticks once so that the elements have rects. It then either asks PointerCaster
/// directly or queues device input, one Then step per frame, and runs the loop to let the engine
/// dispatch it. Results are read from UITarget, whose calls list records the methods reached by
/// name, or from PointerLog, which records raw pointer events. Both lists keep growing, so tests
/// clear them between phases.
/// </summary>
public class UIPointerTests
{
    /// <summary>
    /// Centre of the 1280 x 720 window, where elements anchored at (0.5, 0.5) with no offset sit.
    /// </summary>
    static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void A_cast_goes_through_two_canvases_front_to_back()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var low = Canvas("Low", sortOrder: 1);
        var high = Canvas("High", sortOrder: 5); // registered later, drawn on top
        var lowImg = Element(low, "LowImage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300)).AddComponent<Image>();
        var back = Element(high, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        back.AddComponent<Image>();
        var front = Element(back.GetComponent<UIRect>(), "Front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        front.AddComponent<Image>();
        // Covers only (10, 10) to (50, 50), so a cast at the middle must leave it out although it
        // shares the front canvas.
        var sibling = Element(high, "Elsewhere", new Vector2(0, 0), new Vector2(30, 30), new Vector2(40, 40));
        sibling.AddComponent<Image>();
        loop.Tick(1 / 60f);

        var hits = PointerCaster.CastAll(Middle);
        Assert.Equal(new[] { "Front", "Back", "LowImage" }, hits.Select(h => h.gameObject.name));
        Assert.Equal(new[] { high, high, low }, hits.Select(h => h.canvas));

        // a caster turned off takes its canvas out of casts, and the order flips with the sort order
        high.caster.enabled = false;
        // No tick runs between these changes and the casts, so the caster's enabled flag, the sort
        // order and raycastTarget must be read at cast time rather than from the last layout.
        Assert.Equal(new[] { "LowImage" }, PointerCaster.CastAll(Middle).Select(h => h.gameObject.name));
        high.caster.enabled = true;
        low.sortOrder = 9;
        Assert.Equal("LowImage", PointerCaster.CastAll(Middle)[0].gameObject.name);

        // one caster alone answers for its own canvas
        var own = new List<PointerHit>();
        // Called directly, the caster ignores other canvases: LowImage is missing even though its
        // canvas now sorts in front.
        high.caster.Raycast(Middle, own);
        Assert.Equal(new[] { "Front", "Back" }, own.Select(h => h.gameObject.name));

        lowImg.raycastTarget = false;
        Assert.DoesNotContain(PointerCaster.CastAll(Middle), h => h.graphic == lowImg);
    }

    [Fact]
    public void Hidden_pages_take_no_pointer_input()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var target = new SceneObject("Target").AddComponent<UITarget>();
        var canvas = Canvas("Canvas_MainMenu");
        // Builds a page that fills the canvas, with one button in its centre. The buttons of both
        // pages therefore overlap exactly, and only the text passed to Say tells which one took
        // the click.
        PageGroup Page(string name, string say)
        {
            var page = Element(canvas, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            page.GetComponent<UIRect>().Stretch();
            var g = page.AddComponent<PageGroup>();
            var b = Button(page.GetComponent<UIRect>(), "Button_" + name, Vector2.Zero, new Vector2(200, 60));
            var call = Call(target, nameof(UITarget.Say));
            call.stringValue = say;
            b.onClick.Add(call);
            return g;
        }
        var main = Page("MainMenu", "main");
        var options = Page("OptionsMenu", "options"); // drawn over the main page at the same place
        // The options page was added last and would win the cast at the middle, so hiding it is
        // what lets the main button be hit.
        options.Hide();
        loop.Tick(1 / 60f);

        Assert.Equal("Button_MainMenu", PointerCaster.CastAll(Middle)[0].gameObject.name);
        Click(loop, input, Middle);
        Assert.Equal(new[] { "Say main" }, target.calls);

        // switch pages the way the menu does: hide the old one, show the new one
        main.Hide();
        options.Show();
        target.calls.Clear();
        Click(loop, input, Middle);
        Assert.Equal(new[] { "Say options" }, target.calls);

        // a page that is shown but neither interactable nor catching rays ignores the pointer
        options.blocksRaycasts = false;
        // The main page is still hidden at this point, so nothing lies behind the options page and
        // the cast comes back empty.
        options.interactable = false;
        target.calls.Clear();
        Click(loop, input, Middle);
        Assert.Empty(PointerCaster.CastAll(Middle));
        Assert.Empty(target.calls);

        // still catching rays but not interactable: the button is hit but stays disabled
        options.blocksRaycasts = true;
        Click(loop, input, Middle);
        Assert.Empty(target.calls);
        // The button's own interactable flag was never touched; the disabled state comes from the
        // group above it.
        Assert.Equal(SelectionState.Disabled, options.GetComponentInChildren<Button>().currentState);
    }

    [Fact]
    public void Click_toggle_and_slider_call_methods_by_name()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var target = new SceneObject("Target").AddComponent<UITarget>();
        var canvas = Canvas("Canvas");

        var button = Button(canvas, "Button", new Vector2(-300, 0), new Vector2(100, 50));
        var number = Call(target, nameof(UITarget.SetNumber));
        number.intValue = 7;
        number.floatValue = 2.5f; // not passed: the method takes an int
        var take = Call(target, nameof(UITarget.Take));
        // This call and the next carry the button's scene object, not a component of it, and the
        // log shows its name for both methods.
        take.objValue = button.gameObject;
        var image = Call(target, nameof(UITarget.TakeImage));
        image.objValue = button.gameObject;
        button.onClick.AddRange(new[] { Call(target, nameof(UITarget.Ping)), number, take, image });

        var toggleObj = Element(canvas, "Toggle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        toggleObj.AddComponent<Image>();
        var toggle = toggleObj.AddComponent<Toggle>();
        var flag = Call(target, nameof(UITarget.SetFlag));
        // The call passes on the control's new value instead of a stored one, which is why the log
        // shows True and then False.
        flag.useEventValue = true;
        toggle.onValueChanged.Add(flag);

        var sliderObj = Element(canvas, "Slider", new Vector2(0.5f, 0.5f), new Vector2(300, 0), new Vector2(200, 20));
        sliderObj.AddComponent<Image>();
        var slider = sliderObj.AddComponent<Slider>();
        var volume = Call(target, nameof(UITarget.SetVolume));
        volume.useEventValue = true;
        slider.onValueChanged.Add(volume);
        var fill = Element(sliderObj.GetComponent<UIRect>(), "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero).GetComponent<UIRect>();
        slider.fillRect = fill;
        loop.Tick(1 / 60f);

        Click(loop, input, new Vector2(340, 360));
        // One click runs all four calls, in the order they were added to the list.
        Assert.Equal(new[] { "Ping", "SetNumber 7", "Take Button", "TakeImage Button" }, target.calls);

        target.calls.Clear();
        Click(loop, input, Middle);
        Click(loop, input, Middle);
        Assert.Equal(new[] { "SetFlag True", "SetFlag False" }, target.calls);

        target.calls.Clear();
        // The slider is centred at 640 + 300 = 940 and spans 840 to 1040, so 990 gives 150 / 200 =
        // 0.75. The fill shows the value through its anchorMax.X, so it needs no size of its own.
        Click(loop, input, new Vector2(990, 360)); // three quarters along the 200-pixel slider
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new[] { "SetVolume 0.75" }, target.calls);
        Assert.Equal(new Vector2(0.75f, 1f), fill.anchorMax);

        // code changes report too (at the next layout), silent changes do not
        target.calls.Clear();
        slider.value = 0.25f;
        // This tick delivers the report for 0.25 before the silent change. Without it the value
        // would already be 0.5 at the next layout, and the test could not tell the two changes
        // apart.
        loop.Tick(1 / 60f);
        slider.SetValueWithoutNotify(0.5f);
        loop.Tick(1 / 60f);
        Assert.Equal(new[] { "SetVolume 0.25" }, target.calls);
    }

    [Fact]
    public void Whole_number_slider_rounds_and_drag_moves_it()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        // Centred at (100, 100), the slider spans x from 0 to 200, so the value is the mouse x
        // divided by 20 and then rounded: 66 gives 3.3 and reads 3, 180 gives 9.
        var obj = Element(canvas, "Sensitivity", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 20));
        obj.AddComponent<Image>();
        var slider = obj.AddComponent<Slider>();
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        loop.Tick(1 / 60f);

        input.Then(d => d.SetMousePosition(66, 100));
        input.Then(d => d.SetKey(KeyCode.Mouse0, true));
        loop.Run(2);
        Assert.Equal(3f, slider.value); // 0.33 of the range
        input.Then(d => d.SetMousePosition(150, 104));
        input.Then(d => d.SetMousePosition(180, 108));
        loop.Run(2);
        Assert.Equal(9f, slider.value);
        // The drag goes on outside the slider's rect while the button is held, and the value is
        // clamped to maxValue. The release comes one frame later, so the last move still counts as
        // part of the drag.
        input.Then(d => d.SetMousePosition(500, 108)); // beyond the end
        input.Then(d => d.SetKey(KeyCode.Mouse0, false));
        loop.Run(2);
        Assert.Equal(10f, slider.value);
    }

    [Fact]
    public void Pointer_events_carry_the_pointer_id_for_mouse_and_fingers()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var canvas = Canvas("Canvas");
        var obj = Element(canvas, "Pad", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        obj.AddComponent<Image>();
        var log = obj.AddComponent<PointerLog>();
        loop.Tick(1 / 60f);

        // Finger 3 goes down, moves 20 pixels and lifts, one step per frame. It stays over the
        // pad, so the lift still counts as a click although a drag had begun; the exact order of
        // up, click, enddrag and exit is part of the check.
        input.Then(d => d.TouchDown(3, 640, 360));
        input.Then(d => d.TouchMove(3, 660, 360));
        input.Then(d => d.TouchUp(3));
        loop.Run(3);
        Assert.Equal(new[] { "enter 3", "down 3", "begindrag 3", "drag 3", "up 3", "click 3", "enddrag 3", "exit 3" }, log.events);

        log.events.Clear();
        // The mouse reports as pointer -1. No button is held, so crossing the pad from (640, 360)
        // to (100, 100) gives enter and exit and no drag.
        input.Then(d => d.SetMousePosition(640, 360));
        input.Then(d => d.SetMousePosition(100, 100));
        loop.Run(2);
        Assert.Equal(new[] { "enter -1", "exit -1" }, log.events);

        // a press that ends elsewhere is not a click
        log.events.Clear();
        input.Then(d => { d.SetMousePosition(640, 360); d.SetKey(KeyCode.Mouse0, true); });
        input.Then(d => { d.SetMousePosition(10, 10); d.SetKey(KeyCode.Mouse0, false); });
        loop.Run(2);
        Assert.DoesNotContain("click -1", log.events);
        // The release is still reported to the object that was pressed, although the pointer has
        // left it.
        Assert.Contains("up -1", log.events);
    }

    [Fact]
    public void A_locked_cursor_makes_no_pointer_events()
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var target = new SceneObject("Target").AddComponent<UITarget>();
        var canvas = Canvas("Canvas");
        var b = Button(canvas, "Icon", Vector2.Zero, new Vector2(100, 100));
        b.onClick.Add(Call(target, nameof(UITarget.Ping)));
        loop.Input.lockState = CursorLockMode.Locked;
        loop.Tick(1 / 60f);
        // The icon lies right under this point, so only the locked cursor keeps the click from
        // reaching Ping.
        Click(loop, input, Middle);
        Assert.Empty(target.calls);
    }
}

/// <summary>
/// Writes each pointer callback it receives as "name id", in the order of dispatch. Tests compare
/// these strings exactly, so changing a word here breaks their expected lists.
/// </summary>
public sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public void OnPointerEnter(PointerEventData e) => events.Add($"enter {e.pointerId}");
    public void OnPointerExit(PointerEventData e) => events.Add($"exit {e.pointerId}");
    public void OnPointerDown(PointerEventData e) => events.Add($"down {e.pointerId}");
    public void OnPointerUp(PointerEventData e) => events.Add($"up {e.pointerId}");
    public void OnPointerClick(PointerEventData e) => events.Add($"click {e.pointerId}");
    public void OnBeginDrag(PointerEventData e) => events.Add($"begindrag {e.pointerId}");
    public void OnDrag(PointerEventData e) => events.Add($"drag {e.pointerId}");
    public void OnEndDrag(PointerEventData e) => events.Add($"enddrag {e.pointerId}");
}
