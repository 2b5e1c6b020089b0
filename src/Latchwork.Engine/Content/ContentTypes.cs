// ContentTypes: the classes that content may name by simple class name — components and data assets of
// the registered assemblies (the engine's own assembly always). A name found in two places is an error,
// never a guess.
using System.Reflection;

namespace Latchwork.Engine;

internal static class ContentTypes
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static readonly Dictionary<string, List<Type>> components = new(StringComparer.Ordinal);
    static readonly Dictionary<string, List<Type>> dataAssets = new(StringComparer.Ordinal);

    static ContentTypes() => Register(typeof(ContentTypes).Assembly);

    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.IsNested && !t.IsNestedPublic && !t.IsNestedAssembly) continue;
                if (typeof(Component).IsAssignableFrom(t)) Add(components, t);
                else if (typeof(DataAsset).IsAssignableFrom(t)) Add(dataAssets, t);
            }
        }
    }

    static void Add(Dictionary<string, List<Type>> map, Type t)
    {
        if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>The component class named <paramref name="name"/>; null and a reason when unknown or ambiguous.</summary>
    public static Type Component(string name, out string problem) => Find(components, name, "component", out problem);

    public static Type DataAsset(string name, out string problem) => Find(dataAssets, name, "data asset type", out problem);

    static Type Find(Dictionary<string, List<Type>> map, string name, string what, out string problem)
    {
        problem = null;
        lock (gate)
        {
            if (name != null && map.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"ambiguous {what} \"{name}\" ({string.Join(", ", list.Select(t => t.FullName))})";
                return null;
            }
        }
        problem = $"unknown {what} \"{name}\"";
        return null;
    }
}
