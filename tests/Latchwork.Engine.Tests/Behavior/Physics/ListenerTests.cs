// Contact and trigger pairs are followed only while one side listens: a listener that arrives while a
// box already rests on the floor (or sits in a zone) hears an enter once and then stays; one that
// leaves ends the pair without anyone hearing about it; a pair ended by a callback earlier in the same batch
// gets a single exit and no further stay.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

public class ListenerTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Listener_added_while_resting_hears_one_enter_then_stays(bool keepAwake, bool onFloor)
    {
        using var loop = new EngineLoop();
        loop.Physics.world.AllowDeactivation = !keepAwake;
        var floor = PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "Crate");
        var zone = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), body: false, name: "Zone");
        zone.GetComponent<BoxCollider>().isTrigger = true;
        loop.Steps(200);
        Assert.Equal(0, loop.Physics.ContactPairCount);
        Assert.Equal(0, loop.Physics.TriggerPairCount);

        Assert.Equal(!keepAwake, box.GetComponent<PhysicsBody>().IsSleeping());
        var log = (onFloor ? floor : box).AddComponent<ContactLog>();
        loop.Steps(10);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(onFloor ? 0 : 1, log.Count("TriggerEnter"));
        Assert.InRange(log.Count("CollisionStay"), 8, 9);
        Assert.Equal(1, loop.Physics.ContactPairCount);
        Assert.Equal(onFloor ? 0 : 1, loop.Physics.TriggerPairCount);
        Assert.Equal(!keepAwake, box.GetComponent<PhysicsBody>().IsSleeping());

        EngineObject.Destroy(log);
        loop.Steps(3);
        Assert.Equal(0, loop.Physics.ContactPairCount);
        Assert.Equal(0, loop.Physics.TriggerPairCount);
        Assert.Equal(0, log.Count("CollisionExit"));
    }

    sealed class Crusher : Behaviour
    {
        public SceneObject victim;
        public override void OnCollisionStay(Collision c)
        {
            if (victim != null && c.gameObject != victim) { EngineObject.DestroyImmediate(victim); victim = null; }
        }
    }

    [Fact]
    public void Pair_ended_earlier_in_the_batch_exits_once_and_stays_no_more()
    {
        using var loop = new EngineLoop();
        loop.Physics.world.AllowDeactivation = false;
        var floor = PhysicsFixture.Floor();
        var log = floor.AddComponent<ContactLog>();
        var crusher = floor.AddComponent<Crusher>();
        PhysicsFixture.Box(new Vector3(-2, 0.5f, 0), Vector3.One, name: "First");
        var second = PhysicsFixture.Box(new Vector3(2, 0.5f, 0), Vector3.One, name: "Second");
        loop.Steps(20);
        int stays = log.Lines.Count(l => l == "CollisionStay Second");
        Assert.True(stays > 0);

        crusher.victim = second; // destroyed while the floor hears about First, before Second's turn
        loop.Steps(3);
        Assert.Equal(1, log.Lines.Count(l => l == "CollisionExit Second"));
        Assert.Equal(stays, log.Lines.Count(l => l == "CollisionStay Second"));
        Assert.Equal(1, log.Lines.Count(l => l == "CollisionEnter Second"));
        Assert.Equal(0, log.Count("CollisionExit") - 1);
    }
}
