// DemoRoom: a demo game scene loaded from the real content (the study by default) with its own data folder,
// the player and its parts at hand, and helpers to hold keys, place the player and wait with a frame limit.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

sealed class DemoRoom : IDisposable
{
    public readonly GameFixture F = new();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "latchwork-room-" + Guid.NewGuid().ToString("N"));

    public SceneObject Player => ingameGlobalManager.instance?.currentPlayer ?? SceneObject.Find("Character");
    public characterMovement Move => Player.GetComponent<characterMovement>();
    public PhysicsBody Body => Player.GetComponent<PhysicsBody>();
    public InputDevices Devices => F.Loop.Input.Devices;
    public ingameGlobalManager Gm => ingameGlobalManager.instance;
    public SaveAndLoadManager Saves => Gm.saveAndLoadManager;

    public DemoRoom(int scene = 1, Action<EngineLoop> beforeLoad = null)
    {
        Directory.CreateDirectory(DataDir);
        DataFolders.Use(F.Loop, DataDir);
        ContentProject.Open(Behavior.DemoContentTests.ContentDir(), F.Loop);
        beforeLoad?.Invoke(F.Loop);
        F.Loop.Scenes.Load(scene);
        F.Frames(60);
    }

    public void Frames(int n = 1) => F.Frames(n);

    public void Hold(KeyCode key, int frames)
    {
        Devices.SetKey(key, true);
        F.Frames(frames);
        Devices.SetKey(key, false);
    }

    /// <summary>Puts the player at a point with the view turned to <paramref name="yaw"/> degrees, at rest.</summary>
    public void Place(Vector3 at, float yaw = 0f)
    {
        Player.transform.position = at;
        Body.velocity = Vector3.Zero;
        Move.objCamera.localEulerAngles = new Vector3(0f, yaw, 0f);
        F.Frames(2);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            F.Frames(1);
        }
        return condition();
    }

    /// <summary>Plays input-script lines whose frames count from the next frame (1 = the next one), then
    /// runs until the script's last frame has passed.</summary>
    public void Script(string lines)
    {
        int now = F.Loop.Clock.frameCount;
        var shifted = string.Join("\n", lines.Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0)
            .Select(l => { int sp = l.IndexOf(' '); return (int.Parse(l[..sp]) + now) + l[sp..]; }));
        var source = ScriptInputSource.Parse(shifted, "test-script", F.Loop.App);
        F.Loop.Input.AddSource(source);
        F.Frames(source.LastFrame - now);
        F.Loop.Input.RemoveSource(source);
    }

    public void Dispose()
    {
        F.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
