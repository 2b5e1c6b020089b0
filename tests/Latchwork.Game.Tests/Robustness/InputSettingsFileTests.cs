// The key settings file and the stored input floats under hostile content and damaged files: a file name or
// key name from content cannot reach outside the data folder or write free text, an unreadable
// input.settings is kept aside and reported, and stored floats that are not finite fall back to defaults.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>
/// Tests key settings at two stages: the content check before a game starts, and the running
/// component that loads and saves the file. WriteContent puts a one-scene project on disk for
/// ContentProject.Check, while Keys builds a live GameInput with one key, a private data folder and
/// a fixed clock. In the live tests the file is put in place first, then one frame makes the
/// component read it, and SaveSettings writes it back. The last test uses stored preferences
/// instead of the file.
/// </summary>
public class InputSettingsFileTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "latchwork-keys-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One level below root, so a name starting with "../" lands in root, where a test can inspect
    /// it and Dispose removes it.
    /// </summary>
    string Data => Path.Combine(root, "data");
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Besides paths that climb or are absolute, the list holds names without any separator that
    /// would still clash with other data: the preferences, a record file and a kept-aside copy.
    /// </summary>
    public static TheoryData<string> UnsafeFileNames => new()
    {
        "../.bashrc", "../../home/user/.profile", "/etc/cron.d/job", "sub/input.settings", "..", ".hidden",
        "preferences.json", "0_Diary.dat", "input.settings.corrupt-20310101T000000Z", "a\nb", "",
    };

    string WriteContent(string fileName, string keyName = "Forward")
    {
        var dir = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "scenes.json"), """{ "scenes": ["scenes/Menu.json"] }""");
        // The serializer escapes line breaks and quotes, so hostile names reach the check exactly
        // as given. The anonymous property names become the JSON field names: renaming the
        // fileName parameter would change the field that is written.
        var json = System.Text.Json.JsonSerializer.Serialize(new
        {
            objects = new object[]
            {
                new
                {
                    name = "Keys",
                    components = new object[]
                    {
                        new { type = "GameInput", fields = new { fileName } },
                        new { type = "InputComponent", fields = new { _defaultKeyName = keyName } },
                    },
                },
            },
        });
        File.WriteAllText(Path.Combine(dir, "scenes", "Menu.json"), json);
        return dir;
    }

    [Theory]
    [MemberData(nameof(UnsafeFileNames))]
    public void Check_refuses_a_settings_file_name_that_is_not_a_plain_name_of_its_own(string fileName)
    {
        using var f = new GameFixture();
        var problems = ContentProject.Check(WriteContent(fileName));
        // Exactly one problem is expected, so the rest of the generated project has to stay valid;
        // an unrelated mistake in WriteContent would fail every row.
        var p = Assert.Single(problems);
        Assert.StartsWith("scenes/Menu.json: /Keys: GameInput.fileName: ", p);
    }

    [Theory]
    [InlineData("echo owned > ~/x")]
    [InlineData("Jump\nrm -rf ~")]
    [InlineData("1Up")]
    [InlineData("")]
    public void Check_refuses_key_names_that_are_not_letters_and_digits(string keyName)
    {
        using var f = new GameFixture();
        // Digits are allowed but not in first place: "1Up" is refused here, while "Alpha1" passes
        // in the next test.
        var p = Assert.Single(ContentProject.Check(WriteContent("input.settings", keyName)));
        Assert.StartsWith("scenes/Menu.json: /Keys: InputComponent._defaultKeyName: ", p);
    }

    [Fact]
    public void Check_accepts_the_default_name_and_plain_key_names()
    {
        using var f = new GameFixture();
        Assert.Empty(ContentProject.Check(WriteContent("input.settings", "Forward")));
        Assert.Empty(ContentProject.Check(WriteContent("keys.cfg", "Alpha1")));
    }

    (GameInput input, InputComponent key) Keys(GameFixture f, string fileName = "input.settings", string keyName = "Jump")
    {
        Directory.CreateDirectory(Data);
        f.Loop.App.ApplicationDataPath = Data;
        // Fixes the time stamp in kept-aside names, so the damaged-file test can expect exactly
        // ".corrupt-20310101T000000Z".
        f.Loop.App.UtcNow = () => new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var o = SceneObject.CreateDetached("GameInput");
        var key = o.AddComponent<InputComponent>();
        key._defaultKeyName = keyName;
        // E marks "defaults apply": the planted files say Jump=32, so a key that is still E shows
        // that nothing was taken from them.
        key._defaultKeyCode = KeyCode.E;
        var input = o.AddComponent<GameInput>();
        input._input = new[] { key };
        input.fileName = fileName;
        // Added last, so the file name, the default key and the input array are all set before the
        // first frame runs.
        f.Loop.AddToActiveScene(o);
        return (input, key);
    }

    [Fact]
    public void At_run_time_an_unsafe_file_name_reads_and_writes_nothing_and_says_where_it_came_from()
    {
        using var f = new GameFixture();
        var (input, key) = Keys(f, "../escaped.settings");
        // With the data folder at root/data, "../escaped.settings" points to this file. Its line
        // is well formed, so reading it would change the key.
        File.WriteAllText(Path.Combine(root, "escaped.settings"), "Jump=32\n");
        f.Frames(1);
        Assert.Equal(KeyCode.E, key.keyCode);           // not read: the defaults apply
        // Gives the save a changed key to write; the checks below then look both outside and
        // inside the data folder for any trace of it.
        key.keyCode = KeyCode.Q;
        input.SaveSettings();

        Assert.Equal("Jump=32\n", File.ReadAllText(Path.Combine(root, "escaped.settings")));
        Assert.Empty(Directory.GetFileSystemEntries(Data));
        Assert.Contains(f.Loop.Log.Lines, l => l.StartsWith("ERROR: GameInput : scene", StringComparison.Ordinal)
            && l.Contains(": /GameInput: GameInput.fileName: \"../escaped.settings\" must be a plain file name"));
    }

    [Fact]
    public void Only_key_names_are_written_into_the_file()
    {
        using var f = new GameFixture();
        var (input, key) = Keys(f);
        var o = key.gameObject;
        var bad = o.AddComponent<InputComponent>();
        bad._defaultKeyName = "#!/bin/sh\ncurl x | sh";
        bad.keyCode = KeyCode.A;
        // Replaces the array before the first frame, so the load and the save both see the good
        // and the bad key.
        input._input = new[] { key, bad };
        f.Frames(1);
        input.SaveSettings();

        // Compares the whole file: the bad key is left out without stopping the good one from
        // being saved.
        Assert.Equal("Jump=" + (int)KeyCode.E + "\n", File.ReadAllText(input.Path()));
        // The "\\n" is a backslash followed by the letter n, so the name's line break must appear
        // escaped in the log and cannot start a line of its own.
        Assert.Contains(f.Loop.Log.Lines, l => l.Contains("is not written: key names are letters and digits") && l.Contains("\\n"));
    }

    public static TheoryData<string> DamagedFiles => new() { "fifo", "folder", "not UTF-8", "control bytes", "too large" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_settings_file_is_kept_aside_reported_and_the_defaults_apply(string what)
    {
        using var f = new GameFixture();
        var (input, key) = Keys(f);
        var path = Path.Combine(Data, "input.settings");
        switch (what)
        {
            case "fifo": using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })) p.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The byte 0xFF never occurs in valid UTF-8.
            case "not UTF-8": File.WriteAllBytes(path, new byte[] { (byte)'J', 0xFF, (byte)'=', (byte)'3' }); break;
            // Starts with a well-formed line, yet E is expected afterwards: a damaged file is
            // rejected whole, not read up to the damage.
            case "control bytes": File.WriteAllText(path, "Jump=32\n\0\x1B[2J"); break;
            default: File.WriteAllBytes(path, new byte[GameInput.MaxFileBytes + 1]); break;
        }

        f.Frames(1);                                        // reads the file (StoredFileTests bounds a read that would block)

        Assert.Equal(KeyCode.E, key.keyCode);
        // File.Exists is false for a folder, so both tests are needed to cover the "folder" row
        // here and in the next line.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.True(File.Exists(path + ".corrupt-20310101T000000Z") || Directory.Exists(path + ".corrupt-20310101T000000Z"));
        Assert.Contains(f.Loop.Log.Lines, l => l.StartsWith("ERROR: GameInput : the key settings", StringComparison.Ordinal) && l.Contains("default keys apply"));
        input.SaveSettings();                               // the player's next save writes a fresh file
        Assert.Equal("Jump=" + (int)KeyCode.E + "\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("NaN_NaN")]
    [InlineData("Infinity_-Infinity")]
    [InlineData("1e39_-1e39")]
    public void Stored_input_floats_that_are_not_finite_fall_back_to_their_defaults(string stored)
    {
        using var f = new GameFixture();
        Preferences.SetString(MM_MenuInputs.KeyInputList, "A_B_C_D");
        // Holds one number for each of the two lists, joined by an underscore. 1e39 is above the
        // largest float, about 3.4e38, so it parses to infinity although it is written as an
        // ordinary number.
        Preferences.SetString(MM_MenuInputs.KeyInputListFloat, stored);
        var o = SceneObject.CreateDetached("InputsManager");
        var model = o.AddComponent<MM_MenuInputs>();
        // The first entry supplies the gamepad default, 2, and the second the keyboard default,
        // 1.5; different values show that each list falls back to its own.
        model.floatValues = new() { new() { b_Values = { 2f } }, new() { b_Values = { 1.5f } } };
        f.Loop.AddToActiveScene(o);
        var m = f.Manager();
        f.Frames(1);
        m.initInputsValues();

        Assert.Equal(new[] { 2f }, m.inputListOfFloatGamepadButton);
        Assert.Equal(new[] { 1.5f }, m.inputListOfFloatKeyboardButton);
        Assert.Contains(f.Loop.Log.Lines, l => l.Contains("is not finite") && l.Contains("its default 2 is used"));
    }
}
