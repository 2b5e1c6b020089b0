// The input remapping page, headless: a rebind on each panel (key, gamepad button, axis) with navigation
// frozen while an entry waits, cancel by moving away or with Escape, the duplicate check per group, a binding
// in use resolved by swapping or cancelling, the stored strings after the save and the manager's lists
// reloaded so the new key walks the demo player at once; the glyphs that follow the device and the gamepad
// family; the crouch and subtitle options.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Each test drives the real page object through a hand-built Page: it sets key or axis states on
/// the input devices, runs frames so the page reacts, then reads the outcome. A rebind shows up in
/// two stages. The entry's name and label change in the frames of the tap, while the stored
/// strings, the manager's lists and the menu navigation are checked only after Settle. Entries are
/// addressed as (group, index), with the groups in the same order as the stored "InputList" string.
/// </summary>
public class InputRemapTests
{
    /// <summary>
    /// Groups 0 and 1 hold the gamepad axes and buttons, groups 2 and 3 the keyboard axis and keys.
    /// So (3, 0) is the key W and (1, 0) is JoystickButton3 until a test rebinds them.
    /// </summary>
    sealed class Page : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly MM_MenuInputs M;
        public readonly ingameGlobalManager Gm;
        public readonly SelectionSystem Sel;
        public readonly UIInputModule Module;
        public readonly Text Info;
        public InputDevices Dev => F.Loop.Input.Devices;

        /// <summary>
        /// The event system and the manager are set up first, and the page's object joins the scene
        /// only once its lists, buttons and message text are filled in. Keep that order when adding
        /// fields, as the frames at the end run the page on whatever it holds by then.
        /// </summary>
        public Page(bool offerSwap = true)
        {
            var es = SceneObject.CreateDetached("EventSystem");
            Sel = es.AddComponent<SelectionSystem>();
            Module = es.AddComponent<UIInputModule>();
            // The two gamepad axes carry the names listed in AxisList below, and the two must
            // match for an axis to be found while an entry waits. Submit answers to Return and
            // JoystickButton0, which is why tests pass one of these to StartRebind.
            F.Loop.Input.SetAxes(new[]
            {
                new InputAxis { name = "Right Trigger", type = AxisKind.GamepadAxis, axis = "RightTrigger", dead = 0.05f, sensitivity = 1f },
                new InputAxis { name = "Left Stick Vertical", type = AxisKind.GamepadAxis, axis = "LeftStickY", dead = 0.05f, sensitivity = 1f },
                new InputAxis { name = "Submit", positiveButton = KeyCode.Return, altPositiveButton = KeyCode.JoystickButton0 },
            });
            F.Loop.AddToActiveScene(es);
            Gm = F.Manager();

            var o = SceneObject.CreateDetached("InputsManager");
            M = o.AddComponent<MM_MenuInputs>();
            M.b_OfferSwap = offerSwap;
            // This order is what the stored string follows: groups are joined with "_" and entries
            // with ":". The tests compare whole strings, so adding or moving an entry here changes
            // their expected values.
            M.remapButtons = new()
            {
                new() { defaultNamePC = { "Left Stick Vertical", "Left Stick Horizontal" }, b_Axis = { true, true } },
                new() { defaultNamePC = { "JoystickButton3", "JoystickButton2", "JoystickButton9" } },
                new() { defaultNamePC = { "Vertical" }, b_Axis = { true } },
                new() { defaultNamePC = { "W", "S", "A", "D" } },
            };
            // One list for the gamepad, then one for the keyboard; these values are stored as
            // "2_1.5" and "False_False".
            M.floatValues = new() { new() { b_Values = { 2f } }, new() { b_Values = { 1.5f } } };
            M.boolValues = new() { new() { b_Values = { false } }, new() { b_Values = { false } } };
            // This is not the full set of keys a keyboard entry takes: D and UpArrow are missing
            // here, yet the tests expect both to be recognised.
            M.keyCodeList = new() { KeyCode.Return, KeyCode.Mouse0 };
            // The upper bound is included, so buttons 0 to 13 are added, among them the 5 and 12
            // that the tests press.
            for (var k = KeyCode.JoystickButton0; k <= KeyCode.JoystickButton13; k++) M.keyCodeList.Add(k);
            // Escape cancels a wait, so it must not be taken as a new binding.
            M.keyCodeNotAvailableList = new() { KeyCode.Escape };
            M.AxisList = new() { "Right Trigger", "Left Stick Vertical" };
            // One button is made per default name, in the same order, so the index into
            // buttonsList is also the index into stateList and inputNameList. Entry and Label
            // depend on this.
            for (int g = 0; g < 4; g++)
                for (int i = 0; i < M.remapButtons[g].defaultNamePC.Count; i++)
                    M.remapButtons[g].buttonsList.Add(EntryButton(o, $"Btn_{g}_{i}", $"Action {g}.{i}"));
            var infoObj = SceneObject.CreateDetached("Txt_Info");
            Info = infoObj.AddComponent<Text>();
            infoObj.transform.SetParent(o.transform);
            M.txt_PlayerInfo = Info;
            F.Loop.AddToActiveScene(o);
            F.Frames(2);
        }

        /// <summary>A row with the action's name and the entry's button (label first, then its glyph image).</summary>
        static Button EntryButton(SceneObject parent, string name, string action)
        {
            var row = SceneObject.CreateDetached("Row_" + name);
            row.transform.SetParent(parent.transform);
            var act = SceneObject.CreateDetached("Txt_Action");
            act.AddComponent<Text>().text = action;
            act.transform.SetParent(row.transform);
            var b = SceneObject.CreateDetached(name);
            var button = b.AddComponent<Button>();
            b.transform.SetParent(row.transform);
            var label = SceneObject.CreateDetached("Txt_Label");
            label.AddComponent<Text>();
            // The order of the two SetParent calls matters: Label reads child 0 as the text, and
            // the glyph test reads child 1 as the image.
            label.transform.SetParent(b.transform);
            var glyph = SceneObject.CreateDetached("Img_Glyph");
            glyph.AddComponent<Image>();
            glyph.transform.SetParent(b.transform);
            return button;
        }

        public Button Entry(int g, int i) => M.remapButtons[g].buttonsList[i];
        public string Label(int g, int i) => Entry(g, i).transform.GetChild(0).gameObject.GetComponent<Text>().text;

        /// <summary>
        /// Runs a frame after the change so that the page notices the new selection; the "move
        /// away" cancel relies on this.
        /// </summary>
        public void Select(int g, int i)
        {
            Sel.SetSelectedGameObject(Entry(g, i).gameObject);
            F.Frames(1);
        }

        /// <summary>
        /// The press and the release each get a frame of their own. Without the frame between them
        /// the key would be down and up again before the page could see it.
        /// </summary>
        public void Tap(KeyCode k)
        {
            Dev.SetKey(k, true);
            F.Frames(1);
            Dev.SetKey(k, false);
            F.Frames(1);
        }

        /// <summary>Selects an entry and validates it (the page's own button pushes "RemapInput").</summary>
        public void StartRebind(int g, int i, KeyCode validate)
        {
            // The buttons built by EntryButton have no click action, so the navigation entry is
            // pushed by hand before the validation. The two checks at the end prove that the wait
            // has really begun, so a later failure in a test is not a failed start.
            Select(g, i);
            M.MM_addToNavigationList(MM_MenuInputs.NavRemapInput);
            Tap(validate);
            Assert.True(M.remapButtons[g].stateList[i], "the entry waits");
            Assert.Equal(MM_MenuInputs.NoMoveInMenu, Module.horizontalAxis);
        }

        /// <summary>
        /// Twenty frames cover the 0.25 seconds only while a frame lasts longer than 12.5 ms; at
        /// 1/60 s they make about 0.33 s.
        /// </summary>
        public void Settle() => F.Frames(20); // past the quarter second that brings navigation back

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The new key is also the key that validates, the hardest case: the second Return must be read
    /// as a binding and not as another Submit. The name and label are checked at once, the stored
    /// strings after the delay.
    /// </summary>
    [Fact]
    public void A_keyboard_key_rebinds_in_three_steps_and_is_stored_and_reloaded()
    {
        using var p = new Page();
        p.StartRebind(3, 0, KeyCode.Return);
        Assert.Equal("RemapInput", p.Gm.navigationList[^1]);
        // Return while waiting does not start a second rebind: it is the new key.
        p.Tap(KeyCode.Return);
        Assert.False(p.M.remapButtons[3].stateList[0]);
        Assert.Equal("Return", p.Label(3, 0));
        Assert.Equal("Return", p.M.remapButtons[3].inputNameList[0]);
        Assert.Equal(MM_MenuInputs.NoMoveInMenu, p.Module.horizontalAxis); // still frozen for a quarter second
        p.Settle();
        Assert.Equal("MenuNagHorizontal", p.Module.horizontalAxis);
        Assert.Equal("Submit", p.Module.submitButton);
        Assert.DoesNotContain("RemapInput", p.Gm.navigationList);
        // Only the first name of the last group differs from the defaults: W:S:A:D has become
        // Return:S:A:D. The save writes all groups, not just the changed one.
        Assert.Equal("Left Stick Vertical:Left Stick Horizontal_JoystickButton3:JoystickButton2:JoystickButton9_Vertical_Return:S:A:D",
            Preferences.GetString("InputList"));
        Assert.Equal("2_1.5", Preferences.GetString("InputList_Float"));
        Assert.Equal("False_False", Preferences.GetString("InputList_Bool"));
        // The manager's list is indexed like the group, so entry 0 now holds the key code parsed
        // from the stored name.
        Assert.Equal(KeyCode.Return, p.Gm.inputListOfStringKeyboardButton[0]);
    }

    [Fact]
    public void Gamepad_panel_rebinds_a_button_and_an_axis_and_a_keyboard_key_does_not_bind_a_gamepad_entry()
    {
        using var p = new Page();
        p.StartRebind(1, 0, KeyCode.JoystickButton0);
        p.Tap(KeyCode.K); // a keyboard key on a gamepad entry: refused with the message, still waiting
        Assert.True(p.M.remapButtons[1].stateList[0]);
        p.Tap(KeyCode.JoystickButton5);
        // The list keeps the raw name, which is what gets stored; the label shows the readable
        // one.
        Assert.Equal("JoystickButton5", p.M.remapButtons[1].inputNameList[0]);
        Assert.Equal("Right bumper", p.Label(1, 0));
        p.Settle();
        Assert.Equal(KeyCode.JoystickButton5, p.Gm.inputListOfStringGamepadButton[0]);

        p.StartRebind(0, 1, KeyCode.JoystickButton0);
        // A full pull is far beyond the 0.05 dead zone. The axis goes back to 0 before Settle so
        // that it isn't still held while navigation returns.
        p.Dev.SetPadAxis("RightTrigger", 1f);
        p.F.Frames(1);
        p.Dev.SetPadAxis("RightTrigger", 0f);
        Assert.Equal("Right Trigger", p.M.remapButtons[0].inputNameList[1]);
        p.Settle();
        Assert.Equal("Right Trigger", p.Gm.inputListOfStringGamepadAxis[1]);
        // The second save must still contain the first rebind: slot 1 of the axis group and slot 0
        // of the button group have both changed.
        Assert.StartsWith("Left Stick Vertical:Right Trigger_JoystickButton5:", Preferences.GetString("InputList"));
    }

    /// <summary>
    /// Both buttons are in keyCodeList and could be bound by a waiting entry, but neither is on the
    /// Submit axis, so a selected entry must not start to wait.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton12)] // d-pad down: it moves the selection, it can be bound, it does not validate
    [InlineData(KeyCode.JoystickButton5)]
    public void Only_a_validation_starts_a_rebind(KeyCode key)
    {
        using var p = new Page();
        p.Select(1, 0);
        p.Tap(key);
        Assert.False(p.M.remapButtons[1].stateList[0]);
        Assert.Equal("MenuNagHorizontal", p.Module.horizontalAxis);
    }

    /// <summary>
    /// The old binding must survive in the list and on the label. Nothing calls Settle here: unlike
    /// a finished rebind, a cancel is expected to give navigation back at once.
    /// </summary>
    [Theory]
    [InlineData(1, "move away")]
    [InlineData(1, "escape")]
    [InlineData(3, "escape")]
    public void A_wait_is_cancelled_by_moving_away_or_with_Escape_and_the_old_binding_stays(int group, string how)
    {
        using var p = new Page();
        // The validating key has to suit the group: a gamepad button for group 1, Return for group
        // 3.
        p.StartRebind(group, 1, group == 1 ? KeyCode.JoystickButton0 : KeyCode.Return);
        if (how == "move away") p.Select(group, 2);
        else p.Tap(KeyCode.Escape);
        Assert.False(p.M.remapButtons[group].stateList[1]);
        Assert.Equal(group == 1 ? "JoystickButton2" : "S", p.M.remapButtons[group].inputNameList[1]);
        Assert.Equal(group == 1 ? "West button" : "S", p.Label(group, 1));
        Assert.Equal("MenuNagHorizontal", p.Module.horizontalAxis);
        Assert.DoesNotContain("RemapInput", p.Gm.navigationList);
        // A cancel writes nothing, so the key is still absent and not merely unchanged.
        Assert.False(Preferences.HasKey("InputList"));
    }

    /// <summary>
    /// Both cases share the conflict and part only at its resolution: the swap is called directly,
    /// the cancel comes through Escape. Either way the wait ends and the selection returns to the
    /// entry that was being rebound.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_used_by_another_entry_offers_a_swap_or_a_cancel(bool swap)
    {
        using var p = new Page();
        p.StartRebind(3, 0, KeyCode.Return);
        p.Tap(KeyCode.D); // D walks right (entry 3)
        Assert.True(p.M.b_ConflictPending);
        // This is the index, within the same group, of the entry that already holds the key: D is
        // the last of W, S, A, D.
        Assert.Equal(3, p.M.conflictOther);
        Assert.Equal("MenuNagHorizontal", p.Module.horizontalAxis); // the choice is navigable on every device
        p.Tap(KeyCode.A); // keys do not rebind while the choice is open
        Assert.Equal(new[] { "W", "S", "A", "D" }, p.M.remapButtons[3].inputNameList);
        if (swap) p.M.F_ConflictSwap();
        else p.Tap(KeyCode.Escape);
        p.Settle();
        Assert.False(p.M.b_ConflictPending);
        Assert.False(p.M.remapButtons[3].stateList[0]);
        Assert.Equal(p.Entry(3, 0).gameObject, p.Sel.currentSelectedGameObject);
        Assert.DoesNotContain("RemapInput", p.Gm.navigationList);
        if (swap)
        {
            // Entry 0 takes D and entry 3 gets the W that entry 0 gave up, so each key stays bound
            // exactly once.
            Assert.Equal(new[] { "D", "S", "A", "W" }, p.M.remapButtons[3].inputNameList);
            Assert.EndsWith("_D:S:A:W", Preferences.GetString("InputList"));
            Assert.Equal(new[] { KeyCode.D, KeyCode.S, KeyCode.A, KeyCode.W }, p.Gm.inputListOfStringKeyboardButton);
        }
        else
        {
            Assert.Equal(new[] { "W", "S", "A", "D" }, p.M.remapButtons[3].inputNameList);
            Assert.Equal("W", p.Label(3, 0));
            // Cancelling the conflict must not save, even though a key had been pressed for the
            // entry.
            Assert.False(Preferences.HasKey("InputList"));
        }
    }

    /// <summary>
    /// One wait runs through the whole test: entry (3, 1) refuses W, which entry 0 holds, then a
    /// gamepad button, and finally takes UpArrow without being validated again.
    /// </summary>
    [Fact]
    public void Without_the_swap_a_key_in_use_keeps_the_entry_waiting_with_the_message_and_other_groups_do_not_count()
    {
        using var p = new Page(offerSwap: false);
        p.StartRebind(3, 1, KeyCode.Return);
        p.Tap(KeyCode.W);
        Assert.True(p.M.remapButtons[3].stateList[1]);
        Assert.False(p.M.b_ConflictPending);
        Assert.Equal(MM_MenuInputs.NoMoveInMenu, p.Module.horizontalAxis);
        // A gamepad button is never taken by a keyboard entry.
        p.Tap(KeyCode.JoystickButton3);
        Assert.True(p.M.remapButtons[3].stateList[1]);
        // A key that only a gamepad entry's name matches would be free; a keyboard key already in use is not.
        p.Tap(KeyCode.UpArrow);
        Assert.Equal("UpArrow", p.M.remapButtons[3].inputNameList[1]);
    }

    /// <summary>
    /// The prompt has a mouse button for keyboard play and an index into the gamepad bindings for
    /// gamepad play. Its glyph must therefore follow the device, the glyph family and a rebind,
    /// each changed in turn below.
    /// </summary>
    [Fact]
    public void Entry_buttons_and_prompts_show_the_glyph_of_the_device_in_use_and_follow_the_gamepad_family()
    {
        using var p = new Page();
        var glyphs = p.M.gameObject.AddComponent<inputGlyphs>();
        // The sprite carries only a path, so the checks compare names and need no image files.
        Sprite S(string n) => new Sprite { path = n };
        glyphs.keyCap = S("key");
        glyphs.mouseRight = S("mouse_right");
        // The position in the list is the button number: JoystickButton0 gives south and
        // JoystickButton3 gives north. The marked list must keep the same order.
        glyphs.tintedFaceButtons = new() { S("tinted_south"), S("tinted_east"), S("tinted_west"), S("tinted_north") };
        glyphs.markedFaceButtons = new() { S("marked_south"), S("marked_east"), S("marked_west"), S("marked_north") };
        var promptObj = SceneObject.CreateDetached("Prompt_Back");
        var image = promptObj.AddComponent<Image>();
        var prompt = promptObj.AddComponent<promptGlyph>();
        prompt.mouseButton = 1;
        // An index, not a button number: entry 0 of the gamepad group starts as JoystickButton3,
        // hence "tinted_north" further down.
        prompt.gamepadEntry = 0;
        p.F.Loop.AddToActiveScene(promptObj);
        p.F.Frames(1);
        Assert.Equal("Mouse1", prompt.shownInput);
        Assert.Equal("mouse_right", image.sprite.path);

        // The device follower (or the options) writes "InputsType" and applies it: the prompt switches that frame.
        Preferences.SetInt("InputsType", 1);
        p.Gm.switchKeyboardJoystick();
        p.F.Frames(1);
        Assert.Equal("JoystickButton3", prompt.shownInput);
        Assert.Equal("tinted_north", image.sprite.path);
        glyphs.F_NextGlyphFamily();
        p.F.Frames(1);
        Assert.Equal("marked_north", image.sprite.path);

        // A rebind reloads the lists and the prompt shows the new button.
        p.StartRebind(1, 0, KeyCode.JoystickButton0);
        p.Tap(KeyCode.JoystickButton0);
        p.Settle();
        // Entry 0 now holds JoystickButton0, so the prompt moves from north to south and stays in
        // the marked family.
        Assert.Equal("marked_south", image.sprite.path);
        var entryGlyph = p.Entry(1, 0).transform.GetChild(1).gameObject.GetComponent<Image>();
        Assert.Equal("marked_south", entryGlyph.sprite.path);
        // An entry's glyph follows its own binding: the keyboard entry shows a key cap although
        // the gamepad is in use.
        Assert.Equal("key", p.Entry(3, 0).transform.GetChild(1).gameObject.GetComponent<Image>().sprite.path);

        Preferences.SetInt("InputsType", 0);
        p.Gm.switchKeyboardJoystick();
        p.F.Frames(1);
        Assert.Equal("mouse_right", image.sprite.path);
    }

    /// <summary>
    /// Names without a special reading pass through, as the axis "Right Trigger" does, and a
    /// gamepad button without a name of its own is shown by its number.
    /// </summary>
    [Theory]
    [InlineData("JoystickButton3", "North button")]
    [InlineData("Mouse0", "Left click")]
    [InlineData("Alpha1", "1")]
    [InlineData("LeftShift", "Left Shift")]
    [InlineData("Right Trigger", "Right Trigger")]
    [InlineData("JoystickButton17", "Button 17")]
    public void Stored_names_are_shown_as_players_read_them(string stored, string shown) =>
        Assert.Equal(shown, inputGlyphs.DisplayName(stored));
}
