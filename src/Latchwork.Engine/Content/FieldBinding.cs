// FieldBinding: what content may set on a class — its public fields and fields marked [ContentField], by
// exact name (a marked field may carry the name of the property it stands behind) — worked out once per
// class, and the slot a bound value goes into (a field of an object or an element of a list or array) so
// that references can be filled in after the whole file is built.
using System.Collections;
using System.Reflection;

namespace Latchwork.Engine;

/// <summary>Where a bound value is stored: a field of <see cref="Holder"/>, or element <see cref="Index"/> of a list or array.</summary>
internal readonly struct Slot
{
    public readonly object Holder;
    public readonly FastField Field;
    public readonly int Index;

    public Slot(object holder, FastField field) { Holder = holder; Field = field; Index = -1; }
    public Slot(object holder, int index) { Holder = holder; Field = null; Index = index; }

    /// <summary>The value the slot holds now (a field's default or earlier value); null for list elements.</summary>
    public object Current => Field != null && Holder != null ? Field.Get(Holder) : null;

    /// <summary>True when the holder is a boxed struct: a value written into it later would be lost.</summary>
    public bool InStruct => Holder != null && Holder.GetType().IsValueType;

    public void Set(object value)
    {
        if (Field != null) Field.Set(Holder, value);
        else if (Holder is Array a) a.SetValue(value, Index);
        else ((IList)Holder)[Index] = value;
    }
}

/// <summary>One bindable field and the reader for its type (resolved on first use, then kept).</summary>
internal sealed class FieldEntry
{
    public readonly FieldInfo Field;
    ValueReader reader;

    /// <summary><paramref name="contentName"/>: the key content files use for it (the field's name unless it says otherwise).</summary>
    public FieldEntry(FieldInfo field, string contentName = null)
    {
        Field = field;
        Fast = FastField.Of(field);
        Name = contentName ?? field.Name;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(Name);
    }

    /// <summary>How the field is set (by reflection at first, by compiled delegates once it is set often).</summary>
    public readonly FastField Fast;

    /// <summary>The field's key in content files.</summary>
    public readonly string Name;

    public ValueReader Reader => reader ??= ValueReaders.For(Field.FieldType);

    Func<object, string> check;
    bool checkFound;

    /// <summary>The field's content check ([ContentCheck]), or null (looked up on first use, then kept).</summary>
    public Func<object, string> Check
    {
        get
        {
            if (!checkFound) { check = ContentChecks.For(Field); checkFound = true; }
            return check;
        }
    }

    /// <summary>The field's key in UTF-8, as the content file spells it.</summary>
    public readonly byte[] Utf8Name;
}

/// <summary>The bindable fields of a class, by exact name (the component catalogue keeps one per class).</summary>
internal sealed class ClassInfo
{
    public readonly Type Type;
    public readonly Dictionary<string, FieldEntry> Fields = new(StringComparer.Ordinal);

    internal ClassInfo(Type type)
    {
        Type = type;
        // Most derived first: a field hidden by a subclass ("new") is the subclass's.
        foreach (var f in ComponentCatalogue.ContentFields(type))
        {
            var name = f.GetCustomAttribute<ContentFieldAttribute>()?.Name ?? f.Name;
            Fields.TryAdd(name, new FieldEntry(f, name));
        }
        Ordered = Fields.Values.ToArray();
    }

    /// <summary>The fields in declaration order: content files mostly list them so, which lets a reader match
    /// a key against the field after the last one found before it looks further (no name string per key).</summary>
    public readonly FieldEntry[] Ordered;

    /// <summary>The field named by the key of <paramref name="p"/>, starting the search after <paramref name="hint"/>.</summary>
    public FieldEntry Find(System.Text.Json.JsonProperty p, ref int hint)
    {
        var fields = Ordered;
        for (int k = 0; k < fields.Length; k++)
        {
            int i = (hint + 1 + k) % fields.Length;
            if (p.NameEquals(fields[i].Utf8Name)) { hint = i; return fields[i]; }
        }
        return null;
    }

    public static ClassInfo Of(Type type) => ComponentCatalogue.Fields(type);

    FieldInfo[] callFields;

    /// <summary>The bindable fields that can hold content calls (directly, in lists, or in records), found once.</summary>
    public FieldInfo[] CallFields => callFields ??= Fields.Values.Select(f => f.Field).Where(f => MayHoldCalls(f.FieldType, new HashSet<Type>())).ToArray();

    static bool MayHoldCalls(Type t, HashSet<Type> seen)
    {
        if (typeof(IContentCall).IsAssignableFrom(t)) return true;
        if (t.IsArray) return MayHoldCalls(t.GetElementType(), seen);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MayHoldCalls(t.GetGenericArguments()[0], seen);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsInterface || t.IsAbstract) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IAsset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t) || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        if (!seen.Add(t)) return false;
        return Of(t).Fields.Values.Any(f => MayHoldCalls(f.Field.FieldType, seen));
    }
}
