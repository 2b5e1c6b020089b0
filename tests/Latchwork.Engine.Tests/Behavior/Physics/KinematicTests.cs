// A simulated body made kinematic stops and follows its object (or MovePosition); made simulated again
// it falls from where it was left. Settings changed at run time (mass, gravity, constraints) apply.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

/// <summary>
/// Changes PhysicsBody settings between steps and reads the outcome from the object's transform and
/// the body's velocity. Every test creates its EngineLoop before any scene object, then alternates
/// a change with a number of fixed steps, since a change shows up only once a later step has run.
/// Positions and step counts are picked so that free fall, contact and rest are far apart in the
/// numbers.
/// </summary>
public class KinematicTests
{
    [Fact]
    public void Switching_kinematic_and_back()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0), Vector3.One);
        var body = box.GetComponent<PhysicsBody>();
        // These 20 steps last 0.4 s, so the box drops well under a metre and is still far above
        // the floor when y is read.
        loop.Steps(20);
        float y = box.transform.position.Y;
        Assert.True(y < 5f && body.velocity.Y < 0f);

        body.isKinematic = true;
        loop.Steps(20);
        Assert.Equal(y, box.transform.position.Y, 4);
        Assert.Equal(Vector3.Zero, body.velocity);

        // MovePosition is only a request until a step runs. The direct transform write below must
        // also survive five steps, so the body has to take over the new pose instead of writing
        // back its own.
        body.MovePosition(new Vector3(1, 4, 0));
        loop.Steps(1);
        Assert.Equal(new Vector3(1, 4, 0), box.transform.position);
        box.transform.position = new Vector3(2, 3, 0); // moved by game code
        loop.Steps(5);
        Assert.Equal(new Vector3(2, 3, 0), box.transform.position);

        body.isKinematic = false;
        loop.Steps(10);
        Assert.True(box.transform.position.Y < 3f && body.velocity.Y < 0f, "falls again from where it was left");
        loop.Steps(150);
        // The floor's top is at 0 and the box is 1 high, so its centre comes to rest near 0.5.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_body_pushes_a_simulated_one()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var pusher = PhysicsFixture.Box(new Vector3(-2, 0.5f, 0), Vector3.One, name: "Pusher");
        pusher.GetComponent<PhysicsBody>().isKinematic = true;
        var crate = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Crate");
        for (int i = 1; i <= 100; i++)
        {
            // The pusher gains 0.03 m per step, from -2 to 1. Its front face starts at -1.5 and
            // meets the crate's near face at -0.5 after about 34 steps.
            pusher.GetComponent<PhysicsBody>().MovePosition(new Vector3(-2 + i * 0.03f, 0.5f, 0));
            loop.Tick(PhysicsFixture.Step);
        }
        Assert.True(crate.transform.position.X > 0.8f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Own_gravity_and_frozen_axes_set_at_run_time_take_effect()
    {
        using var loop = new EngineLoop();
        var box = PhysicsFixture.Box(new Vector3(0, 5, 0), Vector3.One);
        var body = box.GetComponent<PhysicsBody>();
        body.useGravity = false;
        loop.Steps(20);
        Assert.Equal(5f, box.transform.position.Y, 4);
        // The player's own gravity: an acceleration, whatever the mass.
        body.mass = 80f;
        // The force is added again before every step. Fifty steps of 0.02 s make one second, so
        // the speed ends near -9.81; division by the mass of 80 would leave about -0.12.
        for (int i = 0; i < 50; i++) { body.AddForce(new Vector3(0, -9.81f, 0), ForceMode.Acceleration); loop.Tick(PhysicsFixture.Step); }
        Assert.InRange(body.velocity.Y, -9.9f, -9.7f);

        body.velocity = Vector3.Zero;
        body.constraints = BodyConstraints.FreezeAll;
        // The reference position is read after one step under the new constraints, so only
        // movement caused by the force and torque below can fail the test.
        loop.Steps(1);
        var at = box.transform.position;
        body.AddForce(new Vector3(100, 100, 100));
        body.AddTorque(new Vector3(10, 10, 10));
        loop.Steps(10);
        Assert.Equal(at, box.transform.position);
        Assert.Equal(Quaternion.Identity, box.transform.rotation);
    }
}
