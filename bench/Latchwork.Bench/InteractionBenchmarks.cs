// Interaction benchmark. DetectorFrame: the player's detector, its line-of-sight pass and the icon placement
// of the player information canvas with 500 tagged objects in range (goal: at most 1 ms a frame). One frame is
// one physics step's trigger stays (the detector's icon check for every object inside the volume; at 60 frames
// a second there is at most one 0.02 s step a frame), the line tests of every icon and the canvas's placing
// and pop-in of every icon. The engine's own overlap search that finds the stays is the physics benchmark's.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Latchwork.Engine;
using Latchwork.Game;

namespace Latchwork.Bench;

[MemoryDiagnoser]
public class DetectorFrameBenchmark
{
    EngineLoop loop;
    ItemDecector detector;
    UIVariousFunctions canvas;
    readonly List<Collider> inside = new();

    [GlobalSetup]
    public void Setup()
    {
        ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
        loop = new EngineLoop();
        loop.Layers.Configure(new[] { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Viewer3D", "Player", "PuzzleObject", "Interact", "", "RayBlocker" },
            new[] { "Item", "InteractObject", "PuzzleIcon", "OnlyFocusIcon", "PlayerRayIsBlocked", "PuzzleObject", "MainCamera" });

        var icon = SceneObject.CreateDetached("Icon_Item");
        icon.tag = "Item";
        icon.AddComponent<UIRect>().sizeDelta = new Vector2(64, 64);
        icon.AddComponent<Image>();
        icon.AddComponent<btn_Check>();

        var managerObject = new SceneObject("GameManager");
        var gm = managerObject.AddComponent<ingameGlobalManager>();
        gm.tagList = new() { "Item", "PlayerRayIsBlocked", "PuzzleObject", "PuzzleIcon", "InteractObject", "OnlyFocusIcon" };
        gm.objRef = new() { icon, null, null, null, null, null };

        var canvasObject = new SceneObject("Canvas_PlayerInfos");
        canvasObject.AddComponent<Canvas>();
        canvas = canvasObject.AddComponent<UIVariousFunctions>();
        gm.canvasPlayerInfos = canvas;

        var player = new SceneObject("Character");
        player.AddComponent<PhysicsBody>().isKinematic = true;
        var head = new SceneObject("Head");
        head.transform.SetParent(player.transform, false);
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        var cam = new SceneObject("MainCamera") { tag = "MainCamera" };
        cam.transform.SetParent(head.transform, false);
        cam.AddComponent<Camera>().fieldOfView = 70;
        var volume = new SceneObject("ItemDetector") { layer = 2 };
        volume.transform.SetParent(head.transform, false);
        volume.AddComponent<SphereCollider>().radius = 2.5f;
        volume.GetComponent<SphereCollider>().isTrigger = true;
        detector = volume.AddComponent<ItemDecector>();
        detector.myLayerMask = LayerMask.GetMask("Default", "Interact", "PuzzleObject", "RayBlocker");
        detector.myLayerMask2 = LayerMask.GetMask("Default", "Interact", "PuzzleObject");
        detector.canvas = canvas;

        // 500 items on shelves in front of the player, within reach and in sight.
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var item = new SceneObject("Item" + i) { tag = "Item", layer = 11 };
            item.transform.position = new Vector3((i % 25 - 12) * 0.07f, 0.6f + (i / 25) * 0.06f, 1.2f + (float)rng.NextDouble() * 0.6f);
            item.AddComponent<MeshRenderer>();
            item.AddComponent<BoxCollider>().size = new Vector3(0.03f, 0.03f, 0.03f);
            var tp = item.AddComponent<TextProperties>();
            tp.editorType = 1;
            tp.managerID = i;
            inside.Add(item.GetComponent<BoxCollider>());
        }
        loop.Run(5, 1f / 60f);
        Frame();
        if (canvas.objrefList.Count != 500) throw new InvalidOperationException($"{canvas.objrefList.Count} icons instead of 500");
        int seen = canvas.objVisible.Count(v => v);
        if (seen < 400) throw new InvalidOperationException($"only {seen} of 500 icons in sight"); // a few stand behind others
    }

    [GlobalCleanup] public void Cleanup() => loop.Dispose();

    [Benchmark]
    public int Frame()
    {
        foreach (var c in inside) detector.OnTriggerStay(c);
        detector.Update();
        canvas.LateUpdate();
        return canvas.objrefList.Count;
    }
}
