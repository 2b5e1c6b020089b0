// Puzzle access conditions: needed items owned and then used up, method conditions, the not-available
// notice with its feedback line, the debug switch _D, generic action objects, leaving focus.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>A method condition that the test opens and closes.</summary>
public class PuzzleGate : Behaviour
{
    public bool open;
    /// <summary>
    /// Counts refused calls too, because IsOpen raises it before answering; the tests read it to
    /// see whether and how often the condition was polled.
    /// </summary>
    public int asked;
    public bool IsOpen() { asked++; return open; }
}

public class PuzzleAccessTests
{
    /// <summary>
    /// Each row holds the needed IDs, the owned IDs and the expected answer. Needing nothing passes
    /// with an empty inventory, needing 3 and 7 with only 7 owned fails, and owning 7, 5, 3 passes,
    /// so neither order nor extra items matter.
    /// </summary>
    public static IEnumerable<object[]> ItemCases() => new[]
    {
        new object[] { new int[0], new int[0], true },
        new object[] { new[] { 3 }, new int[0], false },
        new object[] { new[] { 3, 7 }, new[] { 7 }, false },
        new object[] { new[] { 3, 7 }, new[] { 7, 5, 3 }, true },
    };

    [Theory]
    [MemberData(nameof(ItemCases))]
    public void Needed_items_must_all_be_owned(int[] needed, int[] owned, bool ok)
    {
        using var w = new PuzzleWorld();
        w.Access.inventoryIDList = needed.Select(id => new idList { ID = id }).ToList();
        w.Gm.currentPlayerInventoryList = owned.ToList();
        // The visible flags run parallel to the ID list, one per owned item, so both lists must
        // have the same length.
        w.Gm.currentPlayerInventoryObjectVisibleList = owned.Select(_ => true).ToList();
        Assert.Equal(ok, w.Access.checkIfNeededObjectAreInTheInventory());
    }

    [Fact]
    public void Access_is_refused_until_the_item_is_owned_then_the_item_is_used_up()
    {
        using var w = new PuzzleWorld();
        w.Access.inventoryIDList = new List<idList> { new() { ID = 3 } };
        w.Access.b_feedbackActivated = true;
        w.Access.feedbackIDList[0].ID = 1;
        w.Gm.currentFeedback = GameFixture.List(1, 2);
        w.Focus();
        Assert.False(w.Access.b_PuzzleIsActivated);
        Assert.True(w.Canvas.obj_PuzzleNotAvailable.activeSelf);
        Assert.False(w.Canvas.obj_ResetPuzzle.activeSelf);
        Assert.Equal(new[] { "T0.1" }, w.Canvas._infoUI.listTitle);
        Assert.Equal(w.Access, w.Gm.currentPuzzle);
        // A key typed while access is refused must not reach the display; the same key does reach
        // it at the end of the test, once the puzzle is active.
        w.Type("1");
        Assert.Equal("", w.Display.text);

        w.Access.checkIfPuzzleIsAvailable(); // the notice is still listed: no second feedback line
        Assert.Single(w.Canvas._infoUI.listTitle);

        // ID 3 is owned twice, at indexes 1 and 2. Using the item up clears the visible flag of
        // both copies, while 5 at index 0 keeps its flag.
        w.Gm.currentPlayerInventoryList = new List<int> { 5, 3, 3 };
        w.Gm.currentPlayerInventoryObjectVisibleList = new List<bool> { true, true, true };
        w.Access.checkIfPuzzleIsAvailable();
        Assert.True(w.Access.b_PuzzleIsActivated);
        Assert.True(w.Canvas.obj_ResetPuzzle.activeSelf);
        Assert.Equal(new[] { true, false, false }, w.Gm.currentPlayerInventoryObjectVisibleList);
        Assert.Equal(new[] { 5, 3, 3 }, w.Gm.currentPlayerInventoryList); // hidden, not removed
        w.Type("1");
        Assert.Equal("1", w.Display.text);
    }

    [Fact]
    public void Method_conditions_gate_the_access_and_D_opens_any_puzzle()
    {
        using var w = new PuzzleWorld();
        var gate = w.Keypad.AddComponent<PuzzleGate>();
        // The condition is named by strings, so renaming PuzzleGate or IsOpen breaks this test at
        // run time without a compile error.
        w.Access.methodsList.Add(new EditorMethodsList.MethodsList { obj = w.Keypad, scriptRef = "PuzzleGate", methodInfoName = "IsOpen" });
        w.Focus();
        Assert.False(w.Access.b_PuzzleIsActivated);
        // Proves that the gate was polled, so the refusal above is tied to its answer and not to a
        // condition that was never looked up.
        Assert.True(gate.asked > 0);
        gate.open = true;
        w.Access.checkIfPuzzleIsAvailable();
        Assert.True(w.Access.b_PuzzleIsActivated);

        w.Solved.b_actionsWhenPuzzleIsSolved = true; // solved: neither activated nor declared unavailable
        w.Access.F_PuzzleInsideDoorOrDrawerExit(null);
        w.Access.checkIfPuzzleIsAvailable();
        Assert.False(w.Access.b_PuzzleIsActivated);
        Assert.False(w.Canvas.obj_PuzzleNotAvailable.activeSelf);
        Assert.False(w.Canvas.obj_ResetPuzzle.activeSelf);

        // Two obstacles stand here: the gate is shut again and the solved flag is still set from
        // the step above. _D has to get past both.
        gate.open = false;
        w.Gm._D = true;
        w.Access.checkIfPuzzleIsAvailable();
        Assert.True(w.Access.b_PuzzleIsActivated);
    }

    [Fact]
    public void Gamepad_entry_centres_the_pointer_and_touch_shows_the_exit_button()
    {
        using (var w = new PuzzleWorld())
        {
            var image = new SceneObject("ReticuleImage");
            // Hidden beforehand, so the active state asserted after Focus must come from entering
            // the puzzle. The device is chosen before Focus for the same reason.
            image.SetActive(false);
            w.Gm.reticuleJoystickImage = image.transform;
            w.UseDevice(PuzzleWorld.Device.Gamepad);
            w.Focus();
            Assert.True(image.activeSelf);
            w.Gm._backInputs.ExitFocusMode();
            Assert.False(w.Access.b_PuzzleIsActivated);
            Assert.False(w.Canvas.obj_ResetPuzzle.activeSelf);
        }
        using (var w = new PuzzleWorld())
        {
            w.UseDevice(PuzzleWorld.Device.Touch);
            w.Focus();
            Assert.True(w.Canvas.obj_Btn_Mobile_ExitPuzzle.activeSelf);
            w.Gm._backInputs.ExitFocusMode();
            Assert.False(w.Canvas.obj_Btn_Mobile_ExitPuzzle.activeSelf);
        }
    }

    [Fact]
    public void A_generic_object_runs_its_actions_at_once_without_focus()
    {
        using var w = new PuzzleWorld();
        var o = w.F.Make("Lever", typeof(conditionsToAccessThePuzzle), typeof(Tulm_Generic), typeof(PuzzleGate));
        var access = o.GetComponent<conditionsToAccessThePuzzle>();
        access.b_Generic = true;
        access.inventoryIDList = new List<idList>();
        var generic = o.GetComponent<Tulm_Generic>();
        var gate = o.GetComponent<PuzzleGate>();
        var second = w.F.Make("Second", typeof(PuzzleGate)).GetComponent<PuzzleGate>();
        // Open from the start, so this gate accepts its first call and its count shows exactly how
        // often the action list reached it.
        second.open = true;
        // List order matters: the lever's own gate is shut at first, and the second entry must not
        // be called until this one has answered true.
        generic.methodsList.Add(new EditorMethodsList.MethodsList { obj = o, scriptRef = "PuzzleGate", methodInfoName = "IsOpen" });
        generic.methodsList.Add(new EditorMethodsList.MethodsList { obj = second.gameObject, scriptRef = "PuzzleGate", methodInfoName = "IsOpen" });
        w.F.Frames(1);

        access.F_ActivateFocus(o);
        Assert.Empty(w.Gm.navigationList);
        w.F.Frames(3);
        Assert.Null(w.Gm.currentPuzzle);
        Assert.True(gate.asked >= 3);       // asked once a frame until it answers true
        Assert.Equal(0, second.asked);
        gate.open = true;
        w.F.Frames(3);
        // Three frames have passed but the count is one: an entry that has answered true is not
        // called again.
        Assert.Equal(1, second.asked);
        Assert.Equal("", generic.ReturnSaveData());
    }
}
