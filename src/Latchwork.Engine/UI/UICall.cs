// UICall: one entry of a UI event in content (a button's click, a toggle's or slider's change, a pointer
// event): call method `methodInfoName` of the first `scriptRef` component on `obj`, with the argument field
// that matches the method's parameter. With `useEventValue` the event's own value (the slider's new value,
// the toggle's new state) is passed in place of the float or bool argument. Calls go through the engine's
// method registry; a broken entry is reported once in the debug log and skipped, the others still run.
namespace Latchwork.Engine;

public sealed class UICall : IContentCall
{
    public SceneObject obj;
    /// <summary>The component class to call, by name ("objTranslateRotate").</summary>
    public string scriptRef;
    public string methodInfoName;
    public int intValue;
    public float floatValue;
    public string stringValue;
    public bool boolValue;
    public SceneObject objValue;
    /// <summary>Pass the event's value (slider float, toggle bool) instead of floatValue / boolValue.</summary>
    public bool useEventValue;

    public UICall() { }

    public UICall(SceneObject obj, string scriptRef, string methodInfoName)
    {
        this.obj = obj; this.scriptRef = scriptRef; this.methodInfoName = methodInfoName;
    }

    SceneObject IContentCall.CallTarget => obj;
    string IContentCall.CallClass => scriptRef;
    string IContentCall.CallMethod => methodInfoName;

    /// <summary>A UI call passes an int (or enum), float, string, bool, scene object or a component of it; no asset.</summary>
    string IContentCall.ArgumentProblem(MethodEntry method) => method.Parameter == ParamKind.Asset
        ? $"a UI call cannot pass the {method.ParameterType.Name} that \"{method.Name}\" takes"
        : null;
}

/// <summary>Runs lists of UI calls.</summary>
public static class UICalls
{
    /// <summary>
    /// Calls every entry in order. <paramref name="holder"/> and <paramref name="field"/> name the content path
    /// used in reports ("/Menu/Start Button.onClick[0]"). A call that throws is reported and the rest go on.
    /// </summary>
    public static void Invoke(List<UICall> calls, Component holder, string field, float? eventFloat = null, bool? eventBool = null)
    {
        if (calls == null || calls.Count == 0) return;
        var loop = holder?.gameObject?.scene?.loop ?? EngineLoop.Current;
        if (loop == null) return;
        // A call may change the list (a menu rebuilt by its own button): walk a copy.
        var snapshot = calls.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            if (c == null || c.obj == null) continue;
            string path = $"\"{holder?.gameObject?.Path}\" {holder?.GetType().Name}.{field}[{i}]";
            if (!loop.Methods.TryResolve(c.obj, c.scriptRef, c.methodInfoName, path, out var target, out var method)) continue;
            var args = new CallArgs
            {
                intValue = c.intValue,
                floatValue = c.useEventValue && eventFloat.HasValue ? eventFloat.Value : c.floatValue,
                stringValue = c.stringValue,
                boolValue = c.useEventValue && eventBool.HasValue ? eventBool.Value : c.boolValue,
                objValue = c.objValue,
            };
            if (c.useEventValue && method.Parameter == ParamKind.Int && eventFloat.HasValue) args.intValue = (int)MathF.Round(eventFloat.Value);
            try { method.Invoke(target, args); }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                loop.Log.Error($"Method call at {path}: {c.scriptRef}.{c.methodInfoName} threw {inner.GetType().Name}: {inner.Message}");
            }
        }
    }
}
