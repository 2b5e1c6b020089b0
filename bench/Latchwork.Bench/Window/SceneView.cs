// SceneView: the demo scenes the window benchmark measures, and the views it measures each one from: where
// the player stands on arrival (the scene's own start, untouched), and a view over the busiest part of the
// room (the player placed there on the second frame, the camera turned as mouse look turns it). A view is
// named "scene:view"; a scene alone names all of its views, and "all" every view of both scenes.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench.Window;

public sealed record SceneView(string Scene, string View, string SceneName, Vector3? At, float Yaw, float Pitch, string Why)
{
    public string Name => $"{Scene}:{View}";

    public static readonly SceneView[] All =
    {
        new("study", "arrival", "Level1", null, 0, 0,
            "where New game leaves the player: the desk, the window and the lamp ahead"),
        new("study", "room", "Level1", new Vector3(1.3f, 0f, 1.6f), 215f, 12f,
            "turned round from the door side towards the busier south half: the bookshelf, the safe, the library steps and the desk"),
        new("cellar", "arrival", "Level2", null, 0, 0,
            "at the foot of the trapdoor steps, as the player lands from the study"),
        new("cellar", "boards", "Level2", new Vector3(0.6f, 0f, -0.3f), 90f, 5f,
            "facing the east wall's two boards close up, the busiest part of the cellar: the great clock with its gears and the lever panel"),
    };

    /// <summary>The views <paramref name="arg"/> names ("study", "cellar:boards", "all"); empty when none.</summary>
    public static List<SceneView> Named(string arg) =>
        arg == "all" ? All.ToList() : All.Where(v => v.Scene == arg || v.Name == arg).ToList();

    /// <summary>Opens the demo content in <paramref name="loop"/> (game components and methods registered, data
    /// folder <paramref name="dataDir"/>) and loads this view's scene.</summary>
    public void Load(EngineLoop loop, string dataDir)
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        MethodRegistry.RegisterAssembly(typeof(GameAssembly).Assembly);
        loop.App.IsEditor = false;
        DataFolders.Use(loop, dataDir);
        ContentProject.Open(GameContent.Folder(), loop);
        if (!loop.Scenes.Load(SceneName)) throw new InvalidOperationException($"the scene \"{SceneName}\" did not load");
    }

    /// <summary>Puts the player at this view (once per run, on its second frame); the arrival view leaves the
    /// scene as it starts.</summary>
    public Action<EngineLoop> Place()
    {
        if (At is not { } at) return null;
        EngineLoop placed = null;
        return l =>
        {
            if (placed == l || l.Clock.frameCount < 2) return;
            var player = ingameGlobalManager.instance?.currentPlayer;
            if (player == null) return;
            placed = l;
            player.transform.SetPositionAndRotation(at, Quaternion.Identity);
            var move = player.GetComponent<characterMovement>();
            move.mouseY = Pitch;
            move.objCamera.localEulerAngles = new Vector3(Pitch, Yaw, 0f);
        };
    }
}
