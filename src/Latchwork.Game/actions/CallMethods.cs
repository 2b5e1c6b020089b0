// Method lists: entries that name a scene object, a component class, a method and one argument, called by
// name through the engine's method registry. CallMethods walks a list: call everything, call one entry, ask
// yes/no questions, collect a string, or make the save system's fixed-name calls. An entry without a target
// object is skipped; a configuration error (missing class, method or component, a method that cannot take
// one argument) is reported once in the debug log with the content path of the entry, and only that entry
// is skipped. Each entry remembers what it resolved to, so a call in a running game costs a few checks and
// the method's own delegate.
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Holder of the method-list entry type; as a component it has no fields and no behaviour.</summary>
public class EditorMethodsList : Behaviour
{
    public class MethodsList
    {
        /// <summary>Target object; an entry without one is skipped.</summary>
        public SceneObject obj;
        /// <summary>Component class to call (its name); the call goes to the first component of that class on obj.</summary>
        public string scriptRef;
        public int indexScript;
        public int indexMethod;
        public string methodInfoName;
        public int intValue;
        public float floatValue;
        public string stringValue;
        public SceneObject objValue;
        public AudioClip audioValue;

        // What the entry last resolved to (not content: template copies start without it).
        internal SceneObject resolvedObj;
        internal string resolvedName;
        internal string resolvedClass;
        internal Component resolvedTarget;
        internal MethodEntry resolvedMethod;
        internal Action resolvedAction; // a bound delegate for a method without parameter, the hot path
    }
}

public class CallMethods
{
    /// <summary>Parameter kinds of CheckValueType: 1 int, 2 scene object, 3 string, 4 float, 5 audio clip, 0 other.</summary>
    public const int KindOther = 0, KindInt = 1, KindObject = 2, KindString = 3, KindFloat = 4, KindAudio = 5;

    /// <summary>The component whose list is walked and the field holding it, for the content path in reports.</summary>
    readonly Component owner;
    readonly string field;

    public CallMethods() { }

    public CallMethods(Component owner, string field = "methodsList")
    {
        this.owner = owner;
        this.field = field;
    }

    /// <summary>The parameter kind of a method's first parameter.</summary>
    public int CheckValueType(MethodEntry param)
    {
        if (param == null || param.ParameterCount == 0) return KindOther;
        var t = param.ParameterType;
        if (t == typeof(int)) return KindInt;
        if (t == typeof(SceneObject)) return KindObject;
        if (t == typeof(string)) return KindString;
        if (t == typeof(float)) return KindFloat;
        if (t == typeof(AudioClip)) return KindAudio;
        return KindOther;
    }

    string PathOf(int index, EditorMethodsList.MethodsList e)
    {
        string where = owner != null ? $"\"{owner.gameObject?.Path}\" {owner.GetType().Name}.{field ?? "methodsList"}" : "method list";
        return $"{where}[{index}] ({e.scriptRef}.{e.methodInfoName})";
    }

    /// <summary>Resolves entry <paramref name="e"/> for method <paramref name="methodName"/>; false (reported once) on a configuration error.</summary>
    bool Resolve(EditorMethodsList.MethodsList e, int index, string methodName, out Component target, out MethodEntry method)
    {
        if (ReferenceEquals(e.resolvedObj, e.obj) && e.resolvedTarget != null && e.resolvedMethod != null &&
            ReferenceEquals(e.resolvedName, methodName) && ReferenceEquals(e.resolvedClass, e.scriptRef))
        {
            target = e.resolvedTarget;
            method = e.resolvedMethod;
            return true;
        }
        var loop = EngineLoop.Current;
        target = null;
        method = null;
        if (loop == null) return false;
        if (!loop.Methods.TryResolve(e.obj, e.scriptRef, methodName, PathOf(index, e), out target, out method)) return false;
        e.resolvedObj = e.obj;
        e.resolvedName = methodName;
        e.resolvedClass = e.scriptRef;
        e.resolvedTarget = target;
        e.resolvedMethod = method;
        e.resolvedAction = null;
        if (method.ParameterCount == 0)
        {
            var mi = method.DeclaringClass.GetMethod(method.Name, Type.EmptyTypes);
            if (mi != null && mi.ReturnType == typeof(void) && !mi.IsStatic)
                e.resolvedAction = (Action)Delegate.CreateDelegate(typeof(Action), target, mi);
        }
        return true;
    }

    CallArgs ArgsFor(EditorMethodsList.MethodsList e, int kind) => kind switch
    {
        KindInt => new CallArgs { intValue = e.intValue },
        KindObject => new CallArgs { objValue = e.objValue },
        KindString => new CallArgs { stringValue = e.stringValue },
        KindFloat => new CallArgs { floatValue = e.floatValue },
        KindAudio => new CallArgs { assetValue = e.audioValue },
        _ => default,
    };

    static CallArgs StringArg(string s) => new() { stringValue = s };

    bool SafeInvoke(MethodEntry method, Component target, in CallArgs args, int index, EditorMethodsList.MethodsList e, out object result)
    {
        try
        {
            result = method.Invoke(target, args);
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogError($"Method call at {PathOf(index, e)} failed: {ex.Message}");
            result = null;
            return false;
        }
    }

    /// <summary>Calls entry <paramref name="i"/> with the argument its parameter kind asks for (kind 0: nothing is called).</summary>
    void CallEntry(EditorMethodsList.MethodsList e, int i)
    {
        if (e == null || e.obj == null) return;
        if (!Resolve(e, i, e.methodInfoName, out var target, out var method)) return;
        if (e.resolvedAction != null)
        {
            try { e.resolvedAction(); }
            catch (Exception ex) { Debug.LogError($"Method call at {PathOf(i, e)} failed: {ex.Message}"); }
            return;
        }
        if (method.ParameterCount == 0) { SafeInvoke(method, target, default, i, e, out _); return; }
        int kind = CheckValueType(method);
        if (kind == KindOther) return;
        SafeInvoke(method, target, ArgsFor(e, kind), i, e, out _);
    }

    /// <summary>Calls every entry; return values are ignored.</summary>
    public void Call_A_Method(List<EditorMethodsList.MethodsList> methodsList)
    {
        if (methodsList == null) return;
        for (int i = 0; i < methodsList.Count; i++) CallEntry(methodsList[i], i);
    }

    /// <summary>Calls entry <paramref name="value"/> only; an index outside the list calls nothing.</summary>
    public void Call_A_Specific_Method(List<EditorMethodsList.MethodsList> methodsList, int value)
    {
        if (methodsList == null || value < 0 || value >= methodsList.Count) return;
        CallEntry(methodsList[value], value);
    }

    /// <summary>Asks every bool method in order; false at the first false, true otherwise (also for an empty list).</summary>
    public bool Call_A_Method_Only_Boolean(List<EditorMethodsList.MethodsList> methodsList)
    {
        if (methodsList == null) return true;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var e = methodsList[i];
            if (e == null || e.obj == null) continue;
            if (!Resolve(e, i, e.methodInfoName, out var target, out var method)) continue;
            if (method.Return != ReturnKind.Bool || method.ParameterCount != 0) continue;
            if (SafeInvoke(method, target, default, i, e, out var r) && r is false) return false;
        }
        return true;
    }

    /// <summary>Asks entry <paramref name="value"/>; true for an absent target, a missing entry or a non-bool method (reported).</summary>
    public bool Call_One_Bool_Method(List<EditorMethodsList.MethodsList> methodsList, int value)
    {
        if (methodsList == null || value < 0 || value >= methodsList.Count)
        {
            Debug.LogWarning($"Call_One_Bool_Method : no entry {value} in the method list ({methodsList?.Count ?? 0} entries)");
            return true;
        }
        var e = methodsList[value];
        if (e == null || e.obj == null) return true;
        if (!Resolve(e, value, e.methodInfoName, out var target, out var method)) return true;
        if (method.Return != ReturnKind.Bool || method.ParameterCount != 0)
        {
            Debug.Log(e.methodInfoName + " is not a boolean Method");
            return true;
        }
        return !SafeInvoke(method, target, default, value, e, out var r) || r is not false;
    }

    /// <summary>The value of the last string method of the list, or <paramref name="defaultResult"/>.</summary>
    public string Call_A_Method_Only_String(List<EditorMethodsList.MethodsList> methodsList, string defaultResult) =>
        CollectString(methodsList, defaultResult, null);

    /// <summary>As Call_A_Method_Only_String, always calling "ReturnSaveData".</summary>
    public string Call_A_Method_Only_String_SaveData(List<EditorMethodsList.MethodsList> methodsList, string defaultResult) =>
        CollectString(methodsList, defaultResult, "ReturnSaveData");

    string CollectString(List<EditorMethodsList.MethodsList> methodsList, string defaultResult, string fixedName)
    {
        string result = defaultResult;
        if (methodsList == null) return result;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var e = methodsList[i];
            if (e == null || e.obj == null || string.IsNullOrEmpty(e.scriptRef)) continue;
            if (!Resolve(e, i, fixedName ?? e.methodInfoName, out var target, out var method)) continue;
            if (method.Return != ReturnKind.String || method.ParameterCount != 0) continue;
            if (SafeInvoke(method, target, default, i, e, out var r)) result = (string)r;
        }
        return result;
    }

    /// <summary>Calls "saveSystemInitGameObject" of every entry's class with <paramref name="s_Value"/>.</summary>
    public void Call_A_Method_ObjectLoadData(List<EditorMethodsList.MethodsList> methodsList, string s_Value) =>
        CallWithString(methodsList, "saveSystemInitGameObject", s_Value);

    /// <summary>Calls "F_ResetPuzzle" of every entry's class, without argument.</summary>
    public void Call_A_Method_F_ResetPuzzle(List<EditorMethodsList.MethodsList> methodsList, string s_Value)
    {
        if (methodsList == null) return;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var e = methodsList[i];
            if (e == null || e.obj == null) continue;
            if (!Resolve(e, i, "F_ResetPuzzle", out var target, out var method)) continue;
            if (method.ParameterCount != 0)
            {
                Debug.LogWarning($"Method call at {PathOf(i, e)}: F_ResetPuzzle must take no parameter; skipped");
                continue;
            }
            SafeInvoke(method, target, default, i, e, out _);
        }
    }

    /// <summary>Calls every entry's own method with the single string <paramref name="s_Value"/>.</summary>
    public void Call_A_Method_WithSpecificStringArgument(List<EditorMethodsList.MethodsList> methodsList, string s_Value) =>
        CallWithString(methodsList, null, s_Value);

    void CallWithString(List<EditorMethodsList.MethodsList> methodsList, string fixedName, string s_Value)
    {
        if (methodsList == null) return;
        for (int i = 0; i < methodsList.Count; i++)
        {
            var e = methodsList[i];
            if (e == null || e.obj == null) continue;
            if (!Resolve(e, i, fixedName ?? e.methodInfoName, out var target, out var method)) continue;
            if (method.ParameterType != typeof(string))
            {
                Debug.LogWarning($"Method call at {PathOf(i, e)}: {method.Name} must take one string; skipped");
                continue;
            }
            SafeInvoke(method, target, StringArg(s_Value), i, e, out _);
        }
    }
}
