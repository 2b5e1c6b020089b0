// DataFolders: points an engine at the folder that holds its preferences, saves and settings
// (--data-dir DIR, or the user's data folder), finishes what a stopped process left there (an interrupted
// commit of save records, stale temporary files) and loads the preference store found there.
namespace Latchwork.Engine;

public static class DataFolders
{
    public const string PreferencesFileName = "preferences.json";

    /// <summary>
    /// Makes <paramref name="dataDir"/> (the user's data folder when null) the persistent and application data
    /// folder of <paramref name="loop"/>, recovers it (<see cref="StoredFile.Recover"/>) and loads its preference
    /// store from "preferences.json" there.
    /// Throws IOException or UnauthorizedAccessException when the folder cannot be created.
    /// </summary>
    public static void Use(EngineLoop loop, string dataDir = null)
    {
        var dir = Path.GetFullPath(string.IsNullOrEmpty(dataDir) ? AppServices.DefaultDataFolder() : dataDir);
        Directory.CreateDirectory(dir);
        loop.App.PersistentDataPath = dir;
        loop.App.ApplicationDataPath = dir;
        StoredFile.Recover(dir, loop.Log, loop.App.UtcNow);
        loop.Prefs = PreferenceStore.Load(Path.Combine(dir, PreferencesFileName), loop.Log, loop.App.UtcNow);
    }
}
