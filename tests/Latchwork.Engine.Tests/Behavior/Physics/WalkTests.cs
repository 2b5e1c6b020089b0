// A capsule body walked by forces (drive force plus velocity brake, as the player does) covers 2 m on
// a box floor and up a triangle-mesh ramp, and stays upright with its rotation locked.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

public sealed class ForceWalker : Behaviour
{
    public Vector3 direction = Vector3.UnitZ;
    public float force = 25f;
    public float brake = 5.25f;
    public float maxSpeed = 1f;
    PhysicsBody body;

    public override void Awake() => body = GetComponent<PhysicsBody>();

    public override void FixedUpdate()
    {
        body.AddForceAtPosition(direction * force, transform.position + new Vector3(0, 0.9f, 0));
        body.AddForce(-body.velocity * brake);
        var v = body.velocity;
        if (v.Length() > maxSpeed) body.velocity = Vector3.Normalize(v) * maxSpeed;
    }
}

public class WalkTests
{
    static SceneObject Walker(Vector3 feet)
    {
        var o = new SceneObject("Player");
        o.transform.position = feet;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f; cap.height = 1.8f; cap.center = new Vector3(0, 0.9f, 0);
        cap.material = new SurfaceMaterial("move") { dynamicFriction = 0.1f, frictionCombine = SurfaceCombine.Minimum };
        var body = o.AddComponent<PhysicsBody>();
        body.mass = 1f;
        body.constraints = BodyConstraints.FreezeRotation;
        o.AddComponent<ForceWalker>();
        return o;
    }

    /// <summary>A ramp surface rising along +z by <paramref name="degrees"/>, its front face up.</summary>
    static SceneObject Ramp(float degrees, float length, float width)
    {
        float a = degrees * MathF.PI / 180f;
        var u = new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * (length / 2f);
        var w = new Vector3(width / 2f, 0, 0);
        var c = u; // the ramp starts at the origin
        var o = new SceneObject("Ramp");
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { c - u - w, c + u - w, c - u + w, c + u + w }, new[] { 0, 1, 2, 3, 2, 1 });
        return o;
    }

    static int WalkTwoMetres(EngineLoop loop, SceneObject player, out float maxTilt)
    {
        maxTilt = 0f;
        float startZ = player.transform.position.Z;
        for (int step = 1; step <= 400; step++)
        {
            loop.Tick(PhysicsFixture.Step);
            maxTilt = MathF.Max(maxTilt, EulerMath.Angle(player.transform.rotation, Quaternion.Identity));
            if (player.transform.position.Z - startZ >= 2f) return step;
        }
        return -1;
    }

    [Fact]
    public void Capsule_walks_two_metres_on_a_box_floor_and_stays_upright()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var player = Walker(new Vector3(0, 0.02f, 0));
        int steps = WalkTwoMetres(loop, player, out var tilt);
        Assert.InRange(steps, 60, 300); // about 2 s near the 1 m/s speed limit
        Assert.True(tilt < 0.01f, $"tilted {tilt} degrees");
        Assert.InRange(player.transform.position.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(player.transform.position.X), 0f, 0.01f);
    }

    [Fact]
    public void Capsule_walks_two_metres_up_a_triangle_mesh_ramp_and_stays_upright()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        Ramp(20f, 8f, 4f);
        var player = Walker(new Vector3(0, 0.02f, -1f));
        int steps = WalkTwoMetres(loop, player, out var tilt);
        Assert.True(steps > 0, "the walker did not cover 2 m");
        Assert.True(tilt < 0.01f, $"tilted {tilt} degrees");
        // One metre onto the ramp at 20 degrees: the feet climbed about tan(20) = 0.36.
        float expected = (player.transform.position.Z) * MathF.Tan(20f * MathF.PI / 180f);
        Assert.InRange(player.transform.position.Y, expected - 0.1f, expected + 0.1f);
    }
}
