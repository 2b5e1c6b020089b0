// ContentChecks: what a load checks once a file is read and its references are filled in, the same in a
// start and in `check`. Every content call (a UI call, a method-list entry) is resolved against the
// component catalogue: its class, its method and the kind of argument it passes. A component or data asset
// may add checks of its own (IContentValidation): an input axis it names, a resource it will load.
using System.Diagnostics.CodeAnalysis;

namespace Latchwork.Engine;

/// <summary>
/// A call that content wires by name: method <see cref="CallMethod"/> of the first <see cref="CallClass"/>
/// component on <see cref="CallTarget"/>. Loads resolve it against the component catalogue and refuse the
/// file when it cannot be made.
/// </summary>
public interface IContentCall
{
    SceneObject CallTarget { get; }
    string CallClass { get; }
    /// <summary>The method; empty when the list that holds the entry names the method itself (the save calls).</summary>
    string CallMethod { get; }
    /// <summary>Null when this kind of call can pass the method's argument, otherwise the problem in words.</summary>
    string ArgumentProblem(MethodEntry method);
}

/// <summary>Checks of its own that a component or data asset makes whenever a file that holds it is read.</summary>
public interface IContentValidation
{
    /// <summary>
    /// Runs after the whole file is read and its references are filled in, before anything is attached (no
    /// creation call has run). Report a problem with <see cref="ContentCheck.Fail"/>: it stops the load with the
    /// usual message naming the file, the object and the field.
    /// </summary>
    void ValidateContent(ContentCheck check);
}

/// <summary>What a content check may ask: the project, and the usual ways to refuse a value.</summary>
public sealed class ContentCheck
{
    readonly ContentReader reader;
    readonly string className;

    internal ContentCheck(ContentReader reader, string className)
    {
        this.reader = reader;
        this.className = className;
    }

    public ContentProject Project => reader.Project;

    /// <summary>Stops the load: "file: object path: Class.field: message".</summary>
    [DoesNotReturn]
    public void Fail(string field, string message)
    {
        reader.ClearFieldPath();
        reader.Push(string.IsNullOrEmpty(field) ? className : className + "." + field);
        reader.Fail(message);
    }

    /// <summary>Refuses <paramref name="axisName"/> when the project sets up its input axes and none has that name (empty names pass).</summary>
    public void RequireInputAxis(string field, string axisName)
    {
        if (string.IsNullOrEmpty(axisName) || !Project.HasAxesFile) return;
        foreach (var a in Project.InputAxes) if (a.name == axisName) return;
        Fail(field, $"no input axis \"{Quote.Short(axisName)}\" (axes are listed in input_axes.json)");
    }

    /// <summary>Loads the resource a component will ask for at run time, so that a missing or broken one stops the load now.</summary>
    public T RequireResource<T>(string field, string resourcePath) where T : class, IAsset
    {
        try { return Project.LoadResource<T>(resourcePath); }
        catch (ContentException e)
        {
            reader.ClearFieldPath();
            reader.Push(string.IsNullOrEmpty(field) ? className : className + "." + field);
            reader.Fail(e.Message, e);
            return null;
        }
    }
}
