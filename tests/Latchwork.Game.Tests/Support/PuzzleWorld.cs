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
        F.Loop.App.ScreenWidth = 1280;
        F.Loop.App.ScreenHeight = 720;
        Gm = F.Manager(m =>
        {
            m.inputListOfStringGamepadButton = new List<KeyCode> { 0, 0, 0, KeyCode.JoystickButton1, KeyCode.JoystickButton0 };
            m.b_DesktopInputs = true;
            m.b_Joystick = false;
        });
        Gm.gameObject.AddComponent<backInputs>();
        Gm._backInputs = Gm.GetComponent<backInputs>();

        var camObject = SceneObject.CreateDetached("MainCamera");
        camObject.tag = "MainCamera";
        Cam = camObject.AddComponent<Camera>();
        new SceneObject("CameraChild").transform.SetParent(camObject.transform, false);
        var listener = new SceneObject("Listener") { tag = "a_Listener" };
        listener.transform.SetParent(camObject.transform, false);
        F.Loop.AddToActiveScene(camObject);

        var group = SceneObject.CreateDetached("Grp_Canvas");
        var canvasObject = Child(group, "Canvas_PlayerInfos");
        Canvas = canvasObject.AddComponent<UIVariousFunctions>();
        Canvas.obj_ResetPuzzle = Child(canvasObject, "btn_ResetPuzzle", active: false);
        Canvas.obj_PuzzleNotAvailable = Child(canvasObject, "obj_PuzzleNotAvailable", active: false);
        Canvas.obj_Btn_Mobile_ExitPuzzle = Child(canvasObject, "btn_Mobile_ExitPuzzle", active: false);
        Canvas.obj_Grp_InfoPuzzle = Child(canvasObject, "Grp_InfoPuzzle");
        Canvas.obj_PuzzleClue = Child(Canvas.obj_Grp_InfoPuzzle, "btn_Clue", active: false);
        Canvas.obj_PuzzleClue.AddComponent<Tulm_ClueButton>();
        ReticuleObject = Child(canvasObject, "ReticuleJoystick");
        Canvas.ReticuleJoystick = ReticuleObject.transform;
        Canvas._infoUI = Child(canvasObject, "UI_Infos").AddComponent<infoUI>();
        F.Loop.AddToActiveScene(group);
        Gm.canvasPlayerInfos = Canvas;

        Keypad = SceneObject.CreateDetached("Keypad");
        Keypad.AddComponent<AudioSource>().playOnAwake = false;
        Keypad.AddComponent<focusCamEffect>();
        Access = Keypad.AddComponent<conditionsToAccessThePuzzle>();
        Access.inventoryIDList = new List<idList>();
        Solved = Keypad.AddComponent<actionsWhenPuzzleIsSolved>();
        Solved.a_puzzleSolved = SolvedSound;
        Solved.listOfEvent = new List<ListOfEvent>();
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

    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        if (!active) o.SetActive(false);
        return o;
    }

    public void UseDevice(Device d)
    {
        Gm.b_DesktopInputs = d != Device.Touch;
        Gm.b_Joystick = d == Device.Gamepad;
    }

    /// <summary>The puzzle enters focus the way a door or drawer brings it (no glide), with "Focus" pushed.</summary>
    public void Focus()
    {
        Gm.b_focusModeIsActivated = true;
        Gm.navigationList.Add("Focus");
        Access.F_PuzzleInsideDoorOrDrawer(Keypad);
        F.Frames(2);
    }

    public Vector2 ScreenOf(string piece)
    {
        var p = Keypad.transform.Find(piece).position;
        var s = Cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses a piece with the device in use, one frame down, one frame up.</summary>
    public void Press(string piece, Device d)
    {
        var at = ScreenOf(piece);
        switch (d)
        {
            case Device.Mouse:
                Devices.SetMousePosition(at.X, at.Y);
                Devices.SetKey(KeyCode.Mouse0, true);
                F.Frames(1);
                Devices.SetKey(KeyCode.Mouse0, false);
                break;
            case Device.Gamepad:
                ReticuleObject.transform.position = new Vector3(at, 0f);
                Devices.SetKey(KeyCode.JoystickButton0, true);
                F.Frames(1);
                Devices.SetKey(KeyCode.JoystickButton0, false);
                break;
            case Device.Touch:
                Devices.TouchDown(1, at.X, at.Y);
                F.Frames(1);
                Devices.TouchUp(1);
                break;
        }
        F.Frames(1);
    }

    public void Type(string keys, Device d = Device.Mouse)
    {
        foreach (var c in keys) Press(c.ToString(), d);
    }

    public string[] Sounds() => F.Loop.Audio.Voices.Select(v => v.Clip.name).ToArray();

    public void Dispose() => F.Dispose();
}
