// TouchScreens: opens the study in a real window and saves the pages a touch player sees: the touch layout in
// play, the letter in the reader and its notice, the inventory with a slot picked, the diary's list, the pause menu, the
// options and the controls page, the window's voice line with its subtitle, then the same inventory and pause menu as a gamepad player sees them.
// `dotnet run --project bench/Latchwork.Bench -- touch-screens DIR` (under xvfb-run without a display).
// The pages are opened the way their buttons open them; whether each device can press them is played
// headless in the game tests.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using Latchwork.Game;

namespace Latchwork.Bench.Window;

public static class TouchScreens
{
    public static int Run(string outDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        using var loop = GameContent.Open("touch-screens", out var data);
        var content = GameContent.Folder();
        loop.Scenes.Load(1);
        // Frame 20: a touch in a corner (touch mode); 400: a gamepad button (gamepad mode).
        var script = ScriptInputSource.Parse(
            "20 touch-down 0 8 8\n21 touch-up 0\n400 pad-down JoystickButton8\n401 pad-up JoystickButton8\n", "touch-screens", loop.App);
        loop.Input.AddSource(script);
        loop.Input.DevicesEnabled = false;
        var o = new WindowRunOptions { Frames = 500, VSync = false, ContentDir = content, Out = output };
        void Shot(int frame, string name) => o.Screenshots.Add((frame, Path.Combine(outDir, name)));
        Shot(60, "touch_1_play.png");
        Shot(100, "touch_2_reader.png");
        Shot(116, "touch_2_notice.png");
        Shot(150, "touch_3_inventory.png");
        Shot(190, "touch_4_diary.png");
        Shot(230, "touch_5_pause.png");
        Shot(260, "touch_6_options.png");
        Shot(290, "touch_7_controls.png");
        Shot(385, "touch_8_subtitle.png");
        Shot(440, "gamepad_1_inventory.png");
        Shot(480, "gamepad_2_pause.png");
        o.AfterDraw = l =>
        {
            var gm = ingameGlobalManager.instance;
            if (gm == null) return;
            int f = l.Clock.frameCount;
            void Click(string name) => SceneObject.Find(name)?.GetComponent<Button>()?.InvokeClick();
            switch (f)
            {
                case 40:
                    // Before the writing table, the letter and the drawer in view.
                    gm.currentPlayer.transform.position = new Vector3(1.2f, 0f, -0.4f);
                    gm.currentPlayer.GetComponent<characterMovement>().objCamera.localEulerAngles = new Vector3(30f, 0f, 0f);
                    break;
                case 70:
                    {
                        var letter = SceneObject.Find("/StudyItems/Letter");
                        int i = gm.canvasPlayerInfos.gameobjectList.IndexOf(letter);
                        if (i >= 0) gm.canvasPlayerInfos.objrefList[i].GetComponent<btn_Check>()?.VisualizeGameobject();
                        break;
                    }
                case 110: InteractionBackRoutes.GoBack(); break;
                case 120:
                    foreach (var item in new[] { 0, 3 }) { gm.currentPlayerInventoryList.Add(item); gm.currentPlayerInventoryObjectVisibleList.Add(true); }
                    if (!gm.currentPlayerDiaryList.Contains(5)) gm.currentPlayerDiaryList.Add(5);
                    Click("Btn_Inventory");
                    break;
                case 130: Click("Slot_0"); break;
                case 160: InteractionBackRoutes.GoBack(); break;
                case 170: Click("Btn_Diary"); break;
                case 200: InteractionBackRoutes.GoBack(); break;
                case 210: Click("Btn_Menu"); break;
                case 240: Click("Btn_Options"); break;
                case 270: Click("Btn_Controls"); break;
                case 300: gm._backInputs.MMS_GoToOptionsMenu(); break;
                case 310: gm._backInputs.MMS_GoToMainMenu(); break;
                case 320: gm._backInputs.HideMainMenu(); break;
                case 330:
                case 340:
                    {
                        // Into the window's voice trigger, then a step back to see the window while the line plays.
                        var player = gm.currentPlayer;
                        player.transform.position = f == 330 ? new Vector3(2.3f, 0f, -0.6f) : new Vector3(0.6f, 0f, -0.6f);
                        player.GetComponent<characterMovement>().objCamera.localEulerAngles = new Vector3(0f, 90f, 0f);
                        break;
                    }
                case 420:
                    SceneObject.Find("inventoryAllEntryManager")?.GetComponent<inventoryALLEntry>()?.showInventory(true);
                    break;
                case 425:
                    {
                        var slot = SceneObject.Find("Slot_1");
                        if (slot != null) { var c = slot.GetComponent<UIRect>().screenRect.center; gm._joystickReticule.newPosition(c.X, c.Y); }
                        Click("Slot_1");
                        break;
                    }
                case 450: InteractionBackRoutes.GoBack(); break;
                case 460: gm._backInputs.MainMenuIngame(); break;
            }
        };
        int rc = new WindowRunner().Run(loop, o);
        try { Directory.Delete(data, true); } catch (IOException) { }
        output.WriteLine($"touch screens written to {outDir}");
        return rc;
    }
}
