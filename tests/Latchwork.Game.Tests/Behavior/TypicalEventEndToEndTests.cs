// The typical event from input to storage, on the demo content and through the command line with input
// scripts only: a new game from the title menu by keyboard, the player walks to the brass key, takes it by
// clicking its icon through the reticule, closes the viewer, walks to the desk, clicks the locked drawer
// (it opens and uses the key up), saves from the pause menu and quits with its Quit button. A second run
// continues the slot from the load game page, saves again from the loaded state and quits; `saves show`
// reads back, after both runs, the inventory record with the key used and the drawer open and unlocked.
// The walk is tuned to the study's layout (the player's walk and look speeds, the key on the chest of
// drawers, the drawer in the writing table): moving either changes the numbers below.
using System.Text;
using System.Text.RegularExpressions;

namespace Latchwork.Game.Tests.Behavior;

public class TypicalEventEndToEndTests
{
    /// <summary>Builds an input script: each step starts where the previous one ended.</summary>
    sealed class Script
    {
        readonly StringBuilder text = new();
        int frame;

        public Script At(int f) { frame = f; return this; }
        public Script Wait(int frames) { frame += frames; return this; }

        public Script Key(string key, int hold = 1)
        {
            text.Append($"{frame} key-down {key}\n{frame + hold} key-up {key}\n");
            frame += hold + 1;
            return this;
        }

        /// <summary>The same relative mouse movement on each of <paramref name="frames"/> frames.</summary>
        public Script Mouse(int dx, int dy, int frames = 1)
        {
            for (int i = 0; i < frames; i++) text.Append($"{frame + i} mouse-move {dx} {dy}\n");
            frame += frames;
            return this;
        }

        /// <summary>Mouse look comes back after the cursor was locked again once the mouse moves up and down.</summary>
        public Script WakeLook() => Mouse(0, 2).Mouse(0, -2);

        public Script Click()
        {
            text.Append($"{frame} mouse-down 0\n{frame + 1} mouse-up 0\n");
            frame += 2;
            return this;
        }

        /// <summary>From the pause menu's first button (Resume): save, then the Quit button.</summary>
        public Script SaveAndQuit() =>
            Key("Escape").Wait(10).Key("DownArrow").Wait(5).Key("Return").Wait(60)
                .Key("DownArrow").Wait(5).Key("DownArrow").Wait(5).Key("DownArrow").Wait(5).Key("DownArrow").Wait(5).Key("Return");

        public string Write(CommandLineFixture cli, string name) => cli.WriteFile(name, text.ToString());
    }

    static string NewGameTakeTheKeyOpenTheDrawer(CommandLineFixture cli) => new Script()
        // Title menu: New game is selected, then slot 0; the opening screen holds the controls for 5 s.
        .At(10).Key("Return").At(20).Key("Return")
        // To the chest of drawers and the key on it.
        .At(400).WakeLook().Wait(10).Mouse(-10, 0, 23)
        .Wait(5).Key("W", 105)
        .Wait(20).Mouse(-10, 0, 31).Mouse(-3, 0)
        .Wait(5).Mouse(0, -10, 16)
        .Wait(20).Mouse(-6, 0).Mouse(0, -10)
        .Wait(10).Click()
        // The viewer shows the key; back closes it.
        .Wait(30).Key("Backspace")
        // To the writing table, round the chair, and down at the drawer's knob.
        .Wait(10).WakeLook().Wait(10).Mouse(-10, 0, 70).Mouse(-4, 0).Mouse(0, 10, 17)
        .Wait(5).Key("W", 86)
        .Wait(20).Mouse(-10, 0, 14)
        .Wait(5).Key("W", 51)
        .Wait(20).Mouse(-10, 0, 54).Mouse(-2, 0).Mouse(0, -10, 20)
        .Wait(20).Mouse(-10, 0, 12).Mouse(0, 10, 2)
        .Wait(5).Mouse(10, 0, 9).Mouse(0, -10)
        .Wait(20).Click()
        .Wait(90).SaveAndQuit()
        .Write(cli, "take-key-open-drawer.txt");

    static string ContinueTheSlot(CommandLineFixture cli) => new Script()
        // Title menu: Load game, slot 0 (selected as the first available slot); no opening on a continued game.
        .At(10).Key("DownArrow").Wait(5).Key("Return").Wait(10).Key("Return")
        .At(200).SaveAndQuit()
        .Write(cli, "continue.txt");

    static (int frames, string stdout) Play(CommandLineFixture cli, string script)
    {
        var (code, stdout, stderr) = cli.Run("--headless", "--content", DemoContentTests.ContentDir(), "--data-dir", cli.Data,
            "--script", script, "--frames", "3000", "--stats");
        Assert.True(code == 0, stderr);
        var m = Regex.Match(stdout, @"frames: (\d+)");
        Assert.True(m.Success, stdout);
        return (int.Parse(m.Groups[1].Value), stdout);
    }

    static Dictionary<string, string> SavedRecords(CommandLineFixture cli)
    {
        var (code, stdout, stderr) = cli.Run("saves", "show", "--content", DemoContentTests.ContentDir(), "--data-dir", cli.Data);
        Assert.True(code == 0, stderr);
        var records = new Dictionary<string, string>();
        foreach (var line in stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            if (f.Length == 3) records[f[1]] = f[2];
        }
        return records;
    }

    static void AssertKeyUsedAndDrawerOpen(Dictionary<string, string> records)
    {
        Assert.Equal("1:0:F", records["0_Inventory"]); // one item, the brass key (0), no longer visible: used up
        var objects = records["0_Level1_Objs"].Split(':');
        // The drawer's place in the study's registry (content/scenes/Level1.json).
        int drawer = Array.IndexOf(LevelOneRegistry(), "/Study_DeskDrawer");
        Assert.True(drawer >= 0);
        Assert.Equal("T_T", objects[drawer]); // open, unlocked
    }

    static string[] LevelOneRegistry()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DemoContentTests.ContentDir(), "scenes", "Level1.json")));
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("name").GetString() == "LevelManager")
                return o.GetProperty("components")[0].GetProperty("fields").GetProperty("listOfGameObjectForSaveSystem")
                    .EnumerateArray().Select(e => e.GetString()).ToArray();
        return Array.Empty<string>();
    }

    [Fact]
    public void Take_the_key_open_the_drawer_save_quit_continue_and_find_the_key_used_and_the_drawer_open()
    {
        using var cli = new CommandLineFixture();
        var (frames, _) = Play(cli, NewGameTakeTheKeyOpenTheDrawer(cli));
        Assert.True(frames < 3000, "the Quit button of the pause menu ended the first run");
        AssertKeyUsedAndDrawerOpen(SavedRecords(cli));

        (frames, _) = Play(cli, ContinueTheSlot(cli));
        Assert.True(frames < 3000, "the Quit button of the pause menu ended the second run");
        var records = SavedRecords(cli);
        AssertKeyUsedAndDrawerOpen(records);
        Assert.Matches(@"^\d", records["Slot"]); // slot 0 keeps its date; the others stay empty
        Assert.EndsWith("_Empty_Empty", records["Slot"]);
    }
}
