// The demo's main menu with the slot menu and the loading-screen canvas: a new game from a slot button shows
// the loading page while the first level loads, then hides it; the slot keeps its date; saving from the game
// and continuing brings the game back; a used slot asks for confirmation first.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DemoSaveMenuTests
{
    static void Click(string path) => SceneObject.Find(path.Split('/')[^1]).GetComponent<Button>().InvokeClick();

    static bool Shown(string page) { var o = SceneObject.Find(page); return o != null && o.activeInHierarchy; }

    [Fact]
    public void New_game_from_a_slot_button_covers_the_load_with_the_loading_page_and_continue_restores_the_save()
    {
        using var f = new GameFixture();
        var data = Path.Combine(Path.GetTempPath(), "latchwork-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            DataFolders.Use(f.Loop, data);
            ContentProject.Open(DemoContentTests.ContentDir(), f.Loop);
            f.Loop.Scenes.Load(0);
            f.Frames(3);
            var gm = ingameGlobalManager.instance;

            Click("Btn_NewGame");
            f.Frames(2);
            var menu = SceneObject.Find("newGameMenuManager").GetComponent<LoadAndCreateMenu>();
            Assert.Equal("Empty slot", menu.ListOfUIText[0].text);

            Click("Btn_NewSlot0");
            f.Frames(1);
            Assert.True(Shown("LoadingScreen"));
            bool sawProgress = false;
            for (int i = 0; i < 200 && (gm.saveAndLoadManager.runningSequence != null); i++)
            {
                f.Frames(1);
                sawProgress |= SceneObject.Find("Txt_Progress")?.GetComponent<Text>().text is "90 %";
            }
            Assert.Equal("Level1", f.Loop.ActiveScene.name);
            Assert.False(Shown("LoadingScreen"));
            Assert.True(sawProgress);
            Assert.StartsWith(SaveRecords.SlotDate(f.Loop.App.UtcNow()).Split(' ')[0], Preferences.GetString("Slot").Split('_')[0]);

            gm.currentPlayerDiaryList.Add(2);
            gm.saveAndLoadManager.F_SaveProcess();
            f.FramesUntil(() => gm.saveAndLoadManager.b_saveProcessFinished && gm.saveAndLoadManager.runningSequence == null, "the save");
            Assert.Equal("2", PreferenceStore.Load(Path.Combine(data, DataFolders.PreferencesFileName), null).GetString("0_Diary"));

            gm.saveAndLoadManager.F_Load_MainMenu_Scene(0);
            f.FramesUntil(() => gm.saveAndLoadManager.runningSequence == null, "the sequence", 100);
            Assert.Equal("MainMenu", f.Loop.ActiveScene.name);
            // The menu scene's own copy of the loading canvas removed itself: the manager kept the one that stays,
            // and its loading page is hidden over the menu.
            f.Frames(1);
            Assert.True(gm.canvasLoadingScreen != null && gm.canvasLoadingScreen.gameObject == LoadingScreen.instance.gameObject);
            Assert.False(Shown("LoadingScreen"));
            Click("Btn_LoadGame");
            f.Frames(2);
            // the slot labels are written when the page opens: a used slot shows its date and can be loaded
            Assert.NotEqual("Empty slot", SceneObject.Find("Txt_LoadSlot0").GetComponent<Text>().text);
            Assert.True(SceneObject.Find("Btn_LoadSlot0").GetComponent<Button>().interactable);
            Assert.False(SceneObject.Find("Btn_LoadSlot1").GetComponent<Button>().interactable);
            Click("Btn_LoadSlot0");
            f.FramesUntil(() => gm.saveAndLoadManager.runningSequence == null, "the sequence", 200);
            Assert.Equal("Level1", f.Loop.ActiveScene.name);
            Assert.Equal(new[] { 2 }, gm.currentPlayerDiaryList);

            gm.saveAndLoadManager.F_Load_MainMenu_Scene(0);
            f.FramesUntil(() => gm.saveAndLoadManager.runningSequence == null, "the sequence", 100);
            Click("Btn_NewGame");
            f.Frames(2);
            Click("Btn_NewSlot0");
            f.Frames(2);
            Assert.True(Shown("SlotAlreadyExist"));
            Assert.Equal("SlotAlreadyExist", gm.navigationList[^1]);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}
