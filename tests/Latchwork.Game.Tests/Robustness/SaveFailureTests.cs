// Saves that cannot be stored: a damaged record that cannot be kept aside is never written over, a refused
// write (a full disk) leaves the whole slot as it was, and both are reported in the log and to the player;
// a preference-backend record of the wrong kind is kept aside instead of being overwritten.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

public class SaveFailureTests
{
    /// <summary>A backend whose renames are refused (a read-only folder, a name taken): nothing can be kept aside.</summary>
    sealed class NoKeepingAside : ISaveRecordStore
    {
        readonly ISaveRecordStore inner;
        public NoKeepingAside(ISaveRecordStore inner) { this.inner = inner; }
        public string BackendName => inner.BackendName;
        public string Describe(string key) => inner.Describe(key);
        public bool TryRead(string key, out string text, out string error) => inner.TryRead(key, out text, out error);
        public bool Write(string key, string text, out string error) => inner.Write(key, text, out error);
        public bool Commit(IReadOnlyList<KeyValuePair<string, string>> records, out string error) => inner.Commit(records, out error);
        public bool Exists(string key) => inner.Exists(key);
        public void Delete(string key) => inner.Delete(key);
        public IReadOnlyList<string> Keys() => inner.Keys();
        public string KeepCorrupt(string key, out string problem) { problem = "Permission denied"; return null; }
        public bool Flush(out string error) => inner.Flush(out error);
    }

    static infoUI Notices(SaveWorld w)
    {
        var o = new SceneObject("UI_Infos");
        return o.AddComponent<infoUI>();
    }

    static void Damage(SaveWorld w, string key)
    {
        if (w.GM.dataFolder.int_CurrentDatasSaveSystem == 0) w.Loop.Prefs.SetInt(key, 7);
        else File.WriteAllBytes(Path.Combine(w.DataDir, key + ".dat"), new byte[] { 0, 1, 2, 3 });
    }

    static object Stored(SaveWorld w, string key) =>
        w.GM.dataFolder.int_CurrentDatasSaveSystem == 0 ? w.Loop.Prefs.GetInt(key, -1) : File.ReadAllBytes(Path.Combine(w.DataDir, key + ".dat"));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_damaged_record_that_cannot_be_kept_aside_is_not_written_over_and_the_player_is_told(int backend)
    {
        using var w = new SaveWorld(backend);
        w.Saves.wrapStore = s => new NoKeepingAside(s);
        w.Enter(1);
        var notices = Notices(w);
        Assert.True(w.Store.Write("0_Inventory", "0:", out _));
        Damage(w, "0_Diary");
        var before = Stored(w, "0_Diary");
        w.GM.currentPlayerDiaryList.Add(5);
        w.GM.currentPlayerInventoryList.Add(4);
        w.GM.currentPlayerInventoryObjectVisibleList.Add(true);

        w.Saves.F_SaveProcess();
        w.RunSequence();

        Assert.Equal(before, Stored(w, "0_Diary"));                  // the damaged bytes are still there
        Assert.Equal("0:", w.Record("0_Inventory"));                  // and nothing else of the slot changed
        Assert.False(w.Saves.b_lastSaveSucceeded);
        Assert.Contains("\"0_Diary\"", w.Saves.lastSaveProblem);
        Assert.Contains(w.Loop.Log.Lines, l => l.StartsWith("ERROR: Save : the game could not be saved: the record \"0_Diary\"", StringComparison.Ordinal)
            && l.Contains("could not be kept aside (Permission denied)"));
        Assert.Equal(new[] { "The game could not be saved" }, notices.listTitle);
        Assert.Contains("Save Failed", w.LogLines);
        Assert.Null(w.Saves.runningSequence);                          // the manager is free for the next try
    }

    [Fact]
    public void A_preference_record_of_the_wrong_kind_is_kept_aside_on_load_and_the_next_save_keeps_it()
    {
        using var w = new SaveWorld(backend: 0);
        w.Loop.Prefs.SetFloat("0_Diary", 2.5f);
        w.Saves.LoadGameFromSlot(0);
        w.RunSequence();

        var kept = "0_Diary.corrupt-20261222T230553Z";
        Assert.Equal(2.5f, w.Loop.Prefs.GetFloat(kept));
        Assert.False(w.Loop.Prefs.HasKey("0_Diary"));
        Assert.Contains(w.LogLines, l => l.Contains("\"0_Diary\"") && l.Contains("a float, not a string") && l.Contains(kept));

        w.GM.currentPlayerDiaryList.Add(3);
        w.Saves.F_SaveProcess();
        w.RunSequence();
        Assert.True(w.Saves.b_lastSaveSucceeded);
        Assert.Equal("3", w.Record("0_Diary"));
        Assert.Equal(2.5f, w.Loop.Prefs.GetFloat(kept));
        Assert.False(SavesShow.IsSaveKey(kept));                       // not shown as a record of the slot
    }

    [Theory]
    [InlineData(1)]   // the disk fills up after the first record's temporary file is written
    [InlineData(5)]   // ... or after the last one's
    public void A_refused_write_leaves_the_whole_slot_as_it_was_and_says_which_records_and_why(int failingWrite)
    {
        using var w = new SaveWorld(backend: 1);
        w.Enter(1);
        var notices = Notices(w);
        w.Saves.F_SaveProcess();
        w.RunSequence();
        var keys = new[] { "0_InGameManager", "0_A_Objs", "0_Inventory", "0_Diary", "0_Chara" };
        var before = keys.ToDictionary(k => k, w.Record);

        int written = 0;
        w.Saves.wrapStore = s =>
        {
            ((DatRecordStore)s).CrashAt = step => { if (step == "temporary" && ++written == failingWrite) throw new IOException("No space left on device"); };
            return s;
        };
        w.GM.currentPlayerDiaryList.Add(8);
        w.GM.currentLanguage = 1;
        w.Obj("A_Obj0").SetActive(false);
        w.Saves.F_SaveProcess();
        w.RunSequence();

        Assert.Equal(before, keys.ToDictionary(k => k, w.Record));
        Assert.False(w.Saves.b_lastSaveSucceeded);
        Assert.Contains(w.Loop.Log.Lines, l => l.StartsWith("ERROR: Save : the game could not be saved: the record(s) \"0_InGameManager\"", StringComparison.Ordinal)
            && l.Contains("(No space left on device); the slot is as it was"));
        Assert.Single(notices.listTitle);
        Assert.DoesNotContain(Directory.GetFiles(w.DataDir), f => Path.GetFileName(f).StartsWith('.'));   // no temporary file left

        w.Saves.wrapStore = null;                                     // space again: the next save goes through
        w.Saves.F_SaveProcess();
        w.RunSequence();
        Assert.True(w.Saves.b_lastSaveSucceeded);
        Assert.Equal("8", w.Record("0_Diary"));
    }

    [Fact]
    public void Without_a_notice_component_a_failed_save_is_still_reported_in_the_log()
    {
        using var w = new SaveWorld(backend: 0);
        w.Loop.Prefs = new PreferenceStore(Path.Combine(w.DataDir, "blocker", "preferences.json"), w.Loop.Log);
        File.WriteAllText(Path.Combine(w.DataDir, "blocker"), "a file where the folder should be");
        w.Enter(1);
        w.Saves.F_SaveProcess();
        w.RunSequence();
        Assert.False(w.Saves.b_lastSaveSucceeded);
        Assert.Contains(w.Loop.Log.Lines, l => l.StartsWith("ERROR: Save : the game could not be saved", StringComparison.Ordinal) && l.Contains("preference file"));
        Assert.False(w.Loop.Prefs.HasKey("0_Diary"));                 // memory is left as the disk is
    }
}
