// A drag-and-drop board built in code: the manager with its back handler, a main camera looking down +z,
// the player information canvas under "Grp_Canvas" with its gamepad reticule and pointer image, and one
// board (gears or logics) in front of the camera: slot markers (a clear sprite and a box on the marker
// layer, the pivot as first child) in a row, and below them each piece's home with the piece as its first
// child (a body without gravity and a convex trigger mesh on the piece layer). Helpers carry a piece to a
// slot or to empty space with the mouse, the gamepad reticule or a finger.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

/// <summary>
/// The constructor builds and starts the whole scene, so a test only picks a device with UseDevice,
/// calls Focus and then moves pieces. Carry is Take, MoveTo and Release in that order with one
/// device; a test that needs to look at a piece in mid-drag calls the three itself. The checks
/// (AtHome, OnSlot, Highlighted) read the scene objects directly, so they show the state after the
/// last frame that was run.
/// </summary>
public sealed class DragBoardWorld : IDisposable
{
    public enum Device { Mouse, Gamepad, Touch }
    public enum Kind { Gears, Logics }

    /// <summary>
    /// RotateRight is copied only to a gears board; a logics board ignores it.
    /// </summary>
    public record Slot(int Axis, int Type, bool Decoy = false, bool RotateRight = false);
    /// <summary>
    /// Fixed is stored inverted in the puzzle's start list, so a fixed piece gives false there.
    /// Size scales width and height only, as the depth stays 0.05.
    /// </summary>
    public record Piece(int Axis, int Type, bool Fixed = false, float Size = 0.3f);

    /// <summary>
    /// These are layer numbers, not masks: they are assigned to objects as they are and shifted for
    /// the ray masks, so 8 becomes 256 and 9 becomes 512.
    /// </summary>
    public const int PieceLayer = 8, MarkerLayer = 9;
    public const float BoardZ = 3f, SlotSpacing = 0.6f;

    public readonly GameFixture F = new();
    public readonly ingameGlobalManager Gm;
    public readonly Camera Cam;
    public readonly UIVariousFunctions Canvas;
    public readonly SceneObject ReticuleObject;
    public readonly Image Pointer;
    public readonly SceneObject Board;
    public readonly SlotBoardPuzzle Puzzle;
    public readonly DragAndDrop Drag;
    public readonly conditionsToAccessThePuzzle Access;
    public readonly actionsWhenPuzzleIsSolved Solved;
    public readonly AudioSource TakeSound;
    /// <summary>
    /// Markers and Pivots share the slot index, while Homes goes by piece index, so the lists can
    /// differ in length.
    /// </summary>
    public readonly List<SceneObject> Markers = new();
    public readonly List<SceneObject> Pivots = new();
    public readonly List<SceneObject> Homes = new();
    public InputDevices Devices => F.Loop.Input.Devices;
    /// <summary>
    /// Null on a logics board, as Logics is on a gears board, because the cast follows the puzzle
    /// the constructor made.
    /// </summary>
    public GearsPuzzle Gears => Puzzle as GearsPuzzle;
    public LogicsPuzzle Logics => Puzzle as LogicsPuzzle;

    public static readonly AudioClip TakeClip = AudioClip.FromLength("take", 0.1f);
    public static readonly AudioClip ResetClip = AudioClip.FromLength("reset", 0.1f);
    public static readonly AudioClip SolvedClip = AudioClip.FromLength("solved", 0.5f);

    public DragBoardWorld(Kind kind, IReadOnlyList<Slot> slots, IReadOnlyList<Piece> pieces, Action<SlotBoardPuzzle> configure = null)
    {
        Gm = PuzzleScene.Manager(F);
        Cam = PuzzleScene.MainCamera(F);
        // A readonly field cannot be assigned inside a lambda, so the callback fills this local
        // and the field is set from it afterwards.
        Image pointer = null;
        Canvas = PuzzleScene.PlayerCanvas(F, Gm, out ReticuleObject, (canvasObject, canvas) =>
        {
            pointer = Child(canvasObject, "Image_ObjDetected").AddComponent<Image>();
            canvas.Image_ObjDetected = pointer;
        });
        Pointer = pointer;

        Board = PuzzleScene.PuzzleObject("Board", SolvedClip, out Access, out Solved);
        Drag = Board.AddComponent<DragAndDrop>();
        Drag.myLayer = 1 << PieceLayer;
        Drag.myLayer2 = 1 << MarkerLayer;
        Drag.puzzleObjectDetectionIsActivated = true;
        var take = Child(Board, "a_TakeObject");
        TakeSound = take.AddComponent<AudioSource>();
        TakeSound.playOnAwake = false;
        TakeSound.clip = TakeClip;

        for (int p = 0; p < slots.Count; p++)
        {
            var marker = Child(Board, "Slot" + p);
            marker.tag = DragAndDrop.MarkerTag;
            marker.layer = MarkerLayer;
            marker.transform.position = SlotPosition(p);
            // Alpha 0 keeps the marker invisible at the start; Highlighted counts a slot as lit
            // once its alpha is above 0.
            marker.AddComponent<SpriteRenderer>().color = new Color(1f, 0.8f, 0.3f, 0f);
            marker.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.02f);
            var pivot = Child(marker, "Pivot");
            // The pivot sits 0.05 nearer the camera than its marker, so a piece resting on the
            // slot lies in front of the marker's box. OnSlot compares with this point, not with
            // the marker.
            pivot.transform.localPosition = new Vector3(0f, 0f, -0.05f);
            Markers.Add(marker);
            Pivots.Add(pivot);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            var home = Child(Board, "Home" + i);
            home.transform.position = HomePosition(i);
            if (kind == Kind.Gears) home.AddComponent<Gear>().SetTypes(pieces[i].Axis, pieces[i].Type);
            else home.AddComponent<Logic>().SetTypes(pieces[i].Axis, pieces[i].Type);
            // The piece starts at local position zero under its home, which is what AtHome tests
            // for.
            var piece = Child(home, "Piece" + i);
            piece.tag = DragAndDrop.PieceTag;
            piece.layer = PieceLayer;
            piece.transform.localScale = new Vector3(pieces[i].Size, pieces[i].Size, 0.05f);
            var body = piece.AddComponent<PhysicsBody>();
            body.useGravity = false;
            var mesh = piece.AddComponent<MeshCollider>();
            mesh.shape = "cube";
            mesh.convex = true;
            mesh.isTrigger = true;
            if (kind == Kind.Gears) piece.AddComponent<GearCheckCollision>();
            else piece.AddComponent<LogicCheckCollision>();
            Homes.Add(home);
        }

        if (kind == Kind.Gears)
        {
            var g = Board.AddComponent<GearsPuzzle>();
            // The lists are copied into new ones, so changes the puzzle makes to its own lists
            // leave Pivots and Homes intact for the helpers.
            g.pivotGearList = new(Pivots);
            g.GearList = new(Homes);
            g.AxisTypeList = slots.Select(s => s.Axis).ToList();
            g.GearsTypeList = slots.Select(s => s.Type).ToList();
            g.GearsUseOrFakeList = slots.Select(s => s.Decoy).ToList();
            g.AxisRotationRight = slots.Select(s => s.RotateRight).ToList();
            // This list has one entry per piece, whereas the type, decoy, rotation and position
            // lists around it have one per slot.
            g.GearsInitPositionWhenStart = pieces.Select(x => !x.Fixed).ToList();
            g.GearsPositionList = slots.Select(_ => -1).ToList();
            Puzzle = g;
        }
        else
        {
            var l = Board.AddComponent<LogicsPuzzle>();
            l.pivotLogicList = new(Pivots);
            l.LogicList = new(Homes);
            l.AxisTypeList = slots.Select(s => s.Axis).ToList();
            l.LogicsTypeList = slots.Select(s => s.Type).ToList();
            l.LogicsUseOrFakeList = slots.Select(s => s.Decoy).ToList();
            l.LogicsInitPositionWhenStart = pieces.Select(x => !x.Fixed).ToList();
            l.LogicsPositionList = slots.Select(_ => -1).ToList();
            Puzzle = l;
        }
        Puzzle.myLayer = 1 << PieceLayer;
        Puzzle.a_Reset = ResetClip;
        // The callback runs after the defaults are set and before the board joins the scene, so a
        // test can override any field and the puzzle starts with the changed value.
        configure?.Invoke(Puzzle);
        var hook = Board.AddComponent<SaveData>();
        // The hook finds the puzzle by type name, so the name is taken from the instance and fits
        // either kind of board.
        hook.methodsList.Add(new EditorMethodsList.MethodsList { obj = Board, scriptRef = Puzzle.GetType().Name });
        F.Loop.AddToActiveScene(Board);
        F.Frames(2);
        // The restore call comes after the board has joined the scene and run two frames; the
        // frame after it lets the puzzle act on the call before the test begins.
        Puzzle.saveSystemInitGameObject("");
        F.Frames(1);
    }

    /// <summary>
    /// Slot 1 is at the centre: slots 0, 1 and 2 have x -0.6, 0 and 0.6, and further slots continue
    /// to the right.
    /// </summary>
    public static Vector3 SlotPosition(int p) => new((p - 1) * SlotSpacing, 0.3f, BoardZ);
    /// <summary>
    /// Four homes are centred, at x -0.75, -0.25, 0.25 and 0.75, and stand 0.1 nearer the camera
    /// than the slots.
    /// </summary>
    public static Vector3 HomePosition(int i) => new((i - 1.5f) * 0.5f, -0.6f, BoardZ - 0.1f);

    static SceneObject Child(SceneObject parent, string name, bool active = true) => PuzzleScene.Child(parent, name, active);

    /// <summary>
    /// Relies on the piece staying the first child of its home, even while it lies on a slot.
    /// </summary>
    public Transform PieceOf(int i) => Homes[i].transform.GetChild(0);
    /// <summary>
    /// The limit is on the squared length, so the piece may be off by less than 0.00001 units.
    /// </summary>
    public bool AtHome(int i) => PieceOf(i).localPosition.LengthSquared() < 1e-10f;
    public bool OnSlot(int i, int p) => Vector3.DistanceSquared(PieceOf(i).position, Pivots[p].transform.position) < 1e-10f;
    public bool Highlighted(int p) => Markers[p].GetComponent<SpriteRenderer>().color.a > 0f;

    public void UseDevice(Device d) => PuzzleScene.UseDevice(Gm, d == Device.Gamepad, d == Device.Touch);

    /// <summary>The board enters focus the way a door or drawer brings it (no glide), with "Focus" pushed.</summary>
    public void Focus() => PuzzleScene.Focus(F, Gm, Access, Board);

    public void LeaveFocus()
    {
        Gm._backInputs.ExitFocusMode();
        Gm.b_focusModeIsActivated = false;
    }

    Vector2 Screen(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOfPiece(int i) => Screen(PieceOf(i).position);
    /// <summary>
    /// Aims at the marker because it carries the box collider; the pivot is a bare object.
    /// </summary>
    public Vector2 ScreenOfSlot(int p) => Screen(Markers[p].transform.position);
    /// <summary>A point on screen with neither a piece nor a slot under it.</summary>
    public static readonly Vector2 Empty = new(60f, 660f);

    /// <summary>Takes piece <paramref name="i"/> with the device and holds it (the finger stays down).</summary>
    public void Take(int i, Device d)
    {
        // Read from where the piece is now, so a piece already placed on a slot can be taken again
        // from there.
        var at = ScreenOfPiece(i);
        switch (d)
        {
            case Device.Mouse:
                Devices.SetMousePosition(at.X, at.Y);
                Devices.SetKey(KeyCode.Mouse0, true);
                F.Frames(1);
                break;
            case Device.Gamepad:
                ReticuleObject.transform.position = new Vector3(at, 0f);
                // With the gamepad a full press and release takes the piece, and it stays held
                // with the button up; a second press in Release drops it. Mouse and touch hold the
                // piece by staying down instead.
                Devices.SetKey(KeyCode.JoystickButton0, true);
                F.Frames(1);
                Devices.SetKey(KeyCode.JoystickButton0, false);
                F.Frames(1);
                break;
            case Device.Touch:
                Devices.TouchDown(1, at.X, at.Y);
                F.Frames(1);
                break;
        }
    }

    /// <summary>Moves the held piece's pointer to <paramref name="to"/> for a few frames.</summary>
    public void MoveTo(Vector2 to, Device d)
    {
        // The position is set again before each of the three frames, so the drag has several
        // updates to bring the piece to the target before the drop.
        for (int k = 0; k < 3; k++)
        {
            switch (d)
            {
                case Device.Mouse: Devices.SetMousePosition(to.X, to.Y); break;
                case Device.Gamepad: ReticuleObject.transform.position = new Vector3(to, 0f); break;
                case Device.Touch: Devices.TouchMove(1, to.X, to.Y); break;
            }
            F.Frames(1);
        }
    }

    /// <summary>Lets go where the pointer is, then runs the frames the drop takes.</summary>
    public void Release(Device d)
    {
        switch (d)
        {
            case Device.Mouse: Devices.SetKey(KeyCode.Mouse0, false); break;
            case Device.Gamepad: Devices.SetKey(KeyCode.JoystickButton0, true); break;
            case Device.Touch: Devices.TouchUp(1); break;
        }
        F.Frames(1);
        // The button goes up only after a frame with it down, so the game sees the press that
        // drops the piece, and the next Take starts from a released button.
        if (d == Device.Gamepad) Devices.SetKey(KeyCode.JoystickButton0, false);
        F.Frames(8);
    }

    /// <summary>
    /// The slot's screen point is worked out before the piece is taken. To drop a piece away from
    /// the slots, pass Empty to the other overload.
    /// </summary>
    public void Carry(int piece, int slot, Device d = Device.Mouse) => Carry(piece, ScreenOfSlot(slot), d);

    public void Carry(int piece, Vector2 to, Device d = Device.Mouse)
    {
        Take(piece, d);
        MoveTo(to, d);
        Release(d);
    }

    public string[] Sounds() => F.Loop.Audio.Voices.Select(v => v.Clip.name).ToArray();

    public void Dispose() => F.Dispose();
}

/// <summary>
/// Gear and Logic keep their type in differently named fields; these extensions give both one call,
/// so the constructor can treat the two kinds alike.
/// </summary>
static class DragBoardPieceTypes
{
    public static void SetTypes(this Gear g, int axis, int type) { g.i_AxisType = axis; g.i_GearType = type; }
    public static void SetTypes(this Logic l, int axis, int type) { l.i_AxisType = axis; l.i_LogicType = type; }
}
