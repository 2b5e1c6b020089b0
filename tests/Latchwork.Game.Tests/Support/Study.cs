// The demo study loaded headless with its own data folder, and helpers to stand the player somewhere, look at
// a point, press keys and find the interaction pieces (canvas, viewer, pages, items).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests;

public sealed class Study : IDisposable
{
    public readonly GameFixture F = new();
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "latchwork-study-" + Guid.NewGuid().ToString("N"));

    public Study(int frames = 30)
    {
        DataFolders.Use(F.Loop, DataDir);
        ContentProject.Open(Behavior.DemoContentTests.ContentDir(), F.Loop);
        F.Loop.Scenes.Load(1);
        F.Frames(frames);
    }

    public ingameGlobalManager Gm => ingameGlobalManager.instance;
    public InputDevices Devices => F.Loop.Input.Devices;
    public UIVariousFunctions Canvas => Gm.canvasPlayerInfos;
    public investigationCam Viewer => Gm.cameraViewer3D;
    public SceneObject Player => SceneObject.Find("/Character");
    public SceneObject Item(string name) => SceneObject.Find("/StudyItems/" + name);
    /// <summary>The diary page, which lies in the locked desk drawer.</summary>
    public SceneObject DiaryPage => SceneObject.Find("/Study_DeskDrawer/Drawer/DiaryPage");
    public static bool Shown(string path) { var o = SceneObject.Find(path); return o != null && o.activeInHierarchy; }

    /// <summary>Stands the player at <paramref name="feet"/> with the head turned towards <paramref name="target"/>.</summary>
    public void LookAt(Vector3 feet, Vector3 target, int frames = 5)
    {
        var body = Player.GetComponent<PhysicsBody>();
        Player.transform.position = feet;
        body.velocity = Vector3.Zero;
        var move = Player.GetComponent<characterMovement>();
        var head = move.objCamera;
        var d = target - head.position;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        move.mouseY = pitch;
        head.localEulerAngles = new Vector3(pitch, yaw - Player.transform.eulerAngles.Y, 0f);
        F.Frames(frames);
    }

    /// <summary>Stands the player in front of the study's key, looking at it.</summary>
    public void FaceKey() => LookAt(new Vector3(-1.8f, 0f, 0.62f), Item("Key").transform.position);

    public void Press(KeyCode key, int hold = 1)
    {
        Devices.SetKey(key, true);
        F.Frames(hold);
        Devices.SetKey(key, false);
        F.Frames(1);
    }

    public int IconIndex(SceneObject obj) => Canvas.gameobjectList.IndexOf(obj);

    /// <summary>Frames until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public void Until(Func<bool> condition, int limit = 300, string what = "condition")
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            F.Frames(1);
        }
        Assert.Fail($"{what} not reached in {limit} frames");
    }

    public void Dispose()
    {
        F.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
