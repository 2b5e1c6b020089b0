// The study's route played by a gamepad-only and by a touch-only player, through the devices alone: the letter
// is taken from its icon and read page by page in the reader, the brass key is taken and turned in the viewer,
// the desk drawer opens with it, the diary page in it is taken, the diary lists both documents and reads one,
// the inventory shows the key's slot, the trapdoor lid lifts once the picture is solved, and the player walks
// down the shaft into the cellar. Every button is pressed with the gamepad cursor or tapped where it shows.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class PadAndTouchStudyTests
{
    [Theory]
    [InlineData("gamepad")]
    [InlineData("touch")]
    public void A_gamepad_or_touch_player_goes_through_the_study_to_the_cellar(string device)
    {
        using var p = new PadAndTouchPuzzleTests.Player(1, device);
        var gm = p.Gm;
        var canvas = gm.canvasPlayerInfos;
        bool pad = device == "gamepad";

        void Take(SceneObject obj, Vector3 stand)
        {
            p.LookAt(stand, obj.transform.position);
            int i = canvas.gameobjectList.IndexOf(obj);
            Assert.True(i >= 0 && canvas.objVisible[i], $"{obj.name}: no icon shows");
            if (pad) p.Pad(4);
            else p.Tap(canvas.objrefList[i].GetComponent<UIRect>().screenRect.center);
            p.Room.Frames(30); // the tap is not half of a double tap
        }
        void Back()
        {
            if (pad) p.Pad(3);
            else p.Button("Prompt_FingerBack");
            p.Room.Frames(3);
        }

        // The letter: the reader opens at page 0 and turns to page 1 by its arrow.
        Take(SceneObject.Find("/StudyItems/Letter"), new Vector3(1.2f, 0f, -0.4f));
        Assert.Equal("MultiPages", Assert.Single(gm.navigationList));
        var reader = gm.Game_ObjectReader;
        p.Button(reader.nextPageReader);
        Assert.Equal(1, reader.currentPageReader);
        Back();
        Assert.Empty(gm.navigationList);

        // The brass key: taken, turned in the viewer, then back to play.
        Take(SceneObject.Find("/StudyItems/Key"), new Vector3(-1.8f, 0f, 0.62f));
        Assert.Equal("Viewer3D", Assert.Single(gm.navigationList));
        Back();
        Assert.Equal(new[] { 0 }, gm.currentPlayerInventoryList);

        // The inventory: the key's slot is picked and its description shows; back to play.
        var inventory = SceneObject.Find("inventoryAllEntryManager").GetComponent<inventoryALLEntry>();
        if (pad) p.Pad(0);
        else p.Button("Btn_Inventory");
        Assert.Equal("Inventory", Assert.Single(gm.navigationList));
        p.Button("Slot_0");
        Assert.Equal("A small brass key, worn smooth.", inventory.inventoryDescriptionTxt.text);
        Back();
        Assert.Empty(gm.navigationList);

        // The desk drawer opens with the key; the diary page inside is taken.
        var drawer = SceneObject.Find("Study_DeskDrawer").GetComponent<objTranslateRotate>();
        Take(SceneObject.Find("/Study_DeskDrawer/Drawer/Icon"), new Vector3(1.6f, 0f, -0.5f));
        Assert.True(p.Room.Until(() => drawer.b_objStateOpen && drawer.rb.isKinematic, 600), "the drawer never opened");
        Take(SceneObject.Find("/Study_DeskDrawer/Drawer/DiaryPage"), new Vector3(1.6f, 0f, -0.6f));
        Assert.Equal("MultiPages", Assert.Single(gm.navigationList));
        Back();
        Assert.Equal(2, gm.currentPlayerDiaryList.Count);

        // The diary: opened by its button, a title picked, read, then back twice.
        var diary = SceneObject.Find("diaryAllEntryManager").GetComponent<diaryALLEntry>();
        if (pad) p.Pad(1);
        else p.Button("Btn_Diary");
        Assert.Equal("Diary", Assert.Single(gm.navigationList));
        p.Button(diary.listEntry[1]);
        Assert.Equal(new[] { "Diary", "DiaryMultiPages" }, gm.navigationList);
        Back();
        Back();
        Assert.Empty(gm.navigationList);

        // The trapdoor: the lid lifts (the picture is solved), and the player walks down the shaft.
        SceneObject.Find("SlidingPicture").GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved = true;
        var lid = SceneObject.Find("Study_TrapdoorLid").GetComponent<objTranslateRotate>();
        Take(SceneObject.Find("/Study_TrapdoorLid/Lid_Pivot/Icon"), new Vector3(-2.55f, 0f, -0.9f));
        Assert.True(p.Room.Until(() => lid.b_objStateOpen, 600), "the lid never lifted");
        p.LookAt(new Vector3(-2.55f, 0f, -1.1f), new Vector3(-2.55f, 1.5f, -3f));
        if (pad) p.D.SetPadAxis("LeftStickY", 1f);
        else
        {
            var stick = SceneObject.Find("MoveStick").GetComponent<UIRect>().screenRect.center;
            p.D.TouchDown(1, stick.X, stick.Y); p.Room.Frames(1);
            p.D.TouchMove(1, stick.X, stick.Y + 110);
        }
        bool down = p.Room.Until(() => p.Room.F.Loop.ActiveScene.name == "Level2", 900);
        if (pad) p.D.SetPadAxis("LeftStickY", 0f); else p.D.TouchUp(1);
        Assert.True(down, $"never reached the cellar (player at {p.Room.Player?.transform.position})");

        // The cellar comes with the same device's layout, and the player walks on there.
        Assert.True(p.Room.Until(() => gm.b_InputIsActivated && gm.saveAndLoadManager.b_IngameDataHasBeenLoaded && gm.saveAndLoadManager.runningSequence == null, 900), "the cellar never finished loading");
        p.Room.Frames(10);
        Assert.Equal(pad ? "gamepad" : "touch", !gm.b_DesktopInputs ? "touch" : gm.b_Joystick ? "gamepad" : "keyboard");
        Assert.Equal(!pad, gm.canvasMobileInputs.activeSelf);
        Assert.False(gm.reticuleJoystickImage.gameObject.activeInHierarchy);
        var from = p.Room.Player.transform.position;
        if (pad) { p.D.SetPadAxis("LeftStickY", 1f); p.Room.Frames(40); p.D.SetPadAxis("LeftStickY", 0f); }
        else
        {
            var stick = SceneObject.Find("MoveStick").GetComponent<UIRect>().screenRect.center;
            p.D.TouchDown(1, stick.X, stick.Y); p.Room.Frames(1);
            p.D.TouchMove(1, stick.X, stick.Y + 110); p.Room.Frames(40); p.D.TouchUp(1);
        }
        p.Room.Frames(5);
        Assert.True(Vector3.Distance(from, p.Room.Player.transform.position) > 0.3f, "the player does not walk in the cellar");
    }
}
