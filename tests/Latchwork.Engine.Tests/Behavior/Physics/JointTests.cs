// A door on a motor-driven hinge opens to its limit and closes again, also after it fell asleep or
// was made kinematic between the two movements (as the doors do); a drawer on a slider stops at its
// end stop.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

public class JointTests
{
    static (SceneObject door, PhysicsBody body, HingeJoint hinge) Door()
    {
        var pivot = new SceneObject("Pivot");
        pivot.transform.position = new Vector3(0, 1, 0);
        pivot.AddComponent<BoxCollider>().center = new Vector3(0.5f, 0, 0);
        pivot.GetComponent<BoxCollider>().size = new Vector3(1, 2, 0.05f);
        var body = pivot.AddComponent<PhysicsBody>();
        body.mass = 20f;
        body.useGravity = false;
        var hinge = pivot.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits(0f, 90f);
        return (pivot, body, hinge);
    }

    static void Drive(HingeJoint hinge, float targetVelocity)
    {
        var m = hinge.motor;          // copied, changed and written back, as game code does
        m.targetVelocity = targetVelocity;
        m.force = 100f;
        m.freeSpin = false;
        hinge.motor = m;
        hinge.useMotor = true;
    }

    /// <summary>Steps until the hinge angle is on <paramref name="target"/> as the doors test it (0.002 degrees).</summary>
    static int StepsToReach(EngineLoop loop, HingeJoint hinge, float target, int maxSteps = 300)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            loop.Tick(PhysicsFixture.Step);
            if (MathF.Abs(MathF.Round(hinge.angle * 10000f, MidpointRounding.ToEven) - target * 10000f) <= 20f) return i;
        }
        return -1;
    }

    public static IEnumerable<object[]> Pauses() => new[] { new object[] { "none" }, new object[] { "asleep" }, new object[] { "kinematic" } };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void Door_opens_to_its_limit_and_closes_again(string pause)
    {
        using var loop = new EngineLoop();
        var (door, body, hinge) = Door();
        Drive(hinge, 150f);
        int open = StepsToReach(loop, hinge, 90f);
        Assert.InRange(open, 20, 100); // 90 degrees at 150 degrees a second is 0.6 s
        Assert.InRange(door.transform.eulerAngles.Y, 88.5f, 91.5f); // may pass the stop by a degree on impact
        loop.Steps(10);
        Assert.InRange(door.transform.eulerAngles.Y, 89.5f, 90.5f); // the motor still presses against the stop

        hinge.useMotor = false;
        if (pause == "asleep")
        {
            for (int i = 0; i < 600 && !body.IsSleeping(); i++) loop.Tick(PhysicsFixture.Step);
            Assert.True(body.IsSleeping(), "the door never fell asleep");
        }
        else if (pause == "kinematic")
        {
            body.isKinematic = true;
            loop.Steps(10);
            body.isKinematic = false;
        }
        else loop.Steps(5);

        Drive(hinge, -150f);
        int close = StepsToReach(loop, hinge, 0f);
        Assert.InRange(close, 20, 100);
        // Held against the closed stop, it stays there.
        loop.Steps(30);
        Assert.Equal(0f, hinge.angle, 3);
        Assert.True(MathF.Abs(door.transform.eulerAngles.Y) < 0.5f || door.transform.eulerAngles.Y > 359.5f);
    }

    [Fact]
    public void Hinge_limits_changed_at_run_time_hold_the_door()
    {
        using var loop = new EngineLoop();
        var (_, _, hinge) = Door();
        Drive(hinge, 150f);
        var l = hinge.limits;
        l.max = 45f;
        hinge.limits = l;
        Assert.True(StepsToReach(loop, hinge, 45f) > 0);
        loop.Steps(50);
        Assert.Equal(45f, hinge.angle, 2);
        Assert.True(MathF.Abs(hinge.velocity) < 1f);
    }

    [Fact]
    public void Drawer_slides_to_its_end_stop_and_back()
    {
        using var loop = new EngineLoop();
        var drawer = new SceneObject("Drawer");
        drawer.transform.position = new Vector3(0, 1, 0);
        drawer.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.2f, 0.5f);
        var body = drawer.AddComponent<PhysicsBody>();
        body.mass = 5f;
        body.useGravity = false;
        var slider = drawer.AddComponent<SliderJoint>();
        slider.axis = Vector3.UnitZ;
        slider.useLimits = true;
        slider.limits = new JointLimits(0f, 0.4f);
        slider.useDrive = true;
        slider.drive = new SliderDrive(1f, 200f); // asks beyond the stop

        loop.Steps(150);
        Assert.Equal(0.4f, slider.position, 2);
        Assert.Equal(0.4f, drawer.transform.position.Z, 2);
        Assert.Equal(1f, drawer.transform.position.Y, 3);
        Assert.True(EulerMath.Angle(drawer.transform.rotation, Quaternion.Identity) < 0.1f);

        var d = slider.drive;
        d.targetPosition = 0f;
        slider.drive = d;
        loop.Steps(150);
        Assert.Equal(0f, slider.position, 2);
    }
}
