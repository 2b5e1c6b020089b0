// LevelManager: the registry of a game scene's saved objects, with one "loaded" flag per object that the
// load sequence waits on. At creation the registry repairs itself: an object listed twice keeps only its
// first place (its later places could never be signalled, so a load would wait forever), and the flag
// list is sized to the object list; each repair is reported in the debug log.
using Latchwork.Engine;

namespace Latchwork.Game;

public class LevelManager : Behaviour
{
    /// <summary>The objects that take part in saving, in the order of their strings in the scene's record.</summary>
    public List<SceneObject> listOfGameObjectForSaveSystem = new();
    /// <summary>Same index: the object has finished applying its saved state.</summary>
    public List<bool> listState = new();

    public override void Awake() => RepairRegistry();

    /// <summary>Removes duplicate entries and sizes <see cref="listState"/> to the object list.</summary>
    public void RepairRegistry()
    {
        listOfGameObjectForSaveSystem ??= new List<SceneObject>();
        listState ??= new List<bool>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < listOfGameObjectForSaveSystem.Count; i++)
        {
            var o = listOfGameObjectForSaveSystem[i];
            if (o is null) continue;
            if (seen.Add(o)) continue;
            Debug.LogWarning($"LevelManager : \"{o.name}\" is listed twice in listOfGameObjectForSaveSystem; entry {i} removed");
            listOfGameObjectForSaveSystem.RemoveAt(i);
            if (i < listState.Count) listState.RemoveAt(i);
            i--;
        }
        int n = listOfGameObjectForSaveSystem.Count;
        if (listState.Count != n)
        {
            Debug.LogWarning($"LevelManager : listState has {listState.Count} entries for {n} objects; resized to {n}");
            if (listState.Count > n) listState.RemoveRange(n, listState.Count - n);
            while (listState.Count < n) listState.Add(false);
        }
    }

    /// <summary>True when every flag is set (also for an empty registry).</summary>
    public bool allObjectsInitiliazed()
    {
        foreach (var b in listState) if (!b) return false;
        return true;
    }

    /// <summary>The loading-done signal: sets the flag of the first entry that is <paramref name="obj"/>;
    /// nothing when the object is not registered.</summary>
    public void signalLoadingDone(SceneObject obj)
    {
        if (obj == null) return;
        int i = listOfGameObjectForSaveSystem.FindIndex(o => o == obj);
        if (i >= 0 && i < listState.Count) listState[i] = true;
    }

    /// <summary>Sends the loading-done signal for <paramref name="obj"/> to the global manager's registry, if any.</summary>
    public static void SignalLoaded(SceneObject obj)
    {
        var m = ingameGlobalManager.instance;
        if (m != null && m._levelManager != null) m._levelManager.signalLoadingDone(obj);
    }
}
