// The pieces every puzzle test scene builds in code the same way: the manager with its gamepad buttons and back
// handler on a 1280x720 screen, a main camera looking down +z, the player information canvas under
// "Grp_Canvas" with its puzzle buttons and gamepad reticule, a puzzle object with its audio source, focus
// camera, access conditions and solved actions, and the device switch, focus entry and one-press steps.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

static class PuzzleScene
{
    /// <summary>The manager on desktop inputs (gamepad buttons 3 back and 4 select), with its back handler.</summary>
    public static ingameGlobalManager Manager(GameFixture f)
    {
        f.Loop.App.ScreenWidth = 1280;
        f.Loop.App.ScreenHeight = 720;
        var gm = f.Manager(m =>
        {
            m.inputListOfStringGamepadButton = new List<KeyCode> { 0, 0, 0, KeyCode.JoystickButton1, KeyCode.JoystickButton0 };
            m.b_DesktopInputs = true;
            m.b_Joystick = false;
        });
        gm._backInputs = gm.gameObject.AddComponent<backInputs>();
        return gm;
    }

    /// <summary>The main camera at the origin; <paramref name="furnish"/> adds to it before it joins the scene.</summary>
    public static Camera MainCamera(GameFixture f, Action<SceneObject> furnish = null)
    {
        var camObject = SceneObject.CreateDetached("MainCamera");
        camObject.tag = "MainCamera";
        var cam = camObject.AddComponent<Camera>();
        furnish?.Invoke(camObject);
        f.Loop.AddToActiveScene(camObject);
        return cam;
    }

    /// <summary>The player information canvas with its reset and not-available buttons (hidden) and the gamepad
    /// reticule; <paramref name="furnish"/> adds the scene's own parts before it joins the scene.</summary>
    public static UIVariousFunctions PlayerCanvas(GameFixture f, ingameGlobalManager gm, out SceneObject reticule,
        Action<SceneObject, UIVariousFunctions> furnish = null)
    {
        var group = SceneObject.CreateDetached("Grp_Canvas");
        var canvasObject = Child(group, "Canvas_PlayerInfos");
        var canvas = canvasObject.AddComponent<UIVariousFunctions>();
        canvas.obj_ResetPuzzle = Child(canvasObject, "btn_ResetPuzzle", active: false);
        canvas.obj_PuzzleNotAvailable = Child(canvasObject, "obj_PuzzleNotAvailable", active: false);
        reticule = Child(canvasObject, "ReticuleJoystick");
        canvas.ReticuleJoystick = reticule.transform;
        furnish?.Invoke(canvasObject, canvas);
        f.Loop.AddToActiveScene(group);
        gm.canvasPlayerInfos = canvas;
        return canvas;
    }

    /// <summary>The puzzle's detached object: a silent audio source, the focus camera, access conditions with no
    /// item needed and solved actions playing <paramref name="solvedClip"/> with no events.</summary>
    public static SceneObject PuzzleObject(string name, AudioClip solvedClip,
        out conditionsToAccessThePuzzle access, out actionsWhenPuzzleIsSolved solved)
    {
        var root = SceneObject.CreateDetached(name);
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<focusCamEffect>();
        access = root.AddComponent<conditionsToAccessThePuzzle>();
        access.inventoryIDList = new List<idList>();
        solved = root.AddComponent<actionsWhenPuzzleIsSolved>();
        solved.a_puzzleSolved = solvedClip;
        solved.listOfEvent = new List<ListOfEvent>();
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        if (!active) o.SetActive(false);
        return o;
    }

    public static void UseDevice(ingameGlobalManager gm, bool gamepad, bool touch)
    {
        gm.b_DesktopInputs = !touch;
        gm.b_Joystick = gamepad;
    }

    /// <summary>The puzzle enters focus the way a door or drawer brings it (no glide), with "Focus" pushed.</summary>
    public static void Focus(GameFixture f, ingameGlobalManager gm, conditionsToAccessThePuzzle access, SceneObject root)
    {
        gm.b_focusModeIsActivated = true;
        gm.navigationList.Add("Focus");
        access.F_PuzzleInsideDoorOrDrawer(root);
        f.Frames(2);
    }

    /// <summary>Presses the screen point <paramref name="at"/> with the mouse, the gamepad reticule or a touch:
    /// one frame down, one up.</summary>
    public static void Press(GameFixture f, SceneObject reticule, Vector2 at, bool gamepad, bool touch)
    {
        var devices = f.Loop.Input.Devices;
        if (touch)
        {
            devices.TouchDown(1, at.X, at.Y);
            f.Frames(1);
            devices.TouchUp(1);
        }
        else if (gamepad)
        {
            reticule.transform.position = new Vector3(at, 0f);
            devices.SetKey(KeyCode.JoystickButton0, true);
            f.Frames(1);
            devices.SetKey(KeyCode.JoystickButton0, false);
        }
        else
        {
            devices.SetMousePosition(at.X, at.Y);
            devices.SetKey(KeyCode.Mouse0, true);
            f.Frames(1);
            devices.SetKey(KeyCode.Mouse0, false);
        }
        f.Frames(1);
    }
}
