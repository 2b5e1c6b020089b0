// ValueReaders: turn one JSON value into a value of a field's type, strictly (a wrong shape is an error,
// never a silent default). One reader per type, built once and cached. References to scene objects are
// recorded with their slot and filled in after the whole file is built (see ContentReader).
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Latchwork.Engine;

/// <summary>Reads <paramref name="e"/> as a value for <paramref name="slot"/>; may return null and fill the slot later.</summary>
internal delegate object ValueReader(JsonElement e, ContentReader r, Slot slot);

/// <summary>
/// Maps a declared field type to a delegate that turns one JSON value into that type. For caches
/// what Build chooses; the delegate then gets the JSON element, the ContentReader that tracks the
/// path and raises errors, and the slot the value is meant for. Plain values ignore the slot, while
/// arrays, lists and records pass slots on so that nested references can be stored later. The
/// cached delegates are shared between files, so they must hold nothing that belongs to one read.
/// </summary>
internal static class ValueReaders
{
    /// <summary>
    /// When two threads ask for a new type at once, Build may run twice, but one reader is stored
    /// and both callers get it.
    /// </summary>
    static readonly ConcurrentDictionary<Type, ValueReader> cache = new();

    public static ValueReader For(Type t) => cache.GetOrAdd(t, Build);

    /// <summary>
    /// The order of the tests matters: IsPlainRecord accepts nearly any struct, so vectors,
    /// colours, masks and enums must be matched before it or they would be bound as { ... }
    /// objects. An unsupported type still gets a reader, one that fails when used, so a class may
    /// have such a field as long as content does not set it.
    /// </summary>
    static ValueReader Build(Type t)
    {
        if (t == typeof(bool)) return static (e, r, _) => e.ValueKind switch
        {
            JsonValueKind.True => True,
            JsonValueKind.False => False,
            _ => r.Fail("expected true or false"),
        };
        if (t == typeof(int)) return static (e, r, _) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : r.Fail("expected an integer");
        if (t == typeof(long)) return static (e, r, _) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : r.Fail("expected an integer");
        // Reads through long and then narrows, so a whole number that is too big gets its own
        // message: 300 for a byte overflows in ChangeType and is reported as out of range, while
        // 1.5 already fails TryGetInt64.
        if (t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte))
            return (e, r, _) =>
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v))
                    try { return Convert.ChangeType(v, t, CultureInfo.InvariantCulture); }
                    catch (OverflowException) { return r.Fail($"{v} is out of range for {t.Name}"); }
                return r.Fail("expected an integer");
            };
        if (t == typeof(float)) return static (e, r, _) => Number(e, r, out var d) ? (object)ToFloat(d, r, "expected a number") : null;
        if (t == typeof(double)) return static (e, r, _) => Number(e, r, out var d) ? (object)d : null;
        if (t == typeof(string)) return static (e, r, _) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Null => null,
            _ => r.Fail("expected a string"),
        };
        if (t.IsEnum) return (e, r, _) => ReadEnum(e, r, t);
        if (t == typeof(Vector2)) return static (e, r, _) => { Floats(e, r, 2, "expected [x, y]", out var f); return new Vector2(f.X, f.Y); };
        if (t == typeof(Vector3)) return static (e, r, _) => ReadVector3(e, r);
        if (t == typeof(Vector4)) return static (e, r, _) => { Floats(e, r, 4, "expected [x, y, z, w]", out var f); return f; };
        if (t == typeof(Quaternion)) return static (e, r, _) => ReadQuaternion(e, r);
        if (t == typeof(Color)) return static (e, r, _) => ReadColor(e, r);
        if (t == typeof(LayerMask)) return static (e, r, _) => ReadLayerMask(e, r);
        if (t == typeof(AnimationCurve)) return static (e, r, _) => ReadCurve(e, r);
        // Elements of plain types take the unboxed typed reader; others, such as enums, records
        // and references, fall back to ArrayReader. Arrays of higher rank skip this branch and end
        // at the failing reader.
        if (t.IsArray && t.GetArrayRank() == 1)
            return TypedListReader(t.GetElementType(), nameof(TypedArray)) ?? ArrayReader(t.GetElementType());
        // Matches List<> itself only, not classes derived from it or other collection classes.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return TypedListReader(t.GetGenericArguments()[0], nameof(TypedList)) ?? ListReader(t);
        // References take the slot along because their target may not exist yet; they can return
        // null now and have the slot filled after the build.
        if (t == typeof(SceneObject)) return static (e, r, s) => r.ObjectReference(e, s, ReferenceKind.Object, null);
        if (t == typeof(Transform)) return static (e, r, s) => r.ObjectReference(e, s, ReferenceKind.Transform, null);
        if (typeof(Component).IsAssignableFrom(t)) return (e, r, s) => r.ComponentReference(e, s, t);
        if (typeof(IAsset).IsAssignableFrom(t)) return (e, r, _) => r.AssetReference(e, t);
        if (IsPlainRecord(t)) return (e, r, s) => ReadRecord(e, r, s, t);
        return (e, r, _) => r.Fail($"fields of type {t.Name} cannot be set from content");
    }

    /// <summary>
    /// One shared box for each value, so reading a bool field allocates nothing.
    /// </summary>
    static readonly object True = true, False = false;

    // ---- typed readers: the element readers of lists and arrays of plain values (no value is boxed) ----

    static readonly Dictionary<Type, Delegate> typedReaders = new()
    {
        [typeof(bool)] = (Func<JsonElement, ContentReader, bool>)((e, r) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => (bool)r.Fail("expected true or false"),
        }),
        [typeof(int)] = (Func<JsonElement, ContentReader, int>)((e, r) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : (int)r.Fail("expected an integer")),
        [typeof(long)] = (Func<JsonElement, ContentReader, long>)((e, r) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : (long)r.Fail("expected an integer")),
        [typeof(float)] = (Func<JsonElement, ContentReader, float>)((e, r) => Number(e, r, out var d) ? ToFloat(d, r, "expected a number") : 0),
        [typeof(double)] = (Func<JsonElement, ContentReader, double>)((e, r) => Number(e, r, out var d) ? d : 0),
        [typeof(string)] = (Func<JsonElement, ContentReader, string>)((e, r) => e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Null => null,
            _ => (string)r.Fail("expected a string"),
        }),
        [typeof(Vector2)] = (Func<JsonElement, ContentReader, Vector2>)((e, r) => { Floats(e, r, 2, "expected [x, y]", out var f); return new Vector2(f.X, f.Y); }),
        [typeof(Vector3)] = (Func<JsonElement, ContentReader, Vector3>)ReadVector3,
        [typeof(Vector4)] = (Func<JsonElement, ContentReader, Vector4>)((e, r) => { Floats(e, r, 4, "expected [x, y, z, w]", out var f); return f; }),
        [typeof(Quaternion)] = (Func<JsonElement, ContentReader, Quaternion>)ReadQuaternion,
        [typeof(Color)] = (Func<JsonElement, ContentReader, Color>)ReadColor,
    };

    /// <summary>"#RRGGBB" or "#RRGGBBAA", read from the file's bytes when they are plain ASCII.</summary>
    static Color ReadColor(JsonElement e, ContentReader r)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e);
            // The raw token still has its quotes; this cuts them off.
            var text = raw.Length >= 2 ? raw[1..^1] : default;
            Color c;
            if (text.IndexOf((byte)'\\') < 0 && System.Text.Ascii.IsValid(text) ? Color.TryParseHex(text, out c) : Color.TryParseHex(e.GetString(), out c))
                return c;
        }
        r.Fail("expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        return default;
    }

    /// <summary>The typed reader of <paramref name="t"/> (a Func of JsonElement and ContentReader to t); null when there is none.</summary>
    public static Delegate Typed(Type t) => typedReaders.GetValueOrDefault(t);

    /// <summary>A reader of a list or array of <paramref name="element"/> values read by a typed reader; null when there is none.</summary>
    static ValueReader TypedListReader(Type element, string maker)
    {
        if (!typedReaders.TryGetValue(element, out var read)) return null;
        // The maker is found by name among the private static methods, so making TypedList or
        // TypedArray public without changing these flags would make the lookup return null.
        var method = typeof(ValueReaders).GetMethod(maker, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // T must be the exact type the stored Func returns, or Invoke rejects the argument. The
        // cost of reflection is paid when the reader is built, not for each list read.
        return (ValueReader)method.MakeGenericMethod(element).Invoke(null, new object[] { read });
    }

    /// <summary>
    /// Needs no slots, since plain values are complete as soon as they are read.
    /// </summary>
    static ValueReader TypedList<T>(Func<JsonElement, ContentReader, T> read) => (e, r, _) =>
    {
        // null gives a null list, while [] gives an empty one.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) return r.Fail("expected a list [...]");
        var list = new List<T>(e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index is pushed before the read so that an error inside names the element, and
            // each push needs its Pop or later paths would carry a stale index.
            r.PushIndex(i++);
            list.Add(read(item, r));
            r.Pop();
        }
        return list;
    };

    /// <summary>
    /// Works as TypedList does, but the length is known up front, so the array is created at its
    /// final size and filled by index.
    /// </summary>
    static ValueReader TypedArray<T>(Func<JsonElement, ContentReader, T> read) => (e, r, _) =>
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) return r.Fail("expected a list [...]");
        var array = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            r.PushIndex(i);
            array[i++] = read(item, r);
            r.Pop();
        }
        return array;
    };

    /// <summary>
    /// Decides which types are written as { ... } and bound field by field. A struct needs no
    /// constructor check because it can be created zeroed; a class needs a public parameterless
    /// constructor and must not be a collection. Engine objects are refused, as content must refer
    /// to them rather than create them here.
    /// </summary>
    static bool IsPlainRecord(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return true;
        return t.GetConstructor(Type.EmptyTypes) != null && !typeof(IEnumerable).IsAssignableFrom(t);
    }

    static bool Number(JsonElement e, ContentReader r, out double d)
    {
        // The kind is tested first because the parse is only valid on a number token. The finite
        // test catches input such as 1e999, which parses to Infinity.
        if (e.ValueKind != JsonValueKind.Number || !TryGetDouble(e, out d) || !double.IsFinite(d))
        {
            d = 0;
            r.Fail("expected a number");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Indexed by the number of digits after the point. TryGetDouble allows at most 15 digits in
    /// all, so the index stays within these 16 entries.
    /// </summary>
    static readonly double[] Pow10 = { 1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15 };

    /// <summary>
    /// A JSON number as a double. Short plain decimals ("2", "-0.25", "1.5"), most of what content holds, are
    /// read from the file's bytes: with at most 15 digits both the digits and the power of ten are exact
    /// doubles, so one division gives the correctly rounded value, the same one the full parse gives. Anything
    /// else (exponents, longer numbers) goes through the full parse.
    /// </summary>
    internal static bool TryGetDouble(JsonElement e, out double d)
    {
        var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e);
        // fraction is -1 until a point is seen, then counts the digits after it. "-0.25" ends with
        // m = 25 and fraction = 2, giving 25 / 100 and then the sign.
        int i = 0, digits = 0, fraction = -1;
        bool negative = raw.Length > 0 && raw[0] == (byte)'-';
        if (negative) i = 1;
        long m = 0;
        for (; i < raw.Length; i++)
        {
            byte b = raw[i];
            if (b == (byte)'.' && fraction < 0) { fraction = 0; continue; }
            // A byte below '0' wraps to a huge unsigned value, so the one test v > 9 catches an
            // exponent letter, a sign and a second point alike. Leading zeros count towards the 15
            // digits.
            uint v = (uint)(b - '0');
            if (v > 9 || ++digits > 15) return e.TryGetDouble(out d);
            m = m * 10 + v;
            if (fraction >= 0) fraction++;
        }
        if (digits == 0 || fraction == 0) return e.TryGetDouble(out d);
        d = fraction > 0 ? m / Pow10[fraction] : m;
        // The sign is applied to the double and not to m, because a long has no negative zero:
        // "-0" must give -0.0, as the full parse does.
        if (negative) d = -d;
        return true;
    }

    /// <summary>A number as a float; one beyond the float range (1e39 would become Infinity) is refused.</summary>
    static float ToFloat(double d, ContentReader r, string shape)
    {
        // Only overflow is refused; a value too small for a float, such as 1e-50, quietly becomes
        // 0.
        var f = (float)d;
        if (!float.IsFinite(f)) r.Fail($"{shape} within ±{float.MaxValue.ToString("G9", CultureInfo.InvariantCulture)} ({d.ToString("R", CultureInfo.InvariantCulture)} does not fit a float)");
        return f;
    }

    public static Vector3 ReadVector3(JsonElement e, ContentReader r)
    {
        Floats(e, r, 3, "expected [x, y, z]", out var f);
        return new Vector3(f.X, f.Y, f.Z);
    }

    /// <summary>Reads a list of exactly <paramref name="n"/> (at most 4) numbers into x, y, z, w.</summary>
    static void Floats(JsonElement e, ContentReader r, int n, string shape, out Vector4 values)
    {
        // Components past n stay 0, which callers rely on: Vector2 ignores them and ReadCurve uses
        // them as tangents.
        values = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) r.Fail(shape);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            double d = 0;
            // Repeats the checks of Number so that the error states the whole expected shape
            // instead of just "expected a number".
            if (item.ValueKind != JsonValueKind.Number || !TryGetDouble(item, out d) || !double.IsFinite(d)) r.Fail(shape);
            values[i++] = ToFloat(d, r, shape);
        }
    }

    public static Quaternion ReadQuaternion(JsonElement e, ContentReader r)
    {
        const string shape = "expected euler degrees [x, y, z] or a quaternion [x, y, z, w]";
        // GetArrayLength throws on anything but an array, so other kinds count as 0 and fail the
        // length test below.
        int n = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : 0;
        if (n != 3 && n != 4) r.Fail(shape);
        Floats(e, r, n, shape, out var f);
        if (n == 3) return EulerMath.FromEuler(f.X, f.Y, f.Z);
        var q = new Quaternion(f.X, f.Y, f.Z, f.W);
        // Normalizing divides by the length, so a length below about 1e-6 (1e-12 squared) is
        // refused. Any other length is accepted and scaled: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (q.LengthSquared() < 1e-12f) r.Fail("a quaternion cannot be all zeros");
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Matches names with their exact case. TryParse also takes several names joined by commas and
    /// combines their values with OR.
    /// </summary>
    static object ReadEnum(JsonElement e, ContentReader r, Type t)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // Names only: Enum.TryParse would also take "7", which content must not use.
            if (!string.IsNullOrEmpty(s) && (char.IsLetter(s[0]) || s[0] == '_') && Enum.TryParse(t, s, ignoreCase: false, out var v))
                return v;
        }
        return r.Fail($"expected one of {string.Join(", ", Enum.GetNames(t).Select(n => "\"" + n + "\""))}");
    }

    /// <summary>
    /// An integer is used as the raw bits, so -1 selects all 32 layers. A list sets one bit for
    /// each name: layers 0 and 3 give 1 | 8 = 9, a repeated name changes nothing, and [] gives 0.
    /// </summary>
    static object ReadLayerMask(JsonElement e, ContentReader r)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var bits)) return new LayerMask(bits);
        if (e.ValueKind != JsonValueKind.Array) return r.Fail("expected a list of layer names or an integer mask");
        int mask = 0, i = 0;
        foreach (var item in e.EnumerateArray())
        {
            r.PushIndex(i++);
            if (item.ValueKind != JsonValueKind.String) r.Fail("expected a layer name");
            int layer = r.Project.Layers.NameToLayer(item.GetString());
            // Must come before the shift: C# keeps only the low five bits of a shift count, so 1
            // << -1 would set bit 31.
            if (layer < 0) r.Fail($"unknown layer \"{item.GetString()}\"");
            mask |= 1 << layer;
            r.Pop();
        }
        return new LayerMask(mask);
    }

    static object ReadCurve(JsonElement e, ContentReader r)
    {
        const string shape = "expected { \"keys\": [[time, value, inTangent, outTangent], ...] } or [[time, value], ...]";
        if (e.ValueKind == JsonValueKind.Null) return null;
        var list = e;
        if (e.ValueKind == JsonValueKind.Object)
        {
            bool found = false;
            foreach (var p in e.EnumerateObject())
            {
                // The key is pushed first so that the error path points at the unknown key itself.
                if (p.Name != "keys") { r.Push(p.Name); r.Fail("unknown key (a curve has only \"keys\")"); }
                // If "keys" appears twice, the last one is used.
                list = p.Value;
                found = true;
            }
            if (!found) return r.Fail(shape);
            // Puts "keys" into the path of errors in the entries. The bare list form has no such
            // level, so the matching Pop further down runs only for an object.
            r.Push("keys");
        }
        if (list.ValueKind != JsonValueKind.Array) return r.Fail(shape);
        var keys = new List<Keyframe>();
        int i = 0;
        foreach (var k in list.EnumerateArray())
        {
            r.PushIndex(i++);
            int n = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            if (n != 2 && n != 4) r.Fail("expected [time, value] or [time, value, inTangent, outTangent]");
            // A two-number key leaves Z and W at 0, so [0.5, 2] becomes a key at time 0.5 with
            // value 2 and flat tangents.
            Floats(k, r, n, "expected numbers [time, value] or [time, value, inTangent, outTangent]", out var f);
            keys.Add(new Keyframe(f.X, f.Y, f.Z, f.W));
            r.Pop();
        }
        if (e.ValueKind == JsonValueKind.Object) r.Pop();
        var curve = new AnimationCurve();
        curve.SetKeys(keys);
        return curve;
    }

    static ValueReader ArrayReader(Type element)
    {
        // The element reader is looked up when the first non-null array is read, then kept for
        // later ones.
        var elementReader = new Lazy<ValueReader>(() => For(element));
        return (e, r, _) =>
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) return r.Fail("expected a list [...]");
            var arr = Array.CreateInstance(element, e.GetArrayLength());
            var read = elementReader.Value;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                r.PushIndex(i);
                var v = read(item, r, new Slot(arr, i));
                // A null may mean that a reference will be filled in through the slot, so the
                // element is left as it is instead of being written.
                if (v != null) arr.SetValue(v, i);
                r.Pop();
                i++;
            }
            return arr;
        };
    }

    static ValueReader ListReader(Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        var elementReader = new Lazy<ValueReader>(() => For(element));
        // A list of structs cannot take null through IList.Add, so its placeholder must be a
        // default instance.
        bool valueElements = element.IsValueType;
        return (e, r, _) =>
        {
            if (e.ValueKind == JsonValueKind.Null) return null;
            if (e.ValueKind != JsonValueKind.Array) return r.Fail("expected a list [...]");
            var list = (IList)Activator.CreateInstance(listType);
            var read = elementReader.Value;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                r.PushIndex(i);
                // The element goes in first so that a reference filled in later finds its place.
                list.Add(valueElements ? Activator.CreateInstance(element) : null);
                // The slot remembers list and index, so elements must keep their positions until
                // references are filled in.
                var v = read(item, r, new Slot(list, i));
                if (v != null) list[i] = v;
                r.Pop();
                i++;
            }
            return list;
        };
    }

    /// <summary>
    /// Returns the object it bound, and the caller must store it: for a struct, the current value
    /// comes out as a boxed copy, so the changes reach the field only through the returned value.
    /// null is accepted for classes and refused for structs.
    /// </summary>
    static object ReadRecord(JsonElement e, ContentReader r, Slot slot, Type t)
    {
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? r.Fail("expected an object { ... }") : null;
        if (e.ValueKind != JsonValueKind.Object) return r.Fail("expected an object { ... }");
        // A record already in a field (its initial value, or the template's copy) is bound in place, so an
        // override that names one field keeps the others.
        var target = slot.Current;
        // The type must match exactly: an instance of a subclass is replaced by a new t, and its
        // values are not carried over. List and array elements have no current value, so they
        // start new as well.
        if (target == null || target.GetType() != t) target = Activator.CreateInstance(t);
        r.BindFields(target, ClassInfo.Of(t), e);
        return target;
    }
}

/// <summary>
/// Tells ObjectReference whether the slot wants the scene object or its Transform, as both field
/// types share that method. Component fields go through ComponentReference, which gets the field's
/// type instead.
/// </summary>
internal enum ReferenceKind { Object, Transform, Component }
