// The input page and the options it carries, on the demo's real content: the options page's Controls button opens
// the page, a key rebinds through the page's own buttons and is stored; in the study the new key walks the
// player at once; crouch by hold or by toggle; the subtitle options kept across a restart and applied to the
// subtitle bar.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives the key rebinding page (MM_MenuInputs) and the crouch and subtitle options with simulated
/// devices or direct calls. Most tests start a DemoRoom, act, step some frames and compare what is
/// shown, what Preferences holds and what the global manager uses. In remapButtons, index 3 holds
/// the keyboard buttons and index 1 the gamepad buttons, and a button's position there is also its
/// position in the manager's key list. The label test only reads JSON and starts no game. The
/// subtitle test builds its own fixtures, because it needs two starts over one data folder.
/// </summary>
public class DemoInputPageTests
{
    /// <summary>
    /// Looked up afresh on each use, so it finds the object of the scene that is loaded now; the
    /// tests keep the result in a local.
    /// </summary>
    static MM_MenuInputs Inputs => SceneObject.Find("InputsManager").GetComponent<MM_MenuInputs>();

    /// <summary>
    /// Press and release fall in separate frames. Without the release, a second tap of the same key
    /// would not count as a new press.
    /// </summary>
    static void Tap(DemoRoom r, KeyCode k)
    {
        r.Devices.SetKey(k, true);
        r.Frames(1);
        r.Devices.SetKey(k, false);
        r.Frames(1);
    }

    [Fact]
    public void The_title_menu_opens_the_page_and_both_panels_rebind_through_their_buttons()
    {
        using var r = new DemoRoom(scene: 0);
        SceneObject.Find("Btn_Options").GetComponent<Button>().Press();
        r.Frames(2);
        var controls = SceneObject.Find("Btn_Controls").GetComponent<Button>();
        controls.Press();
        r.Frames(2);
        var m = Inputs;
        Assert.NotNull(m.page);
        Assert.Equal("Inputs", r.Gm.navigationList[^1]);
        // Nine buttons for the nine keys of the stored keyboard section, W to C in the string
        // checked below. A new control changes both.
        Assert.Equal(9, m.remapButtons[3].buttonsList.Count);
        Assert.Equal(6, m.remapButtons[1].buttonsList.Count);
        Assert.Equal(4, m.remapButtons[0].buttonsList.Count);
        Assert.True(m.keyboardPanel.activeInHierarchy);

        // Keyboard panel: "Diary" (entry 5) validated with Return, then K.
        var sel = SelectionSystem.current;
        var diary = m.remapButtons[3].buttonsList[5];
        sel.SetSelectedGameObject(diary.gameObject);
        r.Frames(1);
        Tap(r, KeyCode.Return);
        // The flag marks the button that is waiting for a key; the next key pressed becomes its
        // binding.
        Assert.True(m.remapButtons[3].stateList[5]);
        Assert.Equal("RemapInput", r.Gm.navigationList[^1]); // the button's own click pushed it
        Assert.Equal("Press a key", diary.transform.GetChild(0).gameObject.GetComponent<Text>().text);
        Tap(r, KeyCode.K);
        // Long enough to outlast the page's short wait before it saves and reloads the bindings.
        r.Frames(20);
        Assert.Equal("K", diary.transform.GetChild(0).gameObject.GetComponent<Text>().text);
        Assert.Equal("Inputs", r.Gm.navigationList[^1]);
        // The keyboard keys are the last section of the string. Counting from 0, K stands at place
        // 5 and the other eight keys are unchanged.
        Assert.EndsWith("_W:S:A:D:I:K:Backspace:P:C", Preferences.GetString("InputList"));
        Assert.Equal(KeyCode.K, r.Gm.inputListOfStringKeyboardButton[5]);

        // A gamepad button: the page follows the pad at once; "Crouch" (entry 2) takes the left bumper.
        r.Devices.SetKey(KeyCode.JoystickButton12, true);
        r.Frames(1);
        r.Devices.SetKey(KeyCode.JoystickButton12, false);
        r.Frames(2);
        Assert.True(r.Gm.b_Joystick);
        Assert.True(m.joystickPanel.activeInHierarchy);
        Assert.False(m.keyboardPanel.activeInHierarchy);
        var crouch = m.remapButtons[1].buttonsList[2];
        sel.SetSelectedGameObject(crouch.gameObject);
        r.Frames(1);
        // This button validates the selected entry, as Return does on the keyboard; the tap after
        // it supplies the new binding.
        Tap(r, KeyCode.JoystickButton0);
        Assert.True(m.remapButtons[1].stateList[2]);
        Tap(r, KeyCode.JoystickButton4);
        r.Frames(20);
        Assert.Equal("Left bumper", crouch.transform.GetChild(0).gameObject.GetComponent<Text>().text);
        // Child 0 of a remap button is its text and child 1 its picture. The separators are made
        // uniform so the test does not depend on the platform's path style.
        Assert.EndsWith("ui/glyphs/lb.png", crouch.transform.GetChild(1).gameObject.GetComponent<Image>().sprite.path.Replace('\\', '/'));
        Assert.Equal(KeyCode.JoystickButton4, r.Gm.inputListOfStringGamepadButton[2]);

        // Back stores the settings and returns to the page that opened this one, with its button selected.
        m.page.F_Back();
        r.Frames(2);
        Assert.DoesNotContain("Inputs", r.Gm.navigationList);
        Assert.Equal(controls.gameObject, sel.currentSelectedGameObject);
    }

    [Fact]
    public void In_the_study_the_pause_menu_options_open_the_page_and_back_returns_to_them()
    {
        using var r = new DemoRoom();
        Tap(r, KeyCode.Escape);
        Assert.Equal("MainMenuManager", r.Gm.navigationList[0]);
        SceneObject.Find("Btn_Options").GetComponent<Button>().Press();
        r.Frames(2);
        SceneObject.Find("Btn_Controls").GetComponent<Button>().Press();
        r.Frames(2);
        var m = Inputs;
        Assert.True(m.page != null && m.page.gameObject.activeInHierarchy);
        Assert.Equal(9, m.remapButtons[3].buttonsList.Count);
        Tap(r, KeyCode.Backspace); // the back key: settings stored, the options page again
        r.Frames(2);
        // The page is hidden, not destroyed, so the reference taken earlier can still be read.
        Assert.False(m.page.gameObject.activeInHierarchy);
        Assert.True(SceneObject.Find("Btn_Controls") != null);
        // No key was changed in this test, yet the list of bindings has to be stored.
        Assert.True(Preferences.HasKey("InputList"));
    }

    /// <summary>The page's labels name their UI text list entries by number: a label added to the list before the
    /// page's own entries shifts them (run tools/menus/make_input_page.py again).</summary>
    [Theory]
    [InlineData("templates/Page_Inputs.json")]
    [InlineData("templates/Canvas_MainMenu.json")]
    [InlineData("templates/Canvas_InGameMenu.json")]
    public void Every_label_of_the_page_names_the_entry_with_its_own_text(string template)
    {
        var root = DemoContentTests.ContentDir();
        using var ui = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "resources/Default/TextList/wUI.json")));
        // Takes the titles of the first language only. A title's position in this list is the
        // number that a label's managerID must carry.
        var english = ui.RootElement.GetProperty("fields").GetProperty("diaryList")[0].GetProperty("_languageSlot")
            .EnumerateArray().Select(e => e.GetProperty("diaryTitle")[0].GetString()).ToList();
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, template)));
        // Counts the comparisons, so that a template in which no label qualifies fails instead of
        // passing unchecked.
        int checkedLabels = 0;
        void Walk(System.Text.Json.JsonElement o)
        {
            if (o.TryGetProperty("components", out var comps))
            {
                // Text and number sit in two components that may come in either order, so both are
                // collected before they are compared.
                string text = null;
                int? id = null;
                foreach (var c in comps.EnumerateArray())
                {
                    var type = c.GetProperty("type").GetString();
                    if (!c.TryGetProperty("fields", out var f)) continue;
                    if (type == "Text" && f.TryGetProperty("text", out var t)) text = t.GetString();
                    // Only a TextProperties with editorType 2 supplies a number; labels with
                    // another editorType are left out of the comparison.
                    if (type == "TextProperties" && f.GetProperty("editorType").GetInt32() == 2) id = f.GetProperty("managerID").GetInt32();
                }
                if (id is int i && !string.IsNullOrEmpty(text))
                {
                    // The range is tested before the list is read, so a number past the end fails
                    // with "none" in the message rather than with an index error.
                    Assert.True(i < english.Count && english[i] == text, $"\"{text}\" names UI entry {i} (\"{(i < english.Count ? english[i] : "none")}\")");
                    checkedLabels++;
                }
            }
            if (o.TryGetProperty("children", out var kids)) foreach (var k in kids.EnumerateArray()) Walk(k);
        }
        Walk(doc.RootElement);
        Assert.True(checkedLabels > 0);
    }

    [Fact]
    public void A_rebound_key_walks_the_player_at_once_and_the_old_key_no_longer_does()
    {
        using var r = new DemoRoom();
        var m = Inputs;
        // The page is not opened here, so the entry to rebind is set by hand: entry 0, which held
        // W.
        m.currentlySelected = 0;
        m.newInputForDesktop(3, "UpArrow");
        r.Frames(20); // the quarter second, then the save and the reload
        // Sections are split by underscores and keys by colons. Section 3 is the keyboard, so its
        // first key must now be UpArrow.
        Assert.StartsWith("UpArrow:", Preferences.GetString("InputList").Split('_')[3]);
        Assert.Equal(KeyCode.UpArrow, r.Gm.inputListOfStringKeyboardButton[0]);

        var start = r.Player.transform.position;
        r.Hold(KeyCode.W, 40);
        r.Frames(20);
        // The old key was held for 40 frames; the small allowance covers settling, not a step.
        Assert.InRange((r.Player.transform.position - start).Length(), 0f, 0.02f);
        r.Hold(KeyCode.UpArrow, 60);
        Assert.True((r.Player.transform.position - start).Length() > 0.8f);
    }

    [Fact]
    public void The_in_game_back_prompt_shows_the_bound_button_in_the_chosen_family_once_the_pad_is_used()
    {
        using var r = new DemoRoom();
        var canvas = SceneObject.Find("Canvas_PlayerInfos");
        // Single makes the test fail if the canvas has no such prompt or more than one.
        var glyph = canvas.GetComponentsInChildren<promptGlyph>(true).Single(g => g.gameObject.transform.parent.gameObject.name == "Prompt_PadBack");
        var image = glyph.GetComponent<Image>();
        string contentSprite = image.sprite.path;
        Assert.Equal("", glyph.Refresh()); // keyboard and mouse: a pad prompt keeps its own picture
        Assert.Equal(contentSprite, image.sprite.path);

        r.Devices.SetKey(KeyCode.JoystickButton5, true); // any pad button: the device follower switches
        r.Frames(2);
        Assert.True(r.Gm.b_Joystick);
        // Refresh returns the name of the bound button whose picture it shows, and an empty string
        // when it leaves the picture alone.
        Assert.Equal("JoystickButton1", glyph.Refresh());
        Assert.EndsWith("tinted_east.png", image.sprite.path.Replace('\\', '/'));
        // The family changes only the style of the picture: the same button goes from tinted_east
        // to marked_east.
        inputGlyphs.current.F_SetGlyphFamily(1);
        glyph.Refresh();
        Assert.EndsWith("marked_east.png", image.sprite.path.Replace('\\', '/'));

        var m = Inputs;
        // Entry 3 of the gamepad buttons is the back action, so the prompt must move from
        // JoystickButton1 to JoystickButton6.
        m.currentlySelected = 3;
        m.newInputForJoystick(1, "JoystickButton6");
        r.Frames(20);
        Assert.Equal("JoystickButton6", glyph.Refresh());
        Assert.EndsWith("back.png", image.sprite.path.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crouch_follows_the_hold_or_toggle_option(bool hold)
    {
        using var r = new DemoRoom();
        crouchOption.F_SetHold(hold);
        r.Devices.SetKey(KeyCode.C, true);
        r.Frames(10);
        Assert.True(r.Move.b_Crouch);
        r.Devices.SetKey(KeyCode.C, false);
        r.Frames(10);
        Assert.Equal(!hold, r.Move.b_Crouch); // toggle: stays down; hold: up again once let go
        if (!hold)
        {
            // In toggle mode letting go changes nothing, so it takes a second press to stand up.
            r.Hold(KeyCode.C, 1);
            r.Frames(5);
            Assert.False(r.Move.b_Crouch);
        }
    }

    [Fact]
    public void Subtitle_options_survive_a_restart_and_apply_to_the_subtitle_bar()
    {
        string dir = Path.Combine(Path.GetTempPath(), "latchwork-subs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game is disposed before the second one starts, so the second can only
            // learn the options from the folder.
            using (var f = new GameFixture())
            {
                DataFolders.Use(f.Loop, dir);
                subtitleOptions.F_SetSize(2);
                subtitleOptions.F_SetBackground(0.25f);
                subtitleOptions.F_SetSpeaker(false);
                // Written out explicitly, since the next fixture reads the stored values.
                f.Loop.Prefs.Save();
            }
            using var g = new GameFixture();
            DataFolders.Use(g.Loop, dir);
            ContentProject.Open(DemoContentTests.ContentDir(), g.Loop);
            g.Loop.Scenes.Load(1);
            g.Frames(10);
            var bar = SceneObject.Find("Canvas_Subtitles").GetComponent<subtitleStyle>();
            var voice = SceneObject.Find("VoiceOver_Manager").GetComponent<VoiceOver_Manager>();
            // Both components must hold the same text object; otherwise the bar would style a text
            // that the voice-over never writes to.
            Assert.Same(voice.txtSubTitle, bar.txtSubTitle);
            // The speaker's name depends on the voice's current list and entry; entry 0 of the
            // diary list gives the "You" expected below.
            voice.currentTextList = ingameGlobalManager.instance.currentDiary;
            voice.currentID = 0;
            bar.txtSubTitle.gameObject.SetActive(true);
            bar.txtSubTitle.text = "The door closed behind me.";
            g.Frames(2);
            // Size option 2 gives 42 here, and option 0 gives 24 further down.
            Assert.Equal(42, bar.txtSubTitle.fontSize);
            Assert.True(bar.background.enabled);
            Assert.Equal(0.25f, bar.background.color.a, 3);
            Assert.False(bar.txtSpeaker.gameObject.activeSelf);

            subtitleOptions.F_SetSpeaker(true); // applied at once
            subtitleOptions.F_SetSize(0);
            g.Frames(1);
            Assert.Equal("You", bar.txtSpeaker.text);
            Assert.Equal(24, bar.txtSubTitle.fontSize);
            bar.txtSubTitle.text = "";
            g.Frames(1);
            Assert.False(bar.background.enabled); // no line, no panel
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
