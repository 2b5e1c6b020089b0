// The command line refuses what it cannot use with one clear message and the right exit code: 2 for a bad
// command line, 1 for broken scripts and content; every line it writes on standard error starts with
// "Latchwork:", and a script that is not a regular file (or is too large) is refused without being read.
using System.Runtime.InteropServices;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>
/// Runs the program through CommandLineFixture.Run and checks the exit code and the two output
/// streams it returns. Bad arguments and unusable data or record paths must give 2, while unusable
/// scripts, content or scene names must give 1. Most tests write their input files with the fixture
/// first, then pass its content and data folders on the command line. The two theories over special
/// files need Linux devices, links or FIFOs and return early on other systems.
/// </summary>
public class CommandLineErrorTests
{
    /// <summary>
    /// A following flag does not count as a value, so "--frames --headless" reports a missing one,
    /// while "-3" is taken as the value and refused as a number. The last row holds a terminal
    /// escape sequence, which must come out as the visible text \x1B.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag \"--bogus\"")]
    [InlineData("-h", "unknown flag \"-h\"")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "--frames needs a whole number of frames, got \"ten\"")]
    [InlineData("--frames -3", "--frames needs a whole number of frames, got \"-3\"")]
    [InlineData("--frames 3 --frames 4", "--frames is given twice")]
    [InlineData("--fixed-step --fixed-step", "--fixed-step is given twice")]
    [InlineData("--screenshot 10", "--screenshot needs FRAME:PATH, got \"10\"")]
    [InlineData("--screenshot 10:", "--screenshot needs FRAME:PATH, got \"10:\"")]
    [InlineData("--screenshot :shot.png", "--screenshot needs FRAME:PATH, got \":shot.png\"")]
    [InlineData("--screenshot 0:shot.png", "--screenshot frame must be a whole number from 1, got \"0\"")]
    [InlineData("--screenshot x:shot.png", "--screenshot frame must be a whole number from 1, got \"x\"")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("jump", "unknown command \"jump\"")]
    [InlineData("saves", "saves needs a subcommand: saves show")]
    [InlineData("saves list", "unknown command \"saves list\"")]
    [InlineData("check extra", "unknown command \"check extra\"")]
    [InlineData("--headless --screenshot 3:shot.png", "--screenshot needs the window: it cannot be used with --headless")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("check --record rec.txt", "--record records a game being played: it cannot be used with a subcommand")]
    [InlineData("--frames \u001b[2J", "--frames needs a whole number of frames, got \"\\x1B[2J\"")]
    public void Bad_command_line_exits_2_with_a_message(string args, string message)
    {
        using var f = new CommandLineFixture();
        // Splits at each space with no quoting, so a row cannot hold an argument that contains a
        // space.
        var (code, stdout, stderr) = f.Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Only the start is compared, so the program may add advice after the message; the check
        // on each line below still requires the prefix there.
        Assert.StartsWith($"Latchwork: {message}", stderr);
        Assert.All(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("Latchwork: ", l));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_lies_in_one_exits_2_naming_the_flag()
    {
        using var f = new CommandLineFixture();
        var file = f.WriteFile("notes.txt", "x");
        // Tries the file itself and a path beneath it, which cannot become a folder because its
        // parent is a file. Each goes through a game start and through "saves show", four runs in
        // all.
        foreach (var (dir, says) in new[] { (file, "is a file, not a folder"), (Path.Combine(file, "saves"), "which is a file") })
            foreach (var command in new[] { new[] { "--headless", "--frames", "1" }, new[] { "saves", "show" } })
            {
                var (code, stdout, stderr) = f.Run(command.Concat(new[] { "--content", f.Content, "--data-dir", dir }).ToArray());
                Assert.Equal(2, code);
                Assert.Equal("", stdout);
                Assert.StartsWith("Latchwork: --data-dir \"", stderr);
                Assert.Contains(says, stderr);
            }
        // After the four refused runs the file must still hold what the test wrote.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// Rows pair a kind with the text the message must contain. The test builds the real path from
    /// the kind, because the fixture's root is known only once the test runs.
    /// </summary>
    public static IEnumerable<object[]> BadRecordPaths() => new[]
    {
        new object[] { "folder", "is a folder: it needs a file name" },
        new object[] { "folder/", "is a folder: it needs a file name" },
        new object[] { "missing/rec.txt", "does not exist" },
        new object[] { "/dev/null", "is a character device, not a regular file" },
        new object[] { "script", "is the script the run plays (--script): record to another file" },
        new object[] { "link to script", "is the script the run plays (--script): record to another file" },
    };

    /// <summary>A recording must end as a plain file of its own: anything else is refused before the game starts,
    /// and nothing is written (the script played is untouched).</summary>
    [Theory]
    [MemberData(nameof(BadRecordPaths))]
    public void A_record_path_that_is_not_a_plain_file_of_its_own_exits_2(string kind, string says)
    {
        // The cases rely on Linux device files and links; elsewhere the test returns at once and
        // counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var f = new CommandLineFixture();
        var script = f.WriteFile("walk.txt", "1 key-down W\n");
        Directory.CreateDirectory(Path.Combine(f.Root, "folder"));
        // The "script" arm puts a "." segment in the path, so it differs as text from the --script
        // argument while naming the same file; comparing strings would miss it. The link reaches
        // that file under another name. The default arm keeps the slash of "folder/", and the
        // parent in "missing/rec.txt" is never created.
        string path = kind switch
        {
            "/dev/null" => "/dev/null",
            "script" => Path.Combine(f.Root, ".", "walk.txt"),
            "link to script" => File.CreateSymbolicLink(Path.Combine(f.Root, "rec.txt"), script).FullName,
            _ => Path.Combine(f.Root, kind),
        };
        var (code, stdout, stderr) = f.Run("--headless", "--frames", "2", "--content", f.Content, "--data-dir", f.Data, "--script", script, "--record", path);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("Latchwork: --record \"", stderr);
        Assert.Contains(says, stderr);
        Assert.Equal("1 key-down W\n", File.ReadAllText(script));
        // Being refused before the start also means that no partial recording was left beside the
        // target.
        Assert.False(File.Exists(InputRecorder.PartialPathOf(path)));
    }

    /// <summary>
    /// .NET has no call that makes a FIFO, so this goes to the C library, which returns 0 on
    /// success. The library is loaded at the first call, so the declaration does no harm on other
    /// systems.
    /// </summary>
    [DllImport("libc.so.6", CharSet = CharSet.Ansi)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// The "large" row takes its number from MaxScriptBytes, so the expected message follows the
    /// limit when it changes.
    /// </summary>
    public static IEnumerable<object[]> SpecialScripts() => new[]
    {
        new object[] { "fifo", "is a FIFO, not a regular file" },
        new object[] { "/dev/zero", "is a character device, not a regular file" },
        new object[] { "folder", "is a folder, not a regular file" },
        new object[] { "large", $"more than the {ScriptInputSource.MaxScriptBytes} allowed" },
    };

    [Theory]
    [MemberData(nameof(SpecialScripts))]
    public async Task A_script_that_is_not_a_regular_file_or_is_too_large_exits_1_without_reading_it(string kind, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var f = new CommandLineFixture();
        // The big file is one character over the limit. It consists of "#" only, which would be a
        // comment line in a script, so nothing but its size can make the run fail.
        string path = kind switch
        {
            "fifo" => Path.Combine(f.Root, "events.fifo"),
            "/dev/zero" => "/dev/zero",
            "folder" => Directory.CreateDirectory(Path.Combine(f.Root, "events")).FullName,
            _ => f.WriteFile("big.txt", new string('#', (int)ScriptInputSource.MaxScriptBytes + 1)),
        };
        if (kind == "fifo") Assert.Equal(0, mkfifo(path, 0x180)); // 0600: opening it for reading would block
        // Runs on another thread because a reader that opened the FIFO would wait for a writer,
        // and one that read /dev/zero would never reach an end.
        var run = Task.Run(() => f.Run("--headless", "--frames", "1", "--content", f.Content, "--data-dir", f.Data, "--script", path));
        // Turns a hang into a failed assertion after 30 seconds. Awaiting the finished run
        // afterwards gives its result or rethrows its exception.
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the run blocked on the script");
        var (code, _, stderr) = await run;
        Assert.Equal(1, code);
        Assert.StartsWith("Latchwork: script \"", stderr);
        Assert.Contains(says, stderr);
    }

    [Fact]
    public void Script_events_out_of_frame_order_exit_1_naming_the_file_and_line()
    {
        using var f = new CommandLineFixture();
        var script = f.WriteFile("walk.txt", "5 key-down W\n# later\n3 key-up W\n");
        var (code, _, stderr) = f.Run("--headless", "--frames", "3", "--content", f.Content, "--data-dir", f.Data, "--script", script);
        Assert.Equal(1, code);
        // Compares the whole of standard error, so a second message or a stack trace would fail
        // the test.
        Assert.Equal($"Latchwork: {script}:3: frame 3 comes after frame 5 (line 1): events must be in frame order{Environment.NewLine}", stderr);
    }

    [Fact]
    public void Help_lists_the_flags_and_exits_0()
    {
        using var f = new CommandLineFixture();
        var (code, stdout, _) = f.Run("--help");
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--fixed-step", "--frames", "--script", "--screenshot", "--stats", "--data-dir", "--scene", "--content", "--log" })
            Assert.Contains(flag, stdout);
    }

    [Fact]
    public void Bad_script_line_exits_1_naming_the_file_and_line()
    {
        using var f = new CommandLineFixture();
        // The first line is valid, so the reported number 2 shows that lines are counted from 1
        // and that reading got past it.
        var script = f.WriteFile("walk.txt", "1 key-down W\n2 jump\n");
        var (code, _, stderr) = f.Run("--headless", "--frames", "3", "--content", f.Content, "--data-dir", f.Data, "--script", script);
        Assert.Equal(1, code);
        Assert.Equal($"Latchwork: {script}:2: unknown verb \"jump\"{Environment.NewLine}", stderr);
    }

    [Fact]
    public void Missing_script_or_content_folder_exits_1()
    {
        using var f = new CommandLineFixture();
        // The content folder is good here, so the missing script is the only thing to report; the
        // second run gives no script and points at a missing content folder instead.
        var (code, _, stderr) = f.Run("--headless", "--content", f.Content, "--data-dir", f.Data, "--script", Path.Combine(f.Root, "none.txt"));
        Assert.Equal(1, code);
        Assert.Contains("none.txt\" not found", stderr);

        (code, _, stderr) = f.Run("--headless", "--content", Path.Combine(f.Root, "nowhere"));
        Assert.Equal(1, code);
        Assert.Contains("does not exist", stderr);
    }

    [Fact]
    public void Broken_content_exits_1_and_check_lists_the_problem()
    {
        using var f = new CommandLineFixture();
        // Replaces the scene with one object whose component type does not exist, while the JSON
        // itself stays valid.
        f.Write("scenes/Level1.json", """{ "objects": [ { "name": "Key", "components": [ { "type": "NoSuchComponent" } ] } ] }""");

        var (code, _, stderr) = f.Run("--headless", "--frames", "2", "--content", f.Content, "--data-dir", f.Data, "--scene", "Level1");
        Assert.Equal(1, code);
        Assert.Contains("NoSuchComponent", stderr);

        string stdout;
        (code, stdout, _) = f.Run("check", "--content", f.Content);
        Assert.Equal(1, code);
        Assert.Contains("NoSuchComponent", stdout);
        Assert.DoesNotContain("content ok", stdout);
    }

    [Fact]
    public void Unknown_scene_exits_1_and_names_the_scenes()
    {
        using var f = new CommandLineFixture();
        var (code, _, stderr) = f.Run("--headless", "--content", f.Content, "--data-dir", f.Data, "--scene", "Attic");
        Assert.Equal(1, code);
        // The message lists the scenes that do exist, so a mistyped name can be put right from the
        // message alone.
        Assert.Contains("no scene named \"Attic\" (scenes: MainMenu, Level1)", stderr);
    }
}
