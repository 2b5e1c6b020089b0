// The chapter played from the main menu by a player at the keyboard and mouse who only acts through the input
// devices: buttons are aimed at the spot the UI layout puts them (their screen rect, so a moved button moves
// the click with it), and each stretch waits for what the game shows before going on. The game is recorded as
// an input script; the checks at the key points (owned lists, scene, stored records through `saves show`) run
// while it plays, and the script replayed by the executable headless comes to the very same records. The
// recording and the frames the stretches mark with Shot(name) must equal the committed copies in
// tests/window-check/record, which .ci/window-check plays in the window for its screenshots;
// LATCHWORK_WRITE_CHAPTER=1 rewrites them. Stretches are listed in play order in `Stretches`; later puzzles add
// their own stretch there.
using Latchwork.Engine;
using Latchwork.Game.Tests.Behavior;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    /// <summary>One step of play: called before each frame's input until it answers true.</summary>
    delegate bool Step(InputDevices d, int frame);

    /// <summary>A player going through steps in order, then quitting.</summary>
    sealed class Player(AppServices app, IReadOnlyList<(string stretch, Step step)> steps) : IInputSource
    {
        int index, started = -1;
        public string Where => index < steps.Count ? steps[index].stretch + " step " + index : "done";
        public bool Done => index >= steps.Count;

        public void Sample(InputDevices d, int frame)
        {
            if (Done) { app.Quit(); return; }
            if (started < 0) started = frame;
            if (steps[index].step(d, frame - started)) { index++; started = -1; }
        }
    }

    static ingameGlobalManager Gm => ingameGlobalManager.instance;
    static SaveAndLoadManager Saves => Gm.saveAndLoadManager;
    static bool Shown(string name) { var o = SceneObject.Find(name); return o != null && o.activeInHierarchy; }

    /// <summary>Moves the mouse onto the button, presses and lets go, once it is shown and can be pressed.</summary>
    static Step Click(string button) => (d, f) =>
    {
        var o = SceneObject.Find(button);
        var s = o?.GetComponent<Selectable>();
        if (f >= 4) // pressed: the button may be gone with its page
        {
            d.SetKey(KeyCode.Mouse0, f == 4);
            return f >= 8;
        }
        if (o == null || !o.activeInHierarchy || s == null || !s.interactable) return false;
        if (f < 2) { var c = s.screenRect.center; d.SetMousePosition(c.X, c.Y); return false; }
        return false;
    };

    static Step Press(KeyCode key) => (d, f) =>
    {
        d.SetKey(key, f == 0);
        return f >= 3;
    };

    static Step Until(string what, Func<bool> condition) => (d, f) =>
    {
        Assert.True(f < 900, $"{what}: not seen in 900 frames (navigation [{string.Join(",", Gm?.navigationList ?? new())}], paused {Gm?.b_Ingame_Pause})");
        return condition();
    };

    static Step Wait(int frames) => (d, f) => f >= frames;

    static Step Check(Action check) => (d, f) => { check(); return true; };

    /// <summary>The screenshots the window run of the chapter takes: a name and the frame whose picture shows it.</summary>
    [ThreadStatic] static List<(string name, int frame)> shots;

    /// <summary>Marks the screen as worth a screenshot in the window run (it shows <paramref name="name"/> now): the
    /// picture drawn at the end of this frame, which the step fills with no input, so it shows what the steps
    /// before it led to.</summary>
    static Step Shot(string name) => (d, f) =>
    {
        (shots ??= new()).Add((name, EngineLoop.Current.Clock.frameCount));
        return true;
    };

    static string Records(EngineLoop loop)
    {
        var w = new StringWriter();
        Assert.Equal(0, SavesShow.Show(loop, w, TextWriter.Null));
        return w.ToString();
    }

    /// <summary>The stretches of the chapter in play order.</summary>
    static IEnumerable<(string, Step)> Stretches(EngineLoop loop)
    {
        string saved = null;
        // New game on slot 0: the opening plays, then the study.
        foreach (var s in new[]
                 {
                     Until("the main menu", () => Shown("Btn_NewGame") && SceneObject.Find("Btn_NewGame").GetComponent<Selectable>().interactable),
                     Wait(20), Shot("main menu"),
                     Click("Btn_NewGame"), Click("Btn_NewSlot0"),
                     // The opening starts a few frames after the study is active (input is still on then).
                     Until("the opening", () => loop.ActiveScene.name == "Level1" && Shown("Canvas_TheBeginning") && !Gm.b_InputIsActivated),
                     Until("the study after the opening", () => Gm.b_InputIsActivated),
                     Check(() => Assert.Empty(Gm.currentPlayerInventoryList)),
                 })
            yield return ("new game", s);
        // Save from the pause menu, back to the main menu, continue the slot.
        foreach (var s in new[]
                 {
                     Wait(30), Press(KeyCode.Escape), Until("the pause menu", () => Shown("MainMenu") && Gm.b_Ingame_Pause),
                     Wait(20), Shot("pause menu"),
                     Click("Btn_Save"), Until("the save", () => Saves.b_saveProcessFinished && Saves.runningSequence == null),
                     Check(() =>
                     {
                         saved = Records(loop);
                         Assert.Contains("0_InGameManager", saved);
                         Assert.Equal("Game saved.", SceneObject.Find("Txt_Validation").GetComponent<Text>().text);
                     }),
                     Click("Btn_MainMenu"), Click("Btn_Yes"),
                     Until("the main menu", () => loop.ActiveScene.name == "MainMenu" && Shown("Btn_LoadGame")),
                     Click("Btn_LoadGame"), Click("Btn_LoadSlot0"),
                     Until("the continued study", () => loop.ActiveScene.name == "Level1" && Gm.b_InputIsActivated && Saves.runningSequence == null),
                     Check(() =>
                     {
                         Assert.False(Shown("Canvas_TheBeginning"), "no opening on a continued slot");
                         Assert.Equal(saved, Records(loop));
                     }),
                 })
            yield return ("save, quit, continue", s);
        // The study, then the cellar to the ending (each in its own file).
        foreach (var s in StudyStretches(loop)) yield return s;
        foreach (var s in CellarStretches(loop)) yield return s;
    }

    /// <summary>The study from the continued slot to the way down into the cellar.</summary>
    private static partial IEnumerable<(string, Step)> StudyStretches(EngineLoop loop);

    /// <summary>The cellar from the foot of the ladder to the ending and back to the main menu.</summary>
    private static partial IEnumerable<(string, Step)> CellarStretches(EngineLoop loop);

    /// <summary>A run of the demo from the main menu, as the chapter is played.</summary>
    static Behavior.InputRecordingTests.StudyRun NewRun() => new(scene: 0, seed: 5);

    /// <summary>Where the committed copies of the chapter's recording and its screenshot list are: .ci/window-check
    /// plays the one in the window and takes the other's screenshots.</summary>
    static string RecordDir => Path.Combine(Path.GetDirectoryName(DemoContentTests.ContentDir())!, "tests", "window-check", "record");

    /// <summary>Set to 1, the test writes what it played over the committed copies instead of comparing.</summary>
    const string RewriteVariable = "LATCHWORK_WRITE_CHAPTER";

    /// <summary>The shot list as .ci/window-check reads it: "FRAME NAME" a line, in frame order.</summary>
    static string ShotList(IEnumerable<(string name, int frame)> list) =>
        "# The screenshots .ci/window-check takes while chapter.txt plays in the window: FRAME NAME, one a line.\n"
        + $"# Written by the chapter playthrough test ({RewriteVariable}=1 rewrites it with chapter.txt).\n"
        + string.Concat(list.Select(x => $"{x.frame} {x.name}\n"));

    /// <summary>Compares <paramref name="played"/> with the committed file <paramref name="name"/>, or writes it there
    /// when the rewrite variable is set; answers the difference to report, or null.</summary>
    static string CompareCommitted(string name, string played)
    {
        var path = Path.Combine(RecordDir, name);
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1")
        {
            File.WriteAllText(path, played);
            return null;
        }
        var committed = File.Exists(path) ? File.ReadAllText(path) : null;
        if (committed == played) return null;
        if (committed == null) return $"{path} is missing";
        var a = committed.Split('\n');
        var b = played.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        string At(string[] lines) => i < lines.Length ? $"\"{lines[i]}\"" : "the end of the file";
        return $"{path} differs from what the chapter plays now at line {i + 1}: committed {At(a)}, played {At(b)}";
    }

    /// <summary>The records with the date of each used slot (the time of its save) set aside.</summary>
    static string Dateless(string records) => string.Join("\n", records.Split('\n').Select(line =>
    {
        var cells = line.Split('\t');
        if (cells.Length != 3 || cells[1] != "Slot") return line;
        return cells[0] + "\tSlot\t" + string.Join("_", cells[2].Split('_').Select(s => s == "Empty" ? s : "(date)"));
    }));

    [Fact]
    public void The_chapter_played_from_the_main_menu_is_recorded_and_replays_to_the_same_records()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-chapter-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "chapter.txt");
        try
        {
            string played;
            shots = new();
            using (var a = NewRun())
            {
                var player = new Player(a.F.Loop.App, Stretches(a.F.Loop).ToList());
                a.F.Loop.Input.AddSource(player);
                var recorder = new InputRecorder(file, 1f / 60f);
                a.F.Loop.Input.Recorder = recorder;
                new HeadlessHost().Run(a.F.Loop, new HostOptions { Frames = 30000 });
                recorder.Finish();
                Assert.True(player.Done, $"the player got through, stopped at {player.Where} (frame {a.F.Loop.Clock.frameCount}, scene {a.F.Loop.ActiveScene.name})");
                played = Records(a.F.Loop);
            }
            Assert.Contains("0_InGameManager", played);
            foreach (var (name, _) in shots)
                Assert.True(System.Text.RegularExpressions.Regex.IsMatch(name, "^[a-z0-9]+( [a-z0-9]+)*$"), $"shot \"{name}\": a name of small letters and digits, words one space apart (it names a file)");
            Assert.Equal(shots.Count, shots.Select(x => x.name).Distinct().Count());

            // The recording played by the executable (its own start, as .ci/window-check runs it) comes to the same
            // records: the slot's date aside, which is the time of the save.
            var data = Path.Combine(dir, "data");
            var err = new StringWriter();
            Assert.True(Latchwork.Program.Run(new[] { "--headless", "--content", DemoContentTests.ContentDir(), "--data-dir", data, "--script", file }, TextWriter.Null, err) == 0, err.ToString());
            var shown = new StringWriter();
            Assert.Equal(0, Latchwork.Program.Run(new[] { "saves", "show", "--content", DemoContentTests.ContentDir(), "--data-dir", data }, shown, err));
            Assert.Equal(Dateless(played), Dateless(shown.ToString()));

            // The committed copies are what the window check plays: they must be this very game.
            var problems = new[] { CompareCommitted("chapter.txt", File.ReadAllText(file)), CompareCommitted("chapter-shots.txt", ShotList(shots)) }
                .Where(p => p != null).ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems)
                + $"\nThe content or the playthrough changed: rewrite the committed copies with\n  {RewriteVariable}=1 dotnet test tests/Latchwork.Game.Tests --filter FullyQualifiedName~ChapterPlaythrough\n"
                + "then look at the diff and commit them (.ci/window-check plays chapter.txt in the window and screenshots the frames of chapter-shots.txt).");
        }
        finally { Directory.Delete(dir, true); }
    }
}
