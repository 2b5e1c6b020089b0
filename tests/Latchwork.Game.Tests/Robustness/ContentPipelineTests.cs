// One content pipeline: every kind of file a start reads, broken in a copy of the demo content, fails `check`
// and a headless start alike, and the start's message is the one `check` printed. Also: a problem met
// through many files is reported once, a chain of templates too deep stops with one message, and special or
// oversized files are refused without blocking.
using System.Runtime.InteropServices;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>A copy of the demo content in a temp folder, to break one file at a time.</summary>
public sealed class DemoCopy : IDisposable
{
    /// <summary>
    /// The GUID gives each copy its own folder, so tests that run in parallel cannot break each
    /// other's content. Content and Data are siblings beneath it, which keeps what a start saves
    /// out of the content being checked.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "latchwork-pipeline-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(Root, "content");
    public string Data => Path.Combine(Root, "data");

    /// <summary>
    /// Copies the whole tree under the same relative paths. File.Copy throws when the target
    /// exists, so this relies on Root being new. The data folder is not created here; a start is
    /// given a path that does not exist yet.
    /// </summary>
    public DemoCopy()
    {
        var source = Behavior.DemoContentTests.ContentDir();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, and CreateDirectory does nothing when the folder
            // is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Expects a path relative to the content folder; Path.Combine would let an absolute one
    /// replace the folder and lead outside the copy.
    /// </summary>
    public string Full(string relative) => Path.Combine(Content, relative);
    public string Read(string relative) => File.ReadAllText(Full(relative));
    /// <summary>
    /// Creates or overwrites the file, but its folder must already exist in the copy.
    /// </summary>
    public void Write(string relative, string text) => File.WriteAllText(Full(relative), text);
    public void Delete(string relative) => File.Delete(Full(relative));

    /// <summary>Replaces the first <paramref name="old"/> in a file (it must be there).</summary>
    public void Replace(string relative, string old, string replacement)
    {
        var text = Read(relative);
        // Only the first match is changed, so the old text should be long enough to hit the
        // intended place. Turning "TransparentFX" into "Default" in layers.json, for instance,
        // makes "Default" appear twice.
        int at = text.IndexOf(old, StringComparison.Ordinal);
        // Fails with the file and the text when the demo content has moved on, instead of letting
        // a case run on a copy it did not break as meant.
        Assert.True(at >= 0, $"{relative} has no \"{old}\"");
        Write(relative, text[..at] + replacement + text[(at + old.Length)..]);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>Puts a FIFO (nobody writes into it) in place of a file: opening it for reading would block.</summary>
    public void Fifo(string relative)
    {
        // mkfifo fails when the path exists, so the file has to go first. The result is asserted
        // because a failure here would turn the case into one about a missing file.
        Delete(relative);
        Assert.Equal(0, mkfifo(Full(relative), 0x1B6 /* 0666 */));
    }

    /// <summary>Makes a file of <paramref name="bytes"/> without writing them (a sparse file).</summary>
    public void Huge(string relative, long bytes)
    {
        // FileMode.Create empties an existing file, and SetLength then sets the size alone, so a
        // file just over the limit needs no large buffer in the test.
        using var f = new FileStream(Full(relative), FileMode.Create);
        f.SetLength(bytes);
    }

    /// <summary>
    /// Calls the program in this process and returns its standard output as lines. Blank lines and
    /// surrounding whitespace are dropped, which also removes a carriage return; standard error is
    /// discarded.
    /// </summary>
    public (int code, string[] lines) Check()
    {
        var output = new StringWriter();
        int code = Latchwork.Program.Run(new[] { "check", "--content", Content }, output, new StringWriter());
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Runs three frames without a window, so a good copy ends by itself with code 0. Without a
    /// scene the flag is left out and the program opens its default one. Only standard error is
    /// returned.
    /// </summary>
    public (int code, string stderr) Start(string scene = null)
    {
        var args = new List<string> { "--headless", "--frames", "3", "--content", Content, "--data-dir", Data };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        var errors = new StringWriter();
        int code = Latchwork.Program.Run(args.ToArray(), new StringWriter(), errors);
        return (code, errors.ToString());
    }

    public void Dispose()
    {
        // A file that is still in use or write-protected must not fail a test that has passed, nor
        // hide the failure of one that has not, so these two exceptions are dropped and others
        // pass through.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Each test breaks a DemoCopy of its own and judges it by the lines of Check, by the exit code and
/// message of Start, or by both. Cases holds one break per entry for the main theory; the remaining
/// tests cover the untouched copy, repeated problems, deep template chains and the quoting of long
/// values.
/// </summary>
public class ContentPipelineTests
{
    /// <summary>How to break the copy, what the message says, and which scene the start opens (null: scene 0).</summary>
    sealed record Case(Action<DemoCopy> Break, string Expected, string Scene = null);

    /// <summary>
    /// The key is both the test name and the lookup key. It must be unique: this initializer
    /// assigns through the indexer, so a second entry with the same key silently replaces the
    /// first. Scene has to name a scene whose start meets the broken file, because the start is
    /// expected to fail as well. The value 1e39 used in several cases is valid JSON but above the
    /// float maximum of about 3.4e38.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["physics.json: a gravity that is not a number"] = new(c => c.Write("physics.json", """{ "gravity": [0, "down", 0] }"""), "physics.json: \"gravity\"[1] must be a number"),
        ["physics.json: an ignored pair naming an unknown layer"] = new(c => c.Write("physics.json", """{ "ignoreCollisions": [["Player", "Lava"]] }"""), "names the unknown layer \"Lava\""),
        ["physics.json: broken JSON"] = new(c => c.Write("physics.json", "{ \"gravity\": "), "physics.json: invalid JSON"),
        ["physics.json: an unknown key"] = new(c => c.Write("physics.json", """{ "gravitation": [0, -9.8, 0] }"""), "physics.json: unknown key \"gravitation\""),
        ["physics.json: gravity beyond the float range"] = new(c => c.Write("physics.json", """{ "gravity": [0, -1e39, 0] }"""), "physics.json: \"gravity\"[1] must be a number"),
        ["surface material: friction that is not a number"] = new(c => c.Write("physics/pIce.json", """{ "name": "pIce", "dynamicFriction": "slippery" }"""), "physics/pIce.json", "Level1"),
        ["surface material: missing"] = new(c => c.Delete("physics/pStop.json"), "asset \"physics/pStop.json\" not found", "Level1"),
        ["layers.json: a layer listed twice"] = new(c => c.Replace("layers.json", "\"TransparentFX\"", "\"Default\""), "layer \"Default\" is listed twice"),
        ["layers.json: broken JSON"] = new(c => c.Write("layers.json", "{ \"layers\": [ "), "layers.json: invalid JSON"),
        ["layers.json: a tag the scenes use is gone"] = new(c => c.Replace("layers.json", "\"Head\",", ""), "unknown tag \"Head\"", "Level1"),
        ["input_axes.json: an axis without a name"] = new(c => c.Replace("input_axes.json", "\"name\": \"Mouse ScrollWheel\"", "\"name\": \"\""), "every axis needs a name"),
        ["input_axes.json: an unknown field"] = new(c => c.Replace("input_axes.json", "\"dead\": 0,", "\"deadZone\": 0,"), "InputAxis has no field \"deadZone\""),
        ["input_axes.json: an axis the inputs name is gone"] = new(c => c.Replace("input_axes.json", "\"name\": \"Right Stick Horizontal\"", "\"name\": \"Right Stick Sideways\""), "no input axis \"Right Stick Horizontal\""),
        ["input axis name: misspelt in the default inputs"] = new(c => c.Replace("templates/InputsManager.json", "\"Left Stick Vertical\"", "\"Left Stik Vertical\""), "MM_MenuInputs.remapButtons[0].defaultNamePC[0]: no input axis \"Left Stik Vertical\""),
        ["input axis name: misspelt in the character"] = new(c => c.Replace("templates/Character.json", "\"VerticalAxisBody\": 0,", "\"VerticalAxisBody\": 0, \"s_mouseAxisX\": \"Mouse Z\","), "characterMovement.s_mouseAxisX: no input axis \"Mouse Z\"", "Level1"),
        ["scenes.json: no scenes"] = new(c => c.Write("scenes.json", """{ "scenes": [] }"""), "scenes.json: scenes: expected a list of scene files"),
        ["scenes.json: a scene file that is missing"] = new(c => c.Replace("scenes.json", "scenes/Loading.json", "scenes/Lobby.json"), "scenes.json: scenes[2]: no file \"scenes/Lobby.json\""),
        ["scenes.json: a path out of the content folder"] = new(c => c.Replace("scenes.json", "scenes/Loading.json", "../Loading.json"), "must not leave the content folder"),
        ["scene file: an unknown layer"] = new(c => c.Replace("scenes/MainMenu.json", "\"objects\": [", "\"objects\": [ { \"name\": \"Odd\", \"layer\": \"Lava\" },"), "scenes/MainMenu.json: /Odd: layer: unknown layer \"Lava\""),
        ["scene file: broken JSON"] = new(c => c.Write("scenes/Level1.json", "{ \"objects\": [ { \"name\": \"Key\", } "), "scenes/Level1.json: invalid JSON", "Level1"),
        ["scene file: a value beyond the float range"] = new(c => c.Replace("templates/Character.json", "\"mass\": 1,", "\"mass\": 1e39,"), "PhysicsBody.mass: expected a number within", "Level1"),
        ["template: an unknown component"] = new(c => c.Replace("templates/MenuBackdrop.json", "\"components\": [", "\"components\": [ { \"type\": \"Spinner\" },"), "templates/MenuBackdrop.json"),
        ["template: missing"] = new(c => c.Delete("templates/audioMenu.json"), "template \"templates/audioMenu.json\" not found"),
        ["UI call: a method the class does not have"] = new(c => c.Replace("templates/Canvas_MainMenu.json", "\"GoToOtherPageWithHisName\"", "\"NoSuchMethod\""), "Button.onClick[2]: class \"Menu_Manager\" has no public method \"NoSuchMethod\""),
        ["UI call: an unknown class"] = new(c => c.Replace("templates/Canvas_MainMenu.json", "\"scriptRef\": \"Menu_Manager\"", "\"scriptRef\": \"Menu_Managr\""), "Button.onClick[2]: no component class \"Menu_Managr\""),
        ["text list: missing"] = new(c => c.Delete("resources/Default/TextList/wItem.json"), "no resource \"Default/TextList/wItem\""),
        ["text list: an unknown field"] = new(c => c.Write("resources/Default/TextList/wUI.json", """{ "type": "TextList", "fields": { "nope": 1 } }"""), "resources/Default/TextList/wUI.json: TextList.nope: TextList has no field \"nope\""),
        ["text list: broken JSON"] = new(c => c.Write("resources/Default/TextList/wFeedback.json", "{ \"type\": \"TextList\", "), "resources/Default/TextList/wFeedback.json: invalid JSON"),
        ["project settings: a text-list folder that does not exist"] = new(c => c.Replace("resources/Default/datasProjectManager.json", "\"currentDatasProjectFolder\": \"Default\"", "\"currentDatasProjectFolder\": \"Elsewhere\""), "no resource \"Elsewhere/TextList/wTextnVoices\""),
        ["UI theme: a font outside the content folder"] = new(c => c.Replace("ui/theme.json", "\"ui/fonts/DejaVuSans.ttf\"", "\"../../../../etc/passwd\""), "ui/theme.json: \"font\": \"../../../../etc/passwd\" must not leave the content folder"),
        ["UI theme: an absolute sprite path"] = new(c => c.Replace("ui/theme.json", "\"ui/panel.png\"", "\"/etc/hostname\""), "ui/theme.json: \"sprite\": \"/etc/hostname\" must be a path inside the content folder"),
        ["UI theme: a colour that is not one"] = new(c => c.Replace("ui/theme.json", "\"#1E2230EB\"", "\"navy\""), "ui/theme.json: \"color\" is not a colour"),
        ["UI theme: broken JSON"] = new(c => c.Write("ui/theme.json", "{ \"font\": "), "ui/theme.json: invalid JSON"),
        ["UI theme: a sprite that is not a PNG"] = new(c => c.Write("ui/panel.png", "not a picture"), "ui/theme.json: \"sprite\""),
        ["asset: a mixer volume beyond the float range"] = new(c => c.Replace("audio/mixer.json", "\"volume\": 0, \"exposedVolume\": \"musicVol\"", "\"volume\": 1e39, \"exposedVolume\": \"musicVol\""), "audio/mixer.json: group \"Music\": the volume must be a number of decibels within the float range"),
        ["asset: a sprite border beyond the float range"] = new(c => c.Write("ui/panel.png.json", """{ "border": [14, 1e39, 14, 14] }"""), "sprite \"ui/panel.png\": panel.png.json is not valid (border[1] must be a number of pixels from 0)"),
        ["asset: a missing sound"] = new(c => c.Delete("sounds/menu/back.ogg"), "asset \"sounds/menu/back.ogg\" not found"),
        ["asset: an asset path out of the content folder"] = new(c => c.Replace("templates/audioMenu.json", "\"sounds/menu/back.ogg\"", "\"../back.ogg\""), "\"../back.ogg\" must not leave the content folder"),
        ["special file: a FIFO in place of a template"] = new(c => c.Fifo("templates/MenuBackdrop.json"), "templates/MenuBackdrop.json: cannot be read: it is a FIFO, not a regular file"),
        ["special file: a FIFO in place of physics.json"] = new(c => c.Fifo("physics.json"), "physics.json: cannot be read: it is a FIFO, not a regular file"),
        ["special file: a FIFO in place of a sound"] = new(c => c.Fifo("sounds/menu/back.ogg"), "asset \"sounds/menu/back.ogg\" cannot be read: it is a FIFO, not a regular file"),
        ["size: a scene file past the limit"] = new(c => c.Huge("scenes/MainMenu.json", ContentFilesLimit + 1), "scenes/MainMenu.json: 67108865 bytes is more than the 67108864 a content file may have"),
    };

    /// <summary>
    /// The size case writes one byte more than this. Its expected message spells out 67108865 and
    /// 67108864 (64 * 1024 * 1024), so a new limit means changing that text too.
    /// </summary>
    const long ContentFilesLimit = Latchwork.Engine.ContentFiles.MaxJsonBytes;

    /// <summary>
    /// Only the names go to xUnit, since a Case holds a delegate that cannot be serialized; the
    /// theory looks the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_broken_file_fails_check_and_a_start_with_the_same_message(string name)
    {
        var c = Cases[name];
        using var demo = new DemoCopy();
        // The break comes before both runs, so check and the start see the same broken copy.
        c.Break(demo);

        var (checkCode, lines) = demo.Check();
        Assert.Equal(1, checkCode);
        Assert.Contains(lines, l => l.Contains(c.Expected, StringComparison.Ordinal));
        // Bounds the length of each printed line, so a broken file cannot spill its contents into
        // a message.
        Assert.All(lines, l => Assert.True(l.Length < 1000, $"a message of {l.Length} characters"));

        var (startCode, stderr) = demo.Start(c.Scene);
        Assert.Equal(1, startCode);
        // Trimming removes the final line break; any that is left would mean a second message,
        // which the next checks refuse.
        var said = stderr.Trim();
        Assert.StartsWith("Latchwork: ", said);
        Assert.DoesNotContain('\n', said);
        // The start must contain a complete line from check and not merely the expected fragment.
        // One match is enough, because check may list several problems while the start gives a
        // single message.
        Assert.Contains(lines, l => said.Contains(l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The control for the cases above: if the unbroken copy failed, they could fail for a reason
    /// other than their own break. It starts both the default scene and Level1, the two that the
    /// cases use.
    /// </summary>
    [Fact]
    public void The_demo_content_copy_passes_and_starts()
    {
        using var demo = new DemoCopy();
        var (code, lines) = demo.Check();
        Assert.Equal(0, code);
        // Compares the entire output, so a warning printed beside "content ok" would fail too.
        Assert.Equal(new[] { "content ok" }, lines);
        Assert.Equal(0, demo.Start().code);
        Assert.Equal(0, demo.Start("Level1").code);
    }

    [Theory]
    // GameManager is included by both game scenes; its broken field is one problem.
    [InlineData("templates/GameManager.json", "\"dataFolder\"", "\"dataFolderr\"", "ingameGlobalManager has no field \"dataFolderr\"")]
    // The panel sprite is named by the theme and by the slot menu; its broken side file is one problem.
    [InlineData("ui/panel.png.json", "14, 14, 14, 14", "14, -1, 14, 14", "panel.png.json is not valid (border[1]")]
    // A sound named by both game scenes' menu sounds.
    [InlineData("templates/audioMenu.json", "\"sounds/menu/back.ogg\"", "\"sounds/menu/gone.ogg\"", "asset \"sounds/menu/gone.ogg\" not found")]
    public void A_problem_met_through_many_files_is_reported_once(string file, string old, string replacement, string expected)
    {
        using var demo = new DemoCopy();
        demo.Replace(file, old, replacement);
        var (_, lines) = demo.Check();
        // A single line is the point of the test: a problem reported once for each file that leads
        // to it would give two or more.
        var line = Assert.Single(lines);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_chain_of_templates_past_the_depth_limit_stops_with_one_message_naming_the_file()
    {
        using var demo = new DemoCopy();
        // Must stay above MaxTemplateDepth, or the chain ends before the limit is met. Following
        // such a chain by recursion without a limit risks a stack overflow, which ends a .NET
        // process and cannot be caught.
        const int chain = 5000;
        for (int i = 0; i < chain; i++)
        {
            // Each file includes the next, and the last has no children. The chain is therefore
            // finite and has no cycle, which leaves its depth as the only thing to refuse.
            var inner = i + 1 < chain ? $", \"children\": [ {{ \"template\": \"templates/Deep{i + 1:D4}.json\" }} ]" : "";
            demo.Write($"templates/Deep{i:D4}.json", $"{{ \"name\": \"D{i}\"{inner} }}");
        }
        demo.Replace("scenes/MainMenu.json", "\"objects\": [", "\"objects\": [ { \"template\": \"templates/Deep0000.json\" },");
        // The scene includes Deep0000 as the first level, so the first file past the limit carries
        // the limit as its number: with a limit of 3, Deep0000 to Deep0002 would pass and Deep0003
        // would be named.
        int past = Latchwork.Engine.ContentProject.MaxTemplateDepth;
        var expected = $"templates/Deep{past:D4}.json: templates include templates more than {past} deep";

        var (code, lines) = demo.Check();
        Assert.Equal(1, code);
        var line = Assert.Single(lines);
        Assert.StartsWith(expected, line);

        var (startCode, stderr) = demo.Start();
        Assert.Equal(1, startCode);
        // Searches within the text here because a start puts "Latchwork: " before the message,
        // whereas the line from check begins with the file name.
        Assert.Contains(expected, stderr);
    }

    [Fact]
    public void Quoted_values_are_cut_short_and_control_characters_escaped()
    {
        using var demo = new DemoCopy();
        // Combines a line break, a bell character and 5000 letters, so one value tests both the
        // escaping and the cutting.
        var name = "Lava\n\u0007" + new string('x', 5000);
        // Serializing the name keeps the scene valid JSON; the parser then gives the raw control
        // characters back, and they reach the message code as a layer name.
        demo.Replace("scenes/MainMenu.json", "\"objects\": [", $"\"objects\": [ {{ \"name\": \"Odd\", \"layer\": {System.Text.Json.JsonSerializer.Serialize(name)} }},");
        var (_, lines) = demo.Check();
        // Check splits its output at line breaks, so a raw one from the name would show up here as
        // a second line.
        var line = Assert.Single(lines);
        // The line break must appear as a backslash and an "n", and the bell as \x07, followed by
        // the start of the long run of letters.
        Assert.Contains("unknown layer \"Lava\\n\\x07xxx", line);
        Assert.Contains("...\"", line);
        // Leaves room for the file, the object path and the shortened value, while the name alone
        // is over 5000 characters.
        Assert.True(line.Length < 300, line);
    }
}
