// The inventory page with ten owned items: nine slots a page, paging both ways, a used-up item left out, an
// item of page 1 examined in the viewer and the back key leaving the viewer and then the page; the inventory
// key switching from the diary and ignored while an item is viewed; the empty pages saying so, in either language,
// until something is owned.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class InventoryTests
{
    static (Study s, inventoryALLEntry inv) TenItems()
    {
        var s = new Study(5);
        var model = SceneObject.CreateDetached("TestModel");
        model.AddComponent<MeshRenderer>();
        var picture = new Sprite("ui/items/brass_key.png", 128, 128);
        s.Gm.currentInventory = GameFixture.List(1, 11, (slot, _, i) =>
        {
            slot.showInInventory = true;
            slot.refGameObject = model;
            slot.prefabSizeInViewer = 2f;
            slot.prefabRotationInViewer = new Vector3(0, 90, 0);
            slot.diarySprite = new() { i == 10 ? new Sprite("big.png", 420, 300) : picture };
        });
        for (int i = 0; i < 11; i++)
        {
            s.Gm.currentPlayerInventoryList.Add(i);
            s.Gm.currentPlayerInventoryObjectVisibleList.Add(i != 3); // item 3 was used on a door
        }
        return (s, SceneObject.FindWithTag("inventoryEntry").GetComponent<inventoryALLEntry>());
    }

    static int ShownSlots(inventoryALLEntry inv) => inv.listEntry.Count(i => i.gameObject.activeSelf);

    [Fact]
    public void Ten_items_page_by_nine_and_an_item_of_page_1_is_examined()
    {
        var (s, inv) = TenItems();
        using var _ = s;
        s.Press(KeyCode.I);
        s.F.Frames(2);
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList));
        Assert.True(s.Gm.b_Ingame_Pause);
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9, 10 }, inv.entryCurrentlyVisibleInInventory);
        Assert.Equal(9, ShownSlots(inv));
        Assert.True(inv.nextPage.activeSelf);
        Assert.False(inv.lastPage.activeSelf);

        inv.F_nextPage();
        Assert.Equal(1, ShownSlots(inv));
        Assert.False(inv.nextPage.activeSelf);
        Assert.True(inv.lastPage.activeSelf);
        // the big picture is brought down to the slot's size, keeping its shape
        Assert.Equal(new Vector2(210f, 150f), inv.listEntry[0].rect.sizeDelta);

        inv.showinventoryEntry(0);
        Assert.Equal(10, inv.currentEntryDisplayedOnScreen);
        Assert.Equal("T0.10", inv.inventoryTitleTxt.text);
        Assert.Equal("P0.10", inv.inventoryDescriptionTxt.text);
        Assert.True(inv.showSelectedObject.activeSelf);
        Assert.True(inv.borderObjectSelected.gameObject.activeSelf);
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList)); // a first selection only selects

        s.Viewer.fitRadius = 0f; // the entry's own size, unfitted (fitting: NoticeAndViewerTests)
        inv.showinventoryEntry(0); // the same slot again: examine it
        Assert.Equal(new[] { "Inventory", "InventoryViewer3D" }, s.Gm.navigationList);
        Assert.True(s.Viewer.turnTableIsActivated);
        Assert.Equal("TestModel", s.Viewer.currentGameObject.name.Replace("(Clone)", "").Trim());
        Assert.Equal(new Vector3(2f), s.Viewer.currentGameObject.transform.localScale);
        Assert.True(inv.blackScreen.activeSelf);
        Assert.False(inv.listEntry[0].transform.parent.gameObject.activeSelf);
        Assert.False(Cursor.visible);

        s.Press(KeyCode.I); // the inventory key does nothing while an item is viewed
        inv.showItem();     // nor does the view control pressed again
        Assert.Equal(2, s.Gm.navigationList.Count);
        Assert.Single(s.Viewer.turntable.Children);

        s.Press(KeyCode.Backspace);
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList));
        Assert.False(s.Viewer.turnTableIsActivated);
        Assert.False(inv.blackScreen.activeSelf);
        Assert.True(inv.listEntry[0].transform.parent.gameObject.activeSelf);
        Assert.True(Cursor.visible);

        s.Press(KeyCode.Backspace);
        s.F.Frames(3);
        Assert.Empty(s.Gm.navigationList);
        Assert.False(s.Gm.b_Ingame_Pause);
        Assert.True(s.Gm.b_AllowCharacterMovment);
        Assert.Equal(0, ShownSlots(inv));
        Assert.Equal(1, inv.currentPage); // the page survives closing
    }

    [Fact]
    public void The_inventory_key_replaces_the_open_diary_with_one_token()
    {
        var (s, inv) = TenItems();
        using var _ = s;
        s.Press(KeyCode.J);
        Assert.Equal("Diary", Assert.Single(s.Gm.navigationList));
        s.Press(KeyCode.I);
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList));
        Assert.True(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Inventory"));
        Assert.False(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Diary_All_Entry"));
        s.Press(KeyCode.I);
        s.F.Frames(3);
        Assert.Empty(s.Gm.navigationList);
        Assert.True(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Game"));
        Assert.True(s.Canvas.gameObject.activeSelf);
    }

    [Fact]
    public void A_gamepad_player_picks_a_slot_with_the_gamepad_cursor_and_examines_it()
    {
        var (s, inv) = TenItems();
        using var _ = s;
        Preferences.SetInt("InputsType", 1);
        s.Gm.switchKeyboardJoystick();
        s.Press(s.Gm.inputListOfStringGamepadButton[0]); // the inventory button
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList));
        Assert.True(s.Gm.reticuleJoystickImage.gameObject.activeInHierarchy);

        var slot = SceneObject.Find("Slot_2").GetComponent<UIRect>().screenRect.center;
        s.Gm._joystickReticule.newPosition(slot.X, slot.Y);
        s.F.Frames(2);
        var validate = s.Gm.inputListOfStringGamepadButton[4];
        s.Press(validate);
        Assert.Equal(2, inv.currentEntryDisplayedOnScreen);
        s.Press(validate);
        Assert.Equal(new[] { "Inventory", "InventoryViewer3D" }, s.Gm.navigationList);
        s.Press(s.Gm.inputListOfStringGamepadButton[3]); // back
        Assert.Equal("Inventory", Assert.Single(s.Gm.navigationList));
    }

    [Theory]
    [InlineData(0, "No items yet.", "No documents yet.")]
    [InlineData(1, "Aucun objet", "Aucun document")]
    public void An_empty_inventory_and_an_empty_diary_say_so_until_something_is_owned(int language, string noItems, string noDocuments)
    {
        using var s = new Study(5);
        s.Gm.currentLanguage = language;
        s.Gm.updateUITexts();
        var inv = SceneObject.FindWithTag("inventoryEntry").GetComponent<inventoryALLEntry>();
        var diary = SceneObject.Find("diaryAllEntryManager").GetComponent<diaryALLEntry>();
        string Line(SceneObject o) => o.GetComponent<Text>().text;

        s.Press(KeyCode.I);
        s.F.Frames(2);
        Assert.True(inv.emptyListInfo.activeInHierarchy);
        Assert.StartsWith(noItems, Line(inv.emptyListInfo));
        s.Press(KeyCode.J); // the diary replaces the inventory
        s.F.Frames(2);
        Assert.True(diary.emptyListInfo.activeInHierarchy);
        Assert.StartsWith(noDocuments, Line(diary.emptyListInfo));
        s.Press(KeyCode.J);
        s.F.Frames(3);
        Assert.Empty(s.Gm.navigationList);

        s.Gm.currentPlayerInventoryList.Add(0); // the brass key
        s.Gm.currentPlayerInventoryObjectVisibleList.Add(true);
        s.Gm.currentPlayerDiaryList.Add(4);     // the letter
        s.Press(KeyCode.I);
        s.F.Frames(2);
        Assert.False(inv.emptyListInfo.activeSelf);
        Assert.True(inv.listEntry[0].gameObject.activeSelf);
        s.Press(KeyCode.J);
        s.F.Frames(2);
        Assert.False(diary.emptyListInfo.activeSelf);
        Assert.True(diary.listEntry[0].activeSelf);
        s.Press(KeyCode.J);
        s.F.Frames(3);

        // An item used up (the key on the drawer) empties the inventory again.
        s.Gm.currentPlayerInventoryObjectVisibleList[0] = false;
        s.Press(KeyCode.I);
        s.F.Frames(2);
        Assert.True(inv.emptyListInfo.activeSelf);
    }
}
