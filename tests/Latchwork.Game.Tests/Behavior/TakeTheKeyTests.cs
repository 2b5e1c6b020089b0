// The player takes the study's brass key, the way a keyboard-and-mouse player does it: the key's icon appears
// only in range and in sight, a click through the reticule takes it (owned list, visible flag, notice), the
// viewer shows a copy ("Viewer3D", menu sound 2), the back key closes it, and the key stays taken, without an
// icon, also after a save and a load of the slot.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class TakeTheKeyTests
{
    [Fact]
    public void The_key_is_seen_taken_examined_and_stays_taken_after_a_save_and_a_load()
    {
        using var s = new Study();
        var key = s.Item("Key");
        var gm = s.Gm;

        // At the spawn point the key is out of the detector's reach: no icon.
        Assert.Equal(-1, s.IconIndex(key));

        s.FaceKey();
        int i = s.IconIndex(key);
        Assert.True(i >= 0, "the key has an icon in range");
        Assert.True(s.Canvas.objVisible[i]);
        var icon = s.Canvas.objrefList[i];
        Assert.True(icon.activeSelf);
        Assert.Equal("Brass key", icon.GetComponent<btn_Check>().descriptionTxt.text);
        var iconAt = icon.GetComponent<UIRect>().screenRect.center;
        Assert.InRange(Vector2.Distance(iconAt, new Vector2(Screen.width / 2, Screen.height / 2)), 0f, 3f);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);

        // A left click through the reticule takes the key.
        s.Press(KeyCode.Mouse0);
        Assert.Equal(new[] { 0 }, gm.currentPlayerInventoryList);
        Assert.Equal(new[] { true }, gm.currentPlayerInventoryObjectVisibleList);
        Assert.Equal("Viewer3D", Assert.Single(gm.navigationList));
        Assert.Equal("viewer", Path.GetFileNameWithoutExtension(gm.audioMenuClips._source.clip.path));
        Assert.True(gm.audioMenuClips._source.isPlaying);
        Assert.False(gm.b_AllowCharacterMovment);
        Assert.False(key.GetComponent<Renderer>().enabled);
        Assert.True(s.Viewer.turnTableIsActivated);
        var copy = s.Viewer.currentGameObject;
        Assert.Equal(investigationCam.ViewerLayer, copy.layer);
        Assert.All(copy.GetComponentsInChildren<Transform>(true), t => Assert.Equal(investigationCam.ViewerLayer, t.gameObject.layer));
        Assert.True(s.Viewer.GetComponent<Camera>().enabled);
        Assert.Equal("Brass key", s.Canvas.txt3DViewer.text);
        Assert.False(icon.activeSelf); // icons hidden while the viewer is open
        s.Until(() => s.Canvas._infoUI.listUi_Info.Count == 1, 10, "the notice");
        Assert.Equal("New item in the inventory:\nBrass key", s.Canvas._infoUI.listUi_Info[0].GetComponentInChildren<Text>(true).text);

        // The back key closes the viewer; the key stays hidden in the world and loses its icon.
        s.Press(KeyCode.Backspace);
        s.F.Frames(3);
        Assert.Empty(gm.navigationList);
        Assert.True(copy.IsDestroyed);
        Assert.False(s.Viewer.turnTableIsActivated);
        Assert.True(gm.b_AllowCharacterMovment);
        Assert.Equal(-1, s.IconIndex(key));
        Assert.All(key.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.enabled));
        s.F.Frames(20);
        Assert.Equal(-1, s.IconIndex(key)); // still in range: no new icon for a taken item

        // Save, load the slot: the key is still owned and still hidden, with no icon.
        gm.saveAndLoadManager.F_SaveProcess();
        s.Until(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, 300, "the save");
        Assert.Equal("1:0:T", Preferences.GetString("0_Inventory"));
        gm.saveAndLoadManager.LoadGameFromSlot(0);
        s.Until(() => gm.saveAndLoadManager.runningSequence == null, 600, "the load");
        key = s.Item("Key");
        s.FaceKey();
        Assert.Equal(new[] { 0 }, gm.currentPlayerInventoryList);
        Assert.False(key.GetComponent<Renderer>().enabled);
        Assert.Equal(-1, s.IconIndex(key));
        Assert.True(s.IconIndex(s.Item("ClockCrank")) >= 0, "an item not taken still gets its icon after the load");
    }

    /// <summary>A gamepad player presses the validation button with the screen-centre aim on the icon and the back
    /// button to leave; a touch player taps the icon and then the back prompt.</summary>
    [Theory]
    [InlineData("gamepad")]
    [InlineData("touch")]
    [InlineData("double tap")]
    public void Each_device_takes_the_key_and_leaves_the_viewer(string device)
    {
        using var s = new Study();
        var gm = s.Gm;
        if (device == "gamepad")
        {
            Preferences.SetInt("InputsType", 1);
            gm.switchKeyboardJoystick();
            Assert.False(gm.canvasPlayerInfos.GetComponent<PointerCaster>().enabled); // the hidden mouse is kept off the canvas
        }
        else gm.b_DesktopInputs = false;
        s.FaceKey();
        var key = s.Item("Key");
        var icon = s.Canvas.objrefList[s.IconIndex(key)];

        if (device == "gamepad") s.Press(gm.inputListOfStringGamepadButton[4]);
        else Tap(s, icon.GetComponent<UIRect>().screenRect.center);
        Assert.Equal(new[] { 0 }, gm.currentPlayerInventoryList);
        Assert.Equal("Viewer3D", Assert.Single(gm.navigationList));
        var backPrompt = device == "gamepad" ? "Prompt_PadBack" : "Prompt_FingerBack";
        Assert.True(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Prompts/" + backPrompt));
        s.F.Frames(30); // the tap that took the key is not half of a double tap

        if (device == "gamepad") s.Press(gm.inputListOfStringGamepadButton[3]);
        else if (device == "touch") Tap(s, SceneObject.Find(backPrompt).GetComponent<UIRect>().screenRect.center);
        else { Tap(s, new Vector2(400, 500)); Tap(s, new Vector2(402, 498)); }
        s.F.Frames(3);
        Assert.Empty(gm.navigationList);
        Assert.Equal(-1, s.IconIndex(key));
        Assert.False(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Prompts/" + backPrompt));
    }

    static void Tap(Study s, Vector2 at)
    {
        s.Devices.TouchDown(7, at.X, at.Y);
        s.F.Frames(1);
        s.Devices.TouchUp(7);
        s.F.Frames(1);
    }
}
