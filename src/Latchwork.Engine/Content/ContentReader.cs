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

    // Where reading is: the object being filled in, or (before it exists) its parent and index. The path
    // text is only made when a message needs it, so that a large scene builds no strings for it.
    SceneObject current;
    SceneObject pendingParent;
    int pendingIndex = -1;
    string pendingName;
    bool pendingRoot;
    readonly List<(string name, int index)> fieldPath = new();

    // In blocks, so that a scene with many references never copies a long list as it grows.
    readonly List<Fixup[]> fixups = new();
    int fixupCount;
    const int FixupBlock = 512;
    // The field path of the last reference recorded: the references of one field of many objects share it.
    (string name, int index)[] lastFixupPath;
    IReadOnlyList<SceneObject> scopeRoots;
    // The children of a parent with many of them, by name (the first of a name), made when a path looks there.
    Dictionary<Transform, Dictionary<string, int>> childIndex;
    Dictionary<string, int> rootIndex;
    Transform lastIndexed;
    Dictionary<string, int> lastIndex;

    readonly struct Fixup
    {
        public readonly Slot Slot;
        /// <summary>The path as it stands in the file (read when the references are filled in, while the file is still open).</summary>
        public readonly JsonElement Path;
        public readonly ReferenceKind Kind;
        public readonly Type ComponentType;
        public readonly SceneObject Holder;
        public readonly (string name, int index)[] FieldPath;

        public Fixup(Slot slot, JsonElement path, ReferenceKind kind, Type componentType, SceneObject holder, (string name, int index)[] fieldPath)
        {
            Slot = slot; Path = path; Kind = kind; ComponentType = componentType; Holder = holder; FieldPath = fieldPath;
        }
    }

    /// <summary>The path of the object being read, as references name it; null outside objects.</summary>
    public string ObjectPath
    {
        get
        {
            if (current != null) return PathOf(current);
            if (pendingRoot) return "/";
            if (pendingIndex < 0) return null;
            if (pendingName != null) return (pendingParent == null ? "" : DirOf(pendingParent)) + "/" + pendingName;
            return pendingParent == null ? $"objects[{pendingIndex}]" : PathOf(pendingParent) + $" children[{pendingIndex}]";
        }
    }

    /// <summary>The object's path in this file: from the scene root ("/Props/Key"), or from the template root ("/" itself, "/Shade").</summary>
    string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t != null; t = t.parentT) names.Add(t.gameObject.name);
        if (scope == PathScope.Template) names.RemoveAt(names.Count - 1);
        names.Reverse();
        return "/" + string.Join("/", names);
    }

    string DirOf(SceneObject o) { var p = PathOf(o); return p == "/" ? "" : p; }

    void SetPending(SceneObject parent, int index, bool templateRoot)
    {
        current = null;
        pendingParent = parent;
        pendingIndex = index;
        pendingName = null;
        pendingRoot = templateRoot;
    }

    void ClearLocation() { SetPending(null, -1, false); fieldPath.Clear(); }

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

    string FieldPathText() => FieldPathText(fieldPath);

    static string FieldPathText(IReadOnlyList<(string name, int index)> segments)
    {
        if (segments.Count == 0) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var (name, index) in segments)
        {
            if (name == null) sb.Append('[').Append(index).Append(']');
            else { if (sb.Length > 0) sb.Append('.'); sb.Append(name); }
        }
        return sb.ToString();
    }

    /// <summary>Stops the file with one message naming the file, the object path and the field.</summary>
    [DoesNotReturn]
    public object Fail(string message) => throw Error(ObjectPath, FieldPathText(), message);

    /// <summary>Stops the file for a problem met in another file (<paramref name="cause"/>), passed on as it is when it says so.</summary>
    [DoesNotReturn]
    public object Fail(string message, ContentException cause)
    {
        if (cause is { PassOn: true }) throw cause;
        if (cause?.Root is { PassOn: true } root) throw root;
        throw Error(ObjectPath, FieldPathText(), message, cause);
    }

    ContentException Error(string objectPath, string field, string message, ContentException cause = null)
    {
        var text = File;
        if (!string.IsNullOrEmpty(objectPath)) text += ": " + Quote.Path(objectPath);
        if (!string.IsNullOrEmpty(field)) text += ": " + Quote.Path(field);
        return new ContentException(text + ": " + message, cause);
    }

    // ---- fields ----

    /// <summary>Binds the members of JSON object <paramref name="json"/> to the fields of <paramref name="target"/>.</summary>
    public void BindFields(object target, ClassInfo info, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object) Fail($"expected an object of {info.Type.Name} fields");
        int hint = -1;
        foreach (var p in json.EnumerateObject())
        {
            var entry = info.Find(p, ref hint);
            if (entry == null) { Push(p.Name); Fail($"{info.Type.Name} has no field \"{Quote.Short(p.Name)}\""); }
            Push(entry.Name);
            if (!entry.Fast.TryRead(target, p.Value, this))
            {
                var value = entry.Reader(p.Value, this, new Slot(target, entry.Fast));
                if (entry.Check?.Invoke(value) is { } problem) Fail(problem);
                entry.Fast.Set(target, value);
            }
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
        // An object path ("/...") is kept as the file has it, and read once the whole file is built.
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e);
        if (raw.Length > 1 && raw[1] == (byte)'/')
        {
            if (scope == PathScope.None) return Fail($"\"{e.GetString()}\": a data asset cannot refer to scene objects");
            if (current == null) return Fail("object references are only read inside objects");
            if (slot.InStruct) return Fail("object references inside a struct value are not supported; use a class");
            AddFixup(new Fixup(slot, e, kind, componentType, current, FieldPathCopy()));
            return null;
        }
        var s = e.GetString();
        if (IsTemplatePath(s))
        {
            var root = LoadTemplateFor(s);
            return Pick(root, kind, componentType) ?? Fail($"the template \"{s}\" has no {componentType?.Name} on its root");
        }
        if (!s.StartsWith('/')) return Fail(ReferenceShape);
        if (scope == PathScope.None) return Fail($"\"{s}\": a data asset cannot refer to scene objects");
        if (current == null) return Fail("object references are only read inside objects");
        if (slot.InStruct) return Fail("object references inside a struct value are not supported; use a class");
        AddFixup(new Fixup(slot, e, kind, componentType, current, FieldPathCopy()));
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
            type = ComponentCatalogue.Component(comp.GetString(), out var problem);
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
        catch (ContentException x) { return Fail(x.Message, x); }
    }

    SceneObject LoadTemplateFor(string path)
    {
        try { return Project.LoadTemplate(path, TemplateChain); }
        catch (ContentException x) { Fail(x.Message, x); return null; }
    }

    /// <summary>The field path as it stands now, for a reference filled in later (shared with the last one when they are alike).</summary>
    (string name, int index)[] FieldPathCopy()
    {
        var last = lastFixupPath;
        if (last != null && last.Length == fieldPath.Count)
        {
            int i = 0;
            while (i < last.Length && last[i] == fieldPath[i]) i++;
            if (i == last.Length) return last;
        }
        return lastFixupPath = fieldPath.ToArray();
    }

    /// <summary>What a reference of <paramref name="kind"/> takes from object <paramref name="o"/>; null when it has no such component.</summary>
    static object Pick(SceneObject o, ReferenceKind kind, Type componentType) => kind switch
    {
        ReferenceKind.Object => o,
        ReferenceKind.Transform => o.transform,
        _ => o.GetComponent(componentType),
    };

    /// <summary>Fills in every recorded object reference; <paramref name="roots"/> are the file's top objects.</summary>
    public void ResolveReferences(IReadOnlyList<SceneObject> roots)
    {
        if (fixupCount == 0) return;
        scopeRoots = roots;
        for (int i = 0; i < fixupCount; i++)
        {
            ref readonly var f = ref fixups[i / FixupBlock][i % FixupBlock];
            var target = Lookup(f.Path);
            if (target == null) throw Error(PathOf(f.Holder), FieldPathText(f.FieldPath), $"no object at \"{Quote.Short(f.Path.GetString())}\"");
            var value = Pick(target, f.Kind, f.ComponentType)
                ?? throw Error(PathOf(f.Holder), FieldPathText(f.FieldPath), $"no {f.ComponentType.Name} on \"{f.Path.GetString()}\"");
            f.Slot.Set(value);
        }
        fixups.Clear();
        fixupCount = 0;
        childIndex = null;
        lastIndexed = null;
        lastIndex = null;
        rootIndex = null;
    }

    void AddFixup(in Fixup f)
    {
        if (fixupCount == fixups.Count * FixupBlock) fixups.Add(new Fixup[FixupBlock]);
        fixups[fixupCount / FixupBlock][fixupCount % FixupBlock] = f;
        fixupCount++;
    }

    /// <summary>The object at the path a file gives as a JSON string, read in place when it is short and plain.</summary>
    SceneObject Lookup(JsonElement path)
    {
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(path);
        if (raw.Length >= 2 && raw.Length <= 258 && raw[0] == (byte)'"' && raw.IndexOf((byte)'\\') < 0)
        {
            Span<char> chars = stackalloc char[256];
            if (System.Text.Unicode.Utf8.ToUtf16(raw[1..^1], chars, out _, out int n) == System.Buffers.OperationStatus.Done)
                return Lookup(chars[..n]);
        }
        return Lookup(path.GetString());
    }

    /// <summary>
    /// The object at <paramref name="path"/> ("/Props/Key" from the scene's roots, or from the template root in
    /// a template, where "/" is the root itself). Where siblings share a name, the first object in the file's
    /// order whose names match the whole path is the one found, as a lookup by name would find it.
    /// </summary>
    SceneObject Lookup(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty || path[0] != '/') return null;
        var rest = path[1..];
        if (scope == PathScope.Template)
        {
            if (scopeRoots.Count == 0) return null;
            if (rest.IsEmpty) return scopeRoots[0];
            return Below(scopeRoots[0].transform, rest)?.gameObject;
        }
        if (rest.IsEmpty) return null;
        var first = Split(rest, out var after);
        int start = 0;
        // Many roots: the first one of the name is found through an index made once.
        if (scopeRoots.Count > 8)
        {
            if (rootIndex == null)
            {
                rootIndex = new Dictionary<string, int>(scopeRoots.Count, StringComparer.Ordinal);
                for (int i = 0; i < scopeRoots.Count; i++) if (scopeRoots[i].name != null) rootIndex.TryAdd(scopeRoots[i].name, i);
            }
            if (!rootIndex.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(first, out start)) return null;
        }
        for (int i = start; i < scopeRoots.Count; i++)
        {
            var r = scopeRoots[i];
            if (!first.SequenceEqual(r.name)) continue;
            if (after.IsEmpty) return r;
            var hit = Below(r.transform, after[1..]);
            if (hit != null) return hit.gameObject;
        }
        return null;
    }

    /// <summary>The first name of <paramref name="path"/>, and what follows it from its slash on (empty at the end).</summary>
    static ReadOnlySpan<char> Split(ReadOnlySpan<char> path, out ReadOnlySpan<char> after)
    {
        int cut = path.IndexOf('/');
        after = cut < 0 ? default : path[cut..];
        return cut < 0 ? path : path[..cut];
    }

    /// <summary>The first transform below <paramref name="parent"/> at the relative <paramref name="path"/> ("Child/Grandchild").</summary>
    Transform Below(Transform parent, ReadOnlySpan<char> path)
    {
        var name = Split(path, out var after);
        var children = parent.children;
        int start = 0;
        // Many children: the first one of the name is found through an index made once for this parent.
        if (children.Count > 8)
        {
            childIndex ??= new Dictionary<Transform, Dictionary<string, int>>(ReferenceEqualityComparer.Instance);
            // References of one part of a file mostly point under the same parent: the last index is kept at hand.
            var byName = lastIndexed == parent ? lastIndex : null;
            if (byName == null && !childIndex.TryGetValue(parent, out byName))
            {
                byName = new Dictionary<string, int>(children.Count, StringComparer.Ordinal);
                for (int i = 0; i < children.Count; i++) if (children[i].gameObject.name != null) byName.TryAdd(children[i].gameObject.name, i);
                childIndex[parent] = byName;
            }
            lastIndexed = parent;
            lastIndex = byName;
            var lookup = byName.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!lookup.TryGetValue(name, out start)) return null;
            if (after.IsEmpty) return children[start];
        }
        for (int i = start; i < children.Count; i++)
        {
            var c = children[i];
            if (!name.SequenceEqual(c.gameObject.name)) continue;
            if (after.IsEmpty) return c;
            var hit = Below(c, after[1..]);
            if (hit != null) return hit;
        }
        return null;
    }
}
