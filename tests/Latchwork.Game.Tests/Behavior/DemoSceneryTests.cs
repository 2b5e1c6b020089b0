// The demo's scenery templates as the scenes use them: the main menu's camera sees the desk still life to the
// right of where the menu sits, and the first room is closed by colliders, keeps its movable parts out of
// the static batches and has the named objects the game's components are wired to.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Each test opens a scene of its own through Open, 0 for the main menu and 1 for the first room,
/// and inspects it without playing.
/// </summary>
public class DemoSceneryTests
{
    const string Room = "/Level1_Room";
    /// <summary>
    /// Shared by two tests: each path must exist with a BoxCollider, and renderers at or below it
    /// must not be static. A new movable part of the room has to be added here, or the batching
    /// test fails on it.
    /// </summary>
    static readonly string[] MovingParts =
    {
        Room + "/Door_01", Room + "/Keypad", "/StudyItems/Key",
        Room + "/Furniture/Chest_Of_Drawers/Drawer_01",
        Room + "/Furniture/Chest_Of_Drawers/Drawer_02",
        Room + "/Furniture/Chest_Of_Drawers/Drawer_03",
    };

    /// <summary>
    /// Runs three frames after the load before handing over the scene. The caller owns the fixture
    /// and disposes it.
    /// </summary>
    static GameFixture Open(int scene)
    {
        var f = new GameFixture();
        ContentProject.Open(DemoContentTests.ContentDir(), f.Loop);
        f.Loop.Scenes.Load(scene);
        f.Frames(3);
        return f;
    }

    [Fact]
    public void The_menu_camera_sees_the_still_life_right_of_the_menu()
    {
        using var f = Open(0);
        var cam = Camera.main;
        Assert.NotNull(cam);
        Assert.Equal("Main Camera", cam.gameObject.name);
        Assert.True(cam.CompareTag("MainCamera"));

        var seen = f.Loop.Rendering.Cull(cam);
        foreach (var path in new[] { "/MenuBackdrop/Lamp/Shade", "/MenuBackdrop/Locked_Box/Body", "/MenuBackdrop/Key/Shaft" })
        {
            var r = SceneObject.Find(path)?.GetComponent<MeshRenderer>();
            Assert.NotNull(r);
            Assert.Contains(r, seen);
            var p = cam.WorldToViewportPoint(r.transform.position);
            // Viewport coordinates run from 0 to 1 across the screen, so the left third is kept
            // free: an object at 0.25 fails, one at 0.6 passes.
            Assert.InRange(p.X, 1f / 3f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
        Assert.Contains(f.Loop.Rendering.Lights, l => l.isLit && l.type == LightType.Directional);
        Assert.Contains(f.Loop.Rendering.Lights, l => l.isLit && l.type == LightType.Point);
    }

    [Fact]
    public void The_room_has_its_named_parts()
    {
        using var f = Open(1);
        foreach (var path in MovingParts)
        {
            var o = SceneObject.Find(path);
            // Tested before the collider lookup, so a missing object is reported by its path.
            Assert.True(o != null, path + " is missing");
            Assert.NotNull(o.GetComponent<BoxCollider>());
        }
        Assert.Equal("Item", SceneObject.Find("/StudyItems/Key").tag);
        Assert.Contains(SceneObject.FindGameObjectsWithTag("spawnPosition"), o => o.transform.root.name == "Level1_Room");
        Assert.NotNull(SceneObject.Find(Room + "/Lights/Ceiling_Light").GetComponent<Light>());
        Assert.Equal(SceneObject.Find("/Character/Head/MainCamera").GetComponent<Camera>(), Camera.main);
    }

    [Fact]
    public void Only_the_parts_that_move_are_left_out_of_the_static_batches()
    {
        using var f = Open(1);
        var moving = MovingParts.Select(p => SceneObject.Find(p).transform).ToList();
        // Covers only what lies under the room. The key in MovingParts sits under /StudyItems and
        // is not reached by this loop.
        foreach (var r in SceneObject.Find(Room).GetComponentsInChildren<MeshRenderer>())
        {
            bool movingPart = moving.Any(m => r.transform == m || r.transform.IsChildOf(m));
            // Exactly one of the two must hold: a static moving part fails, and so does a fixed
            // part left out of the batches.
            Assert.True(r.isStatic != movingPart, $"{r.gameObject.name}: isStatic is {r.isStatic}");
        }
    }

    /// <summary>
    /// Ten directions: eight level ones 45 degrees apart, then straight up and down. For i = 2 the
    /// angle is a quarter turn, giving about (1, 0, 0).
    /// </summary>
    public static IEnumerable<object[]> Directions()
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            yield return new object[] { MathF.Sin(a), 0f, MathF.Cos(a) };
        }
        yield return new object[] { 0f, 1f, 0f };
        yield return new object[] { 0f, -1f, 0f };
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void The_room_is_closed_in_every_direction(float x, float y, float z)
    {
        using var f = Open(1);
        // From the spawn point at waist height and from the door's side of the room.
        foreach (var from in new[] { new Vector3(0f, 1f, -1.7f), new Vector3(-1.2f, 1f, 1.8f) })
        {
            Assert.True(Physics.Raycast(from, new Vector3(x, y, z), out var hit, 8f), $"nothing stops a ray from {from} along ({x}, {y}, {z})");
            // The ray must end on the room itself, so that an object belonging to something else
            // cannot hide a hole in the walls.
            Assert.True(hit.transform.IsChildOf(SceneObject.Find(Room).transform), hit.gameObject.name);
        }
    }

    [Fact]
    public void The_spawn_point_stands_on_the_floor()
    {
        using var f = Open(1);
        var spawn = SceneObject.Find(Room + "/spawnPoint").transform.position;
        // The ray starts 1 above the spawn point and is 2 long, so it finds a floor at most 1
        // below that point.
        Assert.True(Physics.Raycast(spawn + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Floor", hit.gameObject.name);
        Assert.Equal(0f, hit.point.Y, 3);
    }
}
