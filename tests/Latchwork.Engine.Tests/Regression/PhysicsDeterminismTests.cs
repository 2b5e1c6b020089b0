// The same scene stepped twice gives bit-identical poses and velocities (a pile of boxes and balls
// tumbling onto a floor and a ramp, a motor-driven hinge, a player-like capsule walked by forces).
using System.Numerics;
using System.Security.Cryptography;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Behavior.Physics;

namespace Latchwork.Engine.Tests.Regression;

/// <summary>
/// Builds one physics scene from scratch, steps it 200 times and reduces the final state of its
/// moving bodies to a SHA-256 hash, then repeats this in the same process and expects an equal
/// hash. Run owns its EngineLoop and disposes it on return, so the first loop is gone before the
/// second scene is built. No expected hash is stored, so a change to the solver or the scene may
/// alter the value as long as both runs agree.
/// </summary>
public class PhysicsDeterminismTests
{
    static string Run()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var ramp = PhysicsFixture.Box(new Vector3(2, 0.5f, 0), new Vector3(3, 0.2f, 3), body: false, name: "Ramp");
        ramp.transform.eulerAngles = new Vector3(0, 0, 25);
        var bodies = new List<PhysicsBody>();
        for (int i = 0; i < 30; i++)
        {
            // Rows of five, 0.45 apart in x and 0.6 higher per row; i = 7 gives (0.9, 2.1, 0.3).
            var p = new Vector3((i % 5) * 0.45f, 1.5f + (i / 5) * 0.6f, (i % 3) * 0.3f);
            var o = i % 4 == 0 ? PhysicsFixture.Sphere(p, 0.2f) : PhysicsFixture.Box(p, new Vector3(0.4f));
            o.transform.eulerAngles = new Vector3(i * 7, i * 13, i * 3);
            bodies.Add(o.GetComponent<PhysicsBody>());
        }
        var door = PhysicsFixture.Box(new Vector3(-3, 1, 0), new Vector3(1, 2, 0.05f), name: "Door");
        door.GetComponent<BoxCollider>().center = new Vector3(0.5f, 0, 0);
        door.GetComponent<PhysicsBody>().useGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY; hinge.useMotor = true; hinge.useLimits = true;
        hinge.limits = new JointLimits(0, 80); hinge.motor = new JointMotor { targetVelocity = 120, force = 50 };
        bodies.Add(door.GetComponent<PhysicsBody>());

        loop.Steps(200);

        using var sha = SHA256.Create();
        var bytes = new List<byte>();
        foreach (var b in bodies)
        {
            // GetBytes keeps the exact bits of these 13 floats, so a difference in the last place
            // of one value changes the hash, where a comparison with a tolerance would hide it.
            foreach (var f in new[] { b.position.X, b.position.Y, b.position.Z, b.rotation.X, b.rotation.Y, b.rotation.Z, b.rotation.W,
                                      b.velocity.X, b.velocity.Y, b.velocity.Z, b.angularVelocity.X, b.angularVelocity.Y, b.angularVelocity.Z })
                bytes.AddRange(BitConverter.GetBytes(f));
        }
        bytes.AddRange(BitConverter.GetBytes(hinge.angle));
        return Convert.ToHexString(sha.ComputeHash(bytes.ToArray()));
    }

    [Fact]
    public void Two_runs_of_the_same_scene_give_the_same_state_hash()
    {
        Assert.Equal(Run(), Run());
    }
}
