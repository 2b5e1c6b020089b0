// ContentReader: reads one content file (a scene, a template, a data asset, an index file) into detached
// objects. It keeps the location being read (object path and field path) so that the first problem stops
// the file with one message: "scenes/Level1.json: /Props/Key: BoxCollider.size: expected [x, y, z]".
// References to scene objects are collected while reading and filled in once the whole file is built.
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Latchwork.Engine;

internal sealed partial class ContentReader
{
    /// <summary>How object paths in this file are read: from the scene root, from the template root, or not at all.</summary>
    public enum PathScope { Scene, Template, None }

    public readonly ContentProject Project;
    /// <summary>The file being read, relative to the content folder ("scenes/Level1.json").</summary>
    public readonly string File;
    readonly PathScope scope;
    /// <summary>Templates being read further up this chain (a template that contains itself is an error).</summary>
    internal readonly List<string> TemplateChain;

    /// <summary>The path of the object being read, as references name it; null outside objects.</summary>
    public string ObjectPath;
    readonly List<(string name, int index)> fieldPath = new();

    readonly List<Fixup> fixups = new();
    IReadOnlyList<SceneObject> scopeRoots;
    Dictionary<string, SceneObject> pathMap;

    sealed class Fixup
    {
        public Slot Slot;
        public string Path;
        public ReferenceKind Kind;
        public Type ComponentType;
        public string ObjectPath;
        public string FieldPath;
    }

    public ContentReader(ContentProject project, string file, PathScope scope, List<string> templateChain = null)
    {
        Project = project;
        File = file;
        this.scope = scope;
        TemplateChain = templateChain ?? new List<string>();
    }

    // ---- location and errors ----

    public void Push(string name) => fieldPath.Add((name, -1));
    public void PushIndex(int index) => fieldPath.Add((null, index));
    public void Pop() => fieldPath.RemoveAt(fieldPath.Count - 1);
    public void ClearFieldPath() => fieldPath.Clear();

    string FieldPathText()
    {
        if (fieldPath.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var (name, index) in fieldPath)
        {
            if (name == null) sb.Append('[').Append(index).Append(']');
            else { if (sb.Length > 0) sb.Append('.'); sb.Append(name); }
        }
        return sb.ToString();
    }

    /// <summary>Stops the file with one message naming the file, the object path and the field.</summary>
    [DoesNotReturn]
    public object Fail(string message) => throw Error(ObjectPath, FieldPathText(), message);

    ContentException Error(string objectPath, string field, string message)
    {
        var text = File;
        if (!string.IsNullOrEmpty(objectPath)) text += ": " + objectPath;
        if (!string.IsNullOrEmpty(field)) text += ": " + field;
        return new ContentException(text + ": " + message);
    }

    // ---- fields ----

    /// <summary>Binds the members of JSON object <paramref name="json"/> to the fields of <paramref name="target"/>.</summary>
    public void BindFields(object target, ClassInfo info, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) Fail($"expected an object of {info.Type.Name} fields");
        foreach (var p in json.EnumerateObject())
        {
            Push(p.Name);
            if (!info.Fields.TryGetValue(p.Name, out var entry)) Fail($"{info.Type.Name} has no field \"{p.Name}\"");
            var value = entry.Reader(p.Value, this, new Slot(target, entry.Field));
            entry.Field.SetValue(target, value);
            Pop();
        }
    }

    // ---- references ----

    static bool IsTemplatePath(string s) => !s.StartsWith('/') && s.EndsWith(".json", StringComparison.Ordinal);

    const string ReferenceShape = "expected an object path like \"/Parent/Child\" or a template path like \"templates/Name.json\"";

    public object ObjectReference(JsonElement e, Slot slot, ReferenceKind kind, Type componentType)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) return Fail(ReferenceShape);
        var s = e.GetString();
        if (IsTemplatePath(s))
        {
            var root = LoadTemplateFor(s);
            return Pick(root, kind, componentType, () => Fail($"the template \"{s}\" has no {componentType?.Name} on its root"));
        }
        if (!s.StartsWith('/')) return Fail(ReferenceShape);
        if (scope == PathScope.None) return Fail($"\"{s}\": a data asset cannot refer to scene objects");
        if (slot.InStruct) return Fail("object references inside a struct value are not supported; use a class");
        fixups.Add(new Fixup
        {
            Slot = slot, Path = s, Kind = kind, ComponentType = componentType,
            ObjectPath = ObjectPath, FieldPath = FieldPathText(),
        });
        return null;
    }

    public object ComponentReference(JsonElement e, Slot slot, Type fieldType)
    {
        if (e.ValueKind != JsonValueKind.Object) return ObjectReference(e, slot, ReferenceKind.Component, fieldType);
        JsonElement obj = default, comp = default;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "object") obj = p.Value;
            else if (p.Name == "component") comp = p.Value;
            else { Push(p.Name); Fail("unknown key (a component reference has \"object\" and \"component\")"); }
        }
        if (obj.ValueKind != JsonValueKind.String) return Fail("a component reference needs \"object\": \"/Path/To/Object\"");
        var type = fieldType;
        if (comp.ValueKind == JsonValueKind.String)
        {
            type = ContentTypes.Component(comp.GetString(), out var problem);
            if (type == null) return Fail(problem);
            if (!fieldType.IsAssignableFrom(type)) return Fail($"a {type.Name} is not a {fieldType.Name}");
        }
        else if (comp.ValueKind != JsonValueKind.Undefined) return Fail("\"component\" must be a class name");
        return ObjectReference(obj, slot, ReferenceKind.Component, type);
    }

    public object AssetReference(JsonElement e, Type assetType)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) return Fail("expected an asset path under the content folder");
        try { return Project.LoadAsset(assetType, e.GetString()); }
        catch (ContentException x) { return Fail(x.Message); }
    }

    SceneObject LoadTemplateFor(string path)
    {
        try { return Project.LoadTemplate(path, TemplateChain); }
        catch (ContentException x) { Fail(x.Message); return null; }
    }

    static object Pick(SceneObject o, ReferenceKind kind, Type componentType, Func<object> missing) => kind switch
    {
        ReferenceKind.Object => o,
        ReferenceKind.Transform => o.transform,
        _ => (object)o.GetComponent(componentType) ?? missing(),
    };

    /// <summary>Fills in every recorded object reference; <paramref name="roots"/> are the file's top objects.</summary>
    public void ResolveReferences(IReadOnlyList<SceneObject> roots)
    {
        if (fixups.Count == 0) return;
        scopeRoots = roots;
        foreach (var f in fixups)
        {
            var target = Lookup(f.Path);
            if (target == null) throw Error(f.ObjectPath, f.FieldPath, $"no object at \"{f.Path}\"");
            var value = Pick(target, f.Kind, f.ComponentType,
                () => throw Error(f.ObjectPath, f.FieldPath, $"no {f.ComponentType.Name} on \"{f.Path}\""));
            f.Slot.Set(value);
        }
        fixups.Clear();
    }

    SceneObject Lookup(string path)
    {
        if (pathMap == null)
        {
            pathMap = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            if (scope == PathScope.Template && scopeRoots.Count > 0)
            {
                var root = scopeRoots[0];
                pathMap["/"] = root;
                foreach (var c in root.transform.children) MapTree(c.gameObject, "/" + c.gameObject.name);
            }
            else
                foreach (var r in scopeRoots) MapTree(r, "/" + r.name);
        }
        return pathMap.TryGetValue(path, out var o) ? o : null;
    }

    void MapTree(SceneObject o, string path)
    {
        // With two siblings of one name the first one wins, as a lookup by name would find it.
        pathMap.TryAdd(path, o);
        foreach (var c in o.transform.children) MapTree(c.gameObject, path + "/" + c.gameObject.name);
    }
}
