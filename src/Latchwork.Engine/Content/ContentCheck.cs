// ContentCheck: the content validation hook for a component's fields. A field marked
// [ContentCheck(nameof(Method))] has its value handed, once bound from a content file, to the static method
// Method(object value) of the field's class; a non-null answer is the problem, and the load (and `check`)
// stops with the usual file: object path: field message. Components use it for values that must be
// confined (a file name, a name written into a file), so broken content is refused before it runs.
using System.Collections.Concurrent;
using System.Reflection;

namespace Latchwork.Engine;

[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ContentCheckAttribute : Attribute
{
    /// <summary>The name of a static method of the field's class: string Method(object value), null when the value is fine.</summary>
    public string Method { get; }
    public ContentCheckAttribute(string method) { Method = method; }
}

internal static class ContentChecks
{
    static readonly ConcurrentDictionary<FieldInfo, Func<object, string>> cache = new();

    /// <summary>The check of <paramref name="field"/>, or null when it has none.</summary>
    public static Func<object, string> For(FieldInfo field) => cache.GetOrAdd(field, static f =>
    {
        var a = f.GetCustomAttribute<ContentCheckAttribute>();
        if (a == null) return null;
        var m = f.DeclaringType.GetMethod(a.Method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, new[] { typeof(object) });
        if (m == null || m.ReturnType != typeof(string))
            throw new InvalidOperationException($"{f.DeclaringType.Name}.{f.Name}: [ContentCheck] names no static string {a.Method}(object)");
        return m.CreateDelegate<Func<object, string>>();
    });
}
