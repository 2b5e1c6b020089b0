// GameInput: a small named-key store kept in the file "input.settings" in the application data folder, one
// "name=keycode" line per key binding element (InputComponent). A line without "=" or naming no element
// changes nothing; a value that is not a number binds key code 0. Saving replaces the file atomically, so
// an interrupted write leaves the old settings whole.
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

    public string fileName = "input.settings";
    public InputComponent[] _input = Array.Empty<InputComponent>();

    public override void Awake() => gameInput = this;

    public override void Start() => LoadSettings();

    public override void OnDestroy() { if (gameInput == this) gameInput = null; }

    public string Path() => Application.dataPath + "/" + fileName;

    public void LoadSettings()
    {
        string path = Path();
        if (!File.Exists(path)) { DefaultSettings(); return; }
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e)
        {
            Debug.LogWarning($"GameInput : cannot read {path} ({e.Message}); default keys used");
            DefaultSettings();
            return;
        }
        foreach (var line in lines) SetKey(line);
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
        var sb = new StringBuilder();
        foreach (var e in _input ?? Array.Empty<InputComponent>())
            if (e != null) sb.Append(e._defaultKeyName).Append('=').Append(((int)e.keyCode).ToString(CultureInfo.InvariantCulture)).Append('\n');
        string path = Path();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)));
            AtomicFile.WriteAllText(path, sb.ToString());
        }
        catch (Exception ex)
        {
            Debug.LogError($"GameInput : cannot write {path}: {ex.Message}");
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
