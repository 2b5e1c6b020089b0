// FontCodepointTests: the code points the font atlases are rasterised with — every character of the
// content's text files (a surrogate pair as the one code point it stands for), printable ASCII and Latin-1
// always, control characters and files of other kinds left out, each once and in ascending order.
using Latchwork.Engine.Raylib;

namespace Latchwork.Engine.Raylib.Tests.Behavior;

public class FontCodepointTests
{
    [Fact]
    public void The_content_texts_characters_are_gathered_once_each_in_order()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-codepoints-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "texts"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "texts", "a.json"), "{\"t\": \"Zoë → 😀 \u0007 Ωmega Ωmega\"}");
            File.WriteAllText(Path.Combine(dir, "b.txt"), "ĳ ŉ 漢");
            File.WriteAllText(Path.Combine(dir, "c.png"), "ʬ"); // not a text file
            var cps = FontAtlas.CollectCodepoints(dir);
            Assert.Equal(cps.OrderBy(c => c).Distinct(), cps);
            foreach (int c in new[] { 'A', '~', 0xA0, 0xEB, 0x17F, 0x2192, 0x1F600, 0x3A9, 0x6F22, 0x2026 }) Assert.Contains(c, cps);
            Assert.DoesNotContain(7, cps);
            Assert.DoesNotContain(0x2AC, cps);
            Assert.DoesNotContain(cps, c => c < 32 || (c >= 0xD800 && c <= 0xDFFF));
        }
        finally { Directory.Delete(dir, true); }
    }
}
