// What a click on an item's icon does beyond taking it: an item of another type only speaks, an item already
// owned opens the viewer again without a second notice or entry, an entry with a model shows the model and the
// icon then stands for it, and a document that is not listed opens in the reader without joining the diary.
// The diary page in the locked desk drawer has no icon while the drawer is shut, and is taken once it is open.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class ItemClickTests
{
    static btn_Check Icon(Study s, SceneObject obj, int index)
    {
        s.Canvas.deleteAllButtons();
        s.Canvas.AutoInstantiateButton(obj, s.Gm.objRef[0], index, true);
        return s.Canvas.objrefList[0].GetComponent<btn_Check>();
    }

    [Fact]
    public void An_item_of_another_type_is_not_taken()
    {
        using var s = new Study(5);
        s.Gm.currentInventory.r_Entry(0, 1).itemType = 1;
        Icon(s, s.Item("ClockCrank"), 1).VisualizeGameobject();
        Assert.Empty(s.Gm.currentPlayerInventoryList);
        Assert.Empty(s.Gm.navigationList);
        Assert.True(s.Item("ClockCrank").GetComponent<Renderer>().enabled);
    }

    [Fact]
    public void An_owned_item_opens_the_viewer_again_without_a_second_notice()
    {
        using var s = new Study(5);
        var key = s.Item("Key");
        Icon(s, key, 0).VisualizeGameobject();
        InteractionBackRoutes.GoBack();
        s.F.Frames(2);
        int notices = s.Canvas._infoUI.creationCounter + s.Canvas._infoUI.listUi_Info.Count;

        var spare = s.Item("ClockCrank"); // a second object of the same entry (a spare key)
        spare.GetComponent<TextProperties>().managerID = 0;
        var again = Icon(s, spare, 0);
        again.VisualizeGameobject();
        Assert.Equal(new[] { 0 }, s.Gm.currentPlayerInventoryList);
        Assert.Equal(notices, s.Canvas._infoUI.creationCounter + s.Canvas._infoUI.listUi_Info.Count);
        Assert.Equal("Viewer3D", Assert.Single(s.Gm.navigationList));
        InteractionBackRoutes.GoBack();

        again.VisualizeGameobject(); // the icon now stands for the key's model, which names the same item
        Assert.Equal("Viewer3D", Assert.Single(s.Gm.navigationList));
    }

    [Fact]
    public void An_entry_with_a_model_shows_the_model_and_the_icon_then_stands_for_it()
    {
        using var s = new Study(5);
        var key = s.Item("Key");
        var model = s.Gm.currentInventory.r_Entry(0, 0).refGameObject;
        Assert.NotNull(model);
        var check = Icon(s, key, 0);
        s.Viewer.fitRadius = 0f; // the entry's own size, unfitted (fitting: NoticeAndViewerTests)
        check.VisualizeGameobject();
        Assert.Same(model, check.objRef);
        Assert.StartsWith("Model_BrassKey", s.Viewer.currentGameObject.name);
        Assert.Equal(new Vector3(s.Gm.currentInventory.r_Entry(0, 0).prefabSizeInViewer), s.Viewer.currentGameObject.transform.localScale);
        Assert.False(key.GetComponent<Renderer>().enabled); // the clicked object is what leaves the world
    }

    [Fact]
    public void A_document_that_is_not_listed_is_read_but_not_collected()
    {
        using var s = new Study(5);
        s.Gm.currentDiary.r_Entry(0, 5).showInInventory = false;
        Icon(s, s.DiaryPage, 5).VisualizeGameobject();
        Assert.Empty(s.Gm.currentPlayerDiaryList);
        Assert.Equal("MultiPages", Assert.Single(s.Gm.navigationList));
        Assert.StartsWith("Third of March.", s.Gm.Game_ObjectReader.diaryReaderTxt.text);
    }

    [Fact]
    public void A_puzzle_icon_stands_for_the_parent_of_its_anchor()
    {
        using var s = new Study(5);
        var root = new SceneObject("TestPuzzle");
        root.AddComponent<conditionsToAccessThePuzzle>();
        var anchor = new SceneObject("TestPuzzleIcon") { tag = "PuzzleIcon" };
        anchor.transform.SetParent(root.transform, false);
        s.Canvas.deleteAllButtons();
        s.Canvas.AutoInstantiateButton(anchor, s.Gm.objRef[3], 0, false);
        var icon = s.Canvas.objrefList[0].GetComponent<btn_Puzzle>();
        Assert.Same(root, icon.currentPuzzle);
        Assert.Null(s.Canvas.objrefList[0].GetComponent<btn_Check>());
    }

    [Fact]
    public void The_diary_page_in_the_desk_drawer_shows_its_icon_and_is_taken_only_once_the_drawer_is_open()
    {
        using var s = new Study();
        var page = s.DiaryPage;
        var drawer = SceneObject.Find("/Study_DeskDrawer").GetComponent<objTranslateRotate>();
        var feet = new Vector3(1.65f, 0f, -0.45f);
        s.LookAt(feet, page.transform.position, 30);
        int seen = s.IconIndex(page);
        Assert.True(seen >= 0, "the page is within the detector's reach");
        Assert.False(s.Canvas.objVisible[seen], "the page's icon shows through the shut drawer");

        s.Gm.currentPlayerInventoryList.Add(0); // the brass key
        s.Gm.currentPlayerInventoryObjectVisibleList.Add(true);
        drawer.MoveObject();
        s.Until(() => drawer.b_objStateOpen && drawer.rb.isKinematic, 600, "the drawer slid out");
        s.LookAt(feet, page.transform.position, 30);
        seen = s.IconIndex(page);
        Assert.True(seen >= 0 && s.Canvas.objVisible[seen], "the page's icon shows in the open drawer");
        s.Press(KeyCode.Mouse0);
        Assert.Contains(5, s.Gm.currentPlayerDiaryList);
        Assert.False(page.GetComponent<Renderer>().enabled);
    }
}
