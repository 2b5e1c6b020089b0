// A small scene for one puzzle of a board kind (sliding tiles, levers, cylinders, pipes) built in code: the
// manager, a main camera looking down +z, the player information canvas with its puzzle buttons and gamepad
// reticule, and one puzzle object with its access conditions, solved actions, audio source and save hook.
// The test adds the pieces (a pivot per piece with a selectable child) and presses them with the mouse, the
// gamepad reticule or a touch.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

public enum BoardDevice { Mouse, Gamepad, Touch }

public sealed class BoardWorld<T> : IDisposable where T : PuzzleComponent, new()
{

    public readonly GameFixture F = new();
    public readonly ingameGlobalManager Gm;
    public readonly Camera Cam;
    public readonly SceneObject Root;
    public readonly T Puzzle;
    public readonly conditionsToAccessThePuzzle Access;
    public readonly actionsWhenPuzzleIsSolved Solved;
    public readonly SceneObject ReticuleObject;
    public InputDevices Devices => F.Loop.Input.Devices;

    public static readonly AudioClip MoveSound = AudioClip.FromLength("move", 0.1f);
    public static readonly AudioClip ResetSound = AudioClip.FromLength("reset", 0.1f);
    public static readonly AudioClip SolvedSound = AudioClip.FromLength("solved", 0.3f);

    /// <summary>Builds the scene; <paramref name="build"/> sets the puzzle's fields and adds its pieces before
    /// the puzzle object joins the scene (so its creation call sees them).</summary>
    public BoardWorld(Action<BoardWorld<T>, T> build)
    {
        Gm = PuzzleScene.Manager(F);
        Cam = PuzzleScene.MainCamera(F);
        PuzzleScene.PlayerCanvas(F, Gm, out ReticuleObject, (canvasObject, canvas) =>
        {
            canvas.obj_Btn_Mobile_ExitPuzzle = Child(canvasObject, "btn_Mobile_ExitPuzzle", active: false);
            canvas._infoUI = Child(canvasObject, "UI_Infos").AddComponent<infoUI>();
        });

        Root = PuzzleScene.PuzzleObject("Puzzle", SolvedSound, out Access, out Solved);
        Root.transform.position = new Vector3(-0.4f, 0.4f, 3f);
        Puzzle = Root.AddComponent<T>();
        Puzzle.myLayer = 1;
        var hook = Root.AddComponent<SaveData>();
        hook.methodsList.Add(new EditorMethodsList.MethodsList { obj = Root, scriptRef = typeof(T).Name });
        build(this, Puzzle);
        F.Loop.AddToActiveScene(Root);
        F.Frames(2);
    }

    /// <summary>A pivot named <paramref name="name"/> at <paramref name="local"/> under the puzzle, with a
    /// selectable child named <paramref name="pieceName"/> (the pivot's name when null).</summary>
    public SceneObject Pivot(string name, Vector3 local, string pieceName = null)
    {
        var pivot = Child(Root, name);
        pivot.transform.localPosition = local;
        var piece = Child(pivot, pieceName ?? "Piece");
        piece.tag = detectPuzzleClick.PieceTag;
        piece.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.05f);
        return pivot;
    }

    /// <summary>A plain object named <paramref name="name"/> at <paramref name="local"/> under the puzzle.</summary>
    public SceneObject Part(string name, Vector3 local)
    {
        var o = Child(Root, name);
        o.transform.localPosition = local;
        return o;
    }

    static SceneObject Child(SceneObject parent, string name, bool active = true) => PuzzleScene.Child(parent, name, active);

    public void UseDevice(BoardDevice d) => PuzzleScene.UseDevice(Gm, d == BoardDevice.Gamepad, d == BoardDevice.Touch);

    /// <summary>The puzzle enters focus the way a door or drawer brings it (no glide), with "Focus" pushed.</summary>
    public void Focus() => PuzzleScene.Focus(F, Gm, Access, Root);

    /// <summary>Presses the selectable child of <paramref name="pivot"/> with the device in use: one frame down, one up.</summary>
    public void Press(SceneObject pivot, BoardDevice d = BoardDevice.Mouse)
    {
        var s = Cam.WorldToScreenPoint(pivot.transform.GetChild(0).position);
        PuzzleScene.Press(F, ReticuleObject, new Vector2(s.X, s.Y), d == BoardDevice.Gamepad, d == BoardDevice.Touch);
    }

    /// <summary>Names of the clips started so far (the headless host never drains the events), in order.</summary>
    public string[] Sounds() => F.Loop.Audio.PendingEvents.Where(e => e.Kind == AudioVoiceEventKind.Started).Select(e => e.Voice.Clip.name).ToArray();

    public string Save() => Puzzle.ReturnSaveData();

    public void Dispose() => F.Dispose();
}
