// ContentReader, objects: a scene file ({ "objects": [...] }) or a template file (one object) into detached
// object trees. An object has name, tag, layer, active, transform, components and children; or it copies
// a template and changes it through "overrides" keyed by paths from the template root ("/" is the root).
// Nothing is attached here: no creation or enable call runs until the scene list attaches the roots.
using System.Text.Json;

namespace Latchwork.Engine;

internal sealed partial class ContentReader
{
    /// <summary>
    /// Reads the whole tree first, then resolves references, then validates. An empty document {}
    /// gives an empty list, while a null or other non-list "objects" value fails.
    /// </summary>
    public List<SceneObject> ReadScene(JsonElement doc)
    {
        ClearLocation();
        if (doc.ValueKind != JsonValueKind.Object) Fail("expected { \"objects\": [...] }");
        // A default JsonElement has ValueKind Undefined, which stands for "key absent" here and in
        // the methods below. An explicit null has ValueKind Null, so it counts as present and
        // meets the type check. If a key is repeated, the last value wins.
        JsonElement objects = default;
        foreach (var p in doc.EnumerateObject())
        {
            if (p.Name == "objects") objects = p.Value;
            else Fail($"unknown key \"{Quote.Short(p.Name)}\" (a scene file has \"objects\")");
        }
        var roots = new List<SceneObject>();
        if (objects.ValueKind == JsonValueKind.Undefined) return roots;
        if (objects.ValueKind != JsonValueKind.Array) Fail("\"objects\" must be a list");
        int i = 0;
        foreach (var o in objects.EnumerateArray()) roots.Add(ReadObject(o, null, i++, isTemplateRoot: false));
        ClearLocation();
        // Must come before ValidateComponents: CheckCall skips a call whose target is null, so a
        // target still waiting to be filled in would go unchecked.
        ResolveReferences(roots);
        ValidateComponents();
        return roots;
    }

    /// <summary>
    /// A template is one object, not a list, hence index -1 and no parent. References are resolved
    /// within this root's tree alone, and the same order as in ReadScene applies: read, resolve,
    /// validate.
    /// </summary>
    public SceneObject ReadTemplate(JsonElement doc)
    {
        var root = ReadObject(doc, null, -1, isTemplateRoot: true);
        ResolveReferences(new[] { root });
        ValidateComponents();
        return root;
    }

    /// <summary>Reads object <paramref name="index"/> of its list and links it under <paramref name="parent"/> (null for a root).</summary>
    SceneObject ReadObject(JsonElement e, SceneObject parent, int index, bool isTemplateRoot)
    {
        // The object does not exist yet, so until current is set to it further down, problems are
        // located by its parent and index, or by its name once that is known.
        SetPending(parent, index, isTemplateRoot);
        if (e.ValueKind != JsonValueKind.Object) Fail("expected an object { \"name\": ..., ... }");
        // The values are gathered first and used afterwards in a fixed order, so the order of keys
        // in the file does not matter: "overrides" may stand before "children" and is still
        // applied after them.
        JsonElement name = default, tag = default, layer = default, active = default, transform = default,
            components = default, children = default, template = default, overrides = default;
        // Holds the first unknown key until the loop has ended. With { "colour": 1, "name": "Door"
        // } the failure is then reported against Door, though the bad key came first.
        string unknownKey = null;
        // Keys are matched on the file's own bytes: no string is made for a key that is known.
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("name"u8)) name = p.Value;
            else if (p.NameEquals("transform"u8)) transform = p.Value;
            else if (p.NameEquals("components"u8)) components = p.Value;
            else if (p.NameEquals("children"u8)) children = p.Value;
            else if (p.NameEquals("layer"u8)) layer = p.Value;
            else if (p.NameEquals("tag"u8)) tag = p.Value;
            else if (p.NameEquals("active"u8)) active = p.Value;
            else if (p.NameEquals("template"u8)) template = p.Value;
            else if (p.NameEquals("overrides"u8)) overrides = p.Value;
            else unknownKey ??= p.Name;
        }

        // Stays null when the key is absent. That is allowed for a template copy, which then keeps
        // the template's name; without a template a missing or empty name fails below.
        string objectName = null;
        if (name.ValueKind == JsonValueKind.String) objectName = name.GetString();
        else if (name.ValueKind != JsonValueKind.Undefined) { Push("name"); Fail("expected a string"); }
        // Once the name is known, problems are reported at the object's own path.
        if (!string.IsNullOrEmpty(objectName)) pendingName = objectName;
        if (unknownKey != null) Fail($"unknown key \"{Quote.Short(unknownKey)}\"");

        SceneObject obj;
        string templatePath = null;
        if (template.ValueKind != JsonValueKind.Undefined)
        {
            if (template.ValueKind != JsonValueKind.String) { Push("template"); Fail("expected a template path like \"templates/Name.json\""); }
            // A file copies the same template many times: the last one is matched on the file's bytes.
            if (lastTemplatePath == null || !template.ValueEquals(lastTemplatePath))
            {
                var path = template.GetString();
                // If loading throws, neither cached field has changed, so lastTemplatePath and
                // lastTemplate still belong together. The template's own message is reported again
                // at this object's "template" entry, with the first exception passed along.
                try { lastTemplate = Project.LoadTemplate(path, TemplateChain); }
                catch (ContentException x) { Push("template"); Fail(x.Message, x); return null; }
                lastTemplatePath = path;
            }
            templatePath = lastTemplatePath;
            // lastTemplate is the shared source for later copies in this file, so the name,
            // components, children and overrides that follow must be applied to the copy and not
            // to it.
            obj = TemplateCopier.CopyDetached(lastTemplate);
            if (objectName != null) obj.name = objectName;
        }
        else
        {
            if (string.IsNullOrEmpty(objectName)) { Push("name"); Fail("every object needs a name (or a template)"); }
            // The component count is passed ahead as a number. A "components" value that is not a
            // list counts as 0 here and is rejected further down.
            obj = SceneObject.CreateDetached(objectName, components.ValueKind == JsonValueKind.Array ? components.GetArrayLength() : 0);
        }
        if (overrides.ValueKind != JsonValueKind.Undefined && template.ValueKind == JsonValueKind.Undefined)
        {
            Push("overrides");
            Fail("overrides need a template");
        }

        if (parent != null)
        {
            // The link has two halves, the child's parentT and the parent's child list, and both
            // must be set. A root gets neither here.
            obj.transform.parentT = parent.transform;
            parent.transform.AddChild(obj.transform);
        }
        // From here on problems are reported against this object. Reading children moves current
        // on to them, so it is set back after that loop.
        current = obj;
        SetObjectValues(obj, tag, layer, active, transform);

        if (components.ValueKind != JsonValueKind.Undefined)
        {
            if (components.ValueKind != JsonValueKind.Array) { Push("components"); Fail("expected a list of components"); }
            int i = 0;
            foreach (var c in components.EnumerateArray()) ReadComponent(obj, c, i++);
        }

        if (children.ValueKind != JsonValueKind.Undefined)
        {
            if (children.ValueKind != JsonValueKind.Array) { Push("children"); Fail("expected a list of objects"); }
            int i = 0;
            foreach (var c in children.EnumerateArray()) ReadObject(c, obj, i++, isTemplateRoot: false);
            current = obj;
        }

        // Overrides run last, on a copy that already has this entry's own values, components and
        // children. If the entry says "layer": "A" and its overrides say "/": { "layer": "B" },
        // the object ends on B.
        if (overrides.ValueKind != JsonValueKind.Undefined) ApplyOverrides(obj, templatePath, overrides);
        return obj;
    }

    // The tag, layer and component class last read: a file names the same few over and over, so they are
    // matched on the file's bytes before a string is made.
    string lastTag;
    /// <summary>
    /// Pairs with lastLayer, which means nothing while this is null. Both are set together, after
    /// the layer has been found.
    /// </summary>
    string lastLayerName;
    int lastLayer;
    /// <summary>
    /// Pairs with lastType, and is shared by ReadComponent and ApplyOverrides. Whichever one
    /// resolves a new class must set both, or the other would bind fields against the wrong type.
    /// </summary>
    string lastTypeName;
    Type lastType;
    string lastTemplatePath;
    SceneObject lastTemplate;

    /// <summary>
    /// Serves both an object's own entry and an override of a template object. An Undefined element
    /// leaves the object's present value alone, which is how a template copy keeps what the file
    /// does not mention.
    /// </summary>
    void SetObjectValues(SceneObject obj, JsonElement tag, JsonElement layer, JsonElement active, JsonElement transform)
    {
        if (tag.ValueKind != JsonValueKind.Undefined)
        {
            Push("tag");
            if (tag.ValueKind != JsonValueKind.String) Fail("expected a tag name");
            if (lastTag == null || !tag.ValueEquals(lastTag))
            {
                var t = tag.GetString();
                if (!Project.Layers.IsTag(t)) Fail($"unknown tag \"{Quote.Short(t)}\" (tags are listed in layers.json)");
                // Stored after the IsTag check has passed, so a later match on this name needs no
                // second check.
                lastTag = t;
            }
            obj.tag = lastTag;
            Pop();
        }
        if (layer.ValueKind != JsonValueKind.Undefined)
        {
            Push("layer");
            if (layer.ValueKind != JsonValueKind.String) Fail("expected a layer name");
            if (lastLayerName == null || !layer.ValueEquals(lastLayerName))
            {
                var name = layer.GetString();
                // A negative result means there is no such layer; 0 is accepted as a real one.
                int l = Project.Layers.NameToLayer(name);
                if (l < 0) Fail($"unknown layer \"{Quote.Short(name)}\" (layers are listed in layers.json)");
                lastLayerName = name;
                lastLayer = l;
            }
            obj.layer = lastLayer;
            Pop();
        }
        if (active.ValueKind != JsonValueKind.Undefined)
        {
            Push("active");
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail("expected true or false");
            obj.SetActive(active.GetBoolean());
            Pop();
        }
        if (transform.ValueKind != JsonValueKind.Undefined) ReadTransform(obj.transform, transform);
    }

    /// <summary>
    /// Sets the parts that are named and leaves the others as they are: { "position": [1, 0, 0] }
    /// on a template copy keeps the template's rotation and scale.
    /// </summary>
    void ReadTransform(Transform t, JsonElement e)
    {
        Push("transform");
        if (e.ValueKind != JsonValueKind.Object) Fail("expected { \"position\": [x, y, z], \"euler\": [x, y, z], \"scale\": [x, y, z] }");
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("position"u8)) { Push("position"); t.localPosition = ValueReaders.ReadVector3(p.Value, this); }
            else if (p.NameEquals("euler"u8))
            {
                Push("euler");
                // The shape is checked before ReadQuaternion is called, so that a list such as [0,
                // 90], with length 2, is reported as wrong euler degrees.
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 3) Fail("expected euler degrees [x, y, z]");
                t.localRotation = ValueReaders.ReadQuaternion(p.Value, this);
            }
            else if (p.NameEquals("scale"u8)) { Push("scale"); t.localScale = ValueReaders.ReadVector3(p.Value, this); }
            else { Push(p.Name); Fail("unknown key (a transform has \"position\", \"euler\" and \"scale\")"); }
            Pop();
        }
        Pop();
    }

    /// <summary>
    /// Adds one component to the object, sets its enabled state, then its fields, and notes it for
    /// ValidateComponents. Problems are located by list index until the class is known, and by
    /// class name after that.
    /// </summary>
    void ReadComponent(SceneObject obj, JsonElement e, int index)
    {
        fieldPath.Clear();
        Push("components");
        PushIndex(index);
        if (e.ValueKind != JsonValueKind.Object) Fail("expected { \"type\": \"ClassName\", \"fields\": { ... } }");
        JsonElement type = default, enabled = default, fields = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("type"u8)) type = p.Value;
            else if (p.NameEquals("fields"u8)) fields = p.Value;
            else if (p.NameEquals("enabled"u8)) enabled = p.Value;
            else Fail($"unknown key \"{Quote.Short(p.Name)}\" (a component has \"type\", \"enabled\" and \"fields\")");
        }
        if (type.ValueKind != JsonValueKind.String) Fail("a component needs \"type\": \"ClassName\"");
        if (lastTypeName == null || !type.ValueEquals(lastTypeName))
        {
            var name = type.GetString();
            // Resolved into lastType before lastTypeName is set: if the name is unknown, the old
            // pair stays intact.
            lastType = ResolveComponentType(name);
            lastTypeName = name;
        }
        var t = lastType;
        fieldPath.Clear();
        Push(t.Name);
        Component c;
        // A ContentException already is a content problem and passes through. Other exceptions
        // become one here, preferring the inner message, since an outer exception may be just a
        // wrapper around the real cause.
        try { c = obj.AddComponent(t); }
        catch (Exception x) when (x is not ContentException) { Fail($"could not create the component: {Quote.Short(x.InnerException?.Message ?? x.Message)}"); return; }
        if (enabled.ValueKind != JsonValueKind.Undefined)
        {
            Push("enabled");
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) Fail("expected true or false");
            // The enabled state belongs to Behaviour, so "enabled" on another kind of component
            // fails, even when its value is true.
            if (c is not Behaviour b) { Fail($"{t.Name} cannot be turned off"); return; }
            b.enabled = enabled.GetBoolean();
            Pop();
        }
        if (fields.ValueKind != JsonValueKind.Undefined) BindFields(c, ClassInfo.Of(t), fields);
        NoteRead(c);
        fieldPath.Clear();
    }

    /// <summary>
    /// Turns a class name from a component entry or an override into a type. Transform is refused
    /// for both, as its values go through ReadTransform; in an override, the key "transform" is
    /// handled earlier and "Transform" ends here.
    /// </summary>
    Type ResolveComponentType(string name)
    {
        var t = ComponentCatalogue.Component(name, out var problem);
        if (t == null) Fail(problem);
        if (t == typeof(Transform)) Fail("the transform is set through the object's \"transform\" entry");
        return t;
    }

    /// <summary>
    /// Changes objects inside the copied tree, one path at a time in file order. It can alter
    /// components that are there but not add any: a class the target lacks is a failure.
    /// </summary>
    void ApplyOverrides(SceneObject instance, string templatePath, JsonElement overrides)
    {
        fieldPath.Clear();
        if (overrides.ValueKind != JsonValueKind.Object) { Push("overrides"); Fail("expected { \"/Path/In/Template\": { ... } }"); }
        foreach (var o in overrides.EnumerateObject())
        {
            // Goes back to the copy's root for each path, so that a path that finds nothing is
            // reported there and not at the previous target.
            current = instance;
            fieldPath.Clear();
            var target = o.NameEquals("/"u8) ? instance : FindInTemplate(instance, o.Name);
            if (target == null) { Push("overrides"); Fail($"the template \"{templatePath}\" has no object at \"{Quote.Short(o.Name)}\""); }
            current = target;
            if (o.Value.ValueKind != JsonValueKind.Object) Fail("expected { \"ComponentClass\": { \"field\": value }, ... }");
            // These four are collected and set together after the loop, while name and component
            // fields take effect as their keys are met.
            JsonElement tag = default, layer = default, active = default, transform = default;
            foreach (var p in o.Value.EnumerateObject())
            {
                fieldPath.Clear();
                if (p.NameEquals("name"u8))
                {
                    Push("name");
                    if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.Value.GetString())) Fail("expected a name");
                    // Takes effect at once, and FindInTemplate compares present names. After
                    // "/Lid" is renamed to "Cover", a later path in the same overrides must say
                    // "/Cover".
                    target.name = p.Value.GetString();
                }
                else if (p.NameEquals("tag"u8)) tag = p.Value;
                else if (p.NameEquals("layer"u8)) layer = p.Value;
                else if (p.NameEquals("active"u8)) active = p.Value;
                else if (p.NameEquals("transform"u8)) transform = p.Value;
                else
                {
                    // A component class, matched on the file's bytes against the last one named.
                    if (lastTypeName == null || !p.NameEquals(lastTypeName))
                    {
                        var name = p.Name;
                        lastType = ResolveComponentType(name);
                        lastTypeName = name;
                    }
                    var t = lastType;
                    Push(t.Name);
                    var c = target.GetComponent(t);
                    if (c == null) Fail($"\"{Quote.Short(o.Name)}\" in \"{templatePath}\" has no {t.Name}");
                    BindFields(c, ClassInfo.Of(t), p.Value);
                    NoteRead(c); // its calls may be this file's now
                }
            }
            fieldPath.Clear();
            SetObjectValues(target, tag, layer, active, transform);
        }
        current = instance;
        fieldPath.Clear();
    }

    /// <summary>
    /// Walks down from the root one name at a time: "/Body/Arm" takes the root's child Body, then
    /// its child Arm. The root's own name is not part of the path. Among siblings with the same
    /// name the first is taken, empty parts are dropped, and null means a missing leading slash or
    /// a step with no match.
    /// </summary>
    static SceneObject FindInTemplate(SceneObject root, string path)
    {
        if (path == "/") return root;
        if (!path.StartsWith('/')) return null;
        var t = root.transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t.gameObject;
    }
}
