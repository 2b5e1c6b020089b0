// TemplateCopier: copies an object tree (a template or a live object) into a new, independent tree.
// Like a designer's copy in an editor, only the content fields travel: public fields and fields marked
// [ContentField]. Each copied component starts with its own fresh run-time state. References that point
// inside the copied tree are redirected to the copies; references outside it are kept; lists, arrays and
// plain data records are copied deeply; assets (IAsset) are shared.
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Latchwork.Engine;

/// <summary>
/// Marks a non-public field that content sets and that a template copy must carry over. With a name, content
/// sets it under that name (the storage behind a public property of the same name that notices changes).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentFieldAttribute : Attribute
{
    public ContentFieldAttribute() { }
    public ContentFieldAttribute(string name) { Name = name; }

    /// <summary>The name content uses; null for the field's own name.</summary>
    public string Name { get; }
}

/// <summary>Marks shared, immutable-by-convention data loaded from content (clips, text lists, textures).</summary>
public interface IAsset { }

internal static class TemplateCopier
{
    public static SceneObject Instantiate(SceneObject template, Transform parent, Vector3? position, Quaternion? rotation)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "Instantiate needs a template object");
        var copy = CopyDetached(template);
        var loop = EngineLoop.Current;
        if (position.HasValue) copy.transform.localPosition = position.Value;
        if (rotation.HasValue) copy.transform.localRotation = rotation.Value;
        if (loop == null) return copy;
        var scene = parent?.gameObject.scene ?? loop.ActiveScene;
        loop.AttachTree(copy, scene, parent);
        if (parent != null && position.HasValue)
        {
            // A position given with a parent is a world position.
            copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
        }
        return copy;
    }

    /// <summary>A detached copy of the tree (no scene, no callbacks yet).</summary>
    public static SceneObject CopyDetached(SceneObject source)
    {
        // The map of originals to copies and the list of copied components are kept for the next copy on this
        // thread (a scene copies its templates thousands of times); a copy of a large tree does not keep them.
        var map = copyMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = copiedComponents ?? new List<(Component src, Component dst)>();
        copyMap = null;
        copiedComponents = null;
        var copy = CopyObjects(source, map, components);
        // Fields are copied after every object exists, so that references anywhere in the tree resolve.
        foreach (var (src, dst) in components) CopyFields(src, dst, map);
        if (map.Count <= 256)
        {
            map.Clear();
            components.Clear();
            copyMap = map;
            copiedComponents = components;
        }
        return copy;
    }

    [ThreadStatic] static Dictionary<object, object> copyMap;
    [ThreadStatic] static List<(Component src, Component dst)> copiedComponents;

    static SceneObject CopyObjects(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> components)
    {
        var dst = SceneObject.CreateDetached(src.name, src.components.Count - 1);
        dst.tag = src.tag;
        dst.layer = src.layer;
        if (!src.activeSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType());
            nc.gameObject = dst;
            if (c is Behaviour b) ((Behaviour)nc).enabledFlag = b.enabledFlag;
            dst.components.Add(nc);
            map[c] = nc;
            components.Add((c, nc));
        }
        foreach (var child in src.transform.children)
        {
            var cc = CopyObjects(child.gameObject, map, components);
            cc.transform.parentT = dst.transform;
            dst.transform.AddChild(cc.transform);
        }
        return dst;
    }

    /// <summary>The content fields of a class, most derived first (the component catalogue's list).</summary>
    internal static FieldInfo[] ContentFields(Type t) => ComponentCatalogue.ContentFields(t);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FastField[]> copiedFields = new();

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var fields = copiedFields.GetOrAdd(src.GetType(), static t => Array.ConvertAll(ContentFields(t), FastField.Of));
        foreach (var f in fields)
            if (!f.TryCopyPlain(src, dst))
                f.Set(dst, CopyValue(f.Get(src), f.Field.FieldType, map));
    }

    static object CopyValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        // The common kinds first, by plain type tests: references to engine objects and strings.
        if (value is EngineObject eo) return eo is IAsset ? eo : map.TryGetValue(eo, out var m) ? m : eo;
        if (value is string || value is Type || value is Delegate || value is IAsset) return value;
        var t = value.GetType();
        if (t.IsValueType) return value; // numbers, enums and structs are copied by the boxing itself
        if (map.TryGetValue(value, out var done)) return done;
        if (PlainCopy(t) is { } plain) return map[value] = plain(value);
        if (t.IsArray)
        {
            var arr = (Array)value;
            var et = t.GetElementType();
            var na = Array.CreateInstance(et, arr.Length);
            map[value] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t);
            map[value] = nl;
            var et = t.GetGenericArguments()[0];
            foreach (var item in list) nl.Add(CopyValue(item, et, map));
            return nl;
        }
        if (RecordMaker(t) is { } ctor)
        {
            var nv = ctor.Invoke(null);
            map[value] = nv;
            CopyFields(value, nv, map);
            return nv;
        }
        return value;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object, object>> plainCopies = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ConstructorInfo> recordMakers = new();

    /// <summary>
    /// For a list or array whose elements are values or strings (nothing in them can point into the tree),
    /// the copy made in one go; null for any other type.
    /// </summary>
    static Func<object, object> PlainCopy(Type t) => plainCopies.GetOrAdd(t, static t =>
    {
        Type element = t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element == null || !(element.IsPrimitive || element.IsEnum || element == typeof(string) || IsPlainStruct(element))) return null;
        var copy = typeof(TemplateCopier).GetMethod(t.IsArray ? nameof(CopyArray) : nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element);
        return copy.CreateDelegate<Func<object, object>>();
    });

    /// <summary>A struct copied as it stands by the element-wise copy too (it holds no object or list that could point into the tree).</summary>
    static bool IsPlainStruct(Type t) => t.IsValueType && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .All(f => f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || (f.FieldType != t && IsPlainStruct(f.FieldType)));

    static object CopyList<T>(object list) => new List<T>((List<T>)list);
    static object CopyArray<T>(object array) => ((T[])array).Clone();

    /// <summary>The parameterless constructor of a plain data record, or null (found once per type).</summary>
    static ConstructorInfo RecordMaker(Type t) => recordMakers.GetOrAdd(t, static t =>
        typeof(IEnumerable).IsAssignableFrom(t) ? null : t.GetConstructor(Type.EmptyTypes));
}
