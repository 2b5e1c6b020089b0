// Input scripts that cannot be read: each bad line is refused with the file name, the line number and what
// is wrong, whatever the machine's culture.
using System.Globalization;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Passes script text straight to ScriptInputSource.Parse and checks the ScriptException it throws
/// or the events it returns. The second argument is only the name that starts each message, so no
/// file is opened. Messages are compared whole, which makes their wording, quoting and line number
/// part of what callers can rely on.
/// </summary>
public class ScriptParseTests
{
    [Theory]
    [InlineData("3 jump", "input.txt:1: unknown verb \"jump\"")]
    [InlineData("0 key-down W", "input.txt:1: bad frame number \"0\" (frames start at 1)")]
    [InlineData("-2 key-down W", "input.txt:1: bad frame number \"-2\" (frames start at 1)")]
    [InlineData("1.5 key-down W", "input.txt:1: bad frame number \"1.5\" (frames start at 1)")]
    [InlineData("key-down W", "input.txt:1: bad frame number \"key-down\" (frames start at 1)")]
    [InlineData("4", "input.txt:1: missing verb after the frame number")]
    [InlineData("4 key-down", "input.txt:1: key-down takes 1 argument, got 0")]
    [InlineData("4 key-down W S", "input.txt:1: key-down takes 1 argument, got 2")]
    [InlineData("4 key-down w", "input.txt:1: unknown key \"w\"")]
    [InlineData("4 key-up None", "input.txt:1: unknown key \"None\"")]
    [InlineData("4 key-down 87", "input.txt:1: unknown key \"87\"")]
    [InlineData("3 key-up A,B", "input.txt:1: unknown key \"A,B\"")]
    [InlineData("3 key-down W,LeftShift", "input.txt:1: unknown key \"W,LeftShift\"")]
    [InlineData("3 key-down Mouse0,Mouse1", "input.txt:1: unknown key \"Mouse0,Mouse1\"")]
    [InlineData("3 pad-down JoystickButton0,JoystickButton1", "input.txt:1: bad pad button \"JoystickButton0,JoystickButton1\" (0 to 19 or JoystickButton0 to JoystickButton19)")]
    [InlineData("3 key-down \u0007Space\u001b[0m", "input.txt:1: unknown key \"\\x07Space\\x1B[0m\"")]
    [InlineData("3 jump-jump-jump-jump-jump-jump-jump-jump-jump-jump", "input.txt:1: unknown verb \"jump-jump-jump-jump-jump-jump-jump-jump-...\"")]
    [InlineData("5 key-down W\n3 key-up W", "input.txt:2: frame 3 comes after frame 5 (line 1): events must be in frame order")]
    [InlineData("4 mouse-move 1,5 2", "input.txt:1: bad number \"1,5\"")]
    [InlineData("4 mouse-to NaN 2", "input.txt:1: bad number \"NaN\"")]
    [InlineData("4 mouse-to 1", "input.txt:1: mouse-to takes 2 arguments, got 1")]
    [InlineData("4 mouse-down 7", "input.txt:1: bad mouse button \"7\" (0 to 6)")]
    [InlineData("4 mouse-up Left", "input.txt:1: bad mouse button \"Left\" (0 to 6)")]
    [InlineData("4 pad-down 20", "input.txt:1: bad pad button \"20\" (0 to 19)")]
    [InlineData("4 pad-down Space", "input.txt:1: bad pad button \"Space\" (0 to 19 or JoystickButton0 to JoystickButton19)")]
    [InlineData("4 pad-axis LeftStick 0.5", "input.txt:1: unknown pad axis \"LeftStick\" (one of LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger, DPadX, DPadY)")]
    [InlineData("4 pad-axis LeftStickX 1.5", "input.txt:1: pad axis value \"1.5\" is outside -1 to 1")]
    [InlineData("4 touch-down -1 10 10", "input.txt:1: bad touch id \"-1\" (0 to 2147483647)")]
    [InlineData("4 touch-up", "input.txt:1: touch-up takes 1 argument, got 0")]
    [InlineData("4 focus yes", "input.txt:1: focus takes true or false, got \"yes\"")]
    [InlineData("4 focus True", "input.txt:1: focus takes true or false, got \"True\"")]
    [InlineData("4 quit now", "input.txt:1: quit takes 0 arguments, got 1")]
    [InlineData("4 dt", "input.txt:1: dt takes 1 argument, got 0")]
    [InlineData("4 dt -0.01", "input.txt:1: dt \"-0.01\" is outside 0 to 3600 seconds")]
    [InlineData("4 dt 4000", "input.txt:1: dt \"4000\" is outside 0 to 3600 seconds")]
    [InlineData("4 dt 0,02", "input.txt:1: bad number \"0,02\"")]
    [InlineData("4 dt Infinity", "input.txt:1: bad number \"Infinity\"")]
    [InlineData("4 dt 0.02\n4 key-down W\n4 dt 0.03", "input.txt:3: frame 4 already has a dt (line 1)")]
    [InlineData("4 touch-cancel", "input.txt:1: touch-cancel takes 1 argument, got 0")]
    public void Bad_line_is_refused_with_its_place_and_reason(string line, string message)
    {
        // Assert.Throws accepts this exact exception type only, so a FormatException or a derived
        // type escaping from the parser fails the row.
        var e = Assert.Throws<ScriptException>(() => ScriptInputSource.Parse(line, "input.txt", null));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// An error must point at the line an editor would show, so lines that yield no event still
    /// count.
    /// </summary>
    [Fact]
    public void The_line_number_counts_comments_and_blank_lines()
    {
        var text = "# warm up\n\n1 key-down W  # walk\r\n2 jump\n";
        var e = Assert.Throws<ScriptException>(() => ScriptInputSource.Parse(text, "scripts/walk.txt", null));
        Assert.Equal("scripts/walk.txt:4: unknown verb \"jump\"", e.Message);
    }

    /// <summary>
    /// French writes the decimal separator as a comma, so a parser that used the current culture
    /// would misread or refuse these scripts.
    /// </summary>
    [Fact]
    public void Numbers_are_read_with_a_decimal_point_under_a_comma_culture()
    {
        // The culture outlives the method on this thread, so it is put back in finally even when
        // an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            var s = ScriptInputSource.Parse("2 mouse-move 1.5 -2.25\n3 pad-axis RightTrigger -0.5\n4 touch-move 3 10.5 20", "t", null);
            // Events come back in script order, one for each line here. The fractions used (1.5,
            // 2.25, 0.5, 10.5) are exact in binary, so comparing floats for equality holds.
            Assert.Equal((1.5f, -2.25f), (s.Events[0].X, s.Events[0].Y));
            Assert.Equal(-0.5f, s.Events[1].X);
            Assert.Equal((3, 10.5f, 20f), (s.Events[2].Id, s.Events[2].X, s.Events[2].Y));
            // The comma form stays refused even under a culture that would accept it.
            Assert.Throws<ScriptException>(() => ScriptInputSource.Parse("2 mouse-move 1,5 0", "t", null));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
