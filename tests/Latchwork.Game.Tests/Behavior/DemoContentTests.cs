// The demo content with the game's components: it passes the check, and the main menu brings the persistent
// manager with its four text lists in two languages and the input lists read from the default settings; every
// scene that saves has its object registry, and every object with a save hook is registered in it.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Runs the repository's own content folder through the engine with the game's components, so that
/// a broken scene or setting fails a test. ContentDir finds that folder, and the menu and input
/// tests open the same one through it. The first test checks the content without loading a scene.
/// The other two load scene 0 in a GameFixture, step a few frames and then work from
/// ingameGlobalManager.instance. The registry test goes on to each scene in the manager's
/// buildinList and saves once in each, with a temporary data folder in use.
/// </summary>
public class DemoContentTests
{
    /// <summary>
    /// Climbs from the test binary's folder towards the drive root and takes the first folder
    /// holding Latchwork.slnx. Only the solution file is looked for; the content folder beside it
    /// is not tested here.
    /// </summary>
    internal static string ContentDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Latchwork.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no Latchwork.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Demo_content_passes_the_check()
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        Assert.Empty(ContentProject.Check(ContentDir()));
    }

    [Fact]
    public void The_main_menu_brings_the_manager_with_its_text_lists_and_input_lists()
    {
        using var f = new GameFixture();
        ContentProject.Open(ContentDir(), f.Loop);
        f.Loop.Scenes.Load(0);
        f.Frames(3);
        var m = ingameGlobalManager.instance;
        Assert.NotNull(m);
        Assert.Equal(new[] { "English", "French" }, m.currentInfo.listOfLanguage);
        // The language comes first, then the entry: language 1 is the second name in
        // listOfLanguage, French.
        Assert.Equal("Inventaire", m.currentInfo.r_Title(1, 4));
        Assert.NotNull(m.currentDiary.r_Audio(0, 0, 0));
        Assert.Equal("MainMenu", f.Loop.ActiveScene.name);
        Assert.True(f.Loop.Layers.IsTag("charaVoiceOverAudioSource"));
        // The lists are read by position, and the rebinding tests use the same positions, so
        // reordering the default settings breaks both.
        Assert.Equal(KeyCode.W, m.inputListOfStringKeyboardButton[0]);
        Assert.Equal(KeyCode.P, m.inputListOfStringKeyboardButton[7]);
        Assert.Equal(KeyCode.JoystickButton0, m.inputListOfStringGamepadButton[4]);
        Assert.Equal("Right Stick Horizontal", m.inputListOfStringGamepadAxis[3]);
        Assert.True(m.initScene);
    }

    [Fact]
    public void Every_scene_that_saves_has_a_registry_listing_each_object_with_a_save_hook()
    {
        using var f = new GameFixture();
        var data = Path.Combine(Path.GetTempPath(), "latchwork-demo-" + Guid.NewGuid().ToString("N"));
        try
        {
            DataFolders.Use(f.Loop, data);
            ContentProject.Open(ContentDir(), f.Loop);
            f.Loop.Scenes.Load(0);
            f.Frames(3);
            var gm = ingameGlobalManager.instance;
            // Without this an empty list would skip the loop and the test would pass with nothing
            // checked.
            Assert.NotEmpty(gm.dataFolder.buildinList);
            foreach (var name in gm.dataFolder.buildinList)
            {
                f.Loop.Scenes.Load(name);
                f.Frames(3);
                var registry = SceneObject.Find("LevelManager")?.GetComponent<LevelManager>();
                Assert.True(registry != null, $"scene {name}: the \"LevelManager\" object has no LevelManager component");
                // The manager must have taken the registry of the scene just loaded, not kept the
                // one of the scene before.
                Assert.Same(registry, gm._levelManager);
                foreach (var root in f.Loop.ActiveScene.RootObjects)
                    foreach (var hook in root.GetComponentsInChildren<SaveData>(true))
                        Assert.True(registry.listOfGameObjectForSaveSystem.Contains(hook.gameObject),
                            $"scene {name}: \"{hook.gameObject.name}\" has a SaveData hook but is not registered");

                gm.saveAndLoadManager.F_SaveProcess();
                f.FramesUntil(() => gm.saveAndLoadManager.runningSequence == null, $"the save in {name}", 100);
                Assert.True(gm.saveAndLoadManager.b_saveProcessFinished);
                // The key joins slot and scene name: slot 0 and a scene called Level1 give
                // "0_Level1_Objs".
                Assert.True(Preferences.HasKey($"{gm.currentSaveSlot}_{name}_Objs"), $"scene {name}: no objects record was saved");
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }
}

public class DemoIconTitleTests
{
    /// <summary>Every thing that shows an icon in the study and the cellar names itself beside it, in each language.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_icon_of_the_rooms_shows_its_name_in_each_language(int scene)
    {
        using var r = new DemoRoom(scene);
        var missing = new List<string>();
        foreach (var obj in r.F.Loop.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Transform>(includeInactive: true)).Select(t => t.gameObject))
        {
            // The world's things (the canvas's icon templates carry the same tags).
            if (obj.tag is not ("Item" or "InteractObject" or "PuzzleIcon" or "OnlyFocusIcon") || obj.GetComponent<UIRect>() != null) continue;
            var tp = obj.GetComponent<TextProperties>();
            // A title that is switched off counts as no title, so such an object is reported once
            // for each language.
            var list = tp != null && tp.b_UIButtonShowTitle ? tp.r_TextList() : null;
            for (int language = 0; language < 2; language++)
                if (list == null || string.IsNullOrWhiteSpace(list.r_Title(language, tp.managerID)))
                    missing.Add($"{obj.tag} {obj.name} under {obj.transform.parent?.gameObject.name} (language {language})");
        }
        // Failures are gathered first, so one run names all the icons that lack a name.
        Assert.True(missing.Count == 0, "icons without a name: " + string.Join("; ", missing));
    }
}
