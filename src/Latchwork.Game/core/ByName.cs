// ByName: calls a public method or reads a public field of a component by its name, for the components
// that other game parts provide (the player information canvas, the viewer, the reader, the puzzles, the
// clue screen). A missing component, method or field makes the call do nothing and return the default, so
// a caller works the same whether that part is present in the scene or not. Methods are matched by name
// and number of arguments; the lookups are cached per class.
using System.Collections.Concurrent;
using System.Reflection;
using Latchwork.Engine;

namespace Latchwork.Game;

public static class ByName
{
    static readonly ConcurrentDictionary<(Type, string, string), MethodInfo> methods = new();
    static readonly ConcurrentDictionary<(Type, string), FieldInfo> fields = new();

    /// <summary>The public method with this name whose parameters take the argument types (null for any reference).</summary>
    static MethodInfo Method(Type t, string name, Type[] argTypes)
    {
        string key = string.Join(",", argTypes.Select(a => a?.FullName ?? "null"));
        return methods.GetOrAdd((t, name, key), k =>
        {
            foreach (var m in k.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != k.Item2) continue;
                var ps = m.GetParameters();
                if (ps.Length != argTypes.Length) continue;
                bool fits = true;
                for (int i = 0; i < ps.Length && fits; i++)
                    fits = argTypes[i] == null ? !ps[i].ParameterType.IsValueType : ps[i].ParameterType.IsAssignableFrom(argTypes[i]);
                if (fits) return m;
            }
            return null;
        });
    }

    static Type[] TypesOf(object[] args) => args.Select(a => a?.GetType()).ToArray();

    static FieldInfo Field(Type t, string name) => fields.GetOrAdd((t, name), k =>
        k.Item1.GetField(k.Item2, BindingFlags.Public | BindingFlags.Instance));

    /// <summary>True when the component exists and has a public method of that name and argument count.</summary>
    public static bool Has(object target, string method, params object[] args) =>
        Alive(target) && Method(target.GetType(), method, TypesOf(args)) != null;

    /// <summary>Calls the method; the result, or null when the target or method is missing.</summary>
    public static object Call(object target, string method, params object[] args)
    {
        if (!Alive(target)) return null;
        var m = Method(target.GetType(), method, TypesOf(args));
        if (m == null) return null;
        try { return m.Invoke(target, args); }
        catch (TargetInvocationException e)
        {
            Debug.LogError($"{target.GetType().Name}.{method} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            return null;
        }
        catch (ArgumentException) { return null; }
    }

    /// <summary>Calls a bool method; <paramref name="fallback"/> when it cannot be called.</summary>
    public static bool CallBool(object target, string method, bool fallback, params object[] args) =>
        Call(target, method, args) is bool b ? b : fallback;

    /// <summary>Reads a public field; the default when the target or field is missing.</summary>
    public static T Get<T>(object target, string field, T fallback = default)
    {
        if (!Alive(target)) return fallback;
        var f = Field(target.GetType(), field);
        return f != null && f.GetValue(target) is T v ? v : fallback;
    }

    /// <summary>Writes a public field when it exists and takes the value.</summary>
    public static void Set(object target, string field, object value)
    {
        if (!Alive(target)) return;
        var f = Field(target.GetType(), field);
        if (f == null) return;
        if (value == null ? !f.FieldType.IsValueType : f.FieldType.IsInstanceOfType(value)) f.SetValue(target, value);
    }

    /// <summary>The first component on the object whose class has this name (null when none).</summary>
    public static Component Component(SceneObject obj, string className)
    {
        if (obj == null) return null;
        foreach (var c in obj.GetComponents<Component>())
            if (c != null && c.GetType().Name == className) return c;
        return null;
    }

    static bool Alive(object target) => target is EngineObject eo ? eo != null : target != null;
}
