// ContentProject: opens a content folder (scenes, templates, data assets, layers, tags, input axes) and
// wires it into an engine: the scene list, the layer table, the axes and the asset loaders.
using System.Reflection;

namespace Latchwork.Engine;

/// <summary>Broken content: the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

public sealed partial class ContentProject
{
    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }

    ContentProject(string root) { Root = root; }

    /// <summary>Makes the component classes of <paramref name="assembly"/> available to content by class name.</summary>
    public static void RegisterComponentAssembly(Assembly assembly) => throw new NotImplementedException();

    /// <summary>Opens <paramref name="contentDir"/> into <paramref name="loop"/>; throws ContentException on broken content.</summary>
    public static ContentProject Open(string contentDir, EngineLoop loop) => throw new NotImplementedException();

    /// <summary>Validates every file of the content folder; returns one message per problem (empty when all is well).</summary>
    public static IReadOnlyList<string> Check(string contentDir) => throw new NotImplementedException();
}
