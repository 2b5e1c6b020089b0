// A small puzzle scene built in code: the manager, a main camera looking down +z, the player information
// canvas under "Grp_Canvas" with its puzzle buttons and gamepad reticule, and a keypad puzzle (keys "0".."9"
// and "btnPuzzleReset" as box pieces in front of the camera, a display text, an icon marker, a save hook).
// Helpers press a piece with the mouse, the gamepad reticule or a touch.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

public sealed class PuzzleWorld : IDisposable
{
    public enum Device { Mouse, Gamepad, Touch }

    public readonly GameFixture F = new();
    public readonly ingameGlobalManager Gm;
    public readonly Camera Cam;
    public readonly UIVariousFunctions Canvas;
    public readonly SceneObject Keypad;
    public readonly DigicodePuzzle Pad;
    public readonly conditionsToAccessThePuzzle Access;
    public readonly actionsWhenPuzzleIsSolved Solved;
    public readonly Text Display;
    public readonly SceneObject Marker;
    public readonly SceneObject ReticuleObject;
    public InputDevices Devices => F.Loop.Input.Devices;

    public static readonly AudioClip KeySound = AudioClip.FromLength("key", 0.1f);
    public static readonly AudioClip WrongSound = AudioClip.FromLength("wrong", 0.1f);
    public static readonly AudioClip ResetSound = AudioClip.FromLength("reset", 0.1f);
    public static readonly AudioClip SolvedSound = AudioClip.FromLength("solved", 0.5f);

    public PuzzleWorld(string code = "1234", bool withSaveRegistry = false, Action<SceneObject> furnish = null)
    {
        Gm = PuzzleScene.Manager(F);
        Cam = PuzzleScene.MainCamera(F, camObject =>
        {
            new SceneObject("CameraChild").transform.SetParent(camObject.transform, false);
            var listener = new SceneObject("Listener") { tag = "a_Listener" };
            listener.transform.SetParent(camObject.transform, false);
        });
        Canvas = PuzzleScene.PlayerCanvas(F, Gm, out ReticuleObject, (canvasObject, canvas) =>
        {
            canvas.obj_Btn_Mobile_ExitPuzzle = Child(canvasObject, "btn_Mobile_ExitPuzzle", active: false);
            canvas.obj_Grp_InfoPuzzle = Child(canvasObject, "Grp_InfoPuzzle");
            canvas.obj_PuzzleClue = Child(canvas.obj_Grp_InfoPuzzle, "btn_Clue", active: false);
            canvas.obj_PuzzleClue.AddComponent<Tulm_ClueButton>();
            canvas._infoUI = Child(canvasObject, "UI_Infos").AddComponent<infoUI>();
        });

        Keypad = PuzzleScene.PuzzleObject("Keypad", SolvedSound, out Access, out Solved);
        Pad = Keypad.AddComponent<DigicodePuzzle>();
        Pad.myLayer = 1;
        Pad.resultCode = code;
        Pad.a_KeyPressed = KeySound;
        Pad.a_WrongCode = WrongSound;
        Pad.a_Reset = ResetSound;
        var hook = Keypad.AddComponent<SaveData>();
        hook.methodsList.Add(new EditorMethodsList.MethodsList { obj = Keypad, scriptRef = "DigicodePuzzle" });
        for (int k = 0; k < 10; k++)
        {
            var key = Piece(k.ToString(), KeyPosition(k));
            Pad.tilesList.Add(key);
            Pad.keyStringList.Add(k.ToString());
        }
        Piece(DigicodePuzzle.ResetPieceName, new Vector3(1.2f, -0.8f, 5f));
        var display = Child(Keypad, "Display");
        Display = display.AddComponent<Text>();
        Pad.txt_result = Display;
        Marker = Child(Keypad, "IconPosition");
        Pad.iconPosition = Marker;
        if (withSaveRegistry)
        {
            var lm = SceneObject.CreateDetached("LevelManager").AddComponent<LevelManager>();
            lm.listOfGameObjectForSaveSystem.Add(Keypad);
            lm.listState.Add(false);
            F.Loop.AddToActiveScene(lm.gameObject);
        }
        furnish?.Invoke(Keypad);
        F.Loop.AddToActiveScene(Keypad);
        F.Frames(2);
    }

    /// <summary>Keys 1..9 in three rows, 0 below the middle column.</summary>
    public static Vector3 KeyPosition(int k) => k == 0
        ? new Vector3(0f, -0.8f, 5f)
        : new Vector3(((k - 1) % 3 - 1) * 0.6f, (1 - (k - 1) / 3) * 0.6f + 0.4f, 5f);

    SceneObject Piece(string name, Vector3 at)
    {
        var o = Child(Keypad, name);
        o.tag = detectPuzzleClick.PieceTag;
        o.transform.position = at;
        o.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.1f);
        return o;
    }

    static SceneObject Child(SceneObject parent, string name, bool active = true) => PuzzleScene.Child(parent, name, active);

    public void UseDevice(Device d) => PuzzleScene.UseDevice(Gm, d == Device.Gamepad, d == Device.Touch);

    /// <summary>The puzzle enters focus the way a door or drawer brings it (no glide), with "Focus" pushed.</summary>
    public void Focus() => PuzzleScene.Focus(F, Gm, Access, Keypad);

    public Vector2 ScreenOf(string piece)
    {
        var p = Keypad.transform.Find(piece).position;
        var s = Cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses a piece with the device in use, one frame down, one frame up.</summary>
    public void Press(string piece, Device d)
    {
        PuzzleScene.Press(F, ReticuleObject, ScreenOf(piece), d == Device.Gamepad, d == Device.Touch);
    }

    public void Type(string keys, Device d = Device.Mouse)
    {
        foreach (var c in keys) Press(c.ToString(), d);
    }

    public string[] Sounds() => F.Loop.Audio.Voices.Select(v => v.Clip.name).ToArray();

    public void Dispose() => F.Dispose();
}
