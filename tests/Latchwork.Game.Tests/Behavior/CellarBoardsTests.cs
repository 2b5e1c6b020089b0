// The cellar's two drag-and-drop boards from the real content: the great clock's gears board, which opens
// only with the small gear from the study's safe and shows it on the tray, takes the cellar's gears (one
// too large for its place is refused, the spare pin is a decoy) and spins when right; the door's logic
// lock; the boards' strings across a save and a load. The focus view is entered as the board's icon does it,
// with the camera's glide.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class CellarBoardsTests
{
    const int SmallGearItem = 3;

    sealed class Cellar : IDisposable
    {
        public readonly DemoRoom Room = new(scene: 3);
        public readonly SceneObject Root;
        public readonly SlotBoardPuzzle Board;
        public readonly DragAndDrop Drag;
        public readonly conditionsToAccessThePuzzle Access;
        public readonly Transform FocusView;

        public Cellar(string board, string focusView)
        {
            Root = SceneObject.Find(board);
            Assert.NotNull(Root);
            Board = Root.GetComponent<SlotBoardPuzzle>();
            Drag = Root.GetComponent<DragAndDrop>();
            Access = Root.GetComponent<conditionsToAccessThePuzzle>();
            FocusView = SceneObject.Find(focusView).transform;
            Assert.NotNull(Access.iconResetPuzzle);             // the canvas's reset button: the board can open
        }

        public ingameGlobalManager Gm => Room.Gm;

        /// <summary>Into the board's focus view as its icon does it: "Focus" pushed, the camera glides to the
        /// board's focus view, then the access is checked and the board becomes the current puzzle.</summary>
        public void Focus()
        {
            Access.F_ActivateFocus(Root);
            Assert.True(Room.Until(() => Gm.currentPuzzle == Access && Gm._focusCamEffect.b_MovementEnded, 600), "the focus view never opened");
            Room.Frames(2);
            Assert.True(Vector3.Distance(Camera.main.transform.position, FocusView.position) < 0.01f);
        }

        /// <summary>Back out of the focus view, until the camera is home again.</summary>
        public void Leave()
        {
            Gm._backInputs.ExitFocusMode();
            Assert.True(Room.Until(() => Gm._focusCamEffect.b_MovementEnded, 600), "the camera never came back");
            Room.Frames(2);
        }

        public Transform Piece(string home) => Root.transform.Find(home).GetChild(0);
        public Transform Slot(string slot) => Root.transform.Find(slot);

        public Vector2 Screen(Vector3 p)
        {
            var s = Camera.main.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>Carries a piece with the mouse onto a slot marker.</summary>
        public void Carry(string home, string slot)
        {
            var devices = Room.Devices;
            var from = Screen(Piece(home).position);
            devices.SetMousePosition(from.X, from.Y);
            devices.SetKey(KeyCode.Mouse0, true);
            Room.Frames(1);
            var to = Screen(Slot(slot).position);
            for (int k = 0; k < 3; k++)
            {
                devices.SetMousePosition(to.X, to.Y);
                Room.Frames(1);
            }
            devices.SetKey(KeyCode.Mouse0, false);
            Room.Frames(10);
        }

        /// <summary>Carries a piece onto a slot marker with the gamepad cursor (one press to take, one to put down) or a finger.</summary>
        public void CarryWith(string device, string home, string slot)
        {
            var d = Room.Devices;
            var from = Screen(Piece(home).position);
            var to = Screen(Slot(slot).position);
            if (device == "gamepad")
            {
                var button = Gm.inputListOfStringGamepadButton[4];
                Gm._joystickReticule.newPosition(from.X, from.Y);
                Room.Frames(1);
                d.SetKey(button, true); Room.Frames(1); d.SetKey(button, false); Room.Frames(1);
                for (int k = 1; k <= 4; k++) { var p = Vector2.Lerp(from, to, k / 4f); Gm._joystickReticule.newPosition(p.X, p.Y); Room.Frames(1); }
                d.SetKey(button, true); Room.Frames(1); d.SetKey(button, false);
            }
            else
            {
                d.TouchDown(1, from.X, from.Y); Room.Frames(1);
                for (int k = 1; k <= 4; k++) { var p = Vector2.Lerp(from, to, k / 4f); d.TouchMove(1, p.X, p.Y); Room.Frames(1); }
                d.TouchUp(1);
            }
            Room.Frames(10);
        }

        public bool OnPivot(string home, string slot) =>
            Vector3.DistanceSquared(Piece(home).position, Slot(slot).GetChild(0).position) < 1e-10f;

        public bool AtHome(string home) => Piece(home).localPosition.LengthSquared() < 1e-10f;

        public void Dispose() => Room.Dispose();
    }

    [Fact]
    public void The_great_clock_needs_the_small_gear_takes_the_cellar_gears_refuses_a_misfit_and_runs()
    {
        using var c = new Cellar("GearsBoard", "FocusView_Gears");
        var smallGear = c.Piece("Home_2");
        Assert.False(smallGear.gameObject.activeSelf);        // still in the study's safe
        Assert.True(c.OnPivot("Home_0", "Slot_0"));             // the great wheel is fixed in place
        c.Focus();
        Assert.False(c.Access.b_PuzzleIsActivated);
        c.Leave();

        c.Gm.currentPlayerInventoryList.Add(SmallGearItem);
        c.Gm.currentPlayerInventoryObjectVisibleList.Add(true);
        c.Focus();
        Assert.True(c.Access.b_PuzzleIsActivated);
        Assert.False(c.Gm.currentPlayerInventoryObjectVisibleList[^1]);   // placed on the board, out of the bag
        c.Room.Frames(30);
        Assert.True(smallGear.gameObject.activeSelf);

        c.Carry("Home_3", "Slot_1");                            // the copper wheel is too large beside the great wheel
        Assert.True(c.AtHome("Home_3"));
        c.Carry("Home_2", "Slot_4");                            // the spare pin takes the small gear but drives nothing
        Assert.True(c.OnPivot("Home_2", "Slot_4"));
        c.Carry("Home_1", "Slot_1");
        c.Carry("Home_3", "Slot_3");
        Assert.False(c.Board.b_PuzzleSolved);
        c.Carry("Home_2", "Slot_2");
        Assert.True(c.Board.b_PuzzleSolved);

        var lamp = SceneObject.Find("Dial_Lamp");
        Assert.True(lamp.activeSelf);
        c.Room.Frames(60);
        Assert.True(MathF.Abs(c.Slot("Slot_1").GetChild(0).localEulerAngles.Z) > 1f);   // the train turns
        Assert.Equal(0f, c.Slot("Slot_4").GetChild(0).localEulerAngles.Z, 3);         // the decoy pin does not
        Assert.True(c.Room.Until(() => c.Gm.currentPuzzle == null, 300));               // then the focus ends
    }

    [Fact]
    public void The_door_lock_opens_with_every_tumbler_in_its_place_and_its_string_survives_a_load()
    {
        string saved;
        using (var c = new Cellar("LogicBoard", "FocusView_Lock"))
        {
            c.Focus();
            Assert.True(c.Access.b_PuzzleIsActivated);
            c.Carry("Rack_1", "Place_0");                       // round tumbler, square place: pushed back
            Assert.True(c.AtHome("Rack_1"));
            c.Carry("Rack_0", "Place_0");
            c.Carry("Rack_3", "Place_1");                       // round, but two notches where one is wanted
            saved = c.Board.ReturnSaveData();
            Assert.StartsWith("F_0_3_-1_-1_", saved);
            c.Carry("Rack_1", "Place_1");
            Assert.True(c.AtHome("Rack_3"));                    // the new tumbler pushes the recorded one out
            c.Carry("Rack_2", "Place_2");
            c.Carry("Rack_3", "Place_3");
            Assert.True(c.Board.b_PuzzleSolved);
            Assert.True(SceneObject.Find("Lamp_Open").activeSelf);
        }
        using (var c = new Cellar("LogicBoard", "FocusView_Lock"))
        {
            c.Board.saveSystemInitGameObject(saved);
            Assert.True(c.OnPivot("Rack_0", "Place_0"));
            Assert.True(c.OnPivot("Rack_3", "Place_1"));
            Assert.True(c.AtHome("Rack_1") && c.AtHome("Rack_2"));
        }
    }

    [Theory]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void The_gamepad_cursor_and_a_finger_carry_tumblers_into_the_lock(string device)
    {
        using var c = new Cellar("LogicBoard", "FocusView_Lock");
        c.Gm.b_DesktopInputs = device != "touch";
        c.Gm.b_Joystick = device == "gamepad";
        c.Focus();
        // The player canvas names the gamepad cursor's image as the pointer image: it turns over a piece.
        Assert.Same(c.Gm.reticuleJoystickImage.GetComponent<Image>(), c.Drag.ImageObjDetected);
        if (device == "gamepad")
        {
            var over = c.Screen(c.Piece("Rack_0").position);
            c.Gm._joystickReticule.newPosition(over.X, over.Y);
            c.Room.Frames(2);
            Assert.Equal(c.Drag.SelectedColor, c.Drag.ImageObjDetected.color);
            var board = c.Screen(c.Slot("Place_0").position); // an empty place of the board: no piece under it
            c.Gm._joystickReticule.newPosition(board.X, board.Y);
            c.Room.Frames(2);
            Assert.Equal(c.Drag.DefaultColor, c.Drag.ImageObjDetected.color);
        }
        c.CarryWith(device, "Rack_0", "Place_0");
        Assert.True(c.OnPivot("Rack_0", "Place_0"));
        c.Room.Frames(2);                                       // the next piece at once: no double-tap exit on a board
        c.CarryWith(device, "Rack_0", "Place_1");                // a square tumbler in a round place goes back
        Assert.True(c.AtHome("Rack_0"));
        Assert.True(c.Gm.b_focusModeIsActivated, "the board is still in focus");
    }

    [Fact]
    public void A_saved_slot_brings_the_clock_back_with_its_gears_on_their_arbors()
    {
        using var c = new Cellar("GearsBoard", "FocusView_Gears");
        var gm = c.Gm;
        gm.currentPlayerInventoryList.Add(SmallGearItem);
        gm.currentPlayerInventoryObjectVisibleList.Add(true);
        c.Focus();
        c.Room.Frames(30);
        c.Carry("Home_2", "Slot_2");
        c.Carry("Home_4", "Slot_4");                            // the steel pinion on the spare pin
        c.Leave();

        var saves = gm.saveAndLoadManager;
        saves.F_SaveProcess();
        Assert.True(c.Room.Until(() => saves.b_saveProcessFinished && saves.runningSequence == null, 300), "the save");
        Assert.Contains("F_0_-1_2_-1_4_T_F_T_F_T_T_F_", Preferences.GetString("0_Level2_Objs"));
        saves.LoadGameFromSlot(0);
        Assert.True(c.Room.Until(() => saves.runningSequence == null, 600), "the load");
        c.Room.Frames(10);

        var board = SceneObject.Find("GearsBoard").transform;
        Transform Gear(int i) => board.Find("Home_" + i).GetChild(0);
        bool On(int gear, int slot) => Vector3.DistanceSquared(board.Find("Slot_" + slot).GetChild(0).position, Gear(gear).position) < 1e-10f;
        Assert.True(Gear(2).gameObject.activeSelf);             // given to the clock before the save
        Assert.True(On(2, 2) && On(4, 4) && On(0, 0));
        Assert.True(Gear(1).localPosition.LengthSquared() < 1e-10f);    // home
        Assert.False(board.GetComponent<GearsPuzzle>().b_PuzzleSolved);
    }

    [Fact]
    public void A_loaded_clock_shows_the_small_gear_it_was_given_where_it_was_left()
    {
        using var c = new Cellar("GearsBoard", "FocusView_Gears");
        c.Board.saveSystemInitGameObject("F_0_-1_2_-1_-1_T_F_F_F_F_T_F_");
        var smallGear = c.Piece("Home_2");
        Assert.True(smallGear.gameObject.activeSelf);
        Assert.True(c.OnPivot("Home_2", "Slot_2"));
        Assert.True(c.OnPivot("Home_0", "Slot_0"));
    }
}
