// Voice-over page by page with timed subtitles and priorities; menu sounds; text-list lookups; menu pages.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Exercises voice-over playback, menu sounds, mixer volumes, text lookups, menu pages and the
/// level registry by building small scenes in code and checking component state after calls and
/// frames. Each test creates its own GameFixture and disposes it at the end. The voice tests get a
/// wired manager and a two-entry list from Voice, then alternate requests to setupNewVoice with
/// Run, which advances the loop by a length given in seconds. Tests about diary notices also call
/// Notices before the first request, so that the entries are marked for the diary and a notice
/// component exists. Assertions placed directly after a call check its immediate effect, since no
/// frames run in between.
/// </summary>
public class VoiceAndSoundTests
{
    /// <summary>
    /// Returns the manager with its subtitle, its audio source and a list of one language and two
    /// entries. Entry 0 has three pages with a gap in the middle; entry 1 is a single 3 s clip,
    /// long enough to still be playing when a second request arrives.
    /// </summary>
    static (VoiceOver_Manager vo, Text sub, AudioSource src, TextList list) Voice(GameFixture f)
    {
        var list = GameFixture.List(1, 2, (slot, l, i) =>
        {
            slot.audioPriority = i + 1;
            if (i == 0)
            {
                slot.diaryText = new() { "p0", "p1", "p2" };
                // Page 1 has no clip, so playback must pass from page 0 to page 2. The audible
                // length is 1 + 0.8 = 1.8 s, which the run times in the tests rely on.
                slot.diaryAudioClip = new() { AudioClip.FromLength("c0", 1f), null, AudioClip.FromLength("c2", 0.8f) };
                slot.diarySub = new()
                {
                    new() { startPointsClip = { 0f, 0.5f }, textSub = { "a0", "a1" } },
                    new(),
                    new() { startPointsClip = { 0f, 0.3f }, textSub = { "c0", "c1" } },
                };
            }
            else
            {
                slot.diaryAudioClip = new() { AudioClip.FromLength("d0", 3f) };
                slot.diarySub = new() { new() { startPointsClip = { 0f }, textSub = { "other" } } };
            }
        });
        var m = f.Manager();
        var subObject = f.Make("Subtitle", typeof(Text));
        var voObject = f.Make("VoiceOver_Manager", typeof(AudioSource), typeof(VoiceOver_Manager));
        var vo = voObject.GetComponent<VoiceOver_Manager>();
        vo.audiosourceVoiceOver = voObject.GetComponent<AudioSource>();
        vo.txtSubTitle = subObject.GetComponent<Text>();
        // The source and the subtitle are assigned by hand above; one frame runs before the
        // manager is handed over, so tests don't make their first request in the frame that set it
        // up.
        f.Frames(1);
        return (vo, vo.txtSubTitle, vo.audiosourceVoiceOver, list);
    }

    /// <summary>
    /// Converts seconds to whole frames at 60 per second: 0.4 s gives 24 frames, 1.2 s gives 72.
    /// Rounding matters because a bare cast would lose a frame whenever the product lands just
    /// below a whole number.
    /// </summary>
    static void Run(GameFixture f, float seconds) => f.Loop.Run((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_line_plays_page_by_page_with_subtitles_at_their_start_times()
    {
        using var f = new GameFixture();
        var (vo, sub, src, list) = Voice(f);
        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 1, true);
        Assert.Equal("a0", sub.text);
        Assert.True(src.isPlaying);
        Run(f, 0.4f);
        Assert.Equal("a0", sub.text);
        // 0.6 s in total: past the second start point at 0.5 s, but before the 1 s clip ends.
        Run(f, 0.2f);
        Assert.Equal("a1", sub.text);
        Run(f, 0.6f); // page 0's clip ends at 1 s; page 1 has no clip; page 2 starts
        Assert.Equal("c2", src.clip.name);
        Assert.Equal(2, vo.currentPage);
        // About 2.4 s in total, beyond the 1.8 s of clips, so the line is over and the subtitle
        // must be both emptied and hidden.
        Run(f, 1.2f);
        Assert.False(src.isPlaying);
        Assert.False(sub.gameObject.activeSelf);
        Assert.Equal("", sub.text);
    }

    [Fact]
    public void The_subtitle_clock_stops_while_the_game_is_paused()
    {
        using var f = new GameFixture();
        var (vo, sub, _, list) = Voice(f);
        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 1, true);
        ingameGlobalManager.instance.onlyPauseGame();
        // The pause outlasts page 0's whole 1 s clip. Had the clock kept counting, the text would
        // have moved on from "a0"; it is only hidden.
        Run(f, 2f);
        Assert.Equal("a0", sub.text);
        Assert.False(sub.gameObject.activeSelf);
        ingameGlobalManager.instance.onlyUnPauseGame();
        // 0.6 s of unpaused time crosses the 0.5 s start point, which shows that counting resumed
        // from where it stood.
        Run(f, 0.6f);
        Assert.Equal("a1", sub.text);
    }

    [Fact]
    public void Only_a_higher_priority_interrupts_the_playing_line()
    {
        using var f = new GameFixture();
        var (vo, sub, src, list) = Voice(f);
        vo.setupNewVoice(list, 0, 1, list.voiceOverDescription(0, 1), 2, true);
        Run(f, 0.2f);
        // The fifth argument is the priority that counts here: 2 against a playing 2 is refused,
        // so a tie leaves the current line alone. The entry's own audioPriority (1 for entry 0) is
        // not what is passed.
        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 2, true);
        Assert.Equal(1, vo.currentID);
        Assert.Equal("d0", src.clip.name);

        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 3, true);
        Assert.Equal(0, vo.currentID);
        Assert.Equal("c0", src.clip.name);
        Assert.Equal("a0", sub.text);
    }

    /// <summary>
    /// The number selects both clip and volume: 4 gives the diary sound at 0.3, 0 the back sound at
    /// 0.7. A number with no sound, 7 here, leaves the source stopped even though the previous clip
    /// was just started.
    /// </summary>
    [Theory]
    [InlineData(4, "diary", 0.3f)]
    [InlineData(0, "back", 0.7f)]
    public void Menu_sounds_play_their_clip_at_their_volume(int number, string clip, float volume)
    {
        using var f = new GameFixture();
        var o = f.Make("audioMenu", typeof(AudioSource), typeof(audioMenuClipList));
        var c = o.GetComponent<audioMenuClipList>();
        c.BackButton = AudioClip.FromLength("back", 0.1f); c.BackButtonVolume = 0.7f;
        c.openDiary = AudioClip.FromLength("diary", 0.3f); c.openDiaryVolume = 0.3f;
        c.playASound(number);
        Assert.True(c._source.isPlaying);
        Assert.Equal(clip, c._source.clip.name);
        Assert.Equal(volume, c._source.volume);
        c.playASound(7);
        Assert.False(c._source.isPlaying);
    }

    [Fact]
    public void Volumes_are_stored_under_GameVolumes_and_applied_to_the_mixer()
    {
        using var f = new GameFixture();
        var mixer = new AudioMixer("Mix");
        foreach (var (g, p) in new[] { ("Music", "musicVol"), ("Ambiance", "ambianceVol"), ("Voice", "voiceVol"), ("Fx", "fxVol") })
            mixer.ExposeVolume(p, mixer.AddGroup(g));
        mixer.ExposeVolume("masterVol", mixer.master);
        // Five values joined by underscores. The assertions below pin two places: the fourth is
        // the voice volume (-2.5) and the second the music volume, the only one that changes when
        // music is set to -20.
        Preferences.SetString("GameVolumes", "-10_-5_0_-2.5_-80");
        var o = SceneObject.CreateDetached("audioMenu");
        // The mixer is assigned while the object is still detached, so it is already in place when
        // the component starts in the scene.
        o.AddComponent<audioMenu>().masterMixer = mixer;
        f.Loop.AddToActiveScene(o);
        f.Frames(1);
        Assert.True(mixer.GetFloat("voiceVol", out var v));
        Assert.Equal(-2.5f, v);
        o.GetComponent<audioMenu>().setMusicVolume(-20f);
        Assert.Equal("-10_-20_0_-2.5_-80", Preferences.GetString("GameVolumes"));
    }

    [Fact]
    public void Text_list_lookups_answer_safe_values_outside_the_list()
    {
        using var f = new GameFixture();
        var list = GameFixture.List(2, 1, (slot, l, i) =>
        {
            slot.diaryText = new() { "a", "b", "c" };
            slot.diarySub = new() { new() { startPointsClip = { 0, 1 } }, new(), new() { startPointsClip = { 0, 1, 2, 3 } } };
        });
        // The list has languages 0 and 1, so 2 is the first index outside it. A missing language
        // gives a fixed text, while a missing entry or page gives an empty string.
        Assert.Equal(TextList.MissingLanguageText, list.r_Title(2, 0));
        // The first number is the page count, followed by the number of subtitle start points on
        // each page: 3 pages with 2, 0 and 4.
        Assert.Equal(new[] { 3, 2, 0, 4 }, list.voiceOverDescription(0, 0));
        Assert.Equal("", list.r_Title(0, 5));
        Assert.Equal("", list.r_Page(0, 0, 9));
        Assert.Null(list.r_Audio(0, 0, 1));
        Assert.True(f.Logged("no entry 5 in language 0"));
    }

    [Fact]
    public void Bindings_follow_the_language_and_a_binding_to_no_list_shows_nothing()
    {
        using var f = new GameFixture();
        var m = f.Manager();
        m.currentInfo = GameFixture.List(2, 3);
        var menu = f.Make("Canvas_MainMenu", typeof(Menu_Manager));
        var label = SceneObject.CreateDetached("Label");
        label.AddComponent<Text>();
        var tp = label.AddComponent<TextProperties>();
        // Type 2 reads from the manager's currentInfo list and managerID picks the entry, so the
        // label shows "T0.1": language 0, entry 1.
        tp.editorType = 2; tp.managerID = 1;
        var broken = SceneObject.CreateDetached("Broken");
        broken.AddComponent<Text>().text = "typed";
        // No list belongs to type 9, so the typed text is replaced by an empty one and the type is
        // logged.
        broken.AddComponent<TextProperties>().editorType = 9;
        f.Loop.AttachTree(label, f.Loop.ActiveScene, menu.transform);
        f.Loop.AttachTree(broken, f.Loop.ActiveScene, menu.transform);
        f.Frames(2);
        Assert.Equal("T0.1", label.GetComponent<Text>().text);
        m.currentLanguage = 1;
        m.updateUITexts();
        Assert.Equal("T1.1", label.GetComponent<Text>().text);
        Assert.Equal("", broken.GetComponent<Text>().text);
        Assert.True(f.Logged("editorType 9 selects no text list"));
    }

    [Fact]
    public void An_unknown_page_name_makes_no_switch_and_is_reported()
    {
        using var f = new GameFixture();
        var canvas = f.Make("Canvas_MainMenu", typeof(Menu_Manager));
        var mm = canvas.GetComponent<Menu_Manager>();
        foreach (var n in new[] { "MainMenu", "Game" })
        {
            var p = SceneObject.CreateDetached(n);
            mm.List_GroupCanvas.Add(p.AddComponent<PageGroup>());
            f.Loop.AttachTree(p, f.Loop.ActiveScene, canvas.transform);
        }
        // Page 0 is switched off before the first frame, and the manager then reports page 1, the
        // one left active, as current.
        mm.List_GroupCanvas[0].gameObject.SetActive(false);
        f.Frames(1);
        Assert.Equal(1, mm.CurrentPage);
        Assert.False(mm.GoToOtherPageWithHisName("Nowhere"));
        Assert.True(f.Logged("no page named \"Nowhere\""));
        Assert.Equal(1, mm.CurrentPage);
        Assert.True(mm.GoToOtherPageWithHisName("MainMenu"));
        Assert.Equal(0, mm.CurrentPage);
        Assert.True(mm.List_GroupCanvas[0].gameObject.activeSelf);
        Assert.False(mm.List_GroupCanvas[1].gameObject.activeSelf);
        Assert.Equal(0f, mm.List_GroupCanvas[1].alpha);
    }

    [Fact]
    public void A_registry_with_duplicates_and_a_short_flag_list_is_repaired_at_scene_start()
    {
        using var f = new GameFixture();
        var a = f.Make("A");
        var b = f.Make("B");
        var o = SceneObject.CreateDetached("LevelManager");
        var lm = o.AddComponent<LevelManager>();
        // The second mention of a is dropped, and the missing flag for b is filled in as false
        // while a keeps its true. Flags and objects must match index by index, so loading counts
        // as done only once b signals.
        lm.listOfGameObjectForSaveSystem = new() { a, b, a };
        lm.listState = new() { true };
        f.Loop.AddToActiveScene(o);
        Assert.Equal(new[] { a, b }, lm.listOfGameObjectForSaveSystem);
        Assert.Equal(new[] { true, false }, lm.listState);
        Assert.False(lm.allObjectsInitiliazed());
        lm.signalLoadingDone(b);
        Assert.True(lm.allObjectsInitiliazed());
        Assert.True(f.Logged("listed twice"));
    }

    /// <summary>
    /// Call this before the line is requested. It marks the entries of language 0 only, which is
    /// the sole language in the list Voice builds.
    /// </summary>
    static infoUI Notices(GameFixture f, TextList list)
    {
        foreach (var slot in list.diaryList[0]._languageSlot) slot.showInInventory = true; // both entries belong in the diary
        var notices = f.Make("UI_Infos", typeof(infoUI)).GetComponent<infoUI>();
        notices.diarySprite = new Sprite("ui/diary.png");
        return notices;
    }

    [Fact]
    public void A_diary_line_asks_for_a_Diary_notice_when_it_first_finishes()
    {
        using var f = new GameFixture();
        var (vo, _, _, list) = Voice(f);
        var notices = Notices(f, list);
        var m = ingameGlobalManager.instance;
        m.currentDiary = list;
        m.voiceOverManager = vo;
        m.currentInfo = GameFixture.List(1, 1, (slot, _, _) => slot.diaryTitle = new() { "New document" });
        var examined = f.Make("Letter", typeof(VoiceProperties), typeof(variousVoiceOverMethods));
        var voice = examined.GetComponent<VoiceProperties>();
        voice.textList = list;
        var examine = examined.GetComponent<variousVoiceOverMethods>();

        examine.newVoiceOver(examined);
        // The entry joins the player's diary as soon as the line starts; only the notice waits for
        // the end.
        Assert.Equal(new[] { 0 }, m.currentPlayerDiaryList);
        Run(f, 1f);
        Assert.Empty(notices.listTitle); // not while the line plays
        // 2.5 s in total passes the 1.8 s of clips. The notice joins the heading from currentInfo
        // and the entry's title with a line break.
        Run(f, 1.5f);
        Assert.Equal(new[] { "New document\nT0.0" }, notices.listTitle);
        Assert.Same(notices.diarySprite, notices.listSprite[0]);

        // played once: examined again, nothing plays and the diary is not filled twice
        examine.newVoiceOver(examined);
        Assert.False(vo.audiosourceVoiceOver.isPlaying);
        Assert.Equal(new[] { 0 }, m.currentPlayerDiaryList);

        // a line that may play again is already in the diary: it plays, but asks for no second notice
        voice.b_PlayOnce = false;
        examine.newVoiceOver(examined);
        Assert.True(vo.audiosourceVoiceOver.isPlaying);
        Run(f, 2.5f);
        Assert.False(vo.audiosourceVoiceOver.isPlaying);
        Assert.Single(notices.listTitle);
    }

    [Fact]
    public void A_refused_request_for_another_diary_entry_asks_for_its_notice_at_once()
    {
        using var f = new GameFixture();
        var (vo, _, _, list) = Voice(f);
        var notices = Notices(f, list);
        vo.setupNewVoice(list, 0, 1, list.voiceOverDescription(0, 1), 2, true);
        Run(f, 0.2f);
        // Equal priority, so entry 0 is refused and will never finish playing; its notice
        // therefore comes immediately. Repeating the entry that is already playing adds none.
        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 2, false);
        Assert.Equal(new[] { "T0.0" }, notices.listTitle); // no information list: the bare title
        vo.setupNewVoice(list, 0, 1, list.voiceOverDescription(0, 1), 1, false); // the playing entry itself
        Assert.Single(notices.listTitle);
        Assert.Equal(1, vo.currentID);
    }

    [Fact]
    public void Pages_beyond_a_short_clip_list_count_as_having_no_clip()
    {
        using var f = new GameFixture();
        var (vo, sub, src, _) = Voice(f);
        var list = GameFixture.List(1, 1, (slot, _, _) =>
        {
            slot.diaryText = new() { "p0", "p1", "p2" };
            slot.diaryAudioClip = new() { AudioClip.FromLength("only", 0.5f) }; // one clip for three pages
            slot.diarySub = new() { new() { startPointsClip = { 0f }, textSub = { "s0" } }, new(), new() };
        });
        vo.setupNewVoice(list, 0, 0, list.voiceOverDescription(0, 0), 1, true);
        Assert.Equal("only", src.clip.name);
        Assert.Equal("s0", sub.text);
        // With no clip on any later page the line ends on page 0, and currentPage stays there
        // instead of moving to a silent page.
        Run(f, 1f);
        Assert.False(src.isPlaying);
        Assert.Equal(0, vo.currentPage);
        Assert.False(sub.gameObject.activeSelf);
        Assert.False(f.Logged("failed"));
    }
}
