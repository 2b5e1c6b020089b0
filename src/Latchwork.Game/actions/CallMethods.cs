// Method lists: entries that name a scene object, a component class, a method and one argument, called by
// name through the engine's method registry. CallMethods walks a list: call everything, call one entry, ask
// yes/no questions, collect a string, or make the save system's fixed-name calls. An entry without a target
// object is skipped; a configuration error (missing class, method or component, a method that cannot take
// one argument) is reported once in the debug log with the content path of the entry, and only that entry
// is skipped. Each entry is resolved once to delegates bound to its target component (its own method only;
// the save system's fixed names are looked up each time), and resolved again only when that component has
// been destroyed or the entry names another object, so a call in a running game costs two plain field reads
// and the delegate call, without allocation.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>Holder of the method-list entry type; as a component it has no fields and no behaviour.</summary>
public class EditorMethodsList : Behaviour
{
    public class MethodsList : IContentCall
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

        // What the entry's own method resolved to (not content: template copies start without it). The
        // delegates are bound to boundTarget; they are valid while that component is not destroyed and the
        // entry still names the same object.
        internal SceneObject boundObj;
        internal string boundClass;
        internal string boundName;
        internal Component boundTarget;
        internal MethodEntry boundMethod;
        /// <summary>Call_A_Method's call with the entry's argument; null when it goes through the registry.</summary>
        internal Action boundCall;
        /// <summary>A bool method without parameter.</summary>
        internal Func<bool> boundBool;
        /// <summary>A string method without parameter.</summary>
        internal Func<string> boundString;

        SceneObject IContentCall.CallTarget => obj;
        string IContentCall.CallClass => scriptRef;
        /// <summary>Empty for the lists whose owner names the method (the save calls "ReturnSaveData" and the like).</summary>
        string IContentCall.CallMethod => methodInfoName;

        /// <summary>An entry passes an int, float, string, scene object or audio clip; a method taking anything else is never called.</summary>
        string IContentCall.ArgumentProblem(MethodEntry method) =>
            method.Parameter == ParamKind.None || new CallMethods().CheckValueType(method) != CallMethods.KindOther
                ? null
                : $"a method-list entry cannot pass the {method.ParameterType.Name} that \"{method.Name}\" takes (int, float, string, scene object or audio clip)";

        /// <summary>The bound delegates still hold: the target component is alive and the entry still names the
        /// object they were bound for (two plain field reads, no overloaded comparison). Entries are never
        /// changed at run time, so the class and method names are compared only when an entry is resolved.</summary>
        internal bool IsBound
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                var t = boundTarget;
                return t is not null && !t.IsDestroyed && ReferenceEquals(boundObj, obj);
            }
        }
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

    /// <summary>The parameter kind of a method's first parameter, read from the component catalogue's description of it.</summary>
    public int CheckValueType(MethodEntry param)
    {
        if (param == null) return KindOther;
        return param.Parameter switch
        {
            ParamKind.Int => KindInt,
            ParamKind.Object => KindObject,
            ParamKind.String => KindString,
            ParamKind.Float => KindFloat,
            ParamKind.Asset when param.ParameterType == typeof(AudioClip) => KindAudio,
            _ => KindOther,
        };
    }

    string PathOf(int index, EditorMethodsList.MethodsList e)
    {
        string where = owner != null ? $"\"{owner.gameObject?.Path}\" {owner.GetType().Name}.{field ?? "methodsList"}" : "method list";
        return $"{where}[{index}] ({e.scriptRef}.{e.methodInfoName})";
    }

    /// <summary>Resolves entry <paramref name="e"/> for method <paramref name="methodName"/>; false (reported once) on a configuration error.</summary>
    bool Resolve(EditorMethodsList.MethodsList e, int index, string methodName, out Component target, out MethodEntry method)
    {
        bool own = string.Equals(methodName, e.methodInfoName, StringComparison.Ordinal);
        if (own && e.IsBound && ReferenceEquals(e.boundClass, e.scriptRef) && ReferenceEquals(e.boundName, e.methodInfoName))
        {
            target = e.boundTarget;
            method = e.boundMethod;
            return true;
        }
        var loop = EngineLoop.Current;
        target = null;
        method = null;
        if (loop == null) return false;
        if (!loop.Methods.TryResolve(e.obj, e.scriptRef, methodName, PathOf(index, e), out target, out method)) return false;
        if (own) Bind(e, target, method);
        return true;
    }

    /// <summary>Caches delegates bound to <paramref name="target"/> for the entry's own method (the catalogue's binding).</summary>
    void Bind(EditorMethodsList.MethodsList e, Component target, MethodEntry method)
    {
        e.boundObj = e.obj;
        e.boundClass = e.scriptRef;
        e.boundName = e.methodInfoName;
        e.boundTarget = target;
        e.boundMethod = method;
        e.boundCall = null;
        e.boundBool = null;
        e.boundString = null;
        if (method.Parameter == ParamKind.None)
        {
            switch (method.Return)
            {
                case ReturnKind.Void: e.boundCall = method.Bind<Action>(target); break;
                case ReturnKind.Bool:
                    if (method.Bind<Func<bool>>(target) is { } fb) { e.boundBool = fb; e.boundCall = () => fb(); }
                    break;
                case ReturnKind.String:
                    if (method.Bind<Func<string>>(target) is { } fs) { e.boundString = fs; e.boundCall = () => fs(); }
                    break;
            }
            return; // other return kinds go through the registry's own invoker
        }
        if (method.Return != ReturnKind.Void) return;
        switch (CheckValueType(method))
        {
            case KindInt: if (method.Bind<Action<int>>(target) is { } di) e.boundCall = () => di(e.intValue); break;
            case KindObject: if (method.Bind<Action<SceneObject>>(target) is { } d) e.boundCall = () => d(e.objValue); break;
            case KindString: if (method.Bind<Action<string>>(target) is { } ds) e.boundCall = () => ds(e.stringValue); break;
            case KindFloat: if (method.Bind<Action<float>>(target) is { } df) e.boundCall = () => df(e.floatValue); break;
            case KindAudio: if (method.Bind<Action<AudioClip>>(target) is { } da) e.boundCall = () => da(e.audioValue); break;
        }
    }

    void Failed(int index, EditorMethodsList.MethodsList e, Exception ex) =>
        Debug.LogError($"Method call at {PathOf(index, e)} failed: {ex.Message}");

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
            Failed(index, e, ex);
            result = null;
            return false;
        }
    }

    /// <summary>Calls entry <paramref name="i"/> with the argument its parameter kind asks for (kind 0: nothing is called).</summary>
    void CallEntry(EditorMethodsList.MethodsList e, int i)
    {
        if (e == null) return;
        var call = e.boundCall;
        if (call != null && e.IsBound)
        {
            try { call(); }
            catch (Exception ex) { Failed(i, e, ex); }
            return;
        }
        if (e.obj == null) return;
        if (!Resolve(e, i, e.methodInfoName, out var target, out var method)) return;
        if (e.boundCall != null)
        {
            try { e.boundCall(); }
            catch (Exception ex) { Failed(i, e, ex); }
            return;
        }
        if (method.ParameterCount == 0) { SafeInvoke(method, target, default, i, e, out _); return; }
        int kind = CheckValueType(method);
        if (kind == KindOther) return;
        SafeInvoke(method, target, ArgsFor(e, kind), i, e, out _);
    }

    /// <summary>Calls every entry; return values are ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call_A_Method(List<EditorMethodsList.MethodsList> methodsList)
    {
        if (methodsList == null) return;
        // `walking` tells which entry is running; it is put back afterwards, since a method called by a list may
        // walk another list of this same CallMethods.
        int outer = walking;
        WalkGuarded(methodsList);
        walking = outer;
    }

    /// <summary>
    /// The handler sits here, around one plain call: inside the walk's loop it would cost as much as the call
    /// itself. A method that throws is reported with its entry's content path and the walk goes on with the next
    /// entry.
    /// </summary>
    void WalkGuarded(List<EditorMethodsList.MethodsList> methodsList)
    {
        try { Walk(methodsList, 0); }
        catch (Exception ex) { Recover(methodsList, ex); }
    }

    /// <summary>Reports the entry that threw and walks on from the next one, as often as entries throw.</summary>
    void Recover(List<EditorMethodsList.MethodsList> methodsList, Exception ex)
    {
        while (true)
        {
            int failed = walking;
            if ((uint)failed < (uint)methodsList.Count) Failed(failed, methodsList[failed], ex);
            else Debug.LogError($"Method call in a method list failed: {ex.Message}");
            try
            {
                Walk(methodsList, failed + 1);
                return;
            }
            catch (Exception next) { ex = next; }
        }
    }

    int walking;

    /// <summary>
    /// The hot path: a delegate bound to the entry's component, guarded by two plain field reads. Entries that are
    /// not bound yet go through CallEntry. Entries are never added or removed at run time, so the list's storage
    /// is read directly.
    /// </summary>
    void Walk(List<EditorMethodsList.MethodsList> methodsList, int from)
    {
        var entries = CollectionsMarshal.AsSpan(methodsList);
        for (int i = from; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e == null) continue;
            walking = i;
            var call = e.boundCall;
            if (call != null && e.IsBound) call();
            else CallEntry(e, i);
        }
    }

    /// <summary>Calls entry <paramref name="value"/> only; an index outside the list calls nothing.</summary>
    public void Call_A_Specific_Method(List<EditorMethodsList.MethodsList> methodsList, int value)
    {
        if (methodsList == null || value < 0 || value >= methodsList.Count) return;
        CallEntry(methodsList[value], value);
    }

    /// <summary>Asks a resolved bool method without parameter; a method that throws answers true (reported).</summary>
    bool AskBool(EditorMethodsList.MethodsList e, int i, Component target, MethodEntry method)
    {
        var f = e.boundBool;
        if (f == null) return !SafeInvoke(method, target, default, i, e, out var r) || r is not false;
        try { return f(); }
        catch (Exception ex) { Failed(i, e, ex); return true; }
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
            if (!AskBool(e, i, target, method)) return false;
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
        return AskBool(e, value, target, method);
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
