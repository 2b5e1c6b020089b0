// A bounded regression campaign over mutated content: each class of hostile or broken input, a handful of
// generated cases each (fixed seeds, so a failure repeats), applied to one file of a copy of the demo content.
// Every case must give `check` clean one-line messages and a start that either runs or stops with one
// message and exit code 1: never a crash, a hang or an "unexpected error".
using System.Text;
using System.Text.Json.Nodes;
using Latchwork.Game.Tests.Robustness;

namespace Latchwork.Game.Tests.Regression;

/// <summary>
/// Cases pairs each mutation with an index, and the pair seeds the one Random behind the choice of
/// file, the damage and the start scene. Mutate either edits the raw bytes or text, or parses the
/// JSON, lists its values with Collect and swaps one out, mostly through Replace. The test then
/// runs check and start on the same damaged copy and compares their results. As all draws share one
/// sequence, adding, removing or reordering a draw changes what later draws pick.
/// </summary>
public class ContentMutationTests
{
    /// <summary>
    /// The seeded draw indexes this list, so changing its length or order moves existing cases to
    /// other files.
    /// </summary>
    static readonly string[] Files =
    {
        "scenes.json", "layers.json", "input_axes.json", "physics.json", "physics/pIce.json", "ui/theme.json",
        "scenes/MainMenu.json", "scenes/Level1.json", "templates/Character.json", "templates/Canvas_MainMenu.json",
        "templates/InputsManager.json", "templates/GameManager.json", "resources/Default/TextList/wItem.json",
        "resources/Default/datasProjectManager.json", "audio/mixer.json", "ui/panel.png.json",
    };

    /// <summary>
    /// Eight mutations times 5 gives 40 cases. Keep it at 1000 or below, or the seeds of
    /// neighbouring mutations overlap.
    /// </summary>
    const int CasesPerClass = 5;

    public enum Mutation { Truncate, FlipBytes, ExtremeNumber, HostileString, DropKey, SwapKind, DeepNesting, BadUtf8 }

    public static TheoryData<Mutation, int> Cases()
    {
        var data = new TheoryData<Mutation, int>();
        foreach (var m in Enum.GetValues<Mutation>())
            for (int i = 0; i < CasesPerClass; i++) data.Add(m, i);
        return data;
    }

    /// <summary>
    /// Kept as text so that the digits reach the file unrounded: 1e39 fits a double but not a
    /// float, and -2147483649 is one below the smallest int.
    /// </summary>
    static readonly string[] ExtremeNumbers = { "1e39", "-1e39", "1e308", "-1e-60", "99999999999999999999", "-2147483649", "4.5e15" };
    /// <summary>
    /// Each entry is pasted between quotes as raw JSON, so backslashes are escaped for C# and again
    /// for JSON: the first characters of the Windows path are read back as C:\Windows.
    /// </summary>
    static readonly string[] HostileStrings =
    {
        "../../../../etc/passwd", "/etc/hostname", "C:\\\\Windows\\\\win.ini", "\\u0000\\u0007\\n\\r", "", new string('x', 20000),
        "templates/../../outside.json", "\\ud800", "Mouse X\\n", "#GGGGGG",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_mutated_content_file_gives_clean_messages_and_no_crash(Mutation mutation, int index)
    {
        // ExtremeNumber is 2, so its index 3 gets seed 2003. Reordering the enum changes the
        // seeds.
        var random = new Random((int)mutation * 1000 + index);
        using var demo = new DemoCopy();
        var file = Files[random.Next(Files.Length)];
        var bytes = File.ReadAllBytes(demo.Full(file));
        File.WriteAllBytes(demo.Full(file), Mutate(mutation, bytes, random));

        var (code, lines) = demo.Check();
        Assert.True(code is 0 or 1, $"{mutation} of {file}: check exit code {code}");
        foreach (var line in lines)
        {
            // One hostile string has 20000 characters, so a message that quotes it in full fails
            // here.
            Assert.True(line.Length < 2000, $"{mutation} of {file}: a message of {line.Length} characters");
            Assert.False(line.Contains("unexpected") || line.Contains("Exception"), $"{mutation} of {file}: {line}");
        }

        var (startCode, stderr) = demo.Start(random.Next(2) == 0 ? null : "Level1");
        Assert.True(startCode is 0 or 1, $"{mutation} of {file}: start exit code {startCode}: {stderr}");
        Assert.False(stderr.Contains("unexpected error"), $"{mutation} of {file}: {stderr}");
        // Empty output still splits into one piece, so silence and a single line both pass.
        Assert.True(stderr.Trim().Split('\n').Length <= 1, $"{mutation} of {file}: {stderr}");
        // Only this direction is checked: after a check that returns 1, the start may return
        // either code.
        if (code == 0) Assert.Equal(0, startCode); // what check passes, a start runs
    }

    static byte[] Mutate(Mutation m, byte[] bytes, Random random)
    {
        switch (m)
        {
            case Mutation.Truncate:
                // The upper bound is exclusive, so at least one byte is kept and, in a file of two
                // bytes or more, at least one is cut.
                return bytes[..random.Next(1, bytes.Length)];
            case Mutation.FlipBytes:
            {
                var copy = (byte[])bytes.Clone();
                // The limit is drawn again on each pass: the first always runs, the second runs in
                // three of four draws, and a fifth never does, so one to four writes happen.
                for (int n = 0; n < 1 + random.Next(4); n++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
                return copy;
            }
            case Mutation.BadUtf8:
            {
                int at = random.Next(bytes.Length);
                // 0xC3 needs a continuation byte, which 0x28 is not, and 0xFF and 0xFE never occur
                // in UTF-8. The bytes are inserted, so no original byte is lost.
                return bytes[..at].Concat(new byte[] { 0xC3, 0x28, 0xFF, 0xFE }).Concat(bytes[at..]).ToArray();
            }
            case Mutation.DeepNesting:
            {
                var text = Encoding.UTF8.GetString(bytes);
                // Starting within the first half leaves plenty of text in which to find a
                // separator; the first colon is the fallback, and text with no colon gets unclosed
                // brackets in front.
                int at = text.IndexOf(": ", random.Next(text.Length / 2), StringComparison.Ordinal);
                if (at < 0) at = text.IndexOf(':');
                if (at < 0) return Encoding.UTF8.GetBytes(new string('[', 5000) + text);
                // Gives 400 to 4399 levels, far beyond the default limit of 64 in
                // System.Text.Json.
                int depth = 400 + random.Next(4000);
                return Encoding.UTF8.GetBytes(text[..(at + 2)] + new string('[', depth) + "1" + new string(']', depth) + ", \"x\"" + text[(at + 2)..]);
            }
        }
        // The rest change one value of the parsed file.
        var root = JsonNode.Parse(bytes, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var values = new List<JsonNode>();
        Collect(root, values);
        // Drawn for all remaining mutations, even those that choose their own victim, and it needs
        // at least one collected value.
        var target = values[random.Next(values.Count)];
        switch (m)
        {
            case Mutation.ExtremeNumber:
            {
                var numbers = values.Where(v => v is JsonValue jv && jv.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                // A file without numbers still gets a mutation, because the general target takes
                // the extreme value instead.
                var victim = numbers.Count > 0 ? numbers[random.Next(numbers.Count)] : target;
                return Replace(root, victim, "\u0001" + ExtremeNumbers[random.Next(ExtremeNumbers.Length)]);
            }
            case Mutation.HostileString:
            {
                var strings = values.Where(v => v is JsonValue jv && jv.GetValueKind() == System.Text.Json.JsonValueKind.String).ToList();
                var victim = strings.Count > 0 ? strings[random.Next(strings.Count)] : target;
                return Replace(root, victim, "\u0001\"" + HostileStrings[random.Next(HostileStrings.Length)] + "\"");
            }
            case Mutation.DropKey:
            {
                // Array elements have no key to drop, so only values held directly by an object
                // qualify.
                var members = values.Where(v => v.Parent is JsonObject).ToList();
                if (members.Count == 0) return Encoding.UTF8.GetBytes("{}");
                var victim = members[random.Next(members.Count)];
                ((JsonObject)victim.Parent).Remove(victim.GetPropertyName());
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            }
            case Mutation.SwapKind:
            {
                string[] kinds = { "null", "true", "17", "\"text\"", "[]", "{}", "[1, 2, 3]", "{ \"x\": 1 }" };
                return Replace(root, target, "\u0001" + kinds[random.Next(kinds.Length)]);
            }
        }
        throw new ArgumentOutOfRangeException(nameof(m));
    }

    /// <summary>
    /// Walks depth first, parents before children. The root is left out because Replace needs a
    /// parent to write into, and JSON nulls are left out because JsonNode represents them as C#
    /// null.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node == null) return;
        if (node.Parent != null) into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    /// <summary>Puts raw JSON text in place of <paramref name="victim"/> (a marker value, then swapped in the text).</summary>
    static byte[] Replace(JsonNode root, JsonNode victim, string raw)
    {
        // Must contain only characters the JSON writer leaves unescaped, and must not occur in the
        // content, or the text search below would miss it or hit more than one place.
        const string marker = "@@latchwork-mutation@@";
        if (victim.Parent is JsonObject o) o[victim.GetPropertyName()] = marker;
        else if (victim.Parent is JsonArray a) a[a.IndexOf(victim)] = marker;
        var text = root.ToJsonString().Replace($"\"{marker}\"", raw.TrimStart('\u0001'));
        return Encoding.UTF8.GetBytes(text);
    }
}
