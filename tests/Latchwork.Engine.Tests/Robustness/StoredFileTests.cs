// StoredFile under faults: special files and oversized files are refused without blocking, damaged files are
// kept aside under one naming rule, a commit of several files interrupted at any step is all old or (after the
// roll-forward at start) all new, and only temporary files whose writer is gone are removed.
using System.Diagnostics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Robustness;

public class StoredFileTests
{
    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/> with a time limit: a read that blocks fails the test instead of hanging it.</summary>
    static Task<StoredFileRead> Bounded(Func<StoredFileRead> read) => Task.Run(read).WaitAsync(TimeSpan.FromSeconds(10));

    public static TheoryData<string> SpecialFiles => new() { "fifo", "link to /dev/zero", "folder", "too large" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Only_regular_files_within_the_limit_are_read(string what)
    {
        using var dir = new TempFolder();
        var path = dir.File("data");
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllBytes(path, new byte[101]); break;
        }

        var r = await Bounded(() => StoredFile.Read(path, 100));

        Assert.Equal(StoredFileState.Unreadable, r.State);
        Assert.Null(r.Bytes);
        Assert.Contains(what switch { "fifo" => "FIFO", "link to /dev/zero" => "character device", "folder" => "folder", _ => "101 bytes" }, r.Problem);
    }

    [Fact]
    public void A_regular_file_at_the_limit_is_read_and_a_missing_one_is_missing()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("a"), new byte[100]);
        var r = StoredFile.Read(dir.File("a"), 100);
        Assert.Equal(StoredFileState.Read, r.State);
        Assert.Equal(100, r.Bytes.Length);
        Assert.Equal(StoredFileState.Missing, StoredFile.Read(dir.File("b"), 100).State);
    }

    [Fact]
    public void Kept_aside_names_follow_one_rule_and_never_take_a_name_in_use()
    {
        using var dir = new TempFolder();
        var at = new DateTime(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
        var path = dir.File("0_Diary.dat");
        Directory.CreateDirectory(path + ".corrupt-20310405T060708Z");       // the first name is taken by a folder
        File.WriteAllText(path, "damaged");

        var kept = StoredFile.KeepAside(path, at, out var problem);

        Assert.Null(problem);
        Assert.Equal(path + ".corrupt-20310405T060708Z-1", kept);
        Assert.Equal("damaged", File.ReadAllText(kept));
        Assert.False(File.Exists(path));
        Assert.Null(StoredFile.KeepAside(path, at, out problem));           // nothing left to keep
        Assert.NotNull(problem);
    }

    static readonly string[] Names = { "0_InGameManager.dat", "0_Inventory.dat", "0_Diary.dat" };

    static StoredFile.Change[] Generation(string g) =>
        Names.Select(n => new StoredFile.Change(n, System.Text.Encoding.UTF8.GetBytes(n + "@" + g))).ToArray();

    static string[] Contents(TempFolder dir) =>
        Names.Select(n => File.Exists(dir.File(n)) ? File.ReadAllText(dir.File(n)) : "missing").ToArray();

    public static TheoryData<string, int, string> CrashPoints => new()
    {
        // step at which the writer stops, how many times that step must have run first, the generation found after Recover
        { "temporary", 1, "old" }, { "temporary", 3, "old" },
        { "list", 1, "new" },
        { "rename", 1, "new" }, { "rename", 2, "new" },
    };

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_commit_stopped_at_any_step_leaves_all_old_or_after_recovery_all_new(string step, int after, string expected)
    {
        using var dir = new TempFolder();
        StoredFile.WriteTogether(dir.Path, Generation("old"));
        int seen = 0;
        var crash = Assert.Throws<IOException>(() => StoredFile.WriteTogether(dir.Path, Generation("new"),
            s => { if (s == step && ++seen == after) throw new IOException("killed"); }));
        Assert.Equal("killed", crash.Message);

        // What a new process finds at start: it rolls the commit forward when the list exists. The writer here is
        // this process (still running), so recovery is run as if by a later start.
        RecoverAsLaterStart(dir);

        Assert.Equal(Names.Select(n => n + "@" + expected), Contents(dir));
        Assert.Equal(Names.Order(StringComparer.Ordinal), dir.Names().Where(n => !n.StartsWith('.')));
    }

    /// <summary>Renames this process's commit lists and temporary files as if a process now gone had written them.</summary>
    static void RecoverAsLaterStart(TempFolder dir)
    {
        string me = "." + Environment.ProcessId + ".";
        int gone = DeadPid();
        foreach (var name in dir.Names())
            if (name.Contains(me)) File.Move(dir.File(name), dir.File(name.Replace(me, "." + gone + ".")));
        var list = dir.Names().Where(n => n.StartsWith(".commit.")).ToArray();
        foreach (var l in list)
            File.WriteAllText(dir.File(l), File.ReadAllText(dir.File(l)).Replace(me, "." + gone + "."));
        StoredFile.Recover(dir.Path, new DebugLog());
    }

    static int DeadPid()
    {
        using var p = Process.Start("true");
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Recovery_removes_only_temporary_files_whose_writer_is_gone()
    {
        using var dir = new TempFolder();
        int gone = DeadPid();
        var now = DateTime.UtcNow;
        File.WriteAllText(dir.File($".0_Diary.dat.{gone}.0a1b2c3d.tmp"), "stale");
        File.WriteAllText(dir.File($".0_Diary.dat.{Environment.ProcessId}.0a1b2c3d.tmp"), "being written by us");
        File.WriteAllText(dir.File(".preferences.json.0123456789ab.tmp"), "an older build's, old");
        File.SetLastWriteTimeUtc(dir.File(".preferences.json.0123456789ab.tmp"), now.AddHours(-2));
        File.WriteAllText(dir.File(".input.settings.0123456789ab.tmp"), "an older build's, recent");
        File.WriteAllText(dir.File("0_Diary.dat"), "a record");
        var log = new DebugLog();

        Assert.Equal(2, StoredFile.Recover(dir.Path, log, () => now));

        Assert.Equal(new[] { $".0_Diary.dat.{Environment.ProcessId}.0a1b2c3d.tmp", ".input.settings.0123456789ab.tmp", "0_Diary.dat" }, dir.Names());
        Assert.Contains(log.Lines, l => l.Contains("removed 2 stale temporary file(s)"));
    }

    [Theory]
    [InlineData("../outside.tmp\t../victim\n")]
    [InlineData("-\t/etc/passwd\n")]
    [InlineData("one field only\n")]
    public void A_commit_list_that_is_not_ours_is_kept_aside_and_applies_nothing(string list)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("0_Diary.dat"), "kept");
        var name = $".commit.{DeadPid()}.0a1b2c3d.list";
        File.WriteAllText(dir.File(name), list);
        var log = new DebugLog();

        StoredFile.Recover(dir.Path, log);

        Assert.Equal("kept", File.ReadAllText(dir.File("0_Diary.dat")));
        Assert.Contains(dir.Names(), n => n.StartsWith(name + ".corrupt-", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR: STORAGE: the commit list", StringComparison.Ordinal));
    }

    [Fact]
    public void A_commit_into_a_name_held_by_a_folder_is_refused_before_anything_changes()
    {
        using var dir = new TempFolder();
        StoredFile.WriteTogether(dir.Path, Generation("old"));
        Directory.CreateDirectory(dir.File("0_Objs.dat"));
        var changes = Generation("new").Append(new StoredFile.Change("0_Objs.dat", new byte[] { 1 })).ToArray();

        Assert.Throws<IOException>(() => StoredFile.WriteTogether(dir.Path, changes));

        Assert.Equal(Names.Select(n => n + "@old"), Contents(dir));
        Assert.DoesNotContain(dir.Names(), n => n.StartsWith('.'));
    }
}
