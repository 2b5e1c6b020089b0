// BoardScreens: opens the cellar in a real window and saves what a player sees of its two drag-and-drop
// boards: the great clock and the door lock from the room, then in focus a gear carried by the mouse, by
// the gamepad cursor and by a finger (the slot under the pointer lit), the clock running, and the lock
// opening. `dotnet run --project bench/Latchwork.Bench -- board-screens DIR` (under xvfb-run without a
// display). The boards are entered as their icons do it, with the focus camera's glide.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Latchwork.Game;

namespace Latchwork.Bench.Window;

public static class BoardScreens
{
    const int SmallGearItem = 3;

    public static int Run(string outDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        using var loop = GameContent.Open("boards", out var data);
        var content = GameContent.Folder();
        loop.Scenes.Load(3);
        loop.Input.DevicesEnabled = false;
        var o = new WindowRunOptions { Frames = 820, VSync = false, ContentDir = content, Out = output };
        void Shot(int frame, string name) => o.Screenshots.Add((frame, Path.Combine(outDir, name)));
        Shot(38, "cellar_clock.png");
        Shot(48, "cellar_lock.png");
        Shot(165, "clock_mouse_carry.png");
        Shot(190, "clock_mouse_placed.png");
        Shot(236, "clock_gamepad_carry.png");
        Shot(306, "clock_touch_carry.png");
        Shot(345, "clock_running.png");
        Shot(725, "lock_mouse_carry.png");
        Shot(800, "lock_open.png");

        Stage clock = null, lockBoard = null;
        Stage current = null;
        var script = new List<(int frame, Action<ingameGlobalManager> act)>();
        void At(int f, Action<ingameGlobalManager> a) => script.Add((f, a));

        At(30, gm =>
        {
            clock = new Stage("GearsBoard");
            lockBoard = new Stage("LogicBoard");
            Look(gm, new Vector3(0.9f, 0f, -0.6f), 90f, 5f);
        });
        At(40, gm => Look(gm, new Vector3(-1.4f, 0f, 0.7f), 0f, 5f));
        At(55, gm =>
        {
            gm.currentPlayerInventoryList.Add(SmallGearItem);
            gm.currentPlayerInventoryObjectVisibleList.Add(true);
            Device(gm, desktop: true, pad: false);
            current = clock;
            clock.Focus(gm);
        });
        // The mouse carries the brass wheel to its arbor.
        Carry(At, 150, () => current, "Home_1", "Slot_1", Pointer.Mouse);
        // The gamepad cursor carries the copper wheel.
        At(205, gm => Device(gm, desktop: true, pad: true));
        Carry(At, 220, () => current, "Home_3", "Slot_3", Pointer.Pad);
        // A finger carries the small gear from the safe to its pin: the clock runs.
        At(280, gm => Device(gm, desktop: false, pad: false));
        Carry(At, 290, () => current, "Home_2", "Slot_2", Pointer.Touch);
        At(560, gm =>
        {
            Device(gm, desktop: true, pad: false);
            current = lockBoard;
            lockBoard.Focus(gm);
        });
        Carry(At, 650, () => current, "Rack_0", "Place_0", Pointer.Mouse);
        Carry(At, 680, () => current, "Rack_1", "Place_1", Pointer.Mouse);
        Carry(At, 710, () => current, "Rack_2", "Place_2", Pointer.Mouse);
        Carry(At, 750, () => current, "Rack_3", "Place_3", Pointer.Mouse);

        o.AfterDraw = l =>
        {
            var gm = ingameGlobalManager.instance;
            if (gm == null) return;
            int f = l.Clock.frameCount;
            foreach (var (frame, act) in script)
                if (frame == f) act(gm);
        };
        int rc = new WindowRunner().Run(loop, o);
        try { Directory.Delete(data, true); } catch (IOException) { }
        output.WriteLine($"board screens written to {outDir}");
        return rc;
    }

    enum Pointer { Mouse, Pad, Touch }

    /// <summary>Takes a piece, carries it over 20 frames and lets go on the slot.</summary>
    static void Carry(Action<int, Action<ingameGlobalManager>> at, int start, Func<Stage> stage, string home, string slot, Pointer p)
    {
        static InputDevices D() => EngineLoop.Current.Input.Devices;
        at(start, gm =>
        {
            var s = stage();
            var from = s.ScreenOf(s.Piece(home).position);
            switch (p)
            {
                case Pointer.Mouse: D().SetMousePosition(from.X, from.Y); D().SetKey(KeyCode.Mouse0, true); break;
                case Pointer.Pad: gm._joystickReticule?.newPosition(from.X, from.Y); D().SetKey(PadButton(gm), true); break;
                case Pointer.Touch: D().TouchDown(1, from.X, from.Y); break;
            }
        });
        if (p == Pointer.Pad) at(start + 1, gm => D().SetKey(PadButton(gm), false));
        for (int k = 2; k <= 21; k++)
        {
            int step = k;
            at(start + k, gm =>
            {
                var s = stage();
                var from = s.ScreenOf(s.Root.transform.Find(home).position);
                var to = s.ScreenOf(s.Root.transform.Find(slot).position);
                Move(gm, p, Vector2.Lerp(from, to, MathF.Min(1f, step / 16f)));
            });
        }
        at(start + 22, gm =>
        {
            switch (p)
            {
                case Pointer.Mouse: D().SetKey(KeyCode.Mouse0, false); break;
                case Pointer.Pad: D().SetKey(PadButton(gm), true); break;
                case Pointer.Touch: D().TouchUp(1); break;
            }
        });
        if (p == Pointer.Pad) at(start + 23, gm => D().SetKey(PadButton(gm), false));
    }

    static KeyCode PadButton(ingameGlobalManager gm) =>
        gm.inputListOfStringGamepadButton.Count > 4 ? gm.inputListOfStringGamepadButton[4] : KeyCode.JoystickButton0;

    static void Move(ingameGlobalManager gm, Pointer p, Vector2 to)
    {
        var d = EngineLoop.Current.Input.Devices;
        switch (p)
        {
            case Pointer.Mouse: d.SetMousePosition(to.X, to.Y); break;
            case Pointer.Pad: gm._joystickReticule?.newPosition(to.X, to.Y); break;
            case Pointer.Touch: d.TouchMove(1, to.X, to.Y); break;
        }
    }

    static void Device(ingameGlobalManager gm, bool desktop, bool pad)
    {
        gm.b_DesktopInputs = desktop;
        gm.b_Joystick = pad;
        if (gm.reticuleJoystickImage != null) gm.reticuleJoystickImage.gameObject.SetActive(desktop && pad);
        if (gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(!desktop);
        if (gm.reticule != null) gm.reticule.SetActive(false);   // in focus the pointer is the mouse, the cursor or a finger
    }

    static void Look(ingameGlobalManager gm, Vector3 at, float yaw, float pitch)
    {
        var player = gm.currentPlayer;
        if (player == null) return;
        player.transform.SetPositionAndRotation(at, Quaternion.Identity);
        player.GetComponent<characterMovement>().objCamera.localEulerAngles = new Vector3(pitch, yaw, 0f);
    }

    /// <summary>One board of the cellar.</summary>
    sealed class Stage
    {
        public readonly SceneObject Root;
        readonly conditionsToAccessThePuzzle access;

        public Stage(string board)
        {
            Root = SceneObject.Find(board);
            access = Root.GetComponent<conditionsToAccessThePuzzle>();
        }

        public Transform Piece(string home) => Root.transform.Find(home).GetChild(0);

        /// <summary>As the board's icon does it: the camera glides to the focus view (about a second).</summary>
        public void Focus(ingameGlobalManager gm) => access.F_ActivateFocus(Root);

        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.main.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
    }
}
