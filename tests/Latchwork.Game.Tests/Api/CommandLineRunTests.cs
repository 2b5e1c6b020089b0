// Clean runs of the executable: headless frames, the chosen scene, the log file, the data folder with the
// preference store saved at the end, frame statistics, and the content check.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Api;

public class CommandLineRunTests
{
    [Fact]
    public void Headless_run_loads_the_named_scene_logs_it_and_saves_preferences_in_the_data_folder()
    {
        using var f = new CommandLineFixture();
        var log = Path.Combine(f.Root, "logs", "run.log");
        var script = f.WriteFile("script.txt", "# press and quit\n2 key-down Space\n4 quit\n");

        var (code, stdout, stderr) = f.Run("--headless", "--frames", "100", "--content", f.Content, "--data-dir", f.Data,
            "--scene", "Level1", "--log", log, "--script", script, "--stats");

        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        Assert.Contains("SCENE: loaded \"Level1\" (2 objects)", File.ReadAllText(log));
        Assert.StartsWith("frames: 4, ", stdout);                  // quit in frame 4 ends the run
        Assert.True(File.Exists(Path.Combine(f.Data, "preferences.json")));
    }

    /// <summary>A headless run driven by a script is recorded; playing the recording (recorded again) gives the same
    /// recording: the same events in the same frames, the frame lengths honoured, and the end where the run ended.</summary>
    [Fact]
    public void A_recorded_headless_run_replays_and_records_again_to_the_same_file()
    {
        using var f = new CommandLineFixture();
        var drive = f.WriteFile("drive.txt", "1 mouse-to 640 360\n2 dt 0.05\n2 key-down W\n3 mouse-move 0.1 -7.25\n4 pad-axis LeftStickY -0.7071068\n"
            + "5 touch-down 1 10 20\n6 touch-up 1\n6 focus false\n7 key-up W\n7 dt 0.0123456\n");
        var first = Path.Combine(f.Root, "first.txt");
        var second = Path.Combine(f.Root, "second.txt");

        var (code, _, stderr) = f.Run("--headless", "--frames", "9", "--content", f.Content, "--data-dir", f.Data, "--script", drive, "--record", first);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        var recorded = File.ReadAllText(first);
        Assert.Contains("\n2 dt 0.05\n2 key-down W\n", recorded);
        Assert.Contains("\n7 dt 0.0123456\n7 key-up W\n", recorded);
        Assert.EndsWith("\n9 quit\n", recorded);   // the frame budget's end is where the replay stops

        (code, _, stderr) = f.Run("--headless", "--content", f.Content, "--data-dir", f.Data, "--script", first, "--record", second);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        Assert.Equal(recorded, File.ReadAllText(second));
        Assert.False(File.Exists(InputRecorder.PartialPathOf(second)));
    }

    /// <summary>A headless recording played in a real window under Xvfb: with --fixed-step every frame lasts 1/60 s
    /// (a frame with a dt line keeps its own), so recorded again it is the very same script; without the flag the
    /// window gives its frames their measured lengths.</summary>
    [Fact]
    public async Task A_headless_recording_plays_in_the_window_frame_for_frame_with_fixed_step()
    {
        if (!Support.XvfbRun.Available)
        {
            Console.WriteLine("skipped: the window run needs xvfb-run (Debian's xvfb)");
            return;
        }
        using var f = new CommandLineFixture();
        var drive = f.WriteFile("drive.txt", "1 mouse-to 640 360\n2 key-down W\n3 mouse-move 0.1 -7.25\n4 dt 0.05\n5 touch-down 1 10 20\n6 touch-up 1\n7 key-up W\n40 quit\n");
        var headless = Path.Combine(f.Root, "headless.txt");
        var (code, _, stderr) = f.Run("--headless", "--content", f.Content, "--data-dir", f.Data, "--script", drive, "--record", headless);
        Assert.True(code == 0, stderr);
        var recorded = File.ReadAllText(headless);
        Assert.Contains("\n4 dt 0.05\n", recorded);

        var fixedRun = Path.Combine(f.Root, "fixed.txt");
        await RunInWindow("--fixed-step", "--content", f.Content, "--data-dir", f.Data, "--script", headless, "--record", fixedRun);
        Assert.Equal(recorded, File.ReadAllText(fixedRun));

        var measured = Path.Combine(f.Root, "measured.txt");
        await RunInWindow("--content", f.Content, "--data-dir", f.Data, "--script", headless, "--record", measured);
        var lines = File.ReadAllLines(measured);
        Assert.Contains("4 dt 0.05", lines);
        Assert.True(lines.Count(l => l.Contains(" dt ")) > 30, "the window's own frame lengths are in the recording");
    }

    /// <summary>Runs the executable in a window under xvfb-run; fails the test when it fails.</summary>
    static Task RunInWindow(params string[] args) =>
        Support.XvfbRun.Dotnet(TimeSpan.FromMinutes(2), new[] { typeof(Latchwork.Program).Assembly.Location }.Concat(args).ToArray());

    /// <summary>A recorded run ended by a termination signal (as Ctrl+C ends it) quits at the end of its frame and
    /// finishes the recording: the file is written whole, with the quit line, and the partial file is gone.</summary>
    [Fact]
    public async Task A_recorded_run_ended_by_a_signal_finishes_its_recording()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var f = new CommandLineFixture();
        var file = Path.Combine(f.Root, "game.txt");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Latchwork.Program).Assembly.Location, "--headless", "--content", f.Content, "--data-dir", f.Data, "--record", file })
            psi.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(psi);
        var errors = child.StandardError.ReadToEndAsync();
        for (int i = 0; i < 300 && !File.Exists(InputRecorder.PartialPathOf(file)); i++) await Task.Delay(50);
        Assert.True(File.Exists(InputRecorder.PartialPathOf(file)), "the run started recording");
        await Task.Delay(300); // the first frames run
        using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }))
            await kill.WaitForExitAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
        {
            try { await child.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { child.Kill(); Assert.Fail("the run did not end on the signal"); }
        }
        Assert.Equal("", await errors);
        Assert.Equal(0, child.ExitCode);
        Assert.Matches(@"\n\d+ quit\n$", File.ReadAllText(file));
        Assert.False(File.Exists(InputRecorder.PartialPathOf(file)));
    }

    [Fact]
    public void Without_a_scene_flag_scene_0_starts()
    {
        using var f = new CommandLineFixture();
        var log = Path.Combine(f.Root, "run.log");
        var (code, _, stderr) = f.Run("--headless", "--frames", "3", "--content", f.Content, "--data-dir", f.Data, "--log", log);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        Assert.Contains("SCENE: loaded \"MainMenu\" (1 objects)", File.ReadAllText(log));
    }

    [Fact]
    public void Check_of_sound_content_prints_content_ok()
    {
        using var f = new CommandLineFixture();
        var (code, stdout, _) = f.Run("check", "--content", f.Content);
        Assert.Equal(0, code);
        Assert.Equal("content ok" + Environment.NewLine, stdout);
    }

    public static TheoryData<string, byte[]> BrokenPreferenceFiles => new()
    {
        { "torn", "{ torn"u8.ToArray() },
        { "invalid UTF-8", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": \"string\", \"value\": \""u8.ToArray().Concat(new byte[] { 0xFF, 0xFE }).Concat("\" } } }"u8.ToArray()).ToArray() },
        { "kind not a string", "{ \"format\": 1, \"values\": { \"InputsType\": { \"kind\": 1, \"value\": 1 } } }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenPreferenceFiles))]
    public void A_broken_preference_file_in_the_data_folder_is_kept_aside_and_the_run_goes_on(string what, byte[] bytes)
    {
        using var f = new CommandLineFixture();
        Directory.CreateDirectory(f.Data);
        File.WriteAllBytes(Path.Combine(f.Data, "preferences.json"), bytes);
        var log = Path.Combine(f.Root, "run.log");

        var (code, _, stderr) = f.Run("--headless", "--frames", "1", "--content", f.Content, "--data-dir", f.Data, "--log", log);

        Assert.True(code == 0, what + ": " + stderr);
        var aside = Assert.Single(Directory.GetFiles(f.Data, "preferences.json.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("ERROR: Preferences file", File.ReadAllText(log));
        Assert.True(File.Exists(Path.Combine(f.Data, "preferences.json")));   // a fresh store was saved at the end
    }

    [Fact]
    public void A_start_finishes_an_interrupted_save_and_removes_stale_temporary_files()
    {
        using var f = new CommandLineFixture();
        Directory.CreateDirectory(f.Data);
        int gone;
        using (var p = System.Diagnostics.Process.Start("true")) { p.WaitForExit(); gone = p.Id; }
        // A process killed after its commit point: the new records are in temporary files named by the list.
        var temp = $".0_Diary.dat.{gone}.0a1b2c3d.tmp";
        File.WriteAllBytes(Path.Combine(f.Data, temp), ObjectsDatasFile.Write("3:8"));
        File.WriteAllBytes(Path.Combine(f.Data, "0_Diary.dat"), ObjectsDatasFile.Write("3"));
        File.WriteAllText(Path.Combine(f.Data, $".commit.{gone}.0a1b2c3d.list"), temp + "\t0_Diary.dat\n");
        File.WriteAllText(Path.Combine(f.Data, $".0_Chara.dat.{gone}.99999999.tmp"), "never committed");
        var log = Path.Combine(f.Root, "run.log");

        var (code, _, stderr) = f.Run("--headless", "--frames", "1", "--content", f.Content, "--data-dir", f.Data, "--log", log);

        Assert.True(code == 0, stderr);
        Assert.True(new DatRecordStore(f.Data).TryRead("0_Diary", out var text, out _));
        Assert.Equal("3:8", text);
        Assert.DoesNotContain(Directory.GetFiles(f.Data), p => Path.GetFileName(p).StartsWith('.'));
        Assert.Contains("STORAGE: finished an interrupted save of 1 file(s)", File.ReadAllText(log));
    }
}
