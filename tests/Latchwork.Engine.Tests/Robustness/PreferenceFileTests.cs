// Preference files under faults: a crash between the temporary write and the rename, broken or unreadable
// files kept aside, stray temporary files, and saves that cannot be written.
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Puts PreferenceStore through failing saves and unusable files, and checks what is left in the
/// folder as well as what the store returns. Loading must end in a usable store: a file that cannot
/// be understood is renamed with a ".corrupt-" suffix and a time, and the store starts empty.
/// Saving writes a temporary file first and then puts it in place of the old one, with the
/// BeforeReplace hook called in between. A failed save returns false and writes to the log. The
/// tests work in their own TempFolder, so the names found there can be compared exactly.
/// </summary>
public class PreferenceFileTests
{
    [Fact]
    public void Crash_before_the_rename_leaves_the_old_file_intact()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        var log = new DebugLog();
        var store = new PreferenceStore(path, log);
        store.SetString("lastLevel", "Cellar");
        Assert.True(store.Save());
        // Keeps the raw bytes so that the comparison after the failed save covers the whole file
        // and not just the values in it.
        var before = File.ReadAllBytes(path);

        store.SetString("lastLevel", "Attic");
        store.SetInt("startButton", 1);
        string tempSeen = null;
        // Runs inside Save, once the temporary file is written and before it replaces the target.
        // Throwing here stops the save at the moment when both versions exist; the path is kept
        // for the folder check below.
        store.BeforeReplace = temp =>
        {
            tempSeen = temp;
            Assert.True(File.Exists(temp));                    // the new bytes are on disk beside the target
            Assert.Contains("Attic", File.ReadAllText(temp));
            throw new IOException("power cut");
        };
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "preferences.json" }, dir.Names());   // no temporary file left behind
        Assert.Equal(dir.Path, Path.GetDirectoryName(tempSeen));   // written in the same folder (rename, not copy)
        Assert.Contains(log.Lines, l => l.Contains("power cut"));
        // Loads from disk because the store in memory still holds "Attic"; only the file shows
        // which value survived.
        Assert.Equal("Cellar", PreferenceStore.Load(path, log).GetString("lastLevel"));
    }

    /// <summary>
    /// The rows range from unparsable bytes to well-formed JSON that breaks the layout, which is
    /// format 1 with a kind and a value per entry. 1e12 exceeds the int maximum of 2147483647, and
    /// 1e39 the float maximum of about 3.4e38. The byte 0xC3 opens a two-byte UTF-8 sequence that
    /// 0x28 cannot continue, and 0xFF never occurs in UTF-8; neither may be quietly replaced by a
    /// substitute character.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not json", "{ \"format\": 1, \"values\": { \"a\": "u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37 } },
        { "array", "[1, 2, 3]"u8.ToArray() },
        { "other format", "{ \"format\": 7, \"values\": {} }"u8.ToArray() },
        { "kind missing", "{ \"format\": 1, \"values\": { \"a\": { \"value\": 3 } } }"u8.ToArray() },
        { "kind and value disagree", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": \"three\" } } }"u8.ToArray() },
        { "int too large", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": \"int\", \"value\": 1e12 } } }"u8.ToArray() },
        { "kind not a string", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": 3, \"value\": 3 } } }"u8.ToArray() },
        { "kind null", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": null, \"value\": 3 } } }"u8.ToArray() },
        { "format not an int", "{ \"format\": 1.5, \"values\": {} }"u8.ToArray() },
        { "invalid UTF-8 in a value", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": \"string\", \"value\": \"x"u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).Concat("\" } } }"u8.ToArray()).ToArray() },
        { "invalid UTF-8 in a key", "{ \"format\": 1, \"values\": { \""u8.ToArray().Concat(new byte[] { 0xFF }).Concat("\": { \"kind\": \"int\", \"value\": 1 } } }"u8.ToArray()).ToArray() },
        { "float out of range", "{ \"format\": 1, \"values\": { \"a\": { \"kind\": \"float\", \"value\": 1e39 } } }"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] bytes)
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        File.WriteAllBytes(path, bytes);
        var log = new DebugLog();

        // The clock is passed in so that the name of the kept file is known beforehand: 06:07:08
        // UTC on 5 April 2031 becomes 20310405T060708Z.
        var store = PreferenceStore.Load(path, log, () => new DateTime(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc));

        Assert.Equal(0, store.Count);
        // One name only, so the file was moved and not copied, and the original path is free for
        // the next save.
        Assert.Equal(new[] { "preferences.json.corrupt-20310405T060708Z" }, dir.Names());
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-20310405T060708Z"));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR: Preferences file", StringComparison.Ordinal) && l.Contains(".corrupt-"));

        store.SetInt("InputsType", 1);                       // the game goes on and saves a fresh file
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Load(path, log).GetInt("InputsType"));
        // The new save must not touch the kept copy. The row's label is given as the failure text.
        Assert.True(File.Exists(path + ".corrupt-20310405T060708Z"), what);
    }

    /// <summary>
    /// Opening a fifo for reading waits for a writer, and /dev/zero never ends, so the kind of file
    /// has to be checked before its content is read.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task A_special_file_in_place_of_the_preferences_is_kept_aside_without_blocking(string what)
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        if (what == "fifo")
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
            p.WaitForExit();
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        var log = new DebugLog();

        // Load is synchronous, so it runs on another thread and the wait is limited; a load that
        // hangs then fails with a TimeoutException after 10 seconds and does not stall the test
        // run.
        var store = await Task.Run(() => PreferenceStore.Load(path, log, () => new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
            .WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, store.Count);
        Assert.Equal(new[] { "preferences.json.corrupt-20310101T000000Z" }, dir.Names());
        Assert.Contains(log.Lines, l => l.Contains("not a regular file"));
        store.SetInt("a", 1);
        Assert.True(store.Save());
    }

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first_kept_copy()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        var at = () => new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(path, "first");
        PreferenceStore.Load(path, null, at);
        File.WriteAllText(path, "second");
        // The first load moved its file away, so this one meets a new file with the same time
        // stamp. The name is already taken, and the copy gets "-1" at its end.
        PreferenceStore.Load(path, null, at);

        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20310101T000000Z"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-20310101T000000Z-1"));
    }

    [Fact]
    public void Unreadable_path_a_folder_in_place_of_the_file_is_moved_aside()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        // A folder cannot be read as a file, but it can be renamed like one, so it moves aside
        // together with its content.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        var log = new DebugLog();

        var store = PreferenceStore.Load(path, log);

        Assert.Equal(0, store.Count);
        var aside = Assert.Single(Directory.GetDirectories(dir.Path));
        // No clock is passed in, so the time in the name is unknown and only the start can be
        // compared.
        Assert.StartsWith(path + ".corrupt-", aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        store.SetString("k", "v");
        Assert.True(store.Save());
    }

    [Fact]
    public void Stray_temporary_files_are_ignored_by_the_reader()
    {
        using var dir = new TempFolder();
        var path = dir.File("preferences.json");
        var store = new PreferenceStore(path);
        store.SetFloat("musicVolume", 0.25f);
        store.Save();
        // Imitates what a save interrupted for good leaves behind. Loading must read only the real
        // file, and must not delete the stray one either.
        File.WriteAllText(dir.File(".preferences.json.0123456789ab.tmp"), "{ half written");

        var back = PreferenceStore.Load(path, new DebugLog());

        Assert.Equal(0.25f, back.GetFloat("musicVolume"));
        Assert.True(File.Exists(dir.File(".preferences.json.0123456789ab.tmp")));
    }

    [Fact]
    public void Missing_file_is_an_empty_store_without_complaint()
    {
        using var dir = new TempFolder();
        var log = new DebugLog();
        var store = PreferenceStore.Load(dir.File("preferences.json"), log);
        Assert.Equal(0, store.Count);
        // A first start without a file is normal, so nothing is logged, and loading alone does not
        // create the file.
        Assert.Empty(log.Lines);
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void Save_into_a_folder_that_cannot_exist_reports_and_returns_false()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "a file where a folder should be");
        var log = new DebugLog();
        // The parent of this path is an ordinary file, so the folder can be neither found nor
        // created, and Save has to turn that error into false and a log line.
        var store = new PreferenceStore(Path.Combine(dir.File("blocker"), "preferences.json"), log);
        store.SetInt("a", 1);

        Assert.False(store.Save());
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR: Preferences not saved", StringComparison.Ordinal));
    }
}
