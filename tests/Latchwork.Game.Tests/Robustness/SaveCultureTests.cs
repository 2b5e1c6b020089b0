// Records are the same on every machine: numbers in save records are written and read with "." and no
// grouping even when the thread's culture writes "1,5" (French) or uses another minus sign.
using System.Globalization;

namespace Latchwork.Game.Tests.Robustness;

public class SaveCultureTests
{
    [Theory]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    [InlineData("de-CH")]
    public void Floats_and_integers_are_invariant_under_any_culture(string culture)
    {
        // The culture belongs to the thread, so the old one is put back in the finally block even
        // when an assertion fails; otherwise later tests on this thread would run under the tested
        // culture.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            Assert.Equal("1.5", SaveRecords.Float(1.5f));
            Assert.Equal("-0.25", SaveRecords.Float(-0.25f));
            // The nearest float to 1234567.8 is 1234567.75, and the expected text keeps seven
            // significant digits, so the fraction is rounded away and 1234568 remains.
            Assert.Equal("1234568", SaveRecords.Float(1234567.8f));
            Assert.Equal("1E-05", SaveRecords.Float(1E-05f));
            Assert.True(SaveRecords.TryReadFloat("-0.25", out float f) && f == -0.25f);
            Assert.False(SaveRecords.TryReadFloat("1,5", out _));
            Assert.Equal("-3", SaveRecords.Int(-3));

            // Each value here fits within seven significant digits, so writing and parsing it
            // loses nothing and the whole record can be compared for exact equality below.
            var c = new CharaRecord { position = new(-1.25f, 0.5f, 1234.5f), mouseY = -7.125f, headEuler = new(1E-05f, 0, 0) };
            var s = c.ToString();
            Assert.StartsWith("-1.25_0.5_1234.5_", s);
            Assert.True(CharaRecord.TryParse(s, out var back, out var error), error);
            Assert.Equal(c, back);
            // The leading 2 is the number of ids; -4 and 7 follow, then the flags.
            Assert.True(SaveRecords.TryParseInventory("2:-4:7:T:F", out var ids, out _, out _));
            Assert.Equal(new[] { -4, 7 }, ids);
            Assert.DoesNotContain("_", SaveRecords.SlotDate(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)));
        }
        finally { CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = saved; }
    }
}
