// Loading content into an engine: values bound before the creation call, templates with overrides,
// references (object, transform, component, template, asset), data assets by resource path, and template
// copies that are independent of their source.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Builds small content folders on disk, opens them with ContentProject on a fresh EngineLoop and
/// compares the resulting objects with the JSON that described them. Most tests go through
/// OpenLevel, which writes the scene list and level, opens the project and loads the level; they
/// then fetch objects with At. Templates, sounds and resources must be written before the load that
/// names them. Where a test uses a folder, it is declared before the loop, so the loop is disposed
/// first. The field delegates behind FastField are shared beyond one loop, which is why the tests
/// on them poll for compilation and release any hold they take.
/// </summary>
public class ContentLoadingTests
{
    /// <summary>
    /// Takes the level's JSON text and returns the open project with that level active. The scene
    /// is loaded by its file name without folder or extension, so "scenes/Level1.json" becomes
    /// "Level1". Both asserts stop a test here when the level fails to load, before later lookups
    /// fail with a less telling error.
    /// </summary>
    static ContentProject OpenLevel(TempContent content, EngineLoop loop, string level)
    {
        content.Write("scenes.json", """{ "scenes": ["scenes/Menu.json", "scenes/Level1.json"] }""");
        content.Write("scenes/Level1.json", level);
        var project = ContentProject.Open(content.Dir, loop);
        Assert.True(loop.Scenes.Load("Level1"));
        Assert.Equal("Level1", loop.ActiveScene.name);
        return project;
    }

    /// <summary>
    /// Resolves a path such as "/Room/Lamp_A/Shade" by taking the first root named "Room" and
    /// asking its transform for "Lamp_A/Shade". It doesn't go on to a second root of the same name
    /// when the rest of the path is missing under the first, so a test with duplicate roots must
    /// expect the first. An unknown root name makes First throw.
    /// </summary>
    static SceneObject At(EngineLoop loop, string path)
    {
        var parts = path.Trim('/').Split('/');
        var root = loop.ActiveScene.RootObjects.First(o => o.name == parts[0]);
        return parts.Length == 1 ? root : root.transform.Find(string.Join("/", parts.Skip(1))).gameObject;
    }

    [Fact]
    public void Values_of_every_kind_are_bound_before_the_creation_call()
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        // One component carries a value for each kind of field. The curve keys are listed out of
        // time order and the first record leaves out its weight, so sorting and default values are
        // tested along with plain binding.
        OpenLevel(content, loop, """
            { "objects": [ { "name": "Key", "tag": "Item", "layer": "Interact", "active": true,
                "transform": { "position": [1.2, 0.9, -0.4], "euler": [0, 90, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "ContentProbe", "enabled": false, "fields": {
                  "count": 3, "speed": 1.5, "label": "brass key", "flag": true, "size": [0.1, 0.02, 0.3],
                  "turn": [0, 0, 0.7071068, 0.7071068], "tint": "#FF000080", "mode": "Running",
                  "mask": ["Default", "Interact"], "numbers": [1, 2, 3], "words": ["a", "b"],
                  "record": { "weight": 2 }, "records": [ { "label": "x" }, { "label": "y", "weight": 0.5 } ],
                  "curve": { "keys": [[1, 10, 0, 0], [0, 0, 0, 0]] }, "hidden": 7 } } ] } ] }
            """);

        var key = At(loop, "/Key");
        var p = key.GetComponent<ContentProbe>();
        Assert.Equal("Item", key.tag);
        // The file names the layer "Interact"; the object holds its number, 9.
        Assert.Equal(9, key.layer);
        Assert.Equal(new Vector3(1.2f, 0.9f, -0.4f), key.transform.localPosition);
        Assert.Equal(90f, key.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), key.transform.localScale);
        Assert.False(p.enabled);
        // The component is disabled in the file, yet its creation call still runs, and runs once.
        Assert.Equal(1, p.awakeCalls);
        // Awake recorded the count it saw. A value of 3 proves the field was bound before Awake
        // ran, which the final value of count alone could not show.
        Assert.Equal(3, p.countSeenInAwake);
        Assert.Equal((3, 1.5f, "brass key", true), (p.count, p.speed, p.label, p.flag));
        Assert.Equal(new Vector3(0.1f, 0.02f, 0.3f), p.size);
        // Four numbers are a quaternion in x, y, z, w order. With z and w both 0.7071068, the half
        // angle is 45 degrees, so the turn is 90 degrees about Z.
        Assert.Equal(90f, EulerMath.ToEuler(p.turn).Z, 3);
        // The last two hex digits are alpha: 80 is 128, so alpha is 128/255 and not exactly one
        // half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(ContentProbeMode.Running, p.mode);
        // Layer names become bits: Default is layer 0 and Interact layer 9, giving 1 + 512 = 513.
        Assert.Equal((1 << 0) | (1 << 9), p.mask.value);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(("default", 2f), (p.record.label, p.record.weight)); // bound into the initial record
        // Each list element starts from the record's own defaults, so "x" keeps weight 1 while "y"
        // gets 0.5.
        Assert.Equal(new[] { ("x", 1f), ("y", 0.5f) }, p.records.Select(r => (r.label, r.weight)));
        Assert.Equal(new[] { 0f, 1f }, p.curve.keys.Select(k => k.time)); // sorted by time
        // A key is written as time, then value. Halfway between (0, 0) and (1, 10) the curve gives
        // 5, which also fails if the keys were left unsorted.
        Assert.Equal(5f, p.curve.Evaluate(0.5f), 4);
        Assert.Equal(7, p.Hidden);
    }

    /// <summary>
    /// The number of elements decides the reading: three are degrees about X, Y and Z, four are a
    /// quaternion. The first two rows describe the same quarter turn about Y in both forms, since
    /// the sine and cosine of 45 degrees are both about 0.7071068.
    /// </summary>
    [Theory]
    [InlineData("[0, 90, 0]", 0f, 90f, 0f)]
    [InlineData("[0, 0.7071068, 0, 0.7071068]", 0f, 90f, 0f)]
    [InlineData("[30, 0, 0]", 30f, 0f, 0f)]
    public void Rotations_are_euler_degrees_or_quaternions(string json, float x, float y, float z)
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        OpenLevel(content, loop, "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { \"turn\": " + json + " } } ] } ] }");

        var e = EulerMath.ToEuler(At(loop, "/A").GetComponent<ContentProbe>().turn);
        // Compared to two decimals, because the angles are worked back out of a rounded
        // quaternion.
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    /// <summary>
    /// A bare integer is taken as the mask's bits, not as a layer number: 5 stays 5 (layers 0 and
    /// 2), where layer 5 would be 32. An empty list selects no layer. Names are combined by OR, so
    /// Player (8) and UI (5) give 256 + 32 = 288, whatever their order in the list.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("[]", 0)]
    [InlineData("[\"Player\", \"UI\"]", (1 << 8) | (1 << 5))]
    public void Layer_masks_are_layer_names_or_an_integer(string json, int expected)
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        OpenLevel(content, loop, "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ContentProbe\", \"fields\": { \"mask\": " + json + " } } ] } ] }");

        Assert.Equal(expected, At(loop, "/A").GetComponent<ContentProbe>().mask.value);
    }

    [Fact]
    public void A_template_instance_takes_its_overrides_and_leaves_the_template_alone()
    {
        using var content = new TempContent();
        // Inside a template, a path starts at the template's own root, so "/Shade/Bulb" is the
        // bulb of whichever copy holds the reference. The nested bulb has its own probe, which
        // lets the overrides below reach past the root.
        content.Write("templates/Lamp.json", """
            { "name": "Lamp", "tag": "Item", "transform": { "position": [0, 1, 0] },
              "components": [ { "type": "ContentProbe", "fields": { "count": 1, "label": "lamp", "target": "/Shade/Bulb" } } ],
              "children": [ { "name": "Shade", "children": [ { "name": "Bulb",
                "components": [ { "type": "ContentProbe", "fields": { "count": 10, "numbers": [1] } } ] } ] } ] }
            """);
        using var loop = new EngineLoop();
        // Override keys are paths from the instance root, with "/" for the root itself, while a
        // reference given as an override value is a path in the scene. Lamp_A's bulb points at
        // Lamp_B, which stands later in the file, so references can only be resolved once the
        // objects they name exist.
        var project = OpenLevel(content, loop, """
            { "objects": [
              { "name": "Room", "children": [
                { "name": "Lamp_A", "template": "templates/Lamp.json", "transform": { "position": [5, 0, 0] },
                  "overrides": {
                    "/": { "ContentProbe": { "count": 2 }, "tag": "Player" },
                    "/Shade/Bulb": { "ContentProbe": { "numbers": [4, 5], "target": "/Room/Lamp_B" }, "active": false, "layer": "UI" } } },
                { "name": "Lamp_B", "template": "templates/Lamp.json",
                  "components": [ { "type": "ContentMarker", "fields": { "note": "extra" } } ] } ] } ] }
            """);

        var a = At(loop, "/Room/Lamp_A");
        var b = At(loop, "/Room/Lamp_B");
        var bulbA = At(loop, "/Room/Lamp_A/Shade/Bulb");
        var pa = a.GetComponent<ContentProbe>();
        // Only what the override names changes: count goes from 1 to 2 and the tag to Player,
        // while the label keeps the template's value.
        Assert.Equal((2, "lamp", "Player"), (pa.count, pa.label, a.tag));
        // The instance's position replaces the template's [0, 1, 0]; adding the two would give (5,
        // 1, 0).
        Assert.Equal(new Vector3(5, 0, 0), a.transform.localPosition);
        Assert.Same(bulbA, pa.target); // the template's own reference follows the copy
        var pBulb = bulbA.GetComponent<ContentProbe>();
        // An overridden list replaces the template's [1] as a whole and is not appended to it.
        Assert.Equal(new[] { 4, 5 }, pBulb.numbers);
        Assert.Same(b, pBulb.target);
        Assert.False(bulbA.activeSelf);
        Assert.Equal(5, bulbA.layer);
        // Components listed on an instance are added to those of the template, so Lamp_B has both
        // a marker and the template's probe.
        Assert.Equal("extra", b.GetComponent<ContentMarker>().note);
        Assert.Equal((1, "Item"), (b.GetComponent<ContentProbe>().count, b.tag));
        // The second copy's reference leads to its own bulb, not to Lamp_A's or the template's.
        Assert.Same(At(loop, "/Room/Lamp_B/Shade/Bulb"), b.GetComponent<ContentProbe>().target);

        // The project hands back the template that the lamps were copied from, so an override that
        // had leaked into it would show in the checks that follow.
        var template = project.LoadTemplate("templates/Lamp.json");
        Assert.Equal(1, template.GetComponent<ContentProbe>().count);
        Assert.Equal("Item", template.tag);
        var templateBulb = template.transform.Find("Shade/Bulb").gameObject;
        Assert.True(templateBulb.activeSelf);
        Assert.Equal(new[] { 1 }, templateBulb.GetComponent<ContentProbe>().numbers);
        Assert.Same(templateBulb, template.GetComponent<ContentProbe>().target);
        Assert.Equal(0, template.GetComponent<ContentProbe>().awakeCalls); // templates stay detached
    }

    [Fact]
    public void References_name_objects_transforms_components_templates_and_assets()
    {
        using var content = new TempContent();
        // The bytes are plain text on purpose: the level must load and bind the clip by its path
        // without decoding the sound.
        content.Write("sounds/key.wav", "not really audio");
        content.Write("templates/Icon.json", """{ "name": "Icon", "components": [ { "type": "ContentMarker", "fields": { "note": "icon" } } ] }""");
        using var loop = new EngineLoop();
        // The type of the field decides what a path yields. "/Props/Key" gives the object for
        // target and its probe for buddy, and "/Props" gives a transform for anchor. The object
        // form with "component" names the wanted component outright. Hub stands before Props, so
        // each of these also points forward in the file.
        OpenLevel(content, loop, """
            { "objects": [
              { "name": "Hub", "components": [ { "type": "ContentProbe", "fields": {
                  "target": "/Props/Key", "anchor": "/Props", "buddy": "/Props/Key",
                  "marker": { "object": "/Props/Key", "component": "ContentMarker" },
                  "targets": ["/Props/Key", null, "/Hub"], "prefab": "templates/Icon.json",
                  "clip": "sounds/key.wav", "clip2": "sounds/key.wav",
                  "records": [ { "obj": "/Props" } ] } } ] },
              { "name": "Props", "children": [ { "name": "Key", "components": [
                  { "type": "ContentMarker" }, { "type": "ContentProbe", "fields": { "prefab": "templates/Icon.json" } } ] } ] } ] }
            """);

        var hub = At(loop, "/Hub").GetComponent<ContentProbe>();
        var key = At(loop, "/Props/Key");
        Assert.Same(key, hub.target);
        Assert.Same(At(loop, "/Props").transform, hub.anchor);
        Assert.Same(key.GetComponent<ContentProbe>(), hub.buddy);
        Assert.Same(key.GetComponent<ContentMarker>(), hub.marker);
        // A null in the list keeps its slot, so the later entries don't shift.
        Assert.Equal(new[] { key, null, At(loop, "/Hub") }, hub.targets);
        // References are also resolved inside records held in a list, not only in the component's
        // own fields.
        Assert.Same(At(loop, "/Props"), hub.records[0].obj);
        Assert.Equal("icon", hub.prefab.GetComponent<ContentMarker>().note);
        Assert.Same(hub.prefab, key.GetComponent<ContentProbe>().prefab); // one shared, detached template
        Assert.Null(hub.prefab.Scene);
        Assert.EndsWith(Path.Combine("sounds", "key.wav"), hub.clip.fullPath);
        Assert.Same(hub.clip, hub.clip2); // cached per path
    }

    [Fact]
    public void A_path_through_siblings_of_one_name_finds_the_first_object_whose_whole_path_matches()
    {
        // Twelve boxes (past the count where children are looked up by name through an index): only the
        // eleventh and twelfth have a lid, so "/Shelf/Box/Lid" is the eleventh's. Roots work alike.
        var boxes = string.Join(", ", Enumerable.Range(0, 12).Select(i => i < 10
            ? $"{{ \"name\": \"Box\", \"tag\": \"Untagged\" }}"
            : $"{{ \"name\": \"Box\", \"children\": [ {{ \"name\": \"Lid\", \"layer\": \"{(i == 10 ? "Interact" : "Default")}\" }} ] }}"));
        // Ten more roots share one name, and only the first is on Interact, so the layer tells
        // which one a lookup returned. With Shelf and Probe, the scene has twelve roots.
        var rows = string.Join(", ", Enumerable.Range(0, 10).Select(i => $"{{ \"name\": \"Row\", \"layer\": \"{(i == 0 ? "Interact" : "Default")}\" }}"));
        using var content = new TempContent();
        using var loop = new EngineLoop();
        OpenLevel(content, loop, $$"""
            { "objects": [ { "name": "Shelf", "children": [ {{boxes}} ] }, {{rows}},
              { "name": "Probe", "components": [ { "type": "ContentProbe", "fields": {
                "target": "/Shelf/Box/Lid", "anchor": "/Shelf/Box", "targets": ["/Row", "/Shelf"] } } ] } ] }
            """);

        var p = At(loop, "/Probe").GetComponent<ContentProbe>();
        var shelf = At(loop, "/Shelf").transform;
        // Index 10 is the eleventh box. The search must pass over ten boxes that match "Box" but
        // have no "Lid", and not give up at the first.
        Assert.Same(shelf.GetChild(10).GetChild(0).gameObject, p.target);
        Assert.Equal(9, p.target.layer);
        // Without "/Lid" the first box already matches the whole path, so the same name now gives
        // index 0.
        Assert.Same(shelf.GetChild(0), p.anchor);
        Assert.Equal(9, p.targets[0].layer);
        Assert.Same(shelf.gameObject, p.targets[1]);
    }

    /// <summary>
    /// Loads one large level twice and checks each value both times. The first load sets fields by
    /// reflection until enough uses have been counted; the second starts after the delegates for
    /// count are known to be ready. Direct fields and template copies are both present because
    /// setting and copying are separate operations.
    /// </summary>
    [Fact]
    public void Fields_set_and_copied_through_compiled_delegates_hold_what_reflection_set()
    {
        // Enough objects and template copies that the loader compiles its typed delegates for these fields;
        // the second load of the same file then runs through them and must give the same values.
        const int n = FastField.CompileAfter + 100;
        // Each index gives one plain object P and one template copy C, with values derived from
        // the index so that a value landing on the wrong object shows up. The targets form a ring:
        // P0 points to P1, and the remainder sends the last one back to P0.
        var objects = string.Join(",\n", Enumerable.Range(0, n).Select(i =>
            $"{{ \"name\": \"P{i}\", \"components\": [ {{ \"type\": \"ContentProbe\", \"fields\": {{ \"count\": {i}, \"speed\": {i}.5, " +
            $"\"label\": \"p{i}\", \"flag\": true, \"size\": [{i}, 0, 1], \"turn\": [0, 90, 0], \"numbers\": [{i}, 2], \"hidden\": {i}, \"target\": \"/P{(i + 1) % n}\" }} }} ] }}, " +
            $"{{ \"name\": \"C{i}\", \"template\": \"templates/Probe.json\", \"overrides\": {{ \"/\": {{ \"ContentProbe\": {{ \"count\": {i} }} }} }} }}"));
        using var content = new TempContent();
        content.Write("templates/Probe.json", """
            { "name": "T", "components": [ { "type": "ContentProbe", "fields": { "speed": 2.5, "label": "t", "size": [1, 2, 3],
              "tint": "#FF000080", "words": ["a"], "numbers": [4], "target": "/Part" } } ], "children": [ { "name": "Part" } ] }
            """);
        using var loop = new EngineLoop();
        OpenLevel(content, loop, "{ \"objects\": [\n" + objects + "\n] }");
        var count = FastField.Of(typeof(ContentProbe).GetField(nameof(ContentProbe.count)));
        // Compilation happens in the background, so the test polls: 500 waits of 10 ms make the 5
        // s in the message. Without this wait the second load might still run on reflection and
        // prove nothing.
        for (int wait = 0; !count.IsCompiled; wait++)
        {
            Assert.True(wait < 500, "the field's delegates were not compiled within 5 s");
            Thread.Sleep(10);
        }

        for (int load = 0; load < 2; load++)
        {
            // The first pass checks the level OpenLevel has already loaded; only the second pass
            // loads again.
            if (load == 1) Assert.True(loop.Scenes.Load("Level1"));
            for (int i = 0; i < n; i++)
            {
                var p = At(loop, "/P" + i).GetComponent<ContentProbe>();
                Assert.Equal((i, i + 0.5f, "p" + i, true), (p.count, p.speed, p.label, p.flag));
                Assert.Equal(new Vector3(i, 0, 1), p.size);
                Assert.Equal(90f, EulerMath.ToEuler(p.turn).Y, 3);
                Assert.Equal(new[] { i, 2 }, p.numbers);
                Assert.Equal(i, p.Hidden); // a private [ContentField]
                Assert.Equal("P" + (i + 1) % n, p.target.name);
                var copy = At(loop, "/C" + i);
                var c = copy.GetComponent<ContentProbe>();
                // Count comes from the override and the other three from the template, so a copy
                // that missed a field or ran after the override would differ.
                Assert.Equal((i, 2.5f, "t", new Vector3(1, 2, 3)), (c.count, c.speed, c.label, c.size));
                Assert.Equal(new Color(1, 0, 0, 128 / 255f), c.tint);
                Assert.Equal(new[] { "a" }, c.words);
                Assert.Equal(new[] { 4 }, c.numbers);
                // The template's "/Part" must lead to this copy's own child, which a plain copy of
                // the reference would not do.
                Assert.Same(copy.transform.GetChild(0).gameObject, c.target);
            }
        }
    }

    /// <summary>
    /// Has one value-type and one reference-type field, since the two need different handling when
    /// set through a delegate.
    /// </summary>
    sealed class HeldProbe { public int value = -1; public string label = ""; }

    [Fact]
    public void Field_compiles_held_at_start_wait_for_the_release_and_reflection_serves_meanwhile()
    {
        // Fields of a class no other test uses, so nothing else compiles them first.
        var value = FastField.Of(typeof(HeldProbe).GetField(nameof(HeldProbe.value)));
        var label = FastField.Of(typeof(HeldProbe).GetField(nameof(HeldProbe.label)));
        var probe = new HeldProbe();
        // The hold is static and so reaches beyond this test. The release stands in a finally
        // block, because a failed assert would otherwise leave compiles held for tests that wait
        // on them.
        ContentProject.HoldFieldCompiles();
        try
        {
            // Goes 100 calls past the threshold, so both fields have asked for a compile while the
            // hold is on. The last index is CompileAfter + 99, the value expected below.
            for (int i = 0; i < FastField.CompileAfter + 100; i++) { value.Set(probe, i); label.Set(probe, "l" + i); }
            Thread.Sleep(50); // a compile started anyway would be done by now on an idle worker
            Assert.False(value.IsCompiled || label.IsCompiled, "a field compiled while compiles were held");
            Assert.Equal((FastField.CompileAfter + 99, "l" + (FastField.CompileAfter + 99)), (probe.value, probe.label));
        }
        finally { ContentProject.ReleaseFieldCompiles(); }
        // Nothing sets the fields between the release and this loop, so the requests made during
        // the hold must have been kept and started by the release itself.
        for (int wait = 0; !(value.IsCompiled && label.IsCompiled); wait++)
        {
            Assert.True(wait < 500, "the held fields were not compiled within 5 s of the release");
            Thread.Sleep(10);
        }
        // Both fields are compiled from here on, so these calls check that set, get and copy agree
        // with what reflection did earlier.
        value.Set(probe, 7);
        label.Set(probe, "seven");
        Assert.Equal((7, "seven"), ((int)value.Get(probe), (string)label.Get(probe)));
        var copy = new HeldProbe();
        Assert.True(value.TryCopyPlain(probe, copy));
        Assert.Equal(7, copy.value);
    }

    /// <summary>
    /// A stands before B in the file, so B must be created and the reference filled in before A's
    /// Awake runs. Awake keeps the target it saw, because the field's later value would not reveal
    /// a reference that arrived too late.
    /// </summary>
    [Fact]
    public void References_are_filled_in_before_the_creation_call()
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        OpenLevel(content, loop, """
            { "objects": [ { "name": "A", "components": [ { "type": "ContentProbe", "fields": { "target": "/B" } } ] }, { "name": "B" } ] }
            """);

        Assert.Same(At(loop, "/B"), At(loop, "/A").GetComponent<ContentProbe>().targetSeenInAwake);
    }

    [Fact]
    public void Data_assets_load_by_resource_path_once_and_missing_ones_give_null_and_a_log_line()
    {
        using var content = new TempContent();
        content.Write("resources/Default/TextList/wItem.json", """
            { "type": "ContentTestList", "fields": { "version": 2, "entries": ["Key", "Coin"], "extra": { "label": "l" } } }
            """);
        using var loop = new EngineLoop();
        // The field names the same asset by its full path with folder and extension, while
        // Resources.Load takes the path below "resources" without ".json". Both must end at one
        // object.
        OpenLevel(content, loop, """
            { "objects": [ { "name": "A", "components": [ { "type": "ContentProbe", "fields": { "list": "resources/Default/TextList/wItem.json" } } ] } ] }
            """);

        var list = Resources.Load<ContentTestList>("Default/TextList/wItem");
        Assert.NotNull(list);
        // The asset's name comes from its file name, as the JSON gives none.
        Assert.Equal(("wItem", 2, "l"), (list.name, list.version, list.extra.label));
        Assert.Equal(new[] { "Key", "Coin" }, list.entries);
        Assert.Same(list, Resources.Load<ContentTestList>("Default/TextList/wItem"));
        Assert.Same(list, At(loop, "/A").GetComponent<ContentProbe>().list);

        Assert.Null(Resources.Load<ContentTestList>("Default/TextList/wNothing"));
        Assert.True(loop.Log.Contains("Resources: no resource \"Default/TextList/wNothing\""));
        // A path that climbs out with ".." also gives null and does not throw.
        Assert.Null(Resources.Load<ContentTestList>("../../etc/passwd"));
    }

    [Fact]
    public void A_copy_of_a_template_is_independent_of_it()
    {
        using var content = new TempContent();
        content.Write("templates/Crate.json", """
            { "name": "Crate", "components": [ { "type": "ContentProbe", "fields": {
                "count": 1, "numbers": [1, 2], "records": [ { "label": "r" } ], "curve": [[0, 0], [1, 1]] } } ],
              "children": [ { "name": "Lid" } ] }
            """);
        using var loop = new EngineLoop();
        // A level with an empty object list is valid and still loads.
        var project = OpenLevel(content, loop, """{ "objects": [] }""");
        var template = project.LoadTemplate("templates/Crate.json");

        var copy = EngineObject.Instantiate(template);
        var p = copy.GetComponent<ContentProbe>();
        // The edits reach each depth at which data could be shared: a plain value, a list, a
        // record inside a list, a key inside a curve, a child object and the transform. A copy
        // that shared any of these would change the template checked below.
        p.count = 99;
        p.numbers.Add(3);
        p.records[0].label = "changed";
        p.curve.keys[1].value = 50;
        copy.transform.Find("Lid").gameObject.name = "Open";
        copy.transform.localPosition = new Vector3(9, 9, 9);

        var t = template.GetComponent<ContentProbe>();
        Assert.Equal(1, t.count);
        Assert.Equal(new[] { 1, 2 }, t.numbers);
        Assert.Equal("r", t.records[0].label);
        // The copy's second key now has the value 50; the template's curve must still give 1 at
        // time 1.
        Assert.Equal(1f, t.curve.Evaluate(1f));
        Assert.NotNull(template.transform.Find("Lid"));
        Assert.Equal(Vector3.Zero, template.transform.localPosition);
        Assert.Null(template.Scene);
        Assert.Same(template, project.LoadTemplate("templates/Crate.json"));
    }

    /// <summary>
    /// The Shelf template itself contains the Lamp template, so reading ahead has to follow nested
    /// templates. In the broken case Desk names a template that does not exist, and the load must
    /// finish with a failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_async_load_reads_its_templates_in_frames_before_it_builds_and_a_broken_one_is_still_reported(bool broken)
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        content.Write("templates/Lamp.json", """{ "name": "Lamp", "components": [ { "type": "ContentProbe", "fields": { "count": 4 } } ] }""");
        content.Write("templates/Shelf.json", """{ "name": "Shelf", "children": [ { "name": "Lamp", "template": "templates/Lamp.json" } ] }""");
        content.Write("scenes/Menu.json", """{ "objects": [ { "name": "MenuThing" } ] }""");
        string second = broken ? "templates/Missing.json" : "templates/Lamp.json";
        content.Write("scenes.json", """{ "scenes": ["scenes/Menu.json", "scenes/Level1.json"] }""");
        content.Write("scenes/Level1.json", $$"""{ "objects": [ { "name": "Room", "children": [ { "name": "Shelf", "template": "templates/Shelf.json" } ] }, { "name": "Desk", "template": "{{second}}" } ] }""");
        ContentProject.Open(content.Dir, loop);
        // Menu is made active first, so that a failed load has a scene to fall back on and the
        // test can tell that it stayed.
        loop.Scenes.Load("Menu");

        var load = loop.Scenes.LoadAsync("Level1");
        bool sawPreparing = false;
        // The limit of 20 frames turns a load that never finishes into a failed assert instead of
        // an endless loop.
        for (int frame = 0; frame < 20 && !load.isDone; frame++)
        {
            loop.Tick(1 / 60f);
            // Checked after each tick, since progress strictly between 0.1 and 0.9 is visible only
            // while templates are being read.
            sawPreparing |= load.progress > 0.1f && load.progress < 0.9f;
        }

        Assert.True(load.isDone);
        Assert.True(sawPreparing); // the templates were read in a frame of their own, before the build
        if (broken)
        {
            // A failed load is still done: the reason is in Failure and the previous scene stays
            // active.
            Assert.Contains("template \"templates/Missing.json\" not found", load.Failure);
            Assert.Equal("Menu", loop.ActiveScene.name);
        }
        else
        {
            Assert.Null(load.Failure);
            // Reaches the lamp through two levels of template, Shelf and then Lamp.
            Assert.Equal(4, At(loop, "/Room/Shelf/Lamp").GetComponent<ContentProbe>().count);
            Assert.Equal(4, At(loop, "/Desk").GetComponent<ContentProbe>().count);
        }
    }

    [Fact]
    public void Each_load_of_a_scene_reads_its_file_again()
    {
        using var content = new TempContent();
        using var loop = new EngineLoop();
        OpenLevel(content, loop, """{ "objects": [ { "name": "A", "components": [ { "type": "ContentProbe", "fields": { "count": 1 } } ] } ] }""");
        var first = At(loop, "/A");
        // Changes the live object only; had the reload reused it or its data, the count would be
        // 50 and not 1.
        first.GetComponent<ContentProbe>().count = 50;

        loop.Scenes.Load("Level1");

        var second = At(loop, "/A");
        Assert.NotSame(first, second);
        // The variable still holds a reference, as its use above shows, so this relies on the
        // type's own equality, under which a destroyed object equals null. An "is null" test would
        // be false here.
        Assert.True(first == null); // the old scene's object is gone
        Assert.Equal(1, second.GetComponent<ContentProbe>().count);
    }

    [Fact]
    public void Open_sets_layers_tags_and_input_axes()
    {
        using var content = new TempContent();
        content.Write("input_axes.json", """
            [ { "name": "Horizontal", "positiveButton": "D", "negativeButton": "A", "gravity": 3, "sensitivity": 3 },
              { "name": "Mouse X", "type": "MouseMovement", "axis": "X", "sensitivity": 0.1 } ]
            """);
        using var loop = new EngineLoop();

        // The test writes only the axes; the layer, the tag and the Menu scene checked below are
        // there without it. Axes keep their order in the file.
        var project = ContentProject.Open(content.Dir, loop);

        Assert.Equal(9, loop.Layers.NameToLayer("Interact"));
        Assert.True(loop.Layers.IsTag("Item"));
        Assert.Equal(new[] { "Horizontal", "Mouse X" }, project.InputAxes.Select(a => a.name));
        Assert.Equal((KeyCode.D, KeyCode.A), (project.InputAxes[0].positiveButton, project.InputAxes[0].negativeButton));
        Assert.Equal(AxisKind.MouseMovement, project.InputAxes[1].type);
        Assert.Equal(new[] { "Menu" }, loop.Scenes.Names);
        Assert.Same(project, ContentProject.Of(loop));
    }

    [Fact]
    public void Numbers_read_from_the_file_bytes_match_the_full_parse_bit_for_bit()
    {
        // Short plain decimals take a fast path; every value must round exactly as double.Parse does.
        var texts = new List<string> { "0", "-0", "1", "-1", "0.1", "0.2", "0.3", "-0.25", "1.5", "2.675", "3.14159265358979",
            "123456789012345", "999999999999999", "1234567890123456", "9007199254740993", "0.000000000000001",
            "0.0000000000000001", "1e3", "-1.5E-2", "1.0000000000000002", "340282356779733661637539395458142568448" };
        // The fixed seed gives the same numbers in each run, so a failure can be repeated.
        var random = new Random(14);
        for (int i = 0; i < 3000; i++)
        {
            // The first digit is appended in any case, so there are 1 to 7 whole digits and 0 to 8
            // decimals, at most 15 in all. Starting at 1 avoids leading zeros, which JSON rejects.
            int whole = random.Next(0, 8), frac = random.Next(0, 9);
            var sb = new System.Text.StringBuilder(random.Next(2) == 0 ? "-" : "");
            sb.Append(random.Next(1, 10));
            for (int k = 1; k < whole; k++) sb.Append(random.Next(10));
            if (frac > 0) { sb.Append('.'); for (int k = 0; k < frac; k++) sb.Append(random.Next(10)); }
            texts.Add(sb.ToString());
        }
        using var doc = System.Text.Json.JsonDocument.Parse("[" + string.Join(",", texts) + "]");
        int n = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            // Elements come back in the order of the list, so the counter pairs each with its
            // text, which also serves as the failure message.
            var text = texts[n++];
            Assert.True(ValueReaders.TryGetDouble(e, out var d), text);
            // Bits are compared because == would take -0 and 0 as equal and so miss a lost sign.
            Assert.Equal(BitConverter.DoubleToInt64Bits(double.Parse(text, System.Globalization.CultureInfo.InvariantCulture)),
                BitConverter.DoubleToInt64Bits(d));
        }
    }
}
