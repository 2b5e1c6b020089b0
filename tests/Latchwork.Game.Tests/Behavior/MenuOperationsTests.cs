// The menu operations on small fixtures: the language cycles through the text lists' languages both ways
// and is stored, a first start shows the manager's language with subtitles on, hovering selects with one
// click sound per change, "RemapInput" is never pushed twice in a row, the stand-alone Escape page stops and
// restarts time, and moving the mouse in a gamepad-driven pause menu wakes the pointer.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Builds a GameFixture per test with the few components an operation needs, then calls that
/// operation directly or sets device state and runs a frame. Options is the setup shared by the
/// language and subtitle tests; it hands back the fixture, which the caller has to dispose. Frames
/// run after the objects are made, so their start-up is over before a test changes the manager.
/// Choices go into Preferences, and the subtitle test calls initData again to see its choice read
/// back.
/// </summary>
public class MenuOperationsTests
{
    static (GameFixture f, ingameGlobalManager gm, GameOptionsManager options, Text label) Options(int languages)
    {
        var f = new GameFixture();
        var gm = f.Manager();
        var label = f.Make("Txt_Language", typeof(UIRect), typeof(Text)).GetComponent<Text>();
        var options = f.Make("OptionsManager", typeof(GameOptionsManager)).GetComponent<GameOptionsManager>();
        options.txtCurrentLanguage = label;
        f.Frames(2);
        // One text list per language, so the argument sets where the cycle wraps. It replaces the
        // manager's list after the start-up frames.
        gm.currentInfo = GameFixture.List(languages, 1);
        return (f, gm, options, label);
    }

    /// <summary>
    /// With three languages, next from 2 wraps to 0 and previous from 0 wraps to 2; the last row is
    /// a plain step from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    public void The_language_cycles_both_ways_through_the_text_lists_languages_and_is_stored(int from, bool next, int expected)
    {
        var (f, gm, options, label) = Options(3);
        using var _ = f;
        gm.currentLanguage = from;
        options.initData();
        if (next) options.nextLanguage(); else options.lastLanguage();
        Assert.Equal(expected, gm.currentLanguage);
        Assert.Equal("L" + expected, label.text);
        // The fallback of -1 is no language index, so a choice that was not stored fails the
        // check.
        Assert.Equal(expected, Preferences.GetInt("currentLanguage", -1));
    }

    [Fact]
    public void A_first_start_shows_the_managers_language_with_subtitles_on_and_the_toggle_stores_its_choice()
    {
        var (f, gm, options, label) = Options(2);
        using var _ = f;
        gm.currentLanguage = 1;
        // Starts switched off, so the True below has to come from initData.
        gm.subtitlesState = false;
        options.initData();
        Assert.Equal("L1", label.text);
        Assert.True(gm.subtitlesState);

        options.subtitleState(false);
        Assert.Equal("False", Preferences.GetString("subtitleState", ""));
        // Set against the stored choice, so the False that follows can come from Preferences
        // alone.
        gm.subtitlesState = true;
        options.initData();
        Assert.False(gm.subtitlesState);
    }

    [Fact]
    public void Hovering_selects_with_one_sound_per_change_and_RemapInput_is_pushed_once()
    {
        using var f = new GameFixture();
        var gm = f.Manager();
        var audio = f.Make("audioMenu", typeof(AudioSource), typeof(audioMenuClipList));
        var clips = audio.GetComponent<audioMenuClipList>();
        clips.BackButton = AudioClip.FromLength("back", 0.1f);
        var events = f.Make("EventSystem", typeof(SelectionSystem)).GetComponent<SelectionSystem>();
        var menu = f.Make("MainMenuManager", typeof(MainMenu)).GetComponent<MainMenu>();
        var button = f.Make("Btn_A", typeof(UIRect), typeof(Button));
        f.Frames(2);
        gm.audioMenuClips = clips;
        var source = audio.GetComponent<AudioSource>();

        menu.F_pointerEnterSetSelected(button);
        Assert.Same(button, events.currentSelectedGameObject);
        Assert.True(source.isPlaying);
        // Silences the first hover's sound; without this the check below could still hear it.
        source.Stop();
        menu.F_pointerEnterSetSelected(button);
        Assert.False(source.isPlaying, "hovering the selected button again plays nothing");

        menu.addToNavigationList("RemapInput");
        menu.addToNavigationList("RemapInput");
        Assert.Equal(new[] { "RemapInput" }, gm.navigationList);
        menu.addToNavigationButtonList(button);
        // One call takes the last entry off both lists, the page names and the remembered buttons,
        // so the two have to be filled in step.
        menu.removeToNavigationList();
        Assert.Empty(gm.navigationList);
        Assert.Empty(gm.navigationButtonList);
    }

    [Fact]
    public void The_escape_page_stops_time_and_its_resume_button_starts_it_again()
    {
        using var f = new GameFixture();
        var page = f.Make("PausePage");
        page.SetActive(false);
        var pause = f.Make("Pause", typeof(GamePauseMenu)).GetComponent<GamePauseMenu>();
        pause.pauseMenuUi = page;
        f.Frames(1);
        // Escape is held for a single frame, long enough for the pause component to see it once.
        f.Loop.Input.Devices.SetKey(KeyCode.Escape, true);
        f.Frames(1);
        f.Loop.Input.Devices.SetKey(KeyCode.Escape, false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(page.activeSelf);
        Assert.True(Cursor.visible);
        pause.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(page.activeSelf);
        // The flag belongs to the type and not to this instance, so a value left true would
        // outlast the test's own objects.
        Assert.False(GamePauseMenu.IsPaused);
    }

    [Fact]
    public void Moving_the_mouse_in_a_gamepad_driven_pause_menu_wakes_the_pointer()
    {
        using var f = new GameFixture();
        // Mouse movement is read through the input axes, here loaded from the demo content's
        // definitions.
        f.Loop.Input.SetAxes(InputAxisFile.Load(Path.Combine(DemoContentTests.ContentDir(), "input_axes.json")));
        var gm = f.Manager();
        gm.gameObject.AddComponent<backInputs>();
        var canvas = f.Make("Canvas_MainMenu", typeof(Canvas), typeof(PointerCaster), typeof(Menu_Manager));
        f.Frames(2);
        gm.b_Joystick = true;
        // An entry in the navigation list makes the menu count as open.
        gm.navigationList.Add("MainMenuManager");
        canvas.GetComponent<PointerCaster>().enabled = false;
        Cursor.visible = false;
        // A frame without movement must leave the pointer hidden, which ties the wake-up below to
        // the mouse.
        f.Frames(1);
        Assert.False(Cursor.visible);
        f.Loop.Input.Devices.MoveMouse(40, 0);
        f.Frames(1);
        Assert.True(Cursor.visible);
        // Showing the cursor is not enough: with the caster still off, the visible pointer could
        // not click the menu.
        Assert.True(canvas.GetComponent<PointerCaster>().enabled);
    }
}
