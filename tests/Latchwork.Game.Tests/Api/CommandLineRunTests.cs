// Clean runs of the executable: headless frames, the chosen scene, the log file, the data folder with the
// preference store saved at the end, frame statistics, and the content check.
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

    [Fact]
    public void A_broken_preference_file_in_the_data_folder_is_kept_aside_and_the_run_goes_on()
    {
        using var f = new CommandLineFixture();
        Directory.CreateDirectory(f.Data);
        File.WriteAllText(Path.Combine(f.Data, "preferences.json"), "{ torn");
        var log = Path.Combine(f.Root, "run.log");

        var (code, _, _) = f.Run("--headless", "--frames", "1", "--content", f.Content, "--data-dir", f.Data, "--log", log);

        Assert.Equal(0, code);
        var aside = Assert.Single(Directory.GetFiles(f.Data, "preferences.json.corrupt-*"));
        Assert.Equal("{ torn", File.ReadAllText(aside));
        Assert.Contains("ERROR: Preferences file", File.ReadAllText(log));
    }
}
