// The axis definitions file: the demo's file holds every axis the game reads, and broken files stop with a
// message that names the file and the entry.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// Checks the axis definitions from file to player input. The repository's input_axes.json is
/// loaded to look up names and then handed to a running loop, where raw key and pad states are set
/// on the devices, one tick is run, and the static Input calls are read. Broken definitions go
/// through Parse as text, with a file name passed in only to appear in the message, so they need no
/// file on disk.
/// </summary>
public class InputAxisFileTests
{
    [Theory]
    [InlineData("Mouse X")]
    [InlineData("Mouse Y")]
    [InlineData("Mouse ScrollWheel")]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("MenuNagHorizontal")]
    [InlineData("MenuNagVertical")]
    [InlineData("Submit")]
    [InlineData("Cancel")]
    [InlineData("NoMoveInMenu")]
    [InlineData("Left Stick Vertical")]
    [InlineData("Left Stick Horizontal")]
    [InlineData("Right Stick Vertical")]
    [InlineData("Right Stick Horizontal")]
    public void Demo_file_defines_every_axis_the_game_reads(string name)
    {
        var axes = InputAxisFile.Load(Repo.Content("input_axes.json"));
        Assert.Contains(axes, a => a.name == name);
        Assert.All(axes, a => Assert.DoesNotContain(a.name, "_:"));
    }

    [Fact]
    public void Demo_axes_drive_walking_menus_and_the_gamepad_list()
    {
        using var loop = new EngineLoop();
        loop.Input.SetAxes(InputAxisFile.Load(Repo.Content("input_axes.json")));
        loop.Input.Devices.SetKey(KeyCode.W, true);
        loop.Input.Devices.SetKey(KeyCode.JoystickButton0, true);
        loop.Input.Devices.SetPadAxis("LeftStickY", 1f);   // pushed fully forward
        // Device states have to be set before the tick, and the Input reads below see the frame it
        // produced.
        loop.Tick(0.1f);
        Assert.Equal(1f, Input.GetAxisRaw("Vertical"));
        Assert.True(Input.GetButtonDown("Submit"));
        Assert.False(Input.GetButtonDown("Cancel"));
        Assert.Equal(-1f, Input.GetAxisRaw("Left Stick Vertical"));   // the walk axis reads negative pushed forward
        // The same stick push reads +1 here and -1 on the walk axis, so the sign belongs to each
        // axis definition and not to the device.
        Assert.Equal(1f, Input.GetAxisRaw("MenuNagVertical"));
        Assert.Equal(0f, Input.GetAxisRaw("NoMoveInMenu"));
        // An axis that was never defined could also read 0, so the log is checked to show that the
        // zero for NoMoveInMenu comes from a defined axis.
        Assert.DoesNotContain(loop.Log.Lines, l => l.Contains("not set up"));
    }

    /// <summary>
    /// The expected text shows how far each error can be located: a JSON path for a bad value,
    /// index and name for a bad axis, the index alone when the name is missing. The last row is
    /// valid JSON that holds no list, so it gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"A\",\"positiveButton\":\"Nokey\"}]", "$[0].positiveButton")]
    [InlineData("[{\"name\":\"A\",\"positiveButton\":32}]", "$[0].positiveButton")]
    [InlineData("[{\"name\":\"A\",\"colour\":1}]", "colour")]
    [InlineData("[{\"name\":\"A\",\"type\":\"MouseMovement\",\"axis\":\"Z\"}]", "axis 0 \"A\"")]
    [InlineData("[{\"name\":\"A\",\"type\":\"GamepadAxis\",\"axis\":\"Stick\"}]", "axis 0 \"A\"")]
    [InlineData("[{\"type\":\"KeyOrButton\"}]", "axis 0 has no name")]
    [InlineData("[{\"name\":\"A\",\"dead\":1.5}]", "dead")]
    [InlineData("{\"name\":\"A\"}", "broken input axes")]
    [InlineData("[{\"name\":\"A\",", "broken input axes")]
    [InlineData("null", "must be a list")]
    public void Broken_file_names_the_file_and_the_entry(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => InputAxisFile.Parse(json, "axes.json"));
        Assert.StartsWith("axes.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Missing_file_is_a_content_error()
    {
        // Nothing creates this path. The failure must arrive as a ContentException naming it, not
        // as a bare file system exception.
        var path = Path.Combine(Path.GetTempPath(), "latchwork-no-such-axes.json");
        var e = Assert.Throws<ContentException>(() => InputAxisFile.Load(path));
        Assert.Contains(path, e.Message);
    }
}
