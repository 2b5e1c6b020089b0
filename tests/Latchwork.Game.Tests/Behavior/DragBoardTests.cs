// The drag-and-drop boards: pieces carried to slots and back by mouse, gamepad reticule and touch, slot
// highlights, the gears board's axis and type rules, decoys, fixed gears and overlap refusal, the solved
// spin and sequence, the logics board's differences, save strings and loads, and leaving focus mid-drag.
using System.Numerics;
using Latchwork.Engine;
using static Latchwork.Game.Tests.DragBoardWorld;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Plays whole drag sessions on a simulated board and checks where pieces end up, what the slot
/// records hold and whether the board counts as solved. A test builds a DragBoardWorld from a slot
/// list and a piece list, calls Focus to make the board active, then drives it with Take, MoveTo
/// and Release, or with Carry for a whole trip. Results are read back through the same world, by
/// position, record, flag and sound. The static slot and piece arrays are shared, but each test
/// disposes its own world, so board state does not pass between tests.
/// </summary>
public class DragBoardTests
{
    /// <summary>
    /// A slot is given as axis, then type. Slots 0 and 1 share axis 0 and differ in type, while
    /// slot 2 has axis 1.
    /// </summary>
    static readonly Slot[] ThreeSlots = { new(0, 1), new(0, 2), new(1, 3) };
    /// <summary>
    /// Piece i matches slot i in axis and type for 0, 1 and 2. Piece 3 has the axis of slot 2 but
    /// type 9, which no slot here asks for, so it can lie there without satisfying it. The tests
    /// rely on these indexes, so reordering either array changes what their carries mean.
    /// </summary>
    static readonly Piece[] FourPieces = { new(0, 1), new(0, 2), new(1, 3), new(1, 9) };

    /// <summary>
    /// Pairs both board kinds with the three devices, which gives six cases.
    /// </summary>
    public static TheoryData<Kind, Device> KindsAndDevices()
    {
        var d = new TheoryData<Kind, Device>();
        foreach (var k in new[] { Kind.Gears, Kind.Logics })
            foreach (var dev in new[] { Device.Mouse, Device.Gamepad, Device.Touch }) d.Add(k, dev);
        return d;
    }

    public static TheoryData<Device> Devices() => new() { Device.Mouse, Device.Gamepad, Device.Touch };

    [Theory]
    [MemberData(nameof(KindsAndDevices))]
    public void Every_device_carries_a_piece_to_a_slot_and_back_home(Kind kind, Device device)
    {
        using var w = new DragBoardWorld(kind, ThreeSlots, FourPieces);
        w.UseDevice(device);
        w.Focus();
        Assert.True(w.Gm.b_dragAndDropActivated);

        // Take presses on the piece and keeps hold. While held, the piece is the drag's selected
        // object and its body is kinematic, so that forces do not move it; the checks after
        // Release expect both to be undone.
        w.Take(1, device);
        Assert.Equal(w.PieceOf(1).gameObject, w.Drag.currentSelectedGameObject);
        Assert.True(w.PieceOf(1).GetComponent<PhysicsBody>().isKinematic);
        Assert.Equal("take", w.TakeSound.clip.name);
        Assert.True(w.TakeSound.isPlaying);
        w.MoveTo(w.ScreenOfSlot(1), device);
        Assert.False(w.AtHome(1));                  // carried toward the camera
        Assert.True(w.Highlighted(1));
        Assert.False(w.Highlighted(0));
        w.Release(device);

        Assert.True(w.OnSlot(1, 1));
        Assert.Null(w.Drag.currentSelectedGameObject);
        var rest = w.PieceOf(1).GetComponent<MeshCollider>();
        Assert.True(rest.convex && rest.isTrigger);
        Assert.False(w.PieceOf(1).GetComponent<PhysicsBody>().isKinematic);
        // The records are indexed by slot and hold a piece number, with -1 for an empty slot, so
        // piece 1 on slot 1 reads -1, 1, -1. The flag in inGameAxis is true at that index because
        // axis and type both match.
        Assert.Equal(new[] { -1, 1, -1 }, Records(w));
        Assert.Equal(new[] { false, true, false }, w.Puzzle.inGameAxis);

        // Empty is a screen point away from the slots. Letting go there sends the piece home and
        // sets the record it had back to -1.
        w.Carry(1, DragBoardWorld.Empty, device);
        Assert.True(w.AtHome(1));
        Assert.Equal(new[] { -1, -1, -1 }, Records(w));
        Assert.False(w.Highlighted(1));
    }

    /// <summary>
    /// Gears is null on a logics board, so the null test falls through to the list of Logics, and
    /// one check serves both kinds.
    /// </summary>
    static int[] Records(DragBoardWorld w) => (w.Gears?.inGameGearsPositionList ?? w.Logics.inGameLogicsPositionList).ToArray();

    [Fact]
    public void The_mouse_lights_a_slot_on_hover_while_the_gamepad_needs_a_piece_in_hand()
    {
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces);
        w.Focus();
        var slot = w.ScreenOfSlot(0);
        w.Devices.SetMousePosition(slot.X, slot.Y);
        w.F.Frames(1);
        Assert.True(w.Highlighted(0));
        w.Devices.SetMousePosition(DragBoardWorld.Empty.X, DragBoardWorld.Empty.Y);
        w.F.Frames(1);
        Assert.False(w.Highlighted(0));

        w.UseDevice(Device.Gamepad);
        // The reticule is placed in screen coordinates right on the slot with nothing in hand, so
        // the only thing missing for a highlight is a piece. Taking piece 0 and returning to the
        // same point then lights it.
        w.ReticuleObject.transform.position = new Vector3(slot, 0f);
        w.F.Frames(2);
        Assert.False(w.Highlighted(0));
        w.Take(0, Device.Gamepad);
        w.MoveTo(slot, Device.Gamepad);
        Assert.True(w.Highlighted(0));
    }

    [Fact]
    public void The_pointer_image_turns_to_the_selected_colour_over_a_piece_and_back_when_focus_ends()
    {
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces);
        w.UseDevice(Device.Gamepad);
        w.Focus();
        w.ReticuleObject.transform.position = new Vector3(w.ScreenOfPiece(0), 0f);
        w.F.Frames(1);
        Assert.True(w.Drag.puzzleObjectIsDetected);
        Assert.Equal(w.Drag.SelectedColor, w.Pointer.color);
        // The pointer is still over the piece when focus ends, so the return to the default colour
        // comes from leaving focus and not from moving away.
        w.LeaveFocus();
        w.F.Frames(2);
        Assert.Equal(w.Drag.DefaultColor, w.Pointer.color);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Leaving_focus_mid_drag_puts_the_piece_home_silently(Device device)
    {
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces);
        w.UseDevice(device);
        w.Focus();
        w.Take(0, device);
        w.MoveTo(w.ScreenOfSlot(0), device);
        Assert.True(w.Highlighted(0));
        // Taking the piece has started this sound. It is stopped here so that the later isPlaying
        // check speaks only of the return home.
        w.TakeSound.Stop();
        w.LeaveFocus();
        w.F.Frames(6);

        Assert.True(w.AtHome(0));
        Assert.Null(w.Drag.currentSelectedGameObject);
        Assert.False(w.Drag.b_ValidationButtonPressed);
        Assert.False(w.PieceOf(0).GetComponent<PhysicsBody>().isKinematic);
        Assert.False(w.TakeSound.isPlaying);
        Assert.False(w.Highlighted(0));
        Assert.False(w.Gm.b_dragAndDropActivated);
        // The mouse button or finger has been down since Take and is let go only now, after focus
        // has ended. The gamepad case has no release at this point and just runs the further
        // frames.
        if (device == Device.Mouse) w.Devices.SetKey(KeyCode.Mouse0, false);
        if (device == Device.Touch) w.Devices.TouchUp(1);
        w.F.Frames(6);
        Assert.True(w.AtHome(0));                   // a late release changes nothing
    }

    [Fact]
    public void A_mouse_release_made_during_a_pause_drops_the_piece_when_play_resumes()
    {
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces);
        w.Focus();
        w.Take(0, Device.Mouse);
        w.MoveTo(w.ScreenOfSlot(0), Device.Mouse);
        // The button goes up while the game is paused, with the piece held over slot 0. The
        // pressed flag has to stay true through the three paused frames, and the drop is carried
        // out only in the frames after the pause is lifted.
        w.Gm.b_Ingame_Pause = true;
        w.Devices.SetKey(KeyCode.Mouse0, false);
        w.F.Frames(3);
        Assert.True(w.Drag.b_ValidationButtonPressed);      // nothing moves while paused
        w.Gm.b_Ingame_Pause = false;
        w.F.Frames(8);
        Assert.True(w.OnSlot(0, 0));
        Assert.False(w.Drag.b_ValidationButtonPressed);
    }

    [Fact]
    public void A_gear_of_the_wrong_axis_is_pushed_home_and_one_of_the_wrong_type_stays_unsatisfied()
    {
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces);
        w.Focus();
        w.Carry(2, 0);                              // axis 1 on an axis-0 slot
        Assert.True(w.AtHome(2));
        Assert.Equal(-1, w.Gears.inGameGearsPositionList[0]);

        // The axis decides whether a gear may stay, and the type decides whether it counts. Piece
        // 3 therefore stays and is recorded as 3, yet inGameAxis[2] remains false and the board is
        // unsolved.
        w.Carry(3, 2);                              // axis 1, type 9 on the axis-1, type-3 slot
        Assert.True(w.OnSlot(3, 2));
        Assert.Equal(3, w.Gears.inGameGearsPositionList[2]);
        Assert.False(w.Gears.inGameAxis[2]);
        Assert.False(w.Gears.b_PuzzleSolved);
    }

    [Fact]
    public void The_last_right_gear_solves_the_board_spins_it_and_plays_the_solved_sequence()
    {
        // With slot 2 a decoy, pieces 0 and 1 are enough to solve the board. Slot 0 turns right
        // and slot 1 left, so both directions of the spin are seen in one run.
        var slots = new Slot[] { new(0, 1, RotateRight: true), new(0, 2), new(1, 3, Decoy: true) };
        using var w = new DragBoardWorld(Kind.Gears, slots, FourPieces);
        w.Focus();
        var decoyTurn = w.Pivots[2].transform.rotation;
        w.Carry(0, 0);
        Assert.False(w.Gears.b_PuzzleSolved);
        Assert.Equal(w.Access, w.Gm.currentPuzzle);
        w.Carry(1, 1);                              // the decoy slot stays empty

        Assert.True(w.Gears.b_PuzzleSolved);
        Assert.True(w.Solved.b_actionsWhenPuzzleIsSolved);
        Assert.Contains("solved", w.Sounds());
        Assert.Null(w.Gm.currentPuzzle);           // an empty event list leaves the focus at once
        Assert.False(w.Highlighted(1));
        // Take(2) leaves out the decoy's entry, as only the two counting slots are expected to be
        // marked for rotation.
        Assert.Equal(new[] { true, true }, w.Gears.gearAssociatedToAxisWhenGameSolvedNeedToRotate.Take(2));

        // At 60 frames a second this is 2.5 seconds, longer than the two-second spin, so the
        // angles below are final ones.
        w.F.Frames(150);
        // The angle reads back between 0 and 360, so a right turn of 200 degrees shows as 360 -
        // 200 = 160 and a left turn as 200. The ranges leave room for about one frame's extra
        // turn.
        float Spun(Transform t) => t.localEulerAngles.Z;
        // About 200 degrees (two seconds of frames at 100 degrees a second): slot 0 turns right, slot 1 left.
        Assert.InRange(Spun(w.Pivots[0].transform), 157f, 161f);
        Assert.InRange(Spun(w.Pivots[1].transform), 199f, 203f);
        Assert.InRange(Spun(w.PieceOf(0)), 157f, 161f);
        Assert.Equal(decoyTurn, w.Pivots[2].transform.rotation);
        var turned = w.Pivots[0].transform.rotation;
        w.F.Frames(10);
        Assert.Equal(turned, w.Pivots[0].transform.rotation);      // two seconds, then still
    }

    [Fact]
    public void Decoy_slots_take_any_gear_of_their_axis_without_counting()
    {
        // Slot 1 is a decoy of axis 1 and type 5, and piece 3 of type 9 may still rest on it.
        // After piece 2 fills slot 2 the board stays unsolved because slot 0 is empty; piece 0
        // then completes it.
        var slots = new Slot[] { new(0, 1), new(1, 5, Decoy: true), new(1, 3) };
        using var w = new DragBoardWorld(Kind.Gears, slots, FourPieces);
        w.Focus();
        w.Carry(3, 1);
        Assert.True(w.OnSlot(3, 1));
        w.Carry(2, 2);
        Assert.False(w.Gears.b_PuzzleSolved);
        w.Carry(0, 0);
        Assert.True(w.Gears.b_PuzzleSolved);
    }

    [Fact]
    public void Fixed_gears_stay_on_their_slot_cannot_be_taken_and_survive_a_reset()
    {
        // A fixed piece starts on the slot with its own index, here slot 0, before the board has
        // focus. Its gear carries the tag GearFixed and the slot's marker is Untagged.
        var pieces = new Piece[] { new(0, 1, Fixed: true), new(0, 2), new(1, 3), new(1, 9) };
        using var w = new DragBoardWorld(Kind.Gears, ThreeSlots, pieces);
        Assert.True(w.OnSlot(0, 0));
        Assert.Equal("GearFixed", w.PieceOf(0).gameObject.tag);
        Assert.Equal("Untagged", w.Markers[0].tag);
        w.Focus();
        // The press lands on the fixed gear but selects nothing. Release still follows, so that
        // the button is up before the next carry.
        w.Take(0, Device.Mouse);
        Assert.Null(w.Drag.currentSelectedGameObject);
        w.Release(Device.Mouse);
        w.Carry(3, 0);                              // the fixed slot's marker takes nothing
        Assert.True(w.AtHome(3));
        w.Carry(1, 1);
        Assert.True(w.OnSlot(1, 1));

        // A reset sends loose gears home but leaves the fixed one in place with its flag true,
        // which is why two more carries are enough to solve the board afterwards.
        w.Puzzle.F_ResetPuzzle();
        Assert.True(w.OnSlot(0, 0));
        Assert.True(w.AtHome(1));
        Assert.Equal(new[] { true, false, false }, w.Gears.inGameAxis);
        Assert.Contains("reset", w.Sounds());
        w.Carry(1, 1);
        w.Carry(2, 2);
        Assert.True(w.Gears.b_PuzzleSolved);
    }

    [Theory]
    [InlineData(1.0f, false)]   // the right gear, but too large beside the fixed one
    [InlineData(0.3f, true)]
    public void A_gear_dropped_over_another_goes_home_and_never_counts(float size, bool kept)
    {
        // The fixed gear already satisfies slot 0, so the outcome rests on piece 1 alone: at size
        // 0.3 it stays and solves the board, at 1.0 it is refused. The collision flag has to be
        // false again in both cases.
        var slots = new Slot[] { new(0, 1), new(0, 2) };
        var pieces = new Piece[] { new(0, 1, Fixed: true), new(0, 2, Size: size) };
        using var w = new DragBoardWorld(Kind.Gears, slots, pieces);
        w.Focus();
        w.Carry(1, 1);
        Assert.Equal(kept, w.OnSlot(1, 1));
        Assert.Equal(!kept, w.AtHome(1));
        Assert.False(w.PieceOf(1).GetComponent<GearCheckCollision>().b_CollisionWithOtherGear);
        Assert.Equal(kept, w.Gears.b_PuzzleSolved);
    }

    [Fact]
    public void Logic_pieces_may_overlap_and_a_new_piece_sends_the_recorded_one_home()
    {
        var slots = new Slot[] { new(0, 1), new(0, 2) };
        var pieces = new Piece[] { new(0, 7), new(0, 2, Size: 1.0f) };
        using var w = new DragBoardWorld(Kind.Logics, slots, pieces);
        w.Focus();
        // Piece 0 has type 7, which neither slot asks for, but it shares their axis, so it is
        // recorded on slot 1 and can then be displaced by piece 1.
        w.Carry(0, 1);
        Assert.Equal(new[] { -1, 0 }, w.Logics.inGameLogicsPositionList);
        w.Carry(1, 1);                              // large and on an occupied slot: kept, the first goes home
        Assert.True(w.OnSlot(1, 1));
        Assert.True(w.AtHome(0));
        Assert.Equal(new[] { -1, 1 }, w.Logics.inGameLogicsPositionList);
        w.Carry(0, 0);                              // overlaps the large piece: kept (only logged)
        Assert.True(w.OnSlot(0, 0));
        // Either of the two overlapping pieces may be the one that reports the contact, so both
        // orders of the names are accepted.
        Assert.True(w.F.Logged("Piece1 : Piece0") || w.F.Logged("Piece0 : Piece1"));
        Assert.False(w.Logics.b_PuzzleSolved);      // type 7 on a type-1 slot
    }

    [Theory]
    [InlineData(Kind.Gears)]
    [InlineData(Kind.Logics)]
    public void The_debug_switch_or_an_empty_board_solves_at_the_first_active_frame_once(Kind kind)
    {
        // Without slots nothing is left unsatisfied, yet the board is not solved when built: the
        // check runs once focus makes it active.
        using (var w = new DragBoardWorld(kind, Array.Empty<Slot>(), Array.Empty<Piece>()))
        {
            Assert.False(w.Puzzle.b_PuzzleSolved);
            w.Focus();
            Assert.True(w.Puzzle.b_PuzzleSolved);
        }
        using (var w = new DragBoardWorld(kind, ThreeSlots, FourPieces))
        {
            w.Gm._P = true;
            w.Focus();
            Assert.True(w.Puzzle.b_PuzzleSolved);
            // Focus has let the board run with the switch still on, and Single fails if the solved
            // sound was played a second time.
            Assert.Single(w.Sounds(), s => s == "solved");
        }
    }

    [Fact]
    public void A_gears_save_lists_slots_and_flags_and_a_load_puts_every_recorded_gear_back()
    {
        string saved;
        using (var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces))
        {
            w.Focus();
            w.Carry(0, 0);
            w.Carry(3, 2);                          // right axis, wrong type
            saved = w.Puzzle.ReturnSaveData();
            // The string holds the solved flag, one record for each slot, one inGameAxis flag for
            // each slot and two more flags. Here 0, -1, 3 are the records and T, F, F the slot
            // flags, the last being F because piece 3 has the wrong type.
            Assert.Equal("F_0_-1_3_T_F_F_F_F_", saved);
        }
        using (var w = new DragBoardWorld(Kind.Gears, ThreeSlots, FourPieces))
        {
            // The load comes before Focus, so the gears are put back on a board that is not yet
            // active. Saving again at once has to give the same string.
            w.Puzzle.saveSystemInitGameObject(saved);
            Assert.True(w.OnSlot(0, 0));
            Assert.True(w.OnSlot(3, 2));
            Assert.True(w.AtHome(1) && w.AtHome(2));
            Assert.Equal(saved, w.Puzzle.ReturnSaveData());
            w.Focus();
            w.Carry(1, 1);
            // Piece 3 is carried off first to free slot 2 for the gear that fits, which shows that
            // restored gears can still be taken.
            w.Carry(3, DragBoardWorld.Empty);
            w.Carry(2, 2);
            Assert.True(w.Gears.b_PuzzleSolved);
        }
    }

    [Theory]
    [InlineData(Kind.Gears, "T_0_1_2_T_T_T_T_F_")]
    [InlineData(Kind.Logics, "T_0_1_2_T_F_")]
    public void A_solved_board_loads_in_place_without_spin_or_sequence(Kind kind, string saved)
    {
        using var w = new DragBoardWorld(kind, ThreeSlots, FourPieces);
        var before = w.Pivots[0].transform.rotation;
        w.Puzzle.saveSystemInitGameObject(saved);
        // These 130 frames outlast a two-second spin of 120 frames, so a spin started by the load
        // would have changed the pivot's rotation by now.
        w.F.Frames(130);
        Assert.True(w.Puzzle.b_PuzzleSolved);
        Assert.True(w.Solved.b_actionsWhenPuzzleIsSolved);
        Assert.DoesNotContain("solved", w.Sounds());
        Assert.Equal(before, w.Pivots[0].transform.rotation);
        for (int i = 0; i < 3; i++) Assert.True(w.OnSlot(i, i));
        Assert.Equal(saved, w.Puzzle.ReturnSaveData());
    }

    [Fact]
    public void A_logics_save_holds_only_the_slot_records_and_a_load_restores_wrong_pieces_too()
    {
        string saved;
        using (var w = new DragBoardWorld(Kind.Logics, ThreeSlots, FourPieces))
        {
            w.Focus();
            w.Carry(1, 0);                          // right axis, wrong type
            w.Carry(2, 2);
            saved = w.Puzzle.ReturnSaveData();
            // Compared with a gears save, the flags for each slot are absent: after the solved
            // flag come the three records 1, -1, 2 and then two flags.
            Assert.Equal("F_1_-1_2_F_F_", saved);
        }
        using (var w = new DragBoardWorld(Kind.Logics, ThreeSlots, FourPieces))
        {
            w.Puzzle.saveSystemInitGameObject(saved);
            Assert.True(w.OnSlot(1, 0));
            Assert.True(w.OnSlot(2, 2));
            Assert.True(w.AtHome(0));
        }
    }

    [Theory]
    [InlineData("F_9_x_0_T_T_")]        // a gear number out of range and a field that is no number
    [InlineData("F_0_0_0_T_T_")]        // one gear recorded on three slots
    [InlineData("F_")]                  // cut short
    public void A_damaged_logics_string_loads_a_board_that_still_plays(string saved)
    {
        using var w = new DragBoardWorld(Kind.Logics, ThreeSlots, FourPieces);
        w.Puzzle.saveSystemInitGameObject(saved);
        // Counts the pieces away from home. Piece 0 is the one valid number in the first two
        // strings and can lie in only one place, however often it is recorded, so at most one
        // piece may be out.
        int onSlots = Enumerable.Range(0, 4).Count(i => !w.AtHome(i));
        Assert.True(onSlots <= 1);
        w.Focus();
        w.Carry(0, 0);
        w.Carry(1, 1);
        w.Carry(2, 2);
        Assert.True(w.Puzzle.b_PuzzleSolved);
    }
}
