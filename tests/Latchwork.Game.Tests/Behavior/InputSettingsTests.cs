// Stored input settings and their reading into the manager's lists; the GameInput key file.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Two separate stores are covered. MM_MenuInputs keeps its bindings as strings in Preferences,
/// which the manager splits into its lists, while GameInput keeps "name=code" lines in a file under
/// the application's data path. Model and Keys build the objects for each, and a frame has to run
/// before the results can be read; Keys runs it itself, Model leaves it to the caller.
/// </summary>
public class InputSettingsTests
{
    /// <summary>
    /// Anything a test wants to be loaded must be in Preferences before that first frame. A
    /// floatKeyboard of 0 leaves the keyboard's float group present but empty.
    /// </summary>
    static MM_MenuInputs Model(GameFixture f, int floatKeyboard = 1)
    {
        var o = SceneObject.CreateDetached("InputsManager");
        var m = o.AddComponent<MM_MenuInputs>();
        m.remapButtons = new()
        {
            new() { defaultNamePC = { "Left Stick Vertical", "Left Stick Horizontal" } },
            new() { defaultNamePC = { "JoystickButton3", "JoystickButton0" } },
            new() { defaultNamePC = { "Vertical" } },
            new() { defaultNamePC = { "W", "S", "A" } },
        };
        m.floatValues = new() { new() { b_Values = { 2f } }, new() };
        for (int i = 0; i < floatKeyboard; i++) m.floatValues[1].b_Values.Add(1.5f);
        m.boolValues = new() { new() { b_Values = { true } }, new() { b_Values = { false } } };
        f.Loop.AddToActiveScene(o);
        return m;
    }

    [Fact]
    public void First_start_answers_the_default_strings_and_the_manager_reads_them_by_index()
    {
        using var f = new GameFixture();
        var model = Model(f);
        var m = f.Manager();
        f.Frames(1);
        Assert.Equal("Left Stick Vertical:Left Stick Horizontal_JoystickButton3:JoystickButton0_Vertical_W:S:A", model.loadInputs());
        Assert.Equal("2_1.5", model.loadInputsFloatsValue());
        Assert.Equal("True_False", model.loadInputsBoolsValue());
        // The fourth group of the string fills the keyboard list and the second the gamepad list,
        // with names parsed into key codes in the same order.
        Assert.Equal(new[] { KeyCode.W, KeyCode.S, KeyCode.A }, m.inputListOfStringKeyboardButton);
        Assert.Equal(new[] { KeyCode.JoystickButton3, KeyCode.JoystickButton0 }, m.inputListOfStringGamepadButton);
        Assert.Equal(new[] { 2f }, m.inputListOfFloatGamepadButton);
        Assert.Equal(new[] { true }, m.inputListOfBoolGamepadButton);
        // Reading the defaults must not store them; only a save creates the key.
        Assert.False(Preferences.HasKey("InputList"));
    }

    [Fact]
    public void Saving_stores_all_three_keys_and_an_empty_keyboard_float_group_as_0()
    {
        using var f = new GameFixture();
        var model = Model(f, floatKeyboard: 0);
        f.Manager();
        f.Frames(1);
        model.saveInputs();
        Assert.Equal("Left Stick Vertical:Left Stick Horizontal_JoystickButton3:JoystickButton0_Vertical_W:S:A", Preferences.GetString("InputList"));
        // The "0" fills the place of the empty group, so the string still splits into two parts.
        Assert.Equal("2_0", Preferences.GetString("InputList_Float"));
        // No toggles on a headless page: stored as "False".
        Assert.Equal("False_False", Preferences.GetString("InputList_Bool"));
        // A missing toggle is logged and does not stop the save. The stored value comes from the
        // toggles, not from boolValues, whose gamepad entry is true here.
        Assert.True(f.Logged("Toggle is not setup in the input Menu"));
    }

    /// <summary>
    /// The stored keyboard group has one name for three entries: entry 0 takes UpArrow, while
    /// entries 1 and 2 keep their defaults S and A.
    /// </summary>
    [Fact]
    public void A_short_stored_keyboard_group_leaves_the_extra_entries_their_names()
    {
        using var f = new GameFixture();
        Preferences.SetString("InputList", "A1:A2_B1:B2_K1_UpArrow");
        var model = Model(f);
        f.Frames(1);
        Assert.Equal(new[] { "UpArrow", "S", "A" }, model.remapButtons[3].inputNameList);
        Assert.Equal(new[] { "A1", "A2" }, model.remapButtons[0].inputNameList);
    }

    [Fact]
    public void Stored_numbers_are_read_with_a_decimal_point_whatever_the_culture()
    {
        // French writes decimals with a comma, so parsing "2.25" by the current culture would not
        // give 2.25. The old culture is put back in the finally block so that it can't leak into
        // other tests.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            using var f = new GameFixture();
            Preferences.SetString("InputList_Float", "2.25_0.5");
            Model(f);
            var m = f.Manager();
            f.Frames(1);
            Assert.Equal(new[] { 0.5f }, m.inputListOfFloatKeyboardButton);
            Assert.Equal(new[] { 2.25f }, m.inputListOfFloatGamepadButton);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The four cases are a valid code (32 is Space), a value that isn't a number and clears the
    /// key to None, a line without "=", and an unknown name; the last two leave the default E
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Jump=32", KeyCode.Space)]
    [InlineData("Jump=abc", KeyCode.None)]
    [InlineData("Jump", KeyCode.E)]
    [InlineData("Other=32", KeyCode.E)]
    public void A_settings_line_binds_its_element(string line, KeyCode expected)
    {
        using var f = new GameFixture();
        var (input, jump) = Keys(f);
        input.SetKey(line);
        Assert.Equal(expected, jump.keyCode);
    }

    /// <summary>
    /// The fresh folder guarantees that no settings file exists, so the element starts on its
    /// default E. The path must be set before the object joins the scene and its first frame runs.
    /// </summary>
    static (GameInput, InputComponent) Keys(GameFixture f)
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-gi-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        f.Loop.App.ApplicationDataPath = dir;
        var o = SceneObject.CreateDetached("GameInput");
        var jump = o.AddComponent<InputComponent>();
        jump._defaultKeyName = "Jump";
        jump._defaultKeyCode = KeyCode.E;
        var input = o.AddComponent<GameInput>();
        input._input = new[] { jump };
        f.Loop.AddToActiveScene(o);
        f.Frames(1);
        return (input, jump);
    }

    [Fact]
    public void Without_a_file_the_defaults_apply_and_saving_writes_one_line_per_element()
    {
        using var f = new GameFixture();
        var (input, jump) = Keys(f);
        Assert.Equal(KeyCode.E, jump.keyCode);
        jump.keyCode = KeyCode.Space;
        input.SaveSettings();
        Assert.Equal("Jump=32\n", File.ReadAllText(input.Path()));
        // The save must leave nothing but the settings file in the folder, such as a temporary
        // file.
        Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(input.Path())), p => !p.EndsWith("input.settings"));
        // Putting the key back to E first proves that the Space seen after loading came from the
        // file and not from memory.
        jump.keyCode = KeyCode.E;
        input.LoadSettings();
        Assert.Equal(KeyCode.Space, jump.keyCode);
    }
}
