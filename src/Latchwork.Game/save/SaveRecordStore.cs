// The two storage backends of the save records, behind one small interface:
//   PrefsRecordStore - each record is a string in the preference store under its key ("" when missing);
//   DatRecordStore   - each record is the file <persistent data folder>/<key>.dat in MS-NRBF (ObjectsDatasFile).
// Reads never throw: a record that cannot be read comes back as a failure with its reason, and the caller
// decides (the save manager logs it, keeps the file beside and treats the record as empty; the inspector
// reports it). Every file write goes through a temporary file and a rename, so a crash never leaves a
// half-written record.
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
    bool Exists(string key);
    void Delete(string key);
    /// <summary>Every key this backend holds, in ordinal order (the preference store also holds options).</summary>
    IReadOnlyList<string> Keys();
    /// <summary>Moves an unreadable record aside so a later save cannot overwrite it; returns where it went, or null.</summary>
    string KeepCorrupt(string key);
    /// <summary>Makes every stored record durable (the preference store writes its file).</summary>
    void Flush();
}

public sealed class PrefsRecordStore : ISaveRecordStore
{
    readonly PreferenceStore prefs;
    public PrefsRecordStore(PreferenceStore prefs) { this.prefs = prefs; }

    public string BackendName => "prefs";
    public string Describe(string key) => "preference \"" + key + "\"";

    public bool TryRead(string key, out string text, out string error)
    {
        error = null;
        text = "";
        if (!prefs.HasKey(key)) return true;
        if (prefs.KindOf(key) != PreferenceKind.String) { error = $"the value is a {prefs.KindOf(key)}, not a string"; return false; }
        text = prefs.GetString(key, "") ?? "";
        return true;
    }

    public bool Write(string key, string text, out string error)
    {
        error = null;
        try { prefs.SetString(key, text ?? ""); return true; }
        catch (Exception e) { error = e.Message; return false; }
    }

    public bool Exists(string key) => prefs.HasKey(key);
    public void Delete(string key) { if (prefs.HasKey(key)) prefs.DeleteKey(key); }

    public IReadOnlyList<string> Keys()
    {
        var keys = prefs.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>A preference string is always readable as text; the corrupt-file store keeps it as it is.</summary>
    public string KeepCorrupt(string key) => null;

    public void Flush()
    {
        if (!prefs.Save()) Debug.LogError("Save : the preference store could not be written; the records stay in memory");
    }
}

public sealed class DatRecordStore : ISaveRecordStore
{
    public const string Extension = ".dat";
    /// <summary>Suffix of a corrupt file kept beside its record (a number follows when one is already there).</summary>
    public const string CorruptSuffix = ".corrupt";
    /// <summary>Files larger than this are refused unread (a record is text; 256 MB is far beyond any save).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public readonly string Folder;
    public DatRecordStore(string folder) { Folder = folder; }

    public string BackendName => "dat";
    public string PathOf(string key) => System.IO.Path.Combine(Folder, key + Extension);
    public string Describe(string key) => PathOf(key);

    /// <summary>A key must name one file inside the folder: no separators, no "..", no invalid characters.</summary>
    public static bool IsSafeKey(string key, out string error)
    {
        error = null;
        if (string.IsNullOrEmpty(key)) error = "empty key";
        else if (key.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || key.Contains('/') || key.Contains('\\'))
            error = $"key \"{key}\" contains a character not allowed in a file name";
        else if (key == "." || key == "..") error = $"key \"{key}\" is not a file name";
        return error == null;
    }

    public bool TryRead(string key, out string text, out string error)
    {
        text = "";
        if (!IsSafeKey(key, out error)) return false;
        var path = PathOf(key);
        try
        {
            if (!File.Exists(path)) return true;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > MaxFileBytes) { error = $"file of {length} bytes is larger than any save record"; return false; }
            var bytes = new byte[length];
            fs.ReadExactly(bytes);
            var r = ObjectsDatasFile.Read(bytes);
            if (!r.Ok) { error = r.Error; return false; }
            text = r.Text;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public bool Write(string key, string text, out string error)
    {
        if (!IsSafeKey(key, out error)) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(PathOf(key), ObjectsDatasFile.Write(text));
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
        foreach (var f in Directory.EnumerateFiles(Folder))
        {
            var name = System.IO.Path.GetFileName(f);
            if (name.EndsWith(Extension, StringComparison.Ordinal) && name.Length > Extension.Length)
                keys.Add(name[..^Extension.Length]);
        }
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public string KeepCorrupt(string key)
    {
        if (!IsSafeKey(key, out _)) return null;
        var path = PathOf(key);
        try
        {
            if (!File.Exists(path)) return null;
            var target = path + CorruptSuffix;
            for (int n = 1; File.Exists(target); n++) target = path + CorruptSuffix + n;
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Every write is already durable when it returns.</summary>
    public void Flush() { }
}
