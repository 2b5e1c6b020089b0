// ComponentCatalogue: the one place that knows the classes content may name. It maps a simple class name to
// its component or data-asset type (a name found in two registered classes is an error wherever it is used:
// the content binder, UI calls and method lists alike), lists the fields content may bind on a class and the
// methods content may call by name, each cached with its typed delegates. Everything is built by reflection
// once per class and then only read; the engine's own assembly is always registered.
using System.Collections.Concurrent;
using System.Reflection;

namespace Latchwork.Engine;

public static class ComponentCatalogue
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    // Replaced whole on registration, so look-ups read them without a lock.
    static Dictionary<string, Type[]> components = new(StringComparer.Ordinal);
    static Dictionary<string, Type[]> dataAssets = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<Type, ClassMethods> methodTables = new();
    static readonly ConcurrentDictionary<Type, ClassInfo> fieldTables = new();
    static readonly ConcurrentDictionary<Type, FieldInfo[]> contentFields = new();

    static ComponentCatalogue() => Register(typeof(Component).Assembly);

    /// <summary>Makes the component and data-asset classes of <paramref name="assembly"/> available by class name.</summary>
    /// <remarks>
    /// A class is named by content when it is public or internal (nested in such classes only), not abstract and not generic, and derives
    /// from Component or DataAsset. Registering an assembly twice changes nothing.
    /// </remarks>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            var comps = new Dictionary<string, Type[]>(components, StringComparer.Ordinal);
            var datas = new Dictionary<string, Type[]>(dataAssets, StringComparer.Ordinal);
            foreach (var t in types)
            {
                if (!t.IsClass || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (!Nameable(t)) continue;
                if (typeof(Component).IsAssignableFrom(t)) Add(comps, t);
                else if (typeof(DataAsset).IsAssignableFrom(t)) Add(datas, t);
            }
            components = comps;
            dataAssets = datas;
        }
    }

    /// <summary>Top-level classes, and nested ones whose every enclosing class is public or internal too: a class
    /// kept private to a test or a helper never takes a name that content uses.</summary>
    static bool Nameable(Type t)
    {
        for (; t.IsNested; t = t.DeclaringType)
            if (!t.IsNestedPublic && !t.IsNestedAssembly) return false;
        return true;
    }

    static void Add(Dictionary<string, Type[]> map, Type t) =>
        map[t.Name] = map.TryGetValue(t.Name, out var list) ? list.Append(t).ToArray() : new[] { t };

    /// <summary>The component class named <paramref name="name"/>; null and the reason when it is unknown or ambiguous.</summary>
    public static Type Component(string name, out string problem) => Find(components, name, "component", out problem);

    /// <summary>The data-asset class named <paramref name="name"/>; null and the reason when it is unknown or ambiguous.</summary>
    public static Type DataAsset(string name, out string problem) => Find(dataAssets, name, "data asset type", out problem);

    static Type Find(Dictionary<string, Type[]> map, string name, string what, out string problem)
    {
        problem = null;
        if (name != null && map.TryGetValue(name, out var list))
        {
            if (list.Length == 1) return list[0];
            problem = $"ambiguous {what} \"{Quote.Short(name)}\" ({string.Join(", ", list.Select(t => t.FullName))})";
            return null;
        }
        problem = $"unknown {what} \"{Quote.Short(name)}\"";
        return null;
    }

    /// <summary>The methods of a component class that content may call by name (built on first use, then cached).</summary>
    public static ClassMethods MethodsOf(Type type) => methodTables.GetOrAdd(type, MethodTable.Build);

    /// <summary>The method of the named class, or null when the class is unknown or ambiguous or has no such method.</summary>
    public static MethodEntry FindMethod(string className, string methodName)
    {
        var t = Component(className, out _);
        return t == null ? null : MethodsOf(t).Find(methodName);
    }

    /// <summary>The fields content may set on <paramref name="type"/>, by exact name (public fields and [ContentField] fields).</summary>
    public static IEnumerable<FieldInfo> BindableFields(Type type) => Fields(type).Fields.Values.Select(f => f.Field);

    internal static ClassInfo Fields(Type type) => fieldTables.GetOrAdd(type, static t => new ClassInfo(t));

    /// <summary>
    /// The content fields of a class, most derived first: its public fields and fields marked [ContentField],
    /// up to the engine's base classes. Content binds them by name and a template copy carries them over.
    /// </summary>
    internal static FieldInfo[] ContentFields(Type type) => contentFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic || f.GetCustomAttribute<ContentFieldAttribute>() != null) list.Add(f);
            }
        return list.ToArray();
    });

    /// <summary>
    /// Checks that a content call (a UI call or a method-list entry) can be made: the class is known and
    /// unambiguous, it has the method, and the method takes no parameter or one that the call can pass.
    /// Answers null when it can, otherwise the problem in words.
    /// </summary>
    public static string ProblemOfCall(string className, string methodName, Func<MethodEntry, string> argumentProblem = null)
    {
        var type = Component(className, out var problem);
        if (type == null)
            return problem.StartsWith("unknown", StringComparison.Ordinal) ? $"no component class \"{Quote.Short(className)}\"" : problem;
        var method = MethodsOf(type).Find(methodName);
        if (method == null) return $"class \"{Quote.Short(className)}\" has no public method \"{Quote.Short(methodName)}\"";
        if (!method.IsCallable)
            return $"\"{className}.{methodName}\" cannot be called by name (it must take no parameter or one int, float, string, bool, object, component or asset)";
        return argumentProblem?.Invoke(method);
    }
}
