// FastField: how the loader reads, writes and copies one content field. At first it goes through
// reflection (nothing to prepare, so a small scene costs nothing extra); once a field has been set or copied
// often (a big scene, a template copied many times), typed delegates are compiled for it on a worker thread
// and used from then on: a number, vector or colour is then read from the JSON straight into the field,
// without being boxed, and a template copy moves value fields across directly. Both ways give the same result.
// While compiles are held (the executable holds them from its start until its first frame is on the screen,
// so that they do not take processor time from the start), fields that reach the count wait, and are
// compiled one after another on one worker once released.
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Latchwork.Engine;

internal sealed class FastField
{
    /// <summary>Uses of a field after which its delegates are compiled.</summary>
    internal const int CompileAfter = 512;

    static readonly ConcurrentDictionary<FieldInfo, FastField> cache = new();
    static int held;
    static readonly ConcurrentQueue<FastField> waiting = new();

    /// <summary>From now on, fields that reach the count wait for <see cref="ReleaseCompiles"/>.</summary>
    internal static void HoldCompiles() => Volatile.Write(ref held, 1);

    /// <summary>Compiles the fields that waited (on one worker thread) and lets later ones compile at once.</summary>
    internal static void ReleaseCompiles()
    {
        Volatile.Write(ref held, 0);
        CompileWaiting();
    }

    static void CompileWaiting()
    {
        if (waiting.IsEmpty) return;
        Task.Run(static () => { while (waiting.TryDequeue(out var f)) f.Compile(); });
    }

    public static FastField Of(FieldInfo field) => cache.GetOrAdd(field, static f => new FastField(f));

    public readonly FieldInfo Field;
    int uses;
    int compileStarted;
    Compiled compiled;

    sealed class Compiled
    {
        public Action<object, object> Set;
        public Func<object, object> Get;
        /// <summary>For a field of a value type or string: copies the value from the first object to the second.</summary>
        public Action<object, object> CopyPlain;
        /// <summary>For a field whose type has a typed reader: reads the JSON value into the field.</summary>
        public Action<object, JsonElement, ContentReader> Read;
    }

    FastField(FieldInfo field) { Field = field; }

    /// <summary>True once the typed delegates are in use.</summary>
    internal bool IsCompiled => Volatile.Read(ref compiled) != null;

    Compiled Ready()
    {
        var c = Volatile.Read(ref compiled);
        if (c == null && Interlocked.Increment(ref uses) == CompileAfter && Interlocked.Exchange(ref compileStarted, 1) == 0)
        {
            if (Volatile.Read(ref held) == 0) Task.Run(Compile);
            else
            {
                waiting.Enqueue(this);
                // Released meanwhile: the release may have looked before this field was queued.
                if (Volatile.Read(ref held) == 0) CompileWaiting();
            }
        }
        return c;
    }

    public void Set(object target, object value)
    {
        if (Ready() is { } c) c.Set(target, value);
        else Field.SetValue(target, value);
    }

    public object Get(object target) => Ready() is { } c ? c.Get(target) : Field.GetValue(target);

    /// <summary>Copies a value field (or a string) from <paramref name="src"/> to <paramref name="dst"/>; false when the field is not such a field or not compiled yet.</summary>
    public bool TryCopyPlain(object src, object dst)
    {
        if (Ready()?.CopyPlain is not { } copy) return false;
        copy(src, dst);
        return true;
    }

    /// <summary>Reads <paramref name="e"/> into the field with its typed reader; false when there is none yet (the caller reads it as an object).</summary>
    public bool TryRead(object target, JsonElement e, ContentReader r)
    {
        if (Volatile.Read(ref compiled)?.Read is not { } read) return false;
        read(target, e, r);
        return true;
    }

    void Compile()
    {
        try
        {
            var f = Field;
            var owner = f.DeclaringType!;
            // A field of a struct is set in its box by reflection; a compiled store would change a copy.
            if (owner.IsValueType) return;
            var target = Expression.Parameter(typeof(object), "target");
            var other = Expression.Parameter(typeof(object), "other");
            var value = Expression.Parameter(typeof(object), "value");
            var field = Expression.Field(Expression.Convert(target, owner), f);
            var c = new Compiled
            {
                Set = Expression.Lambda<Action<object, object>>(Expression.Assign(field, Expression.Convert(value, f.FieldType)), target, value).Compile(),
                Get = Expression.Lambda<Func<object, object>>(Expression.Convert(field, typeof(object)), target).Compile(),
            };
            if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                c.CopyPlain = Expression.Lambda<Action<object, object>>(
                    Expression.Assign(Expression.Field(Expression.Convert(other, owner), f), field), target, other).Compile();
            if (ValueReaders.Typed(f.FieldType) is { } typed && ContentChecks.For(f) == null)
            {
                var json = Expression.Parameter(typeof(JsonElement), "json");
                var reader = Expression.Parameter(typeof(ContentReader), "reader");
                c.Read = Expression.Lambda<Action<object, JsonElement, ContentReader>>(
                    Expression.Assign(field, Expression.Invoke(Expression.Constant(typed), json, reader)), target, json, reader).Compile();
            }
            // Tried once on a blank object of the class (no constructor runs), so that a field the compiled
            // code may not reach fails here and reflection stays, rather than in the middle of a load.
            var blank = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(owner);
            c.Set(blank, c.Get(blank));
            c.CopyPlain?.Invoke(blank, blank);
            Volatile.Write(ref compiled, c);
        }
        catch (Exception)
        {
            // Reflection stays in use: the same result, only slower.
        }
    }
}
