// The clue system: clues shown one at a time with their counter, padlocks and language fallback, unlocked
// strictly in order one second after the button, previous and next wrapping round, the screen opened and
// closed over a focused puzzle, and the locks saved with the clue box object's string.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives the clue system through a small scene built around a keypad puzzle. Each test builds a
/// ClueScreen, which leaves the puzzle in focus, then opens the screen or calls the clue box
/// directly, and reads the results from the widgets, the lock flags and the game manager. Time only
/// passes through explicit frame steps, so a check on anything delayed needs enough frames before
/// it.
/// </summary>
public class ClueTests
{
    /// <summary>
    /// Holds the puzzle world, the clue box inside it and stand-alone clue and menu canvases.
    /// Disposing it disposes the world, so tests that need a second screen close the first one
    /// before building the next.
    /// </summary>
    sealed class ClueScreen : IDisposable
    {
        public readonly PuzzleWorld W;
        /// <summary>
        /// Not readonly, unlike its neighbours, because it is assigned inside the furnish lambda,
        /// where C# does not allow writing a readonly field.
        /// </summary>
        public Tulm_Clue Box;
        public readonly Tulm_ClueUIManager Ui;
        public readonly AudioSource MenuSource;
        public readonly Menu_Manager Menu;
        /// <summary>
        /// Static, so a test can compare a widget's sprite with the same instance that the
        /// constructor handed to the UI manager.
        /// </summary>
        public static readonly Sprite Lock = new() { path = "lock" }, NotYet = new() { path = "notyet" }, Picture = new() { path = "picture" };
        public static readonly AudioClip Validate = AudioClip.FromLength("validate", 0.1f), Wrong = AudioClip.FromLength("wrong_clue", 0.1f);

        public ClueScreen(int clues = 3, bool voice = false)
        {
            W = new PuzzleWorld(furnish: keypad =>
            {
                // The box lies below the puzzle (here one level down) and is found by name before the first frame.
                var holder = new SceneObject("Hints");
                holder.transform.SetParent(keypad.transform, false);
                var boxObject = new SceneObject("ClueBox");
                boxObject.transform.SetParent(holder.transform, false);
                Box = boxObject.AddComponent<Tulm_Clue>();
                if (voice) boxObject.AddComponent<VoiceProperties>();
                // With three clues this gives "clue 1" to "clue 3" as the first language and
                // "indice 1" to "indice 3" as the second, all locked. There is no third text,
                // which the language fallback test relies on.
                Box.clueList = Enumerable.Range(1, clues).Select(i => new clueParams { txt_Clue = { "clue " + i, "indice " + i }, b_Lock = true }).ToList();
                var hook = boxObject.AddComponent<isObjectActivated>();
                // The save and load hooks name their class and method as strings, so renaming
                // either in Tulm_Clue compiles but leaves these entries pointing at the old name.
                hook.methodsListSaveExtend.Add(new EditorMethodsList.MethodsList { obj = boxObject, scriptRef = "Tulm_Clue", methodInfoName = "Tulm_SaveData" });
                hook.methodsListSaveExtendLoadProcess.Add(new EditorMethodsList.MethodsList { obj = boxObject, scriptRef = "Tulm_Clue", methodInfoName = "Tulm_InitClue" });
            });

            // Created detached and added to the scene only after its widgets, sprites and sounds
            // are set, so it never enters the scene half wired.
            var manager = SceneObject.CreateDetached("ClueManager");
            Ui = manager.AddComponent<Tulm_ClueUIManager>();
            Ui.obj_Txt_Clue = Widget<Text>(manager, "Txt_Clue");
            Ui.obj_Faketxt = Widget<Text>(manager, "FakeTxt");
            Ui.obj_Sprite_Clue = Widget<Image>(manager, "Sprite_Clue");
            Ui.obj_Txt_HowManyClues = Widget<Text>(manager, "Txt_HowMany");
            Ui.obj_padLock = Widget<Image>(manager, "PadLock");
            Ui.previousClue = Widget<Image>(manager, "Btn_Previous").gameObject;
            Ui.nextClue = Widget<Image>(manager, "Btn_Next").gameObject;
            Ui.spriteLock = Lock;
            Ui.spriteNoneAvailable = NotYet;
            Ui.a_Validate = Validate;
            Ui.a_Wrong = Wrong;
            W.F.Loop.AddToActiveScene(manager);

            var menuObject = SceneObject.CreateDetached("Canvas_MainMenu");
            Menu = menuObject.AddComponent<Menu_Manager>();
            // The position in List_GroupCanvas is the page number: 0 is the game page and CluePage
            // must fall within 0 to 12 for a "Clue" page to exist. The tests compare
            // Menu.CurrentPage with these positions.
            for (int i = 0; i < 13; i++)
            {
                var page = new SceneObject(i == 0 ? "Game" : i == Tulm_ClueUIManager.CluePage ? "Clue" : "Page" + i);
                page.transform.SetParent(menuObject.transform, false);
                Menu.List_GroupCanvas.Add(page.AddComponent<PageGroup>());
            }
            W.F.Loop.AddToActiveScene(menuObject);
            W.Gm.canvasMainMenu = Menu;
            MenuSource = W.Gm.gameObject.AddComponent<AudioSource>();
            MenuSource.playOnAwake = false;
            W.Gm.audioMenu = MenuSource;
            // The new canvases get two frames in the scene before the puzzle takes focus, and
            // every test then starts from that focused state.
            W.F.Frames(2);
            W.Focus();
        }

        static T Widget<T>(SceneObject parent, string name) where T : Component
        {
            var o = new SceneObject(name);
            o.transform.SetParent(parent.transform, false);
            o.AddComponent<UIRect>();
            return (T)o.AddComponent(typeof(T));
        }

        public void Open() { W.Canvas.obj_PuzzleClue.GetComponent<Tulm_ClueButton>().Tulm_DisplayClueUI(); W.F.Frames(1); }
        /// <summary>
        /// Seventy frames outlast the one-second delay, while thirty do not. A refused unlock waits
        /// just as long, so unchanged locks afterwards show a refusal and not a pending unlock.
        /// </summary>
        public void Unlock() { Ui.Tulm_Btn_ShowAds(); W.F.Frames(70); }
        public bool[] Locks => Box.clueList.Select(c => c.b_Lock).ToArray();
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Clues_unlock_strictly_in_order_one_second_after_the_button()
    {
        using var s = new ClueScreen();
        s.Open();
        Assert.True(s.Ui.obj_padLock.gameObject.activeSelf);
        Assert.Equal(ClueScreen.Lock, s.Ui.obj_padLock.sprite);
        Assert.Equal("1/3", s.Ui.obj_Txt_HowManyClues.text);

        // Two steps from index 0 reach index 2, the third clue, whose predecessor is still locked.
        s.Ui.Tulm_Btn_NextClue();
        s.Ui.Tulm_Btn_NextClue();
        Assert.Equal(ClueScreen.NotYet, s.Ui.obj_padLock.sprite);     // clue 3 while clue 2 is locked
        s.Unlock();
        Assert.Equal(new[] { true, true, true }, s.Locks);
        Assert.Equal("wrong_clue", s.MenuSource.clip.name);
        Assert.True(s.W.F.Logged("Previous Clue must be unlock first"));

        s.Ui.Tulm_Btn_NextClue();                                      // wraps to clue 1
        Assert.Equal("1/3", s.Ui.obj_Txt_HowManyClues.text);
        // Presses the button without the helper's wait, so the state halfway through the delay can
        // be checked. The sound is already chosen at the press, while the lock changes later:
        // still closed after 30 frames, open after 70.
        s.Ui.Tulm_Btn_ShowAds();
        Assert.Equal("validate", s.MenuSource.clip.name);
        s.W.F.Frames(30);
        Assert.True(s.Locks[0]);                                       // not before a second has passed
        s.W.F.Frames(40);
        Assert.Equal(new[] { false, true, true }, s.Locks);
        Assert.False(s.Ui.obj_padLock.gameObject.activeSelf);
        Assert.Equal("clue 1", s.Ui.obj_Txt_Clue.text);
        Assert.True(s.Ui.obj_Faketxt.gameObject.activeSelf);          // no picture: the substitute text

        // Clue 2 now has an open predecessor, so it shows the ordinary padlock instead of the
        // not-yet sprite.
        s.Ui.Tulm_Btn_NextClue();
        Assert.Equal(ClueScreen.Lock, s.Ui.obj_padLock.sprite);
        s.Unlock();
        Assert.Equal(new[] { false, false, true }, s.Locks);
    }

    [Fact]
    public void Previous_and_next_wrap_round_and_a_single_clue_hides_them_and_the_counter()
    {
        using (var s = new ClueScreen())
        {
            s.Open();
            // Stepping back from index 0 lands on index 2, shown as "3/3" because the counter
            // starts at one.
            s.Ui.Tulm_Btn_PreviousClue();
            Assert.Equal(2, s.Box.currentClue);
            Assert.Equal("3/3", s.Ui.obj_Txt_HowManyClues.text);
            s.Ui.Tulm_Btn_NextClue();
            Assert.Equal(0, s.Box.currentClue);
            Assert.True(s.Ui.nextClue.activeSelf);
        }
        using (var s = new ClueScreen(clues: 1))
        {
            s.Open();
            Assert.False(s.Ui.previousClue.activeSelf);
            Assert.False(s.Ui.nextClue.activeSelf);
            Assert.False(s.Ui.obj_Txt_HowManyClues.gameObject.activeSelf);
            s.Ui.Tulm_Btn_NextClue();
            Assert.Equal(0, s.Box.currentClue);
        }
    }

    [Fact]
    public void A_clue_shows_its_text_and_picture_in_the_language_or_else_the_first()
    {
        using var s = new ClueScreen();
        s.Box.clueList[0].b_Lock = false;
        // Only the first language gets a picture. Language 1 has its own text, so the missing
        // picture is hidden rather than borrowed from language 0; language 2 has no text either,
        // so both text and picture fall back to the first entry.
        s.Box.clueList[0].spriteClue = new List<Sprite> { ClueScreen.Picture };
        s.W.Gm.currentLanguage = 1;
        s.Box.displayClueWithItsNumber(0);
        Assert.Equal("indice 1", s.Ui.obj_Txt_Clue.text);
        Assert.False(s.Ui.obj_Sprite_Clue.gameObject.activeSelf);     // no picture in that language
        s.W.Gm.currentLanguage = 2;
        s.Box.displayClueWithItsNumber(0);
        Assert.Equal("clue 1", s.Ui.obj_Txt_Clue.text);
        Assert.True(s.Ui.obj_Sprite_Clue.gameObject.activeSelf);
        Assert.Equal(ClueScreen.Picture, s.Ui.obj_Sprite_Clue.sprite);
        Assert.False(s.Ui.obj_Faketxt.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_pauses_over_the_focus_and_back_closes_to_the_focus()
    {
        using var s = new ClueScreen();
        Assert.Same(s.Box, s.W.Access.objClueBox);
        Assert.True(s.W.Canvas.obj_PuzzleClue.activeSelf);             // the clue button shows with a clue box
        // A leftover index of 2 makes the reset on opening visible; starting from 0, the check
        // below would pass without any reset.
        s.Box.currentClue = 2;
        s.Open();
        Assert.Equal(0, s.Box.currentClue);                             // the buttons act on the clue shown
        Assert.True(s.W.Gm.b_Ingame_Pause);
        Assert.Equal(new[] { "Focus", "Clue" }, s.W.Gm.navigationList);
        Assert.False(s.W.Gm.b_AllowCharacterMovment);
        Assert.False(s.W.Canvas.obj_Grp_InfoPuzzle.activeSelf);
        s.W.F.Frames(30);
        Assert.Equal(Tulm_ClueUIManager.CluePage, s.Menu.CurrentPage);
        s.W.Type("1");
        Assert.Equal("", s.W.Display.text);                             // the puzzle takes no input under the screen

        s.W.Canvas.obj_PuzzleClue.GetComponent<Tulm_ClueButton>().Tulm_HideClueUI();
        s.W.F.Frames(30);
        Assert.False(s.W.Gm.b_Ingame_Pause);
        Assert.Equal(new[] { "Focus" }, s.W.Gm.navigationList);
        Assert.True(s.W.Canvas.obj_Grp_InfoPuzzle.activeSelf);
        Assert.Equal(0, s.Menu.CurrentPage);
        // The same key that had no effect under the clue screen now reaches the display, which
        // shows that the open screen was what held the input back.
        s.W.Type("1");
        Assert.Equal("1", s.W.Display.text);
    }

    [Theory]
    [InlineData(false, "T_F_T_T_")]
    [InlineData(true, "T_F_F_T_T_")]
    public void The_locks_ride_in_the_box_objects_string_and_a_load_restores_them(bool voice, string expected)
    {
        string saved;
        using (var s = new ClueScreen(voice: voice))
        {
            s.Box.clueList[0].b_Lock = false;
            saved = s.Box.GetComponent<isObjectActivated>().ReturnSaveData();
        }
        Assert.Equal(expected, saved);
        // A fresh world starts with all three clues locked, so the open first lock at the end can
        // only come from the saved string.
        using (var s = new ClueScreen(voice: voice))
        {
            s.Box.GetComponent<isObjectActivated>().saveSystemInitGameObject("");
            Assert.Equal(new[] { true, true, true }, s.Locks);          // an empty string keeps the editor values
            s.Box.GetComponent<isObjectActivated>().saveSystemInitGameObject(saved);
            Assert.Equal(new[] { false, true, true }, s.Locks);
            Assert.True(s.W.F.Logged("Load Clue: " + saved));
        }
    }
}
