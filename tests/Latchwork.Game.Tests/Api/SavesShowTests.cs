// `saves show`: every record of both backends, one per line, sorted by backend then key; unreadable records
// on standard error with the reason while the others still print; exit codes 0, 1 and 2.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Api;

/// <summary>
/// Runs the `saves show` command on data folders filled by the Prefs and Dat helpers, then checks
/// its exit code, standard output and standard error. Prefs writes records through a
/// PreferenceStore and Dat writes one .dat file, so a test can mix both backends in one folder.
/// Several tests also look at the folder afterwards, because the command must leave it as it found
/// it.
/// </summary>
public class SavesShowTests
{
    static void Prefs(CommandLineFixture f, Action<PreferenceStore> fill)
    {
        Directory.CreateDirectory(f.Data);
        var store = new PreferenceStore(Path.Combine(f.Data, DataFolders.PreferencesFileName));
        fill(store);
        // The command reads the store from disk, so a save that failed here would otherwise show
        // up later as a missing record.
        Assert.True(store.Save());
    }

    static void Dat(CommandLineFixture f, string key, string text)
    {
        Directory.CreateDirectory(f.Data);
        File.WriteAllBytes(Path.Combine(f.Data, key + ".dat"), ObjectsDatasFile.Write(text));
    }

    [Fact]
    public void Prints_every_record_of_both_backends_sorted_by_backend_then_key()
    {
        using var f = new CommandLineFixture();
        Prefs(f, p =>
        {
            p.SetString("Slot", "Empty_12/22/2026 23:05:53_Empty");
            p.SetString("1_Inventory", "2:4:7:T:F");
            p.SetString("1_Level1_Objs", "T_F:F");
            p.SetString("musicVolume", "not a record");
            p.SetFloat("sfxVolume", 0.5f);
        });
        // The records are written out of order, so the sorted output cannot come from the order of
        // writing. The tab, line break and backslash in the last one must come out escaped, or
        // they would break the form of one line per record with tabs between its three columns.
        Dat(f, "0_Diary", "3:8");
        Dat(f, "0_Chara", "");
        Dat(f, "Slot", "line\tone\nline two \\ end");

        var (code, stdout, stderr) = f.Run("saves", "show", "--data-dir", f.Data, "--content", f.Content);
        Assert.Equal("", stderr);
        Assert.Equal(0, code);
        // The two volume settings are in the same preference store but are missing here, because
        // their keys are not those of save records.
        Assert.Equal(new[]
        {
            "dat\t0_Chara\t", "dat\t0_Diary\t3:8", "dat\tSlot\tline\\tone\\nline two \\\\ end",
            "prefs\t1_Inventory\t2:4:7:T:F", "prefs\t1_Level1_Objs\tT_F:F", "prefs\tSlot\tEmpty_12/22/2026 23:05:53_Empty",
        }, stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void An_unreadable_record_is_reported_with_its_file_and_reason_and_the_rest_still_print()
    {
        using var f = new CommandLineFixture();
        Dat(f, "0_Diary", "3");
        // The end record is one byte, so cutting three bytes also takes the last two of "1:2:T",
        // and the length in front of the text promises more than is left.
        File.WriteAllBytes(Path.Combine(f.Data, "0_Inventory.dat"), ObjectsDatasFile.Write("1:2:T")[..^3]);
        // A save key holding a number and not a string counts as an unreadable record.
        Prefs(f, p => p.SetInt("0_Chara", 5));

        var (code, stdout, stderr) = f.Run("saves", "show", "--data-dir", f.Data, "--content", f.Content);
        Assert.Equal(1, code);
        Assert.Equal("dat\t0_Diary\t3", stdout.Trim());
        Assert.Contains("0_Inventory.dat", stderr);
        Assert.Contains("length of record text", stderr);
        Assert.Contains("0_Chara", stderr);
        Assert.True(File.Exists(Path.Combine(f.Data, "0_Inventory.dat"))); // the inspector only reads
    }

    [Fact]
    public void A_folder_without_saves_is_said_so_and_a_missing_one_is_not_created()
    {
        using var f = new CommandLineFixture();
        Directory.CreateDirectory(f.Data);
        var (code, stdout, _) = f.Run("saves", "show", "--data-dir", f.Data, "--content", f.Content);
        Assert.Equal(0, code);
        Assert.Equal($"Latchwork: no saves in \"{Path.GetFullPath(f.Data)}\"", stdout.Trim());

        // A folder that does not exist gives the same message and exit code 0, and asking must not
        // create it.
        var missing = Path.Combine(f.Root, "never-made");
        (code, stdout, _) = f.Run("saves", "show", "--data-dir", missing, "--content", f.Content);
        Assert.Equal(0, code);
        Assert.StartsWith("Latchwork: no saves in", stdout);
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void A_damaged_preference_file_is_reported_and_left_where_it_is()
    {
        using var f = new CommandLineFixture();
        Dat(f, "0_Diary", "3");
        var prefs = Path.Combine(f.Data, DataFolders.PreferencesFileName);
        File.WriteAllText(prefs, "{ not json");
        var (code, stdout, stderr) = f.Run("saves", "show", "--data-dir", f.Data, "--content", f.Content);
        Assert.Equal(1, code);
        Assert.Equal("dat\t0_Diary\t3", stdout.Trim());
        Assert.StartsWith("Latchwork: prefs: ", stderr);
        Assert.Equal("{ not json", File.ReadAllText(prefs));
        // The exact list of files shows that no copy was set aside, unlike at a game start, which
        // renames a damaged preference file.
        Assert.Equal(new[] { "0_Diary.dat", DataFolders.PreferencesFileName }, Directory.GetFiles(f.Data).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Both a missing and an unknown subcommand count as wrong usage, which has its own code apart
    /// from the 1 for unreadable records.
    /// </summary>
    [Theory]
    [InlineData("saves")]
    [InlineData("saves", "list")]
    public void Bad_usage_exits_with_two(params string[] args)
    {
        using var f = new CommandLineFixture();
        Assert.Equal(2, f.Run(args).code);
    }
}
