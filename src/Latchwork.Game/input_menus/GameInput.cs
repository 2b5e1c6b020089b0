// GameInput: a small named-key store kept in the file "input.settings" in the application data folder, one
// "name=keycode" line per key binding element (InputComponent). A line without "=" or naming no element
// changes nothing; a value that is not a number binds key code 0. The file goes through the engine's
// StoredFile: saving replaces it atomically, and a file that cannot be read (not a regular file, too large,
// not text) is kept aside, reported, and the default keys apply.
// Content chooses the file name and the element names, so both are confined: the file name must be a plain
// name inside the application data folder (refused by `check` and at run time), and only names made of
// letters and digits, like key code names, are written into the file.
using System.Globalization;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

public class GameInput : Behaviour
{
    static readonly PerEngine<GameInput> live = new();

    /// <summary>The one instance of the running engine.</summary>
    public static GameInput gameInput { get => live.Value; set => live.Value = value; }
    public static GameInput Key => gameInput;

    [ContentCheck(nameof(CheckFileName))]
    public string fileName = "input.settings";

    /// <summary>One short line per key binding: a few hundred bindings fit in a few kilobytes. 1 MB bounds what a
    /// damaged or linked file can cost to read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Why <paramref name="name"/> cannot be the settings file's name, or null when it can: a plain file name
    /// (no folder part, no "..", not hidden) that is not one of the other stored files (preferences, save records,
    /// kept-aside or temporary files).</summary>
    public static string CheckFileName(object name)
    {
        var s = name as string;
        if (string.IsNullOrEmpty(s)) return "the settings file needs a name";
        if (!StoredFile.IsPlainName(s) || s.StartsWith('.') || s.Length > 100 || s.Any(char.IsControl))
            return $"\"{LogText.Clip(s)}\" must be a plain file name inside the application data folder (like \"input.settings\")";
        if (string.Equals(s, DataFolders.PreferencesFileName, StringComparison.OrdinalIgnoreCase)
            || s.EndsWith(DatRecordStore.Extension, StringComparison.OrdinalIgnoreCase)
            || s.Contains(StoredFile.KeptAsideMark, StringComparison.Ordinal))
            return $"\"{LogText.Clip(s)}\" is the name of another stored file";
        return null;
    }

    /// <summary>True for the names written into the file: a letter, then letters and digits (at most 64), as key
    /// code names are made ("Forward", "Jump", "Alpha1").</summary>
    public static bool IsKeyName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
    public InputComponent[] _input = Array.Empty<InputComponent>();

    public override void Awake() => gameInput = this;

    public override void Start() => LoadSettings();

    public override void OnDestroy() { if (gameInput == this) gameInput = null; }

    public string Path() => Application.dataPath + "/" + fileName;

    /// <summary>The file's path, or null (reported) when <see cref="fileName"/> is not a safe name.</summary>
    string SafePath()
    {
        var problem = CheckFileName(fileName);
        if (problem == null) return Path();
        Debug.LogError($"GameInput : {Where()}: GameInput.fileName: {problem}; the key settings are neither read nor written");
        return null;
    }

    string Where()
    {
        var names = new List<string>();
        for (var t = transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return "scene \"" + (gameObject.Scene?.name ?? "") + "\": /" + string.Join("/", names);
    }

    public void LoadSettings()
    {
        string path = SafePath();
        if (path == null) { DefaultSettings(); return; }
        var read = StoredFile.Read(path, MaxFileBytes);
        if (read.State == StoredFileState.Missing) { DefaultSettings(); return; }
        string problem = read.Problem, text = null;
        if (problem == null)
        {
            try { text = new UTF8Encoding(false, true).GetString(read.Bytes); }
            catch (DecoderFallbackException) { problem = "it is not UTF-8 text"; }
            if (text != null && text.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
                problem = "it holds control characters";
        }
        if (problem != null)
        {
            var kept = StoredFile.KeepAside(path, Application.UtcNow, out var keepProblem);
            Debug.LogError($"GameInput : the key settings \"{path}\" cannot be read ({LogText.Clip(problem)}); "
                + (kept != null ? $"kept as \"{kept}\"" : $"it could not be kept aside ({LogText.Clip(keepProblem)})") + "; the default keys apply");
            DefaultSettings();
            return;
        }
        foreach (var line in text.Split('\n')) SetKey(line.TrimEnd('\r'));
    }

    /// <summary>Applies one "name=keycode" line.</summary>
    public void SetKey(string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var parts = value.Split('=');
        if (parts.Length < 2) return;
        foreach (var e in _input ?? Array.Empty<InputComponent>())
        {
            if (e == null || e._defaultKeyName != parts[0]) continue;
            e.keyCode = (KeyCode)GetInt(parts[1]);
            e.ShowKey();
        }
    }

    public void DefaultSettings()
    {
        foreach (var e in _input ?? Array.Empty<InputComponent>())
        {
            if (e == null) continue;
            e.keyCode = e._defaultKeyCode;
            e.ShowKey();
        }
    }

    public void SaveSettings()
    {
        string path = SafePath();
        if (path == null) return;
        var sb = new StringBuilder();
        foreach (var e in _input ?? Array.Empty<InputComponent>())
        {
            if (e == null) continue;
            if (!IsKeyName(e._defaultKeyName))
            {
                Debug.LogError($"GameInput : the key name \"{LogText.Clip(e._defaultKeyName)}\" of \"{LogText.Clip(e.name)}\" is not written: key names are letters and digits");
                continue;
            }
            sb.Append(e._defaultKeyName).Append('=').Append(((int)e.keyCode).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        // A damaged file that could not be kept aside when it was read is not written over either.
        var existing = StoredFile.Read(path, MaxFileBytes);
        if (existing.State == StoredFileState.Unreadable && StoredFile.KeepAside(path, Application.UtcNow, out var keepProblem) == null)
        {
            Debug.LogError($"GameInput : cannot write {path}: the file there cannot be read ({LogText.Clip(existing.Problem)}) nor kept aside ({LogText.Clip(keepProblem)})");
            return;
        }
        try
        {
            StoredFile.Write(path, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"GameInput : cannot write {path}: {LogText.Clip(ex.Message, 200)}");
            return;
        }
        Debug.Log(name + " Save ...: " + path);
    }

    /// <summary>The current key of the first element with this name; KeyCode.None when there is none.</summary>
    public KeyCode FindKey(string name)
    {
        foreach (var e in _input ?? Array.Empty<InputComponent>())
            if (e != null && e._defaultKeyName == name) return e.keyCode;
        return KeyCode.None;
    }

    public bool GetKey(string name) => Input.GetKey(FindKey(name));
    public bool GetKeyDown(string name) => Input.GetKeyDown(FindKey(name));
    public bool GetKeyUp(string name) => Input.GetKeyUp(FindKey(name));

    /// <summary>The text as an integer, 0 when it is not one.</summary>
    public int GetInt(string text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void ButtonSave() => SaveSettings();
    public void ButtonDefault() => DefaultSettings();
}
