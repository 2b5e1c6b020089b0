// DataAsset: the base of data assets bound from JSON files ({ "type": "TextList", "fields": { ... } }), and
// Resources, the static facade that loads them by resource path from the running engine's content folder
// (Resources.Load<TextList>("Default/TextList/wItem") reads resources/Default/TextList/wItem.json).
namespace Latchwork.Engine;

/// <summary>A shared data asset: its public fields (and [ContentField] fields) come from a JSON file.</summary>
public abstract class DataAsset : IAsset
{
    /// <summary>The file name without extension.</summary>
    public string name { get; internal set; }

    /// <summary>The file's path under the content folder ("resources/Default/TextList/wItem.json").</summary>
    public string ContentPath { get; internal set; }

    public override string ToString() => $"{GetType().Name} \"{name}\"";
}

/// <summary>Loads assets by resource path from the content folder opened in the running engine.</summary>
public static class Resources
{
    /// <summary>
    /// The asset at <paramref name="resourcePath"/> under resources/ (a data asset from its .json file, any
    /// other asset through its registered loader), cached per path. Null, with a log line, when there is no
    /// content folder, no such file, or the file is broken.
    /// </summary>
    public static T Load<T>(string resourcePath) where T : class, IAsset
    {
        var loop = EngineLoop.Current;
        var project = ContentProject.Of(loop);
        var log = loop?.Log;
        if (project == null)
        {
            (log ?? new DebugLog { EchoToConsole = true }).Error($"Resources: no content folder is open (asked for \"{resourcePath}\")");
            return null;
        }
        try { return project.LoadResource<T>(resourcePath); }
        catch (ContentException e)
        {
            log.Error($"Resources: {e.Message}");
            return null;
        }
    }
}
