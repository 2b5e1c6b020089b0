// Broken content stops the load of its file with one message naming the file, the object path and the
// field; Check reports one message per broken file and never throws.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Writes deliberately broken content into a temporary folder and checks the exact wording of what
/// ContentProject reports. Most cases go through Check, which returns its findings as a list, while
/// the scene list and scene loading cases use Open with a running EngineLoop, where a fault becomes
/// a ContentException or a log line. Scene and Probe wrap a fragment of JSON into a whole scene
/// file, so a table row shows little more than the mistake itself. The messages are compared as
/// text, so rewording one in the engine means changing it here too.
/// </summary>
public class ContentErrorTests
{
    /// <summary>
    /// Puts the given object under "/Props", the second root, so that a message has to carry a
    /// nested path and not just a name. The first root, "/Other", exists but has no components,
    /// which gives the reference rows a target that is found yet lacks the component they ask for.
    /// </summary>
    static string Scene(string keyObject) => "{ \"objects\": [ { \"name\": \"Other\" }, { \"name\": \"Props\", \"children\": [ " + keyObject + " ] } ] }";
    /// <summary>
    /// Gives the object "/Props/Key" one ContentProbe holding the given fields, so a wrong field
    /// "count" is reported under "scenes/Level1.json: /Props/Key: ContentProbe.count". The text
    /// goes in unchecked and must be valid JSON members, without the outer braces.
    /// </summary>
    static string Probe(string fields) => Scene("{ \"name\": \"Key\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { " + fields + " } } ] }");

    /// <summary>
    /// Rows of file to write, its text, and the message expected. A message narrows from file to
    /// object path to field, with a zero-based index for list elements: in "mask": ["Default",
    /// "Lava"] the first name is known, so the fault is at mask[1]. The value 1e39 is valid JSON
    /// but above the largest float, about 3.4e38, so it must be refused instead of turning into
    /// infinity. Inside a template, paths start at the template's own root, hence "/Again" and "/";
    /// a fault in an override is reported at the object it lands on, "/Props/Key/Shade".
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles => new[]
    {
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "components": [ { "type": "Nope" } ] }"""),
            "scenes/Level1.json: /Props/Key: components[0]: unknown component \"Nope\"" },
        new object[] { "scenes/Level1.json", Probe("\"sise\": [1, 2, 3]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.sise: ContentProbe has no field \"sise\"" },
        new object[] { "scenes/Level1.json", Probe("\"size\": [1, 2]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.size: expected [x, y, z]" },
        new object[] { "scenes/Level1.json", Probe("\"count\": \"3\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.count: expected an integer" },
        new object[] { "scenes/Level1.json", Probe("\"count\": 2.5"),
            "scenes/Level1.json: /Props/Key: ContentProbe.count: expected an integer" },
        new object[] { "scenes/Level1.json", Probe("\"mode\": \"Flying\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.mode: expected one of \"Idle\", \"Walking\", \"Running\"" },
        new object[] { "scenes/Level1.json", Probe("\"mode\": \"1\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.mode: expected one of \"Idle\", \"Walking\", \"Running\"" },
        new object[] { "scenes/Level1.json", Probe("\"tint\": \"red\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.tint: expected \"#RRGGBB\" or \"#RRGGBBAA\"" },
        new object[] { "scenes/Level1.json", Probe("\"mask\": [\"Default\", \"Lava\"]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.mask[1]: unknown layer \"Lava\"" },
        new object[] { "scenes/Level1.json", Probe("\"records\": [ { \"label\": \"a\" }, { \"weight\": \"heavy\" } ]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.records[1].weight: expected a number" },
        new object[] { "scenes/Level1.json", Probe("\"curve\": [[0, 1], [1]]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.curve[1]: expected [time, value] or [time, value, inTangent, outTangent]" },
        new object[] { "scenes/Level1.json", Probe("\"target\": \"/Props/Nope\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.target: no object at \"/Props/Nope\"" },
        new object[] { "scenes/Level1.json", Probe("\"targets\": [\"/Other\", \"Other\"]"),
            "scenes/Level1.json: /Props/Key: ContentProbe.targets[1]: expected an object path like \"/Parent/Child\" or a template path like \"templates/Name.json\"" },
        new object[] { "scenes/Level1.json", Probe("\"buddy\": \"/Other\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.buddy: no ContentProbe on \"/Other\"" },
        new object[] { "scenes/Level1.json", Probe("\"marker\": { \"object\": \"/Other\", \"component\": \"ContentProbe\" }"),
            "scenes/Level1.json: /Props/Key: ContentProbe.marker: a ContentProbe is not a ContentMarker" },
        new object[] { "scenes/Level1.json", Probe("\"clip\": \"sounds/missing.wav\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.clip: asset \"sounds/missing.wav\" not found" },
        new object[] { "scenes/Level1.json", Probe("\"clip\": \"../outside.wav\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.clip: \"../outside.wav\" must not leave the content folder" },
        new object[] { "scenes/Level1.json", Probe("\"list\": \"resources/Missing.json\""),
            "scenes/Level1.json: /Props/Key: ContentProbe.list: data asset \"resources/Missing.json\" not found" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "tag": "Boss" }"""),
            "scenes/Level1.json: /Props/Key: tag: unknown tag \"Boss\" (tags are listed in layers.json)" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "layer": "Lava" }"""),
            "scenes/Level1.json: /Props/Key: layer: unknown layer \"Lava\" (layers are listed in layers.json)" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "colour": "#FFFFFF" }"""),
            "scenes/Level1.json: /Props/Key: unknown key \"colour\"" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "transform": { "position": [0, 0, "up"] } }"""),
            "scenes/Level1.json: /Props/Key: transform.position: expected [x, y, z]" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "transform": { "position": [0, 1e39, 0] } }"""),
            "scenes/Level1.json: /Props/Key: transform.position: expected [x, y, z] within ±3.40282347E+38 (1E+39 does not fit a float)" },
        new object[] { "scenes/Level1.json", Probe("\"speed\": -1e39"),
            "scenes/Level1.json: /Props/Key: ContentProbe.speed: expected a number within ±3.40282347E+38 (-1E+39 does not fit a float)" },
        new object[] { "scenes/Level1.json", Scene("""{ "tag": "Item" }"""),
            "scenes/Level1.json: /Props children[0]: name: every object needs a name (or a template)" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "components": [ { "type": "Transform" } ] }"""),
            "scenes/Level1.json: /Props/Key: components[0]: the transform is set through the object's \"transform\" entry" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "template": "templates/Missing.json" }"""),
            "scenes/Level1.json: /Props/Key: template: template \"templates/Missing.json\" not found" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "template": "templates/Lamp.json", "overrides": { "/Bulb": { "ContentProbe": { "count": 1 } } } }"""),
            "scenes/Level1.json: /Props/Key: overrides: the template \"templates/Lamp.json\" has no object at \"/Bulb\"" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "template": "templates/Lamp.json", "overrides": { "/Shade": { "ContentProbe": { "count": "x" } } } }"""),
            "scenes/Level1.json: /Props/Key/Shade: ContentProbe.count: expected an integer" },
        new object[] { "scenes/Level1.json", Scene("""{ "name": "Key", "template": "templates/Lamp.json", "overrides": { "/": { "ContentMarker": { "note": "x" } } } }"""),
            "scenes/Level1.json: /Props/Key: ContentMarker: \"/\" in \"templates/Lamp.json\" has no ContentMarker" },
        new object[] { "scenes/Level1.json", "{ \"objects\": [ { \"name\": \"Key\", } ",
            "scenes/Level1.json: invalid JSON:" },
        new object[] { "scenes/Level1.json", "{ \"rooms\": [] }",
            "scenes/Level1.json: unknown key \"rooms\" (a scene file has \"objects\")" },
        new object[] { "templates/Loop.json", """{ "name": "Loop", "children": [ { "name": "Again", "template": "templates/Loop.json" } ] }""",
            "templates/Loop.json: /Again: template: templates/Loop.json: the template contains itself (templates/Loop.json -> templates/Loop.json)" },
        new object[] { "templates/Bad.json", """{ "name": "Bad", "components": [ { "type": "ContentProbe", "fields": { "target": "/Missing" } } ] }""",
            "templates/Bad.json: /: ContentProbe.target: no object at \"/Missing\"" },
        new object[] { "resources/Default/TextList/wBad.json", """{ "type": "ContentTestList", "fields": { "entries": "hello" } }""",
            "resources/Default/TextList/wBad.json: ContentTestList.entries: expected a list [...]" },
        new object[] { "resources/Default/TextList/wBad.json", """{ "type": "ContentTestList", "fields": { "extra": { "obj": "/Player" } } }""",
            "resources/Default/TextList/wBad.json: ContentTestList.extra.obj: \"/Player\": a data asset cannot refer to scene objects" },
        new object[] { "resources/Default/TextList/wBad.json", """{ "type": "Unheard", "fields": {} }""",
            "resources/Default/TextList/wBad.json: type: unknown data asset type \"Unheard\"" },
        new object[] { "layers.json", """{ "layers": ["Default", "Default"], "tags": [] }""",
            "layers.json: layers[1]: layer \"Default\" is listed twice" },
        new object[] { "scenes.json", """{ "scenes": ["/etc/passwd"] }""",
            "scenes.json: scenes[0]: \"/etc/passwd\" must be a path inside the content folder (like \"sounds/key.wav\")" },
        new object[] { "input_axes.json", """[ { "name": "Horizontal", "positiveButton": "NoSuchKey" } ]""",
            "input_axes.json: [0].positiveButton: expected one of" },
        new object[] { "input_axes.json", """[ { "positiveButton": "D" } ]""",
            "input_axes.json: [0].name: every axis needs a name" },
    };

    /// <summary>
    /// Adding a case takes just a new row in BrokenFiles. It should contain a single mistake,
    /// because the test accepts exactly one message per row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_gives_one_message_naming_file_object_and_field(string file, string text, string expected)
    {
        using var content = new TempContent();
        // The override rows need a sound template to point at. It has an object "/Shade" with a
        // ContentProbe, but no "/Bulb" and no ContentMarker on its root, which is what those rows
        // trip over. It is written for the other rows as well, so it must stay valid: a fault in
        // it would add a second message and fail them.
        content.Write("templates/Lamp.json", """{ "name": "Lamp", "children": [ { "name": "Shade", "components": [ { "type": "ContentProbe" } ] } ] }""");
        content.Write(file, text);

        // Check returns the faults instead of throwing them, so an exception here fails the test
        // as well.
        var messages = ContentProject.Check(content.Dir);

        // Rejects an empty list as well as a second message, so a fault must not be reported again
        // as a consequence of itself.
        var message = Assert.Single(messages);
        // An expected text that ends in ":" or "of" is compared only as a prefix. Two rows use
        // this: the invalid JSON one, which leaves out the details that follow the colon, and the
        // "positiveButton" one, which leaves out the list of accepted names. A new row whose full
        // message happens to end that way would be checked less strictly than it looks.
        if (expected.EndsWith(':') || expected.EndsWith("of")) Assert.StartsWith(expected, message);
        else Assert.Equal(expected, message);
    }

    /// <summary>
    /// A and B are broken in different places, one in an object's tag and the other in its
    /// component list, so the second message shows that the check went on after the first.
    /// </summary>
    [Fact]
    public void Check_reports_each_broken_file_once_and_keeps_going()
    {
        using var content = new TempContent();
        content.Write("scenes/A.json", """{ "objects": [ { "name": "A", "tag": "Nope" } ] }""");
        content.Write("scenes/B.json", """{ "objects": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }""");
        // A valid file between the broken ones and the end of the folder must add nothing, which
        // is why the count below is 2 and not 3.
        content.Write("scenes/C.json", """{ "objects": [ { "name": "C" } ] }""");

        var messages = ContentProject.Check(content.Dir);

        Assert.Equal(2, messages.Count);
        // Reading the list by index also fixes the order: the message for A comes before the one
        // for B.
        Assert.StartsWith("scenes/A.json: /A: tag:", messages[0]);
        Assert.StartsWith("scenes/B.json: /B: components[0]:", messages[1]);
    }

    [Fact]
    public void Check_of_a_missing_folder_says_so()
    {
        // The fresh GUID makes sure that no folder of this name is left from another run. The
        // absence is reported as an ordinary message, in the same list as broken files.
        var messages = ContentProject.Check(Path.Combine(Path.GetTempPath(), "latchwork-no-such-folder-" + Guid.NewGuid()));
        Assert.StartsWith("content folder not found:", Assert.Single(messages));
    }

    [Fact]
    public void Open_throws_on_a_scene_list_naming_a_missing_file()
    {
        using var content = new TempContent();
        content.Write("scenes.json", """{ "scenes": ["scenes/Menu.json", "scenes/Gone.json"] }""");
        using var loop = new EngineLoop();

        // Open reports by throwing, unlike Check. Index 1 in the message is the second entry of
        // the list, so the fault is tied to the entry that names the missing file and not to the
        // list as a whole.
        var e = Assert.Throws<ContentException>(() => ContentProject.Open(content.Dir, loop));
        Assert.Equal("scenes.json: scenes[1]: no file \"scenes/Gone.json\"", e.Message);
    }

    [Fact]
    public void A_broken_scene_fails_its_load_with_a_log_line_and_the_game_goes_on()
    {
        using var content = new TempContent();
        content.Write("scenes.json", """{ "scenes": ["scenes/Menu.json", "scenes/Level1.json"] }""");
        content.Write("scenes/Menu.json", """{ "objects": [ { "name": "MenuCamera" } ] }""");
        content.Write("scenes/Level1.json", """{ "objects": [ { "name": "Key", "layer": "Lava" } ] }""");
        using var loop = new EngineLoop();
        // Succeeds although Level1.json names an unknown layer: the files in the scene list have
        // to exist, but a fault inside this one comes up only when the scene is loaded.
        ContentProject.Open(content.Dir, loop);
        // Makes Menu the active scene first, so there is something to fall back on when the next
        // load fails.
        loop.Scenes.Load(0);

        // Scenes can be asked for by index, as above, or by file name without folder and
        // extension. The call must not throw for the broken scene; the failure is looked for in
        // the log once the loop has run.
        loop.Scenes.Load("Level1");
        loop.Run(2);

        Assert.Equal("Menu", loop.ActiveScene.name);
        // The part after the scene's name has the same form as a message from Check: file, object
        // path, field, reason.
        Assert.True(loop.Log.Contains("SCENE: could not load \"Level1\": scenes/Level1.json: /Key: layer: unknown layer \"Lava\""));
    }

    /// <summary>
    /// The exception comes from the component's own code and not from the JSON, which is valid
    /// here, yet it has to be turned into a message with file and object like the other faults.
    /// </summary>
    [Fact]
    public void A_component_whose_constructor_throws_is_reported_against_its_file()
    {
        using var content = new TempContent();
        content.Write("scenes/Level1.json", """{ "objects": [ { "name": "Key", "components": [ { "type": "ContentExploding" } ] } ] }""");

        var message = Assert.Single(ContentProject.Check(content.Dir));
        // Ends with the text of the exception thrown in the constructor, so that text must get
        // through even if the engine wraps the exception on the way.
        Assert.Equal("scenes/Level1.json: /Key: ContentExploding: could not create the component: boom", message);
    }
}

/// <summary>
/// Stands for a component that cannot be created. The scene text above finds it by its class name,
/// so renaming it compiles but changes the reported fault to an unknown component. Its "boom" is
/// part of the expected message too.
/// </summary>
public sealed class ContentExploding : Behaviour
{
    public ContentExploding() => throw new InvalidOperationException("boom");
}
