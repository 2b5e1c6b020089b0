// PuzzleScreens: plays the study's keypad safe in a real window, once with keyboard and mouse, once with a
// gamepad (its cursor and validation button) and once by touch, and saves the screens each player sees: the
// safe's icon, the keypad in focus, a partial code, a wrong code blinking, the clue screen with its padlocks,
// an unlocked clue, and the safe open after the right code. The inputs are device events written each frame
// by a small scheduled input source, aimed at where the camera shows a key or the canvas places a button.
// `dotnet run --project bench/Latchwork.Bench -- puzzle-screens DIR [fr]` (under xvfb-run without a display;
// "fr" plays it in French).
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Latchwork.Game;

namespace Latchwork.Bench.Window;

public static class PuzzleScreens
{
    public enum Device { Mouse, Gamepad, Touch }

    public static int Run(string outDir, TextWriter output, bool french = false)
    {
        Directory.CreateDirectory(outDir);
        int rc = 0;
        foreach (var d in new[] { Device.Mouse, Device.Gamepad, Device.Touch })
            rc |= RunOne(d, outDir, output, french);
        output.WriteLine($"puzzle screens written to {outDir}");
        return rc;
    }

    /// <summary>Actions at given frames; each runs when the input source is sampled for its frame.</summary>
    sealed class Schedule : IInputSource
    {
        readonly SortedDictionary<int, List<Action<InputDevices>>> at = new();
        public int Frame = 1;
        public void Do(Action<InputDevices> a, int wait = 1)
        {
            if (!at.TryGetValue(Frame, out var list)) at[Frame] = list = new();
            list.Add(a);
            Frame += wait;
        }
        public void Wait(int frames) => Frame += frames;
        public void Sample(InputDevices devices, int frame)
        {
            if (at.TryGetValue(frame, out var list)) foreach (var a in list) a(devices);
        }
    }

    static int RunOne(Device device, string outDir, TextWriter output, bool french)
    {
        using var loop = GameContent.Open("puzzle-screens", out var data);
        var content = GameContent.Folder();
        if (french) loop.Prefs.SetInt("currentLanguage", 1);   // the options' stored choice, read as the scene starts
        loop.Scenes.Load(1);
        loop.Input.DevicesEnabled = false;
        var s = new Schedule();
        loop.Input.AddSource(s);
        var o = new WindowRunOptions { VSync = false, ContentDir = content, Out = output };
        string name = device.ToString().ToLowerInvariant();
        void Shot(string what) => o.Screenshots.Add((s.Frame, Path.Combine(outDir, $"{name}_{what}.png")));

        s.Wait(30);
        // Tell the game which device plays: a key, a gamepad button or a touch away from every button.
        s.Do(d => { if (device == Device.Gamepad) d.SetKey(KeyCode.JoystickButton5, true); else if (device == Device.Touch) d.TouchDown(9, 640, 500); else d.SetKey(KeyCode.LeftShift, true); }, 2);
        s.Do(d => { if (device == Device.Gamepad) d.SetKey(KeyCode.JoystickButton5, false); else if (device == Device.Touch) d.TouchUp(9); else d.SetKey(KeyCode.LeftShift, false); }, 10);
        s.Do(_ => StandBeforeTheSafe(), 40);
        Shot("1_safe_icon");
        s.Wait(1);
        Activate(s, device, () => IconOfKeypad(), icon: true);
        s.Wait(150);
        Shot("2_keypad_focus");
        s.Wait(1);
        foreach (var k in "12") { Press(s, device, Key(k)); s.Wait(8); }
        s.Wait(10);
        Shot("3_partial_code");
        s.Wait(1);
        foreach (var k in "34") { Press(s, device, Key(k)); s.Wait(8); }
        s.Wait(90);
        Press(s, device, () => UiPoint("btn_Clue"), ui: true);
        s.Wait(40);
        Shot("4_clue_locked");
        s.Wait(1);
        Press(s, device, () => UiPoint("Btn_Next"), ui: true);
        s.Wait(10);
        Press(s, device, () => UiPoint("Btn_Next"), ui: true);
        s.Wait(15);
        Shot("5_clue_waits_for_the_one_before");
        s.Wait(1);
        Press(s, device, () => UiPoint("Btn_Next"), ui: true);   // round to the first clue
        s.Wait(10);
        Press(s, device, () => UiPoint("Btn_Unlock"), ui: true);
        s.Wait(150);
        Shot("6_clue_unlocked");
        s.Wait(1);
        Press(s, device, () => UiPoint("Btn_Close"), ui: true);
        s.Wait(40);
        foreach (var k in "1884") { Press(s, device, Key(k)); s.Wait(8); }
        s.Wait(30);
        Shot("7_right_code");
        s.Wait(700);   // the solved sequence's 1.6 s and the glide back, at any frame rate the window reaches
        Shot("8_safe_open");
        s.Wait(2);
        o.Frames = s.Frame;

        int rc = new WindowRunner().Run(loop, o);
        var pad = SceneObject.Find("/Study_KeypadSafe/Keypad")?.GetComponent<DigicodePuzzle>();
        output.WriteLine($"{name}: keypad solved {pad?.b_PuzzleSolved}, clue 1 locked {SceneObject.Find("/Study_KeypadSafe/Keypad/ClueBox")?.GetComponent<Tulm_Clue>()?.clueList[0].b_Lock}");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return rc;
    }

    /// <summary>The player a step in front of the safe, looking at its keypad.</summary>
    static void StandBeforeTheSafe()
    {
        var gm = ingameGlobalManager.instance;
        var player = gm.currentPlayer;
        var move = player.GetComponent<characterMovement>();
        player.transform.position = new Vector3(-1.2f, 0f, -1.45f);
        player.GetComponent<PhysicsBody>().velocity = Vector3.Zero;
        var target = SceneObject.Find("/Study_KeypadSafe/Keypad/Icon").transform.position;
        var head = move.objCamera;
        var dir = target - head.position;
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * 180f / MathF.PI;
        move.mouseY = pitch;
        head.localEulerAngles = new Vector3(pitch, yaw - player.transform.eulerAngles.Y, 0f);
    }

    static Func<Vector2> Key(char k) => () =>
    {
        var cam = Camera.main;
        var p = SceneObject.Find("/Study_KeypadSafe/Keypad/" + k).transform.position;
        var sp = cam.WorldToScreenPoint(p);
        return new Vector2(sp.X, sp.Y);
    };

    static Vector2 UiPoint(string objectName)
    {
        foreach (var rect in FindAll(objectName))
            if (rect.gameObject.activeInHierarchy) return rect.position;
        return new Vector2(-100, -100);
    }

    static IEnumerable<UIRect> FindAll(string name)
    {
        foreach (var root in new[] { "Grp_Canvas" })
        {
            var r = SceneObject.Find(root);
            if (r == null) continue;
            foreach (var rect in r.GetComponentsInChildren<UIRect>(includeInactive: true))
                if (rect.gameObject.name == name) yield return rect;
        }
    }

    static Vector2 IconOfKeypad()
    {
        var gm = ingameGlobalManager.instance;
        var canvas = gm.canvasPlayerInfos;
        int i = canvas.gameobjectList.IndexOf(SceneObject.Find("/Study_KeypadSafe/Keypad/Icon"));
        var icon = i >= 0 ? canvas.objrefList[i].GetComponent<UIRect>() : null;
        return icon != null ? icon.position : new Vector2(Screen.width / 2f, Screen.height / 2f);
    }

    /// <summary>The object icon: keyboard and gamepad players aim with the centre reticule and click; touch taps the icon.</summary>
    static void Activate(Schedule s, Device device, Func<Vector2> where, bool icon)
    {
        if (device == Device.Touch) { Press(s, device, where); return; }
        s.Do(d => d.SetKey(device == Device.Gamepad ? KeyCode.JoystickButton0 : KeyCode.Mouse0, true), 2);
        s.Do(d => d.SetKey(device == Device.Gamepad ? KeyCode.JoystickButton0 : KeyCode.Mouse0, false), 1);
    }

    /// <summary>A press at a screen point: the mouse moves there and clicks, the gamepad cursor moves there and
    /// the validation button goes down, or a finger taps there.</summary>
    static void Press(Schedule s, Device device, Func<Vector2> where, bool ui = false)
    {
        switch (device)
        {
            case Device.Mouse:
                s.Do(d => { var p = where(); d.SetMousePosition(p.X, p.Y); }, 2);
                s.Do(d => d.SetKey(KeyCode.Mouse0, true), 2);
                s.Do(d => d.SetKey(KeyCode.Mouse0, false), 1);
                break;
            case Device.Gamepad:
                s.Do(_ => { var p = where(); ingameGlobalManager.instance._joystickReticule?.newPosition(p.X, p.Y); }, 3);
                s.Do(d => d.SetKey(KeyCode.JoystickButton0, true), 2);
                s.Do(d => d.SetKey(KeyCode.JoystickButton0, false), 1);
                break;
            case Device.Touch:
                Vector2 at = default;
                s.Do(d => { at = where(); d.TouchDown(1, at.X, at.Y); }, 2);
                s.Do(d => d.TouchUp(1), 1);
                break;
        }
    }
}
