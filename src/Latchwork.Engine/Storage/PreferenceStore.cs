// PreferenceStore: the player's small stored values (strings, integers, floats) kept as one JSON file that
// records each value's kind. Reads and writes go through StoredFile: a file that cannot be read or parsed is
// kept aside (renamed to "<file>.corrupt-<UTC time>", never deleted or overwritten), reported in the debug
// log, and the store starts empty. Game code uses the static Preferences facade.
//
// File shape: { "format": 1, "values": { "musicVolume": { "kind": "float", "value": 0.5 }, ... } }
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Latchwork.Engine;

public enum PreferenceKind { String, Int, Float }

public sealed class PreferenceStore
{
    readonly record struct Entry(PreferenceKind Kind, string Text, int Int, float Float);

    const int FormatVersion = 1;
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly DebugLog log;
    bool saveRefused;

    /// <summary>The file this store saves to; null for a store kept in memory only.</summary>
    public string FilePath { get; }

    /// <summary>Runs between the temporary write and the rename of a save (tests stand a crash there).</summary>
    internal Action<string> BeforeReplace;

    /// <summary>A store in memory (when <paramref name="path"/> is null) or one that saves to <paramref name="path"/>.
    /// It starts empty; use <see cref="Load(string, DebugLog)"/> to read an existing file.</summary>
    public PreferenceStore(string path = null, DebugLog log = null)
    {
        FilePath = path == null ? null : Path.GetFullPath(path);
        this.log = log;
    }

    /// <summary>The preference file holds every option and, with the preference backend, every save record of
    /// the three slots: 512 MB is far beyond that and bounds what a damaged or linked file (/dev/zero) can cost.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Reads the store at <paramref name="path"/>. A missing file gives an empty store; a broken one (not
    /// JSON, not UTF-8, not a regular file, too large, of another shape) is kept aside, reported in
    /// <paramref name="log"/>, and gives an empty store.</summary>
    public static PreferenceStore Load(string path, DebugLog log) => Load(path, log, () => DateTime.UtcNow);

    internal static PreferenceStore Load(string path, DebugLog log, Func<DateTime> utcNow)
    {
        var store = new PreferenceStore(path, log);
        var full = store.FilePath;
        var read = StoredFile.Read(full, MaxFileBytes);
        if (read.State == StoredFileState.Missing) return store;
        string problem = read.Problem;
        if (problem == null)
        {
            try
            {
                store.Parse(read.Bytes);
                return store;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                problem = e.Message;
            }
        }
        store.values.Clear();
        var aside = StoredFile.KeepAside(full, utcNow(), out var keepProblem);
        if (aside != null)
            log?.Error($"Preferences file \"{full}\" could not be read ({LogText.Clip(problem, 200)}); kept as \"{aside}\", starting with empty preferences");
        else
        {
            // It could not be moved: do not write over it either.
            store.saveRefused = true;
            log?.Error($"Preferences file \"{full}\" could not be read ({LogText.Clip(problem, 200)}) nor kept aside ({LogText.Clip(keepProblem)}); starting with empty preferences that will not be saved");
        }
        return store;
    }

    /// <summary>Reads the store at <paramref name="path"/> for looking only (the `saves show` command): a broken
    /// file is reported in <paramref name="log"/> and left where it is, and the store never writes.</summary>
    public static PreferenceStore LoadReadOnly(string path, DebugLog log)
    {
        var store = new PreferenceStore(path, log) { saveRefused = true };
        var full = store.FilePath;
        if (!File.Exists(full) && !Directory.Exists(full)) return store;
        try { store.Parse(RegularFiles.ReadAllBytes(full, ReadOnlyMaxBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                     or InvalidOperationException or ArgumentException)
        {
            store.values.Clear();
            log?.Error($"Preferences file \"{full}\" could not be read ({e.Message}); left as it is");
        }
        return store;
    }

    /// <summary>The largest preference file the read-only view reads: it holds a few hundred short values.</summary>
    const long ReadOnlyMaxBytes = 64L * 1024 * 1024;

    void Parse(byte[] bytes)
    {
        // The text must be UTF-8 as a whole: a bad sequence inside a string would otherwise fail only when read.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new FormatException("the file is not UTF-8 text");
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != FormatVersion)
            throw new FormatException($"\"format\" is not {FormatVersion}");
        if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            throw new FormatException("\"values\" is missing");
        foreach (var p in vals.EnumerateObject())
        {
            var e = p.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var kind) || !e.TryGetProperty("value", out var v)
                || kind.ValueKind != JsonValueKind.String)
                throw new FormatException($"entry \"{LogText.Clip(p.Name)}\" needs a kind (a string) and a value");
            values[p.Name] = kind.GetString() switch
            {
                "string" when v.ValueKind == JsonValueKind.String => new Entry(PreferenceKind.String, v.GetString(), 0, 0f),
                "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) => new Entry(PreferenceKind.Int, null, i, 0f),
                "float" => new Entry(PreferenceKind.Float, null, 0, ReadFloat(v, p.Name)),
                _ => throw new FormatException($"entry \"{LogText.Clip(p.Name)}\" has a bad kind or value"),
            };
        }
    }

    // Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity" (JSON has no such numbers).
    static float ReadFloat(JsonElement v, string key)
    {
        // A number too large for a float (1e39) is not one this store writes: the file is damaged.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String)
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw new FormatException($"entry \"{LogText.Clip(key)}\" is not a float");
    }

    // ---- values ----

    public int Count => values.Count;
    public IEnumerable<string> Keys => values.Keys;
    public bool HasKey(string key) => key != null && values.ContainsKey(key);

    /// <summary>The kind stored under <paramref name="key"/>, or null when there is none.</summary>
    public PreferenceKind? KindOf(string key) => key != null && values.TryGetValue(key, out var e) ? e.Kind : null;

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        key != null && values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.String, value ?? "", 0, 0f));
    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, null, value, 0f));
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, null, 0, value));

    void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = e;
    }

    public void DeleteKey(string key) { if (key != null) values.Remove(key); }

    /// <summary>
    /// Moves the value under <paramref name="key"/> (one of the wrong kind for its reader) to the key its file would
    /// be kept under, <paramref name="key"/> + ".corrupt-" + the UTC time (then "-n"), so that nothing writes over it.
    /// Answers the new key, or null when there is no such value.
    /// </summary>
    public string KeepAside(string key, DateTime utc)
    {
        if (key == null || !values.TryGetValue(key, out var e)) return null;
        for (int n = 0; ; n++)
        {
            var target = StoredFile.KeptAsideName(key, utc, n);
            if (values.ContainsKey(target)) continue;
            values.Remove(key);
            values[target] = e;
            return target;
        }
    }

    /// <summary>True when the file could not be read nor kept aside: the store will not write over it.</summary>
    public bool SaveRefused => saveRefused;
    public void DeleteAll() => values.Clear();

    // ---- storage ----

    /// <summary>The store as its JSON file text (keys in ordinal order, numbers culture-independent).</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var e = values[key];
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.String: w.WriteString("kind", "string"); w.WriteString("value", e.Text); break;
                    case PreferenceKind.Int: w.WriteString("kind", "int"); w.WriteNumber("value", e.Int); break;
                    default:
                        w.WriteString("kind", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the store to its file (nothing to do for a store in memory). A failure is reported in the
    /// debug log and leaves the previous file as it was; the answer says whether the file was written.</summary>
    public bool Save()
    {
        if (FilePath == null) return true;
        if (saveRefused)
        {
            log?.Error($"Preferences not saved: \"{FilePath}\" is a broken file that could not be moved aside");
            return false;
        }
        try
        {
            StoredFile.Write(FilePath, Encoding.UTF8.GetBytes(ToJson()), BeforeReplace);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences not saved to \"{FilePath}\": {e.Message}");
            return false;
        }
    }
}

/// <summary>Static access to the running engine's preference store, for game components.</summary>
public static class Preferences
{
    static readonly PreferenceStore Idle = new();
    static PreferenceStore S => EngineLoop.Current?.Prefs ?? Idle;

    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the store to storage now.</summary>
    public static void Save() => S.Save();
}
