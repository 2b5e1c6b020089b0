// MethodRegistry: calls component methods by class name and method name, the way content wires behaviour
// (UI clicks, toggle and slider changes, pointer events, the game's method lists). The method tables are the
// component catalogue's (built by reflection once per class, cached as typed delegates), so a call costs one
// dictionary look-up plus a couple of delegate calls. Each engine keeps its own record of reported problems:
// a call that names a missing class, method or component is written to the debug log once, with the content
// path that holds it, and skipped.
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Latchwork.Engine;

/// <summary>What a method takes as its single argument.</summary>
public enum ParamKind
{
    /// <summary>No parameter.</summary>
    None,
    Int,
    Float,
    String,
    Bool,
    /// <summary>A scene object (the call's object argument).</summary>
    Object,
    /// <summary>A component of the parameter's type, taken from the call's object argument.</summary>
    Component,
    /// <summary>An asset (clip, sprite, text list...), passed as the call's asset argument.</summary>
    Asset,
    /// <summary>An enum, passed as the call's integer argument.</summary>
    Enum,
    /// <summary>Any other type, or more than one parameter: the method cannot be called by name.</summary>
    Unsupported,
}

/// <summary>What a method returns.</summary>
public enum ReturnKind { Void, Bool, String, Int, Float, Other }

/// <summary>The argument values of one call; the method's parameter kind picks the one passed.</summary>
public struct CallArgs
{
    public int intValue;
    public float floatValue;
    public string stringValue;
    public bool boolValue;
    public SceneObject objValue;
    public object assetValue;
}

/// <summary>One public method of a component class, with cached invokers.</summary>
public sealed class MethodEntry
{
    public string Name { get; internal init; }
    public Type DeclaringClass { get; internal init; }
    public int ParameterCount { get; internal init; }
    public ParamKind Parameter { get; internal init; }
    public Type ParameterType { get; internal init; }
    public ReturnKind Return { get; internal init; }
    public Type ReturnType { get; internal init; }

    /// <summary>False for methods with more than one parameter or a parameter kind that cannot be passed.</summary>
    public bool IsCallable => Parameter != ParamKind.Unsupported;

    /// <summary>The reflected method the delegates were made from (kept for binding to one target).</summary>
    internal MethodInfo Info { get; init; }

    internal Func<Component, CallArgs, object> invokeAny;
    internal Func<Component, CallArgs, bool> invokeBool;
    internal Func<Component, CallArgs, string> invokeString;

    /// <summary>Calls the method; the return value is boxed (null for void methods).</summary>
    public object Invoke(Component target, in CallArgs args) => invokeAny(target, args);

    /// <summary>Calls a bool method (Return == Bool); other methods throw.</summary>
    public bool InvokeBool(Component target, in CallArgs args) =>
        (invokeBool ?? throw new InvalidOperationException($"{DeclaringClass.Name}.{Name} does not return bool"))(target, args);

    /// <summary>Calls a string method (Return == String); other methods throw.</summary>
    public string InvokeString(Component target, in CallArgs args) =>
        (invokeString ?? throw new InvalidOperationException($"{DeclaringClass.Name}.{Name} does not return string"))(target, args);

    /// <summary>
    /// A delegate of type <typeparamref name="D"/> bound to <paramref name="target"/> (a component of the
    /// method's class): Action for a void method without parameter, Func&lt;bool&gt; or Func&lt;string&gt; for a
    /// query, Action&lt;int&gt; and the like for one parameter. Null when the method's shape does not fit D, so a
    /// caller can keep the one delegate that costs no more than a direct call.
    /// </summary>
    public D Bind<D>(Component target) where D : Delegate
    {
        if (Info == null || target == null || !DeclaringClass.IsInstanceOfType(target)) return null;
        try { return Info.CreateDelegate<D>(target); }
        catch (ArgumentException) { return null; }
    }

    public override string ToString() => $"{DeclaringClass.Name}.{Name}({Parameter}) -> {Return}";
}

/// <summary>The callable methods of one component class, by name.</summary>
public sealed class ClassMethods
{
    public Type Type { get; }
    readonly Dictionary<string, MethodEntry> methods;

    internal ClassMethods(Type type, Dictionary<string, MethodEntry> methods) { Type = type; this.methods = methods; }

    public MethodEntry Find(string methodName) =>
        methodName != null && methods.TryGetValue(methodName, out var m) ? m : null;

    public IEnumerable<MethodEntry> All => methods.Values;
}

public sealed class MethodRegistry
{
    readonly DebugLog log;
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public MethodRegistry(DebugLog log) { this.log = log; }

    /// <summary>Makes the component classes of an assembly callable by name (the component catalogue's registration).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (assembly != null) ComponentCatalogue.Register(assembly);
    }

    /// <summary>The component class with this exact name, or null (also when two registered classes share it).</summary>
    public static Type FindClass(string className) => ComponentCatalogue.Component(className, out _);

    /// <summary>The callable methods of a component class (built on first use, then cached).</summary>
    public static ClassMethods MethodsOf(Type type) => ComponentCatalogue.MethodsOf(type);

    /// <summary>The method of the named class, or null when the class or the method does not exist.</summary>
    public static MethodEntry Find(string className, string methodName) => ComponentCatalogue.FindMethod(className, methodName);

    /// <summary>
    /// Resolves a call: the first component of class <paramref name="className"/> on <paramref name="obj"/> and
    /// its method <paramref name="methodName"/>. An absent object answers false silently (objects may be gone at
    /// run time); a missing or ambiguous class, a missing method or component, or a method that cannot take one
    /// argument, is reported once for <paramref name="contentPath"/> and answers false.
    /// </summary>
    public bool TryResolve(SceneObject obj, string className, string methodName, string contentPath,
        out Component target, out MethodEntry method)
    {
        target = null;
        method = null;
        if (obj == null) return false;
        var problem = ComponentCatalogue.ProblemOfCall(className, methodName);
        if (problem != null)
        {
            ReportOnce(contentPath, problem);
            return false;
        }
        var type = ComponentCatalogue.Component(className, out _);
        target = obj.GetComponent(type);
        if (target == null)
        {
            ReportOnce(contentPath, $"\"{obj.Path}\" has no \"{className}\" component");
            return false;
        }
        method = ComponentCatalogue.MethodsOf(type).Find(methodName);
        return true;
    }

    /// <summary>Writes a problem of a content call to the debug log, once per content path and problem.</summary>
    public void ReportOnce(string contentPath, string problem)
    {
        if (reported.Add(contentPath + "\n" + problem))
            log.Error($"Method call at {contentPath}: {problem}; the call is skipped");
    }
}

/// <summary>Builds the callable-method table of one component class (the component catalogue caches it).</summary>
internal static class MethodTable
{
    // ---- building the tables ----

    static readonly HashSet<Type> engineBases = new() { typeof(object), typeof(EngineObject), typeof(Component), typeof(Behaviour) };

    internal static ClassMethods Build(Type type)
    {
        var byName = new Dictionary<string, MethodEntry>(StringComparer.Ordinal);
        var flags = BindingFlags.Instance | BindingFlags.Public;
        // Of several overloads the callable one with the fewest parameters wins (content names a method only).
        var candidates = type.GetMethods(flags)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && !engineBases.Contains(m.DeclaringType))
            .OrderBy(m => m.GetParameters().Length);
        foreach (var m in candidates)
        {
            var entry = Describe(type, m);
            if (byName.TryGetValue(m.Name, out var existing) && (existing.IsCallable || !entry.IsCallable)) continue;
            byName[m.Name] = entry;
        }
        return new ClassMethods(type, byName);
    }

    static ParamKind KindOf(Type p)
    {
        if (p == typeof(int)) return ParamKind.Int;
        if (p == typeof(float)) return ParamKind.Float;
        if (p == typeof(string)) return ParamKind.String;
        if (p == typeof(bool)) return ParamKind.Bool;
        if (p == typeof(SceneObject)) return ParamKind.Object;
        if (typeof(Component).IsAssignableFrom(p)) return ParamKind.Component;
        if (typeof(IAsset).IsAssignableFrom(p)) return ParamKind.Asset;
        if (p.IsEnum) return ParamKind.Enum;
        return ParamKind.Unsupported;
    }

    static ReturnKind ReturnOf(Type r)
    {
        if (r == typeof(void)) return ReturnKind.Void;
        if (r == typeof(bool)) return ReturnKind.Bool;
        if (r == typeof(string)) return ReturnKind.String;
        if (r == typeof(int)) return ReturnKind.Int;
        if (r == typeof(float)) return ReturnKind.Float;
        return ReturnKind.Other;
    }

    static MethodEntry Describe(Type type, MethodInfo m)
    {
        var ps = m.GetParameters();
        var kind = ps.Length switch
        {
            0 => ParamKind.None,
            1 when !ps[0].ParameterType.IsByRef => KindOf(ps[0].ParameterType),
            _ => ParamKind.Unsupported,
        };
        var entry = new MethodEntry
        {
            Info = m,
            Name = m.Name,
            DeclaringClass = type,
            ParameterCount = ps.Length,
            Parameter = kind,
            ParameterType = ps.Length == 1 ? ps[0].ParameterType : null,
            Return = ReturnOf(m.ReturnType),
            ReturnType = m.ReturnType,
        };
        if (kind == ParamKind.Unsupported) return entry;
        var declaring = m.DeclaringType;
        var ret = m.ReturnType == typeof(void) ? typeof(Void) : m.ReturnType;
        MethodInfo binder = kind == ParamKind.None
            ? typeof(MethodTable).GetMethod(nameof(Bind0), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, ret)
            : typeof(MethodTable).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, ps[0].ParameterType, ret);
        binder.Invoke(null, new object[] { m, entry, kind });
        return entry;
    }

    /// <summary>Stands for "no return value" in the generic binders.</summary>
    struct Void { }

    static void Bind0<T, R>(MethodInfo m, MethodEntry entry, ParamKind kind) where T : class
    {
        if (typeof(R) == typeof(Void))
        {
            var act = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), m);
            entry.invokeAny = (c, _) => { act((T)(object)c); return null; };
            return;
        }
        var f = (Func<T, R>)Delegate.CreateDelegate(typeof(Func<T, R>), m);
        Finish<T, R>(entry, (c, _) => f((T)(object)c));
    }

    static void Bind1<T, P, R>(MethodInfo m, MethodEntry entry, ParamKind kind) where T : class
    {
        // Plain argument kinds read their field directly; the others go through a small converter.
        bool plain = kind is ParamKind.Int or ParamKind.Float or ParamKind.String or ParamKind.Bool or ParamKind.Object;
        var arg = plain ? null : ArgumentOf<P>(kind);
        if (typeof(R) == typeof(Void))
        {
            var act = (Action<T, P>)Delegate.CreateDelegate(typeof(Action<T, P>), m);
            entry.invokeAny = plain
                ? (c, a) => { act((T)(object)c, Plain<P>(ref a)); return null; }
                : (c, a) => { act((T)(object)c, arg(a)); return null; };
            return;
        }
        var f = (Func<T, P, R>)Delegate.CreateDelegate(typeof(Func<T, P, R>), m);
        Finish<T, R>(entry, plain ? (c, a) => f((T)(object)c, Plain<P>(ref a)) : (c, a) => f((T)(object)c, arg(a)));
    }

    /// <summary>The argument field of a plain kind, without boxing (the type checks fold away per kind).</summary>
    static P Plain<P>(ref CallArgs a)
    {
        if (typeof(P) == typeof(int)) return Unsafe.As<int, P>(ref a.intValue);
        if (typeof(P) == typeof(float)) return Unsafe.As<float, P>(ref a.floatValue);
        if (typeof(P) == typeof(bool)) return Unsafe.As<bool, P>(ref a.boolValue);
        if (typeof(P) == typeof(string)) return Unsafe.As<string, P>(ref a.stringValue);
        return Unsafe.As<SceneObject, P>(ref a.objValue);
    }

    static void Finish<T, R>(MethodEntry entry, Func<Component, CallArgs, R> call)
    {
        entry.invokeAny = typeof(R).IsValueType ? (c, a) => call(c, a) : (Func<Component, CallArgs, object>)(object)call;
        if (call is Func<Component, CallArgs, bool> b) entry.invokeBool = b;
        if (call is Func<Component, CallArgs, string> s) entry.invokeString = s;
    }

    static Func<CallArgs, P> ArgumentOf<P>(ParamKind kind)
    {
        object getter = kind switch
        {
            ParamKind.Int => new Func<CallArgs, int>(a => a.intValue),
            ParamKind.Float => new Func<CallArgs, float>(a => a.floatValue),
            ParamKind.String => new Func<CallArgs, string>(a => a.stringValue),
            ParamKind.Bool => new Func<CallArgs, bool>(a => a.boolValue),
            ParamKind.Object => new Func<CallArgs, SceneObject>(a => a.objValue),
            ParamKind.Component => new Func<CallArgs, P>(a => a.objValue == null ? default : (P)(object)a.objValue.GetComponent(typeof(P))),
            ParamKind.Asset => new Func<CallArgs, P>(a => a.assetValue is P p ? p : default),
            ParamKind.Enum => new Func<CallArgs, P>(a => (P)Enum.ToObject(typeof(P), a.intValue)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        return (Func<CallArgs, P>)getter;
    }
}
