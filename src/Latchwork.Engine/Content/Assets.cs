// Assets: the loader registry for asset files under the content folder. Subsystems register one loader per
// asset type (audio clips, textures, models); content fields of that type name a path under content/ and
// get the loaded asset, cached per path in the content project. Data assets (DataAsset subclasses) need no
// loader: they are JSON files bound like any object.
using System.Collections.Concurrent;

namespace Latchwork.Engine;

public static class Assets
{
    static readonly ConcurrentDictionary<Type, Func<string, object>> loaders = new();

    // The engine's own asset kinds are always loadable; hosts and the game may add more.
    static Assets()
    {
        RegisterLoader<AudioClip>(AudioClip.Load);
        RegisterLoader<AudioMixer>(AudioMixer.Load);
        RegisterLoader<Sprite>(Sprite.LoadFile);
        RegisterLoader<Font>(Font.LoadFile);
        RegisterLoader<SurfaceMaterial>(SurfaceMaterial.Load);
    }

    /// <summary>
    /// Registers how to load assets of type <typeparamref name="T"/>: <paramref name="load"/> receives the
    /// absolute file path and returns the asset (or throws; the content load then names the file and field).
    /// A later registration for the same type replaces the earlier one.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T> load) where T : class, IAsset
    {
        ArgumentNullException.ThrowIfNull(load);
        loaders[typeof(T)] = path => load(path);
    }

    public static bool HasLoader(Type assetType) => FindLoader(assetType) != null;

    internal static Func<string, object> FindLoader(Type assetType)
    {
        if (loaders.TryGetValue(assetType, out var exact)) return exact;
        // A field of a base type (or IAsset itself) takes the loader of a registered subtype when it is the only one.
        Func<string, object> found = null;
        foreach (var (type, loader) in loaders)
            if (assetType.IsAssignableFrom(type))
            {
                if (found != null) return null;
                found = loader;
            }
        return found;
    }

    /// <summary>
    /// The asset at <paramref name="path"/> under the running engine's content folder, cached per path.
    /// Null, with a log line, when it cannot be loaded.
    /// </summary>
    public static T Load<T>(string path) where T : class, IAsset
    {
        var loop = EngineLoop.Current;
        var project = ContentProject.Of(loop);
        if (project == null)
        {
            (loop?.Log ?? new DebugLog { EchoToConsole = true }).Error($"Assets: no content folder is open (asked for \"{path}\")");
            return null;
        }
        try { return (T)project.LoadAsset(typeof(T), path); }
        catch (ContentException e)
        {
            loop.Log.Error($"Assets: {e.Message}");
            return null;
        }
    }
}
