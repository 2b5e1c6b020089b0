// PlayerScreens: opens the study in a real window and saves the screens a player of each device sees:
// the gamepad cursor as a focus view shows it (centred, then pushed to a corner by the stick), and the
// window's voice line with its subtitle. `dotnet run --project bench/Latchwork.Bench -- player-screens DIR`
// (under xvfb-run without a display). The touch layout is shot with the executable's own flags (README).
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Latchwork.Game;

namespace Latchwork.Bench.Window;

public static class PlayerScreens
{
    public static int Run(string outDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        using var loop = GameContent.Open("screens", out var data);
        var content = GameContent.Folder();
        loop.Scenes.Load(1);
        // Frame 20: a gamepad button (gamepad mode); 40: a focus view opens; 60-85: the stick pushes right and up.
        var script = ScriptInputSource.Parse(
            "20 pad-down JoystickButton0\n21 pad-up JoystickButton0\n60 pad-axis LeftStickX 1\n60 pad-axis LeftStickY 1\n140 pad-axis LeftStickX 0\n140 pad-axis LeftStickY 0\n",
            "player-screens", loop.App);
        loop.Input.AddSource(script);
        loop.Input.DevicesEnabled = false;
        var o = new WindowRunOptions { Frames = 340, VSync = false, ContentDir = content, Out = output };
        o.Screenshots.Add((55, Path.Combine(outDir, "gamepad_cursor_centre.png")));
        o.Screenshots.Add((150, Path.Combine(outDir, "gamepad_cursor_corner.png")));
        o.Screenshots.Add((330, Path.Combine(outDir, "window_voice_subtitle.png")));
        o.Screenshots.Add((338, Path.Combine(outDir, "trapdoor_corner.png")));
        o.AfterDraw = l =>
        {
            var gm = ingameGlobalManager.instance;
            if (gm == null) return;
            int f = l.Clock.frameCount;
            if (f == 40)
            {
                // What opening a door's focus view does for a gamepad player: the cursor is confined and shown.
                var focus = SceneObject.CreateDetached("FocusStandIn");
                gm.currentobjTranslateRotate = focus.AddComponent<objTranslateRotate>();
                l.AddToActiveScene(focus);
                gm.StartRoutine(gm.changeLockStateConfined(true));
            }
            if (f == 160 || f == 170)
            {
                // Into the window's voice trigger, then a step back to see the window while the line plays.
                if (f == 160) gm.StartRoutine(gm.changeLockStateLock());
                var player = gm.currentPlayer;
                player.transform.position = f == 160 ? new Vector3(2.3f, 0f, -0.6f) : new Vector3(0.6f, 0f, -0.6f);
                player.GetComponent<characterMovement>().objCamera.localEulerAngles = new Vector3(0f, 90f, 0f);
            }
            if (f == 333)
            {
                // The open trapdoor in the south-west corner, seen from the middle of the room.
                var player = gm.currentPlayer;
                player.transform.position = new Vector3(-1.0f, 0f, -0.6f);
                player.GetComponent<characterMovement>().objCamera.localEulerAngles = new Vector3(35f, 225f, 0f);
            }
        };
        int rc = new WindowRunner().Run(loop, o);
        try { Directory.Delete(data, true); } catch (IOException) { }
        output.WriteLine($"player screens written to {outDir}");
        return rc;
    }
}
