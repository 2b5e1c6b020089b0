// Bad input to the physics layer gives a clear message or is ignored, never a crash or a poisoned
// world: non-finite forces and queries, degenerate and broken meshes, and broken physics settings.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Behavior.Physics;
using P = Latchwork.Engine.Physics;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Feeds bad values, meshes and settings to the physics layer and checks both that the complaint is
/// clear and that the world still behaves afterwards. A test creates its own EngineLoop before
/// touching physics, because the static calls on P act on the running loop's world. The settings
/// tests write a physics.json to a temporary folder, pass it to PhysicsSettings.Apply and read the
/// result back through P.
/// </summary>
public class PhysicsRobustnessTests
{
    [Fact]
    public void Non_finite_forces_velocities_and_queries_are_ignored()
    {
        using var loop = new EngineLoop();
        var box = PhysicsFixture.Box(new Vector3(0, 1, 0), Vector3.One);
        var body = box.GetComponent<PhysicsBody>();
        // With gravity off nothing valid acts on the box, so the position can be compared exactly
        // after the steps.
        body.useGravity = false;
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0, 0));
        body.velocity = new Vector3(0, float.NaN, 0);
        body.AddTorque(new Vector3(float.NaN, 1, 1));
        // Forces take effect in a step, so a bad one that had been accepted would show only after
        // this.
        loop.Steps(5);
        Assert.Equal(new Vector3(0, 1, 0), box.transform.position);
        Assert.False(P.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitY));
        // A zero direction, a NaN radius and a negative length count as hitting nothing and do not
        // raise an error.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Empty(P.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(P.RaycastAll(Vector3.Zero, Vector3.UnitY, -1f));
    }

    [Fact]
    public void Zero_sized_and_broken_meshes_warn_and_leave_the_rest_working()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        PhysicsFixture.Box(new Vector3(3, 1, 0), Vector3.Zero, body: false, name: "Flat");
        var bad = new SceneObject("BadMesh");
        var mesh = bad.AddComponent<MeshCollider>();
        // Three vertices allow the indices 0 to 2, so 7 points outside the mesh. The log must name
        // both the object and this index.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        var unknown = new SceneObject("Unknown");
        unknown.AddComponent<MeshCollider>().shape = "teapot";
        var ball = PhysicsFixture.Sphere(new Vector3(0, 2, 0), 0.25f);
        loop.Steps(100);
        Assert.Contains(loop.Log.Lines, l => l.Contains("BadMesh") && l.Contains("index 7"));
        Assert.Contains(loop.Log.Lines, l => l.Contains("Unknown") && l.Contains("teapot"));
        // The radius is 0.25, so a ball at rest has its centre near that height. A lower value
        // would mean that the broken colliders had upset the floor contact.
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f); // rests on the floor
    }

    [Fact]
    public void Physics_settings_apply_gravity_and_layer_pairs()
    {
        using var loop = new EngineLoop();
        // The position in the array is the layer number, which makes Player 8 and Trigger 9. The
        // names must be set before Apply, which has to look them up.
        loop.Layers.Configure(new[] { "Default", "", "Ignore Raycast", "", "", "", "", "", "Player", "Trigger" }, Array.Empty<string>());
        var dir = Directory.CreateTempSubdirectory("physics-settings");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "physics.json"),
                "{ \"gravity\": [0, -20, 0], \"ignoreCollisions\": [[\"Player\", \"Trigger\"]] }");
            PhysicsSettings.Apply(dir.FullName, loop.Physics);
            Assert.Equal(new Vector3(0, -20, 0), P.gravity);
            // The file lists the pair as Player, Trigger (8, 9); asking for (9, 8) shows that the
            // order does not matter.
            Assert.True(P.GetIgnoreLayerCollision(9, 8));
            Assert.False(P.GetIgnoreLayerCollision(8, 8));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData("{ \"gravity\": [0, -20] }", "\"gravity\" must be [x, y, z]")]
    [InlineData("{ \"gravity\": [0, \"down\", 0] }", "\"gravity\"[1] must be a number")]
    [InlineData("{ \"ignoreCollisions\": [[\"Player\", \"Nowhere\"]] }", "unknown layer \"Nowhere\"")]
    [InlineData("{ \"ignoreCollisions\": [\"Player\"] }", "\"ignoreCollisions\"[0] must be a pair")]
    [InlineData("{ \"gravty\": [0, 1, 0] }", "unknown key \"gravty\"")]
    [InlineData("{ \"gravity\": [0, -20, 0], ", "invalid JSON")]
    public void Broken_physics_settings_name_the_file_and_change_nothing(string json, string message)
    {
        using var loop = new EngineLoop();
        loop.Layers.Configure(new[] { "Default", "", "", "", "", "", "", "", "Player" }, Array.Empty<string>());
        var dir = Directory.CreateTempSubdirectory("physics-settings");
        try
        {
            var file = Path.Combine(dir.FullName, "physics.json");
            // Puts a valid pair ahead of the broken part by replacing the opening brace of the
            // case. Settings applied while still being read would leave that pair switched on,
            // which the last assertion would catch. In the rows about "ignoreCollisions" the key
            // then occurs twice, and the fault lies in the second one.
            File.WriteAllText(file, "{ \"ignoreCollisions\": [[\"Player\", \"Player\"]], " + json.TrimStart('{'));
            var e = Assert.Throws<ContentException>(() => PhysicsSettings.Apply(dir.FullName, loop.Physics));
            Assert.Contains(file, e.Message);
            Assert.Contains(message, e.Message);
            // Matters most for the cut-off JSON row, whose gravity of -20 is well formed but must
            // still not be applied.
            Assert.Equal(new Vector3(0, -9.81f, 0), P.gravity);
            Assert.False(P.GetIgnoreLayerCollision(8, 8));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Missing_settings_file_keeps_the_defaults()
    {
        using var loop = new EngineLoop();
        // Even the folder is absent here, and that counts as having no settings, not as an error.
        PhysicsSettings.Apply(Path.Combine(Path.GetTempPath(), "no-such-content-" + Guid.NewGuid()), loop.Physics);
        Assert.Equal(new Vector3(0, -9.81f, 0), P.gravity);
    }
}
