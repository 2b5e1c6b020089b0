// The two storage backends of the save records, behind one small interface:
//   PrefsRecordStore - each record is a string in the preference store under its key ("" when missing);
//   DatRecordStore   - each record is the file <persistent data folder>/<key>.dat in MS-NRBF (ObjectsDatasFile).
// Reads never throw: a record that cannot be read comes back as a failure with its reason, and the caller
// decides (the save manager reports it, keeps it aside and treats the record as empty; the inspector only
// reports it). Writes go through the engine's StoredFile: one record atomically, or a whole slot at once
// (Commit), so that a crash never leaves a half-written record nor a slot mixing two saves.
using Latchwork.Engine;

namespace Latchwork.Game;

public interface ISaveRecordStore
{
    /// <summary>"prefs" or "dat": the name the save inspector prints.</summary>
    string BackendName { get; }
    /// <summary>Where a record lives, for messages (the file path or the preference key).</summary>
    string Describe(string key);
    /// <summary>True with the text ("" when the record is missing), or false with the reason it cannot be read.</summary>
    bool TryRead(string key, out string text, out string error);
    /// <summary>Stores a record, replacing the old one. False with the reason when it could not be stored.</summary>
    bool Write(string key, string text, out string error);
    /// <summary>
    /// Stores every record of <paramref name="records"/> as one change (a null text removes the record): afterwards,
    /// even after a crash, either all of them or none are stored. False with the reason when nothing was stored.
    /// </summary>
    bool Commit(IReadOnlyList<KeyValuePair<string, string>> records, out string error);
    bool Exists(string key);
    void Delete(string key);
    /// <summary>Every key this backend holds, in ordinal order (the preference store also holds options).</summary>
    IReadOnlyList<string> Keys();
    /// <summary>Keeps an unreadable record aside so a later save cannot overwrite it; answers where it went, or null
    /// with <paramref name="problem"/> when it could not be kept aside.</summary>
    string KeepCorrupt(string key, out string problem);
    /// <summary>Makes every stored record durable (the preference store writes its file). False when it could not.</summary>
    bool Flush(out string error);
}

public sealed class PrefsRecordStore : ISaveRecordStore
{
    readonly PreferenceStore prefs;
    public PrefsRecordStore(PreferenceStore prefs) { this.prefs = prefs; }

    public string BackendName => "prefs";
    public string Describe(string key) => "preference \"" + LogText.Clip(key) + "\"";

    public bool TryRead(string key, out string text, out string error)
    {
        error = null;
        text = "";
        if (!prefs.HasKey(key)) return true;
        if (prefs.KindOf(key) != PreferenceKind.String)
        {
            error = $"the value is {(prefs.KindOf(key) == PreferenceKind.Int ? "an int" : "a float")}, not a string";
            return false;
        }
        text = prefs.GetString(key, "") ?? "";
        return true;
    }

    public bool Write(string key, string text, out string error)
    {
        error = null;
        try { prefs.SetString(key, text ?? ""); return true; }
        catch (Exception e) when (e is ArgumentException) { error = e.Message; return false; }
    }

    public bool Commit(IReadOnlyList<KeyValuePair<string, string>> records, out string error)
    {
        if (prefs.SaveRefused)
        {
            error = "the preference file could not be read nor kept aside, so it is not written over";
            return false;
        }
        // Remember what the records were, so a file that cannot be written leaves memory as the disk is.
        var before = new List<(string key, bool had, PreferenceKind kind, string text, int i, float f)>();
        foreach (var (key, _) in records)
            before.Add((key, prefs.HasKey(key), prefs.KindOf(key) ?? PreferenceKind.String, prefs.GetString(key), prefs.GetInt(key), prefs.GetFloat(key)));
        foreach (var (key, text) in records)
            if (text == null) prefs.DeleteKey(key); else prefs.SetString(key, text);
        if (Flush(out error)) return true;
        foreach (var b in before)
        {
            if (!b.had) { prefs.DeleteKey(b.key); continue; }
            switch (b.kind)
            {
                case PreferenceKind.Int: prefs.SetInt(b.key, b.i); break;
                case PreferenceKind.Float: prefs.SetFloat(b.key, b.f); break;
                default: prefs.SetString(b.key, b.text); break;
            }
        }
        return false;
    }

    public bool Exists(string key) => prefs.HasKey(key);
    public void Delete(string key) { if (prefs.HasKey(key)) prefs.DeleteKey(key); }

    public IReadOnlyList<string> Keys()
    {
        var keys = prefs.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>A value of the wrong kind moves to the key + ".corrupt-" + the UTC time (the rule kept files follow);
    /// it reaches the disk with the next write of the preference file.</summary>
    public string KeepCorrupt(string key, out string problem)
    {
        problem = null;
        if (prefs.SaveRefused)
        {
            problem = "the preference file is not written (it could not be read nor kept aside)";
            return null;
        }
        var kept = prefs.KeepAside(key, Application.UtcNow);
        if (kept == null) problem = "there is no such value";
        return kept;
    }

    public bool Flush(out string error)
    {
        error = null;
        if (prefs.Save()) return true;
        error = prefs.FilePath != null ? $"the preference file \"{prefs.FilePath}\" could not be written" : "the preference store could not be written";
        return false;
    }
}

public sealed class DatRecordStore : ISaveRecordStore
{
    public const string Extension = ".dat";
    /// <summary>A record is text the game writes (the largest, a scene's objects, is a few kilobytes); 256 MB is far
    /// beyond any save and bounds what a damaged or endless file can cost to read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public readonly string Folder;
    public DatRecordStore(string folder) { Folder = folder; }

    public string BackendName => "dat";
    public string PathOf(string key) => System.IO.Path.Combine(Folder, key + Extension);
    public string Describe(string key) => IsSafeKey(key, out _) ? PathOf(key) : "record \"" + LogText.Clip(key) + "\"";

    /// <summary>A key must name one file inside the folder: no separators, no "..", no invalid characters.</summary>
    public static bool IsSafeKey(string key, out string error)
    {
        error = null;
        if (string.IsNullOrEmpty(key)) error = "empty key";
        else if (!StoredFile.IsPlainName(key)) error = $"key \"{LogText.Clip(key)}\" is not a plain file name";
        return error == null;
    }

    public bool TryRead(string key, out string text, out string error)
    {
        text = "";
        if (!IsSafeKey(key, out error)) return false;
        var read = StoredFile.Read(PathOf(key), MaxFileBytes);
        switch (read.State)
        {
            case StoredFileState.Missing: return true;
            case StoredFileState.Unreadable: error = read.Problem; return false;
        }
        var r = ObjectsDatasFile.Read(read.Bytes);
        if (!r.Ok) { error = r.Error; return false; }
        text = r.Text;
        return true;
    }

    public bool Write(string key, string text, out string error)
    {
        if (!IsSafeKey(key, out error)) return false;
        try
        {
            StoredFile.Write(PathOf(key), ObjectsDatasFile.Write(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Test hook: stops a commit at one of its steps ("temporary", "list", "rename").</summary>
    internal Action<string> CrashAt;

    public bool Commit(IReadOnlyList<KeyValuePair<string, string>> records, out string error)
    {
        var changes = new List<StoredFile.Change>(records.Count);
        foreach (var (key, text) in records)
        {
            if (!IsSafeKey(key, out error)) return false;
            changes.Add(new StoredFile.Change(key + Extension, text == null ? null : ObjectsDatasFile.Write(text)));
        }
        try
        {
            StoredFile.WriteTogether(Folder, changes, CrashAt);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    public bool Exists(string key) => IsSafeKey(key, out _) && File.Exists(PathOf(key));

    public void Delete(string key)
    {
        if (!IsSafeKey(key, out _)) return;
        try { File.Delete(PathOf(key)); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public IReadOnlyList<string> Keys()
    {
        var keys = new List<string>();
        if (!Directory.Exists(Folder)) return keys;
        foreach (var f in Directory.EnumerateFileSystemEntries(Folder))
        {
            var name = System.IO.Path.GetFileName(f);
            if (name.EndsWith(Extension, StringComparison.Ordinal) && name.Length > Extension.Length && !StoredFile.IsTemporaryName(name))
                keys.Add(name[..^Extension.Length]);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Renames the record's file (or whatever stands at its name) to "key.dat.corrupt-" + the UTC time.</summary>
    public string KeepCorrupt(string key, out string problem)
    {
        if (!IsSafeKey(key, out problem)) return null;
        return StoredFile.KeepAside(PathOf(key), Application.UtcNow, out problem);
    }

    /// <summary>Every write is already durable when it returns.</summary>
    public bool Flush(out string error) { error = null; return true; }
}
