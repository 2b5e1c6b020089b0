// SavesShow: the `saves show` command. Prints every save record found in the data folder, one per
// line, as "<backend>\t<key>\t<value>" sorted by backend ("dat", "prefs") then key: the preference store's
// save keys ("Slot", slot + "_InGameManager" ... slot + "_" + scene + "_Objs") and every `.dat` file of the
// persistent data folder. So that a record stays on one line, "\" in a value is written "\\", and tab, line
// feed and carriage return are written "\t", "\n" and "\r". A record that cannot be read goes to standard
// error with its file or key and the reason, and the others are still printed. It only reads: nothing is
// renamed or written (the executable opens the preference file read-only and never creates the folder).
// Exit code 0 when every record was read, 1 otherwise. Each problem line starts with "Latchwork:".
using System.Text;
using System.Text.RegularExpressions;
using Latchwork.Engine;

namespace Latchwork.Game;

public static partial class SavesShow
{
    [GeneratedRegex(@"^(Slot|\d+_(InGameManager|Inventory|Diary|Chara)|\d+_.+_Objs)$")]
    private static partial Regex SaveKey();

    /// <summary>True for the preference keys that hold save records.</summary>
    public static bool IsSaveKey(string key) => key != null && SaveKey().IsMatch(key);

    public static int Show(EngineLoop loop, TextWriter output, TextWriter errors)
    {
        var rows = new List<(string backend, string key, string value)>();
        int failures = 0;

        // A preference file that could not be read was reported while the store was opened.
        foreach (var line in loop.Log.Lines)
            if (line.Contains("Preferences file", StringComparison.Ordinal) && line.Contains("could not be read", StringComparison.Ordinal))
            {
                errors.WriteLine("Latchwork: prefs: " + line);
                failures++;
            }

        var stores = new ISaveRecordStore[]
        {
            new DatRecordStore(loop.App.PersistentDataPath),
            new PrefsRecordStore(loop.Prefs ?? new PreferenceStore()),
        };
        foreach (var store in stores)
        {
            IReadOnlyList<string> keys;
            try { keys = store.Keys(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Latchwork: {store.BackendName}: cannot list the records: {e.Message}");
                failures++;
                continue;
            }
            foreach (var key in keys)
            {
                if (store is PrefsRecordStore && !IsSaveKey(key)) continue;
                if (store.TryRead(key, out var text, out var error)) rows.Add((store.BackendName, key, text));
                else
                {
                    errors.WriteLine($"Latchwork: {store.BackendName}: {store.Describe(key)}: {error}");
                    failures++;
                }
            }
        }

        rows.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.backend, b.backend);
            return c != 0 ? c : string.CompareOrdinal(a.key, b.key);
        });
        foreach (var (backend, key, value) in rows) output.WriteLine(backend + "\t" + key + "\t" + OneLine(value));
        return failures == 0 ? 0 : 1;
    }

    static string OneLine(string s)
    {
        if (s.AsSpan().IndexOfAny("\\\t\n\r") < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
            sb.Append(c switch { '\\' => "\\\\", '\t' => "\\t", '\n' => "\\n", '\r' => "\\r", _ => c.ToString() });
        return sb.ToString();
    }
}
