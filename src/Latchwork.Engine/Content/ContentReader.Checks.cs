// ContentReader, checks: once a file is read and its references are filled in, every component read from
// it (or changed by its overrides) has its content calls resolved against the component catalogue and its
// own content checks run. Components copied unchanged from a template were checked with the template's
// file, so a problem in a template is found once, in the template.
using System.Collections;

namespace Latchwork.Engine;

internal sealed partial class ContentReader
{
    readonly List<Component> readComponents = new();
    // Marks the components this reading has noted (Component.readMark), so that none is noted twice.
    static int lastMark;
    readonly int mark = Interlocked.Increment(ref lastMark);

    /// <summary>Notes a component whose fields this file set: its calls and checks are this file's.</summary>
    void NoteRead(Component c)
    {
        if (c.readMark == mark) return;
        c.readMark = mark;
        readComponents.Add(c);
    }

    /// <summary>How deep records inside records are searched for content calls (content holds two levels).</summary>
    const int MaxCallNesting = 8;

    void ValidateComponents()
    {
        foreach (var c in readComponents)
        {
            current = c.gameObject;
            var info = ClassInfo.Of(c.GetType());
            foreach (var f in info.CallFields)
            {
                fieldPath.Clear();
                Push(info.Type.Name);
                Push(f.Name);
                CheckCalls(f.GetValue(c), 0);
            }
            fieldPath.Clear();
            if (c is IContentValidation v) v.ValidateContent(new ContentCheck(this, info.Type.Name));
        }
        readComponents.Clear();
        ClearLocation();
    }

    /// <summary>The data asset's own checks (data assets hold no scene objects, so no calls).</summary>
    public void ValidateAsset(DataAsset asset)
    {
        if (asset is IContentValidation v) v.ValidateContent(new ContentCheck(this, asset.GetType().Name));
    }

    void CheckCalls(object value, int depth)
    {
        switch (value)
        {
            case null: return;
            case IContentCall call: CheckCall(call); return;
            case IList list:
                for (int i = 0; i < list.Count; i++)
                {
                    PushIndex(i);
                    CheckCalls(list[i], depth);
                    Pop();
                }
                return;
        }
        if (depth >= MaxCallNesting) return;
        var info = ClassInfo.Of(value.GetType());
        foreach (var f in info.CallFields)
        {
            Push(f.Name);
            CheckCalls(f.GetValue(value), depth + 1);
            Pop();
        }
    }

    void CheckCall(IContentCall call)
    {
        var target = call.CallTarget;
        if (target == null) return; // skipped at run time too
        var method = call.CallMethod;
        string problem;
        if (string.IsNullOrEmpty(method) && call is not UICall) // a UI call always names its method
        {
            ComponentCatalogue.Component(call.CallClass, out problem);
            if (problem != null && problem.StartsWith("unknown", StringComparison.Ordinal))
                problem = $"no component class \"{Quote.Short(call.CallClass)}\"";
        }
        else problem = ComponentCatalogue.ProblemOfCall(call.CallClass, method, call.ArgumentProblem);
        if (problem == null)
        {
            var type = ComponentCatalogue.Component(call.CallClass, out _);
            if (target.GetComponent(type) == null)
                problem = $"\"{PathOf(target)}\" has no \"{call.CallClass}\" component";
        }
        if (problem != null) Fail(problem);
    }
}
