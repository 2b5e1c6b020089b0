// Every puzzle of the chapter played by a gamepad-only and by a touch-only player (on a landscape screen and
// on a phone held upright), through the devices alone: the player stands in front of the puzzle and opens it
// from its icon (gamepad: the view's centre on the icon and the select button; touch: a tap on the icon),
// presses its reset button, leaves it and comes back (gamepad: back; touch: the exit button), reads its first
// clue on the clue screen, then solves it with its pieces (gamepad: the left stick steers the cursor onto each
// piece and the select button presses it, or takes and puts down a board piece; touch: a tap, or a drag for a
// board piece) and the solved sequence brings the player back to free play; the safe's small gear is taken
// from its icon. Every piece lies on the screen, where the gamepad cursor can go, outside the puzzle's buttons.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class PadAndTouchPuzzleTests
{
    /// <summary>A player at one device in a demo scene.</summary>
    internal sealed class Player : IDisposable
    {
        public readonly DemoRoom Room;
        public readonly string Device;
        public Player(int scene, string device)
        {
            // "portrait": a touch player holding the phone upright (720 x 1280).
            bool portrait = device == "portrait";
            Room = portrait ? new DemoRoom(scene, loop => { loop.App.ScreenWidth = 720; loop.App.ScreenHeight = 1280; }) : new DemoRoom(scene);
            Device = device = portrait ? "touch" : device;
            // The device's first use switches the game to it, as in play.
            if (device == "gamepad") Room.Script("1 pad-down JoystickButton8\n2 pad-up JoystickButton8\n3 pad-up JoystickButton8");
            else Room.Script("1 touch-down 0 8 8\n2 touch-up 0\n40 touch-up 0");
            Assert.Equal(device != "touch", Gm.b_DesktopInputs);
            Assert.Equal(device == "gamepad", Gm.b_Joystick && Gm.b_DesktopInputs);
        }

        public ingameGlobalManager Gm => Room.Gm;
        public InputDevices D => Room.Devices;
        public JoystickReticule Cursor => Gm._joystickReticule;

        public void Pad(int role)
        {
            var button = Gm.inputListOfStringGamepadButton[role];
            D.SetKey(button, true); Room.Frames(1); D.SetKey(button, false); Room.Frames(1);
        }

        public void Tap(Vector2 at, int id = 3)
        {
            D.TouchDown(id, at.X, at.Y); Room.Frames(1); D.TouchUp(id); Room.Frames(1);
        }

        /// <summary>Steers the gamepad cursor with the left stick onto a screen point; fails when it cannot get there.</summary>
        public void Steer(Vector2 to, string what)
        {
            for (int i = 0; i < 400; i++)
            {
                var p = Cursor.cursorPosition;
                var e = to - new Vector2(p.X, p.Y);
                if (MathF.Abs(e.X) <= 4f && MathF.Abs(e.Y) <= 4f)
                {
                    D.SetPadAxis("LeftStickX", 0f); D.SetPadAxis("LeftStickY", 0f); Room.Frames(1);
                    return;
                }
                float Stick(float err) => MathF.Abs(err) <= 4f ? 0f : MathF.Sign(err) * Math.Clamp(MathF.Abs(err) / 40f, 0.35f, 1f);
                D.SetPadAxis("LeftStickX", Stick(e.X));
                D.SetPadAxis("LeftStickY", Stick(e.Y));
                Room.Frames(1);
            }
            D.SetPadAxis("LeftStickX", 0f); D.SetPadAxis("LeftStickY", 0f);
            Assert.Fail($"the gamepad cursor cannot reach {what} at {to} (stays at {Cursor.cursorPosition})");
        }

        public static Vector2 OnScreen(Vector3 world)
        {
            var s = Camera.main.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>Presses (gamepad) or taps (touch) a world point.</summary>
        public void Press(Vector3 world, string what)
        {
            var at = Clear(OnScreen(world), what);
            if (Device == "gamepad") { Steer(at, what); Pad(4); }
            else Tap(at);
            Room.Frames(4);
        }

        /// <summary>The point, once it is checked to lie on the screen and under none of the buttons shown.</summary>
        Vector2 Clear(Vector2 at, string what)
        {
            Assert.True(at.X > 0 && at.Y > 0 && at.X < Screen.width && at.Y < Screen.height, $"{what} is off the screen at {at}");
            foreach (var (name, rect) in ShownButtons())
                Assert.False(rect.Contains(at), $"{what} lies under {name} ({rect})");
            return at;
        }

        /// <summary>Carries a board piece onto a slot: take and put down with the cursor, or a finger's drag.</summary>
        public void Carry(Vector3 fromWorld, Vector3 toWorld, string what)
        {
            var from = Clear(OnScreen(fromWorld), what);
            var to = Clear(OnScreen(toWorld), what + "'s place");
            if (Device == "gamepad")
            {
                Steer(from, what);
                Pad(4);
                Steer(to, what + "'s place");
                Pad(4);
            }
            else
            {
                D.TouchDown(1, from.X, from.Y); Room.Frames(1);
                for (int k = 1; k <= 6; k++) { var p = Vector2.Lerp(from, to, k / 6f); D.TouchMove(1, p.X, p.Y); Room.Frames(1); }
                D.TouchUp(1);
            }
            Room.Frames(10);
        }

        /// <summary>Stands in front of the puzzle and opens it from its icon with the device.</summary>
        public void Open(conditionsToAccessThePuzzle access, SceneObject icon)
        {
            var view = access.GetComponent<focusCamEffect>().targetFocusCamera;
            var stand = new Vector3(view.position.X, 0f, view.position.Z);
            LookAt(stand, icon.transform.position);
            int i = Gm.canvasPlayerInfos.gameobjectList.IndexOf(icon);
            Assert.True(i >= 0 && Gm.canvasPlayerInfos.objVisible[i], $"{icon.name}: no icon shows");
            if (Device == "gamepad") Pad(4);
            else Tap(Gm.canvasPlayerInfos.objrefList[i].GetComponent<UIRect>().screenRect.center);
            Assert.True(Room.Until(() => Gm.currentPuzzle == access && Gm._focusCamEffect.b_MovementEnded && access.b_PuzzleIsActivated, 600),
                $"{access.name}: the focus view never opened (navigation [{string.Join(",", Gm.navigationList)}])");
            Room.Frames(30); // a tap that opened it is not half of a double tap
        }

        /// <summary>Presses a shown UI button: the gamepad cursor onto it and select, or a tap.</summary>
        public void Button(SceneObject button)
        {
            Assert.True(button != null && button.activeInHierarchy, $"{button?.name} is not shown");
            var at = button.GetComponent<UIRect>().screenRect.center;
            if (Device == "gamepad") { Steer(at, button.name); Pad(4); }
            else Tap(at);
            Room.Frames(2);
        }

        public void Button(string name) => Button(SceneObject.Find(name));

        /// <summary>Leaves an unsolved puzzle: the gamepad's back button, the touch exit button.</summary>
        public void Leave()
        {
            if (Device == "gamepad") Pad(3);
            else
            {
                var exit = Gm.canvasPlayerInfos.obj_Btn_Mobile_ExitPuzzle;
                Assert.True(exit.activeInHierarchy, "no exit button on the touch screen");
                Tap(exit.GetComponent<UIRect>().screenRect.center);
            }
            Assert.True(Room.Until(() => Gm.navigationList.Count == 0 && Gm._focusCamEffect.b_MovementEnded && !Gm.b_focusModeIsActivated, 600), "the focus view never closed");
            Room.Frames(5);
        }

        public void LookAt(Vector3 feet, Vector3 target) => PadAndTouchPuzzleTests.LookAt(Room, feet, target);

        /// <summary>The screen rects of the puzzle's own buttons and prompts shown now (clue, reset, exit, back).</summary>
        public List<(string name, ScreenRect rect)> ShownButtons()
        {
            var list = new List<(string, ScreenRect)>();
            foreach (var root in new[] { Gm.canvasPlayerInfos.gameObject, Gm.canvasMainMenu.gameObject })
                foreach (var b in root.GetComponentsInChildren<Graphic>())
                    if (b.gameObject.activeInHierarchy && b.raycastTarget && b.IsLaidOut && (b.GetComponent<Button>() != null || b.gameObject.name.StartsWith("Prompt_")))
                        list.Add((b.gameObject.name, b.screenRect));
            return list;
        }

        public void Dispose() => Room.Dispose();
    }

    /// <summary>Stands the player at <paramref name="feet"/>, the view turned to <paramref name="target"/>.</summary>
    internal static void LookAt(DemoRoom room, Vector3 feet, Vector3 target)
    {
        room.Player.transform.position = feet;
        room.Body.velocity = Vector3.Zero;
        var move = room.Move;
        var head = move.objCamera;
        var d = target - head.position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        move.mouseY = pitch;
        head.localEulerAngles = new Vector3(pitch, yaw - room.Player.transform.eulerAngles.Y, 0f);
        room.Frames(6);
    }

    /// <summary>A puzzle of the chapter: its scene, its object, its icon, and how the player solves it.</summary>
    internal sealed record Puzzle(string Name, int Scene, string Root, string Icon, Action<Player, SceneObject> Solve)
    {
        public override string ToString() => Name;
    }

    static void Pieces(Player p, SceneObject root, string label, IEnumerable<Transform> pieces)
    {
        foreach (var t in pieces) p.Press(t.position, label + " " + t.name);
    }

    static readonly Puzzle[] Puzzles =
        {
        new Puzzle("keypad", 1, "/Study_KeypadSafe/Keypad", "Icon", (p, root) =>
                Pieces(p, root, "key", "1884".Select(k => root.transform.Find(k.ToString())))),
        new Puzzle("sliding", 1, "/Study_SlidingPicture/SlidingPicture", "IconPosition", (p, root) =>
            {
                var s = root.GetComponent<SlidingPuzzle>();
                foreach (var tile in DemoBoardPuzzleTests.SlidingSolution(new List<int>(s.positionList), s._Raw, s._Column))
                    p.Press(s.tilesList[tile].transform.GetChild(0).position, "tile " + tile);
            }),
        new Puzzle("levers", 3, "/Cellar_LeverPanel/LeverPanel", "IconPosition", (p, root) =>
            {
                var l = root.GetComponent<LeverPuzzle>();
                foreach (var n in DemoBoardPuzzleTests.LeverSolution(l)) p.Press(l.tilesList[n].transform.Find("Handle").position, "lever " + n);
            }),
        new Puzzle("pipes", 3, "/Cellar_PipesBoard/PipesBoard", "IconPosition", (p, root) =>
            {
                var pipes = root.GetComponent<PipesPuzzle>();
                foreach (var (tile, state) in new[] { (1, 2), (5, 0), (6, 2), (10, 0) })
                    for (int i = 0; i < 4 && pipes.inGamePipesPositionList[tile] != state && !pipes.b_PuzzleSolved; i++)
                        p.Press(pipes.tilesList[tile].transform.Find("Plate").position, "pipe " + tile);
            }),
        new Puzzle("cylinders", 3, "/Cellar_CylinderLock/CylinderLock", "IconPosition", (p, root) =>
            {
                var drums = root.GetComponent<cylinderPuzzle>();
                foreach (var n in new[] { 1, 2, 0, 3 })
                    for (int i = 0; i < 6 && drums.inGameCylinderPositionList[n] != drums.CylinderSolutionList[n] && !drums.b_PuzzleSolved; i++)
                        p.Press(drums.tilesList[n].transform.Find("Drum").position, "drum " + n);
            }),
        new Puzzle("gears", 3, "/Cellar_GreatClock/GearsBoard", "Icon", (p, root) =>
            {
                Vector3 Piece(string home) => root.transform.Find(home).GetChild(0).position;
                Vector3 Slot(string slot) => root.transform.Find(slot).position;
                foreach (var (home, slot) in new[] { ("Home_1", "Slot_1"), ("Home_3", "Slot_3"), ("Home_2", "Slot_2") })
                    p.Carry(Piece(home), Slot(slot), "gear " + home);
            }),
        new Puzzle("logic", 3, "/Cellar_DoorLock/LogicBoard", "Icon", (p, root) =>
            {
                Vector3 Piece(string home) => root.transform.Find(home).GetChild(0).position;
                Vector3 Slot(string slot) => root.transform.Find(slot).position;
                foreach (var (home, slot) in new[] { ("Rack_0", "Place_0"), ("Rack_1", "Place_1"), ("Rack_2", "Place_2"), ("Rack_3", "Place_3") })
                    p.Carry(Piece(home), Slot(slot), "tumbler " + home);
            }),
    };

    public static IEnumerable<object[]> Cases() =>
        from device in new[] { "gamepad", "touch", "portrait" } from puzzle in Puzzles select new object[] { device, puzzle.Name };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_puzzle_is_opened_left_and_solved_by_a_gamepad_or_a_touch_player(string device, string name)
    {
        var puzzle = Puzzles.Single(z => z.Name == name);
        using var p = new Player(puzzle.Scene, device);
        var gm = p.Gm;
        if (puzzle.Name == "gears")
        {
            gm.currentPlayerInventoryList.Add(3); // the small gear from the study's safe
            gm.currentPlayerInventoryObjectVisibleList.Add(true);
        }
        var root = SceneObject.Find(puzzle.Root);
        var access = root.GetComponent<conditionsToAccessThePuzzle>();
        var icon = root.transform.Find(puzzle.Icon).gameObject;

        p.Open(access, icon);
        p.Button(gm.canvasPlayerInfos.obj_ResetPuzzle);     // the reset button answers the device too
        Assert.False(root.GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved);
        Assert.Equal("Focus", Assert.Single(gm.navigationList));
        p.Leave();
        p.Open(access, icon);
        // Its clues: the bulb opens the clue screen over the puzzle, the first clue unlocks, the screen closes.
        var box = access.objClueBox;
        Assert.NotNull(box);
        p.Button(gm.canvasPlayerInfos.obj_PuzzleClue);
        Assert.Equal(new[] { "Focus", "Clue" }, gm.navigationList);
        p.Room.Frames(30);
        p.Button("Btn_Unlock");
        p.Room.Frames(70);
        Assert.False(box.clueList[0].b_Lock, "the first clue is still locked");
        p.Button("Btn_Next");
        p.Button("Btn_Close");
        p.Room.Frames(30);
        Assert.Equal(new[] { "Focus" }, gm.navigationList);
        if (device == "gamepad") Assert.True(gm.reticuleJoystickImage.gameObject.activeInHierarchy, "the gamepad cursor is hidden in the puzzle");
        puzzle.Solve(p, root);
        var solved = root.GetComponent<actionsWhenPuzzleIsSolved>();
        Assert.True(solved.b_actionsWhenPuzzleIsSolved, $"{puzzle.Name} is not solved");
        Assert.True(p.Room.Until(() => gm.b_InputIsActivated && gm.navigationList.Count == 0 && !gm.b_focusModeIsActivated && gm._focusCamEffect.b_MovementEnded, 900),
            $"{puzzle.Name}: play never came back (navigation [{string.Join(",", gm.navigationList)}])");
        p.Room.Frames(10);
        Assert.True(gm.b_AllowCharacterMovment);
        if (device != "gamepad") Assert.True(gm.canvasMobileInputs.activeSelf, "the touch controls are back");

        if (puzzle.Name == "keypad")
        {
            // The open safe's small gear is taken from its icon like any item.
            var gear = SceneObject.Find("/Study_KeypadSafe/SmallGear");
            Assert.True(p.Room.Until(() => SceneObject.Find("/Study_KeypadSafe/Safe_Door").GetComponent<objTranslateRotate>().b_objStateOpen, 300), "the safe stays shut");
            p.LookAt(new Vector3(-0.9f, 0f, -1.6f), gear.transform.position);
            int i = gm.canvasPlayerInfos.gameobjectList.IndexOf(gear);
            Assert.True(i >= 0 && gm.canvasPlayerInfos.objVisible[i], "the small gear shows no icon");
            if (device == "gamepad") p.Pad(4);
            else p.Tap(gm.canvasPlayerInfos.objrefList[i].GetComponent<UIRect>().screenRect.center);
            Assert.Contains(3, gm.currentPlayerInventoryList);
        }
    }
}
