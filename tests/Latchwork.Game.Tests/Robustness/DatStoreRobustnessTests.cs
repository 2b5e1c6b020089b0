// The `.dat` backend keeps every record inside its folder and never loses one: keys that are not plain file
// names are refused, a corrupt file is moved beside (never over an earlier kept copy), unreadable files and
// files of another kind are reported instead of thrown.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>
/// Exercises the store's write, read, keep-aside and list calls against a real temporary folder.
/// Most tests put something wrong at the path the store gives for a key, check that the read fails
/// with a reason and empty text, move the object away, and then show that the key works again.
/// xUnit builds a new instance for each case, so each has its own randomly named folder, which
/// exists only once a test or the store creates it.
/// </summary>
public class DatStoreRobustnessTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "latchwork-dat-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Also covers cases that never create the folder: Delete then throws
    /// DirectoryNotFoundException, which is an IOException.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("0_../../etc_Objs")]
    [InlineData("0_a/b_Objs")]
    [InlineData("0_a\0b_Objs")]
    [InlineData("..")]
    [InlineData("")]
    public void Keys_that_are_not_plain_file_names_are_refused(string key)
    {
        // The store sits one level below dir, so a key that climbs out of "saves" by one step
        // still lands where the search at the end looks.
        var store = new DatRecordStore(Path.Combine(dir, "saves"));
        Assert.False(store.Write(key, "T", out var error));
        Assert.NotNull(error);
        Assert.False(store.TryRead(key, out _, out _));
        // Existence is tested first because enumerating a missing folder throws. An empty folder
        // left by the refused write is accepted; a file is not.
        Assert.False(Directory.Exists(dir) && Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void Corrupt_files_are_kept_beside_under_new_names_each_time()
    {
        var store = new DatRecordStore(dir);
        Directory.CreateDirectory(dir);
        var path = store.PathOf("0_Diary");
        File.WriteAllText(path, "first");
        var first = store.KeepCorrupt("0_Diary", out _);
        // Reuses the path the first call vacated. The second call follows at once, so a name built
        // from the key and a coarse time alone would collide.
        File.WriteAllText(path, "second");
        var second = store.KeepCorrupt("0_Diary", out _);
        Assert.StartsWith(path + StoredFile.KeptAsideMark, first);
        Assert.StartsWith(path + StoredFile.KeptAsideMark, second);
        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        // Once moved aside, the record counts as absent, which is a successful read of "", not a
        // failure.
        Assert.True(store.TryRead("0_Diary", out var text, out _));
        Assert.Equal("", text);
        Assert.Empty(store.Keys());
    }

    [Fact]
    public void A_folder_where_a_record_file_should_be_is_reported_not_thrown()
    {
        var store = new DatRecordStore(dir);
        Directory.CreateDirectory(store.PathOf("0_Chara"));
        Assert.False(store.Write("0_Chara", "x", out var error));
        Assert.NotNull(error);
        Assert.False(store.TryRead("0_Chara", out var text, out error)); // not a file: a damaged record
        Assert.Contains("folder", error);
        Assert.Equal("", text);
        Assert.NotNull(store.KeepCorrupt("0_Chara", out _));            // kept aside like any other
        // Succeeds only because the folder has been moved off the path; the same write failed
        // above.
        Assert.True(store.Write("0_Chara", "x", out _));
    }

    [Fact]
    public void Missing_folder_reads_every_record_as_empty()
    {
        var store = new DatRecordStore(Path.Combine(dir, "never"));
        Assert.True(store.TryRead("Slot", out var text, out _));
        Assert.Equal("", text);
        Assert.Empty(store.Keys());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("too large")]
    public void A_special_or_oversized_file_in_place_of_a_record_is_refused_unread_and_kept_aside(string what)
    {
        var store = new DatRecordStore(dir);
        Directory.CreateDirectory(dir);
        var path = store.PathOf("0_Diary");
        switch (what)
        {
            // Waiting for mkfifo to exit ensures the pipe exists before the read. Opening a pipe
            // that has no writer normally blocks, so the store has to recognise it without opening
            // it that way.
            case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })) p.WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: using (var fs = File.Create(path)) fs.SetLength(DatRecordStore.MaxFileBytes + 1); break;   // sparse
        }

        Assert.False(store.TryRead("0_Diary", out var text, out var error));
        Assert.Equal("", text);
        Assert.Contains(what == "too large" ? "more than the" : "not a regular file", error);
        var kept = store.KeepCorrupt("0_Diary", out _);
        Assert.StartsWith(path + StoredFile.KeptAsideMark, kept);
        Assert.True(store.Write("0_Diary", "3", out _));
    }
}
