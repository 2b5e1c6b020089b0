// Static colliders built over each other are never paired by the broad phase, and a body that was out of
// the world (static while its object was inactive, or switched on inside the floor's margin) still lands
// on the static floor once it is simulated again.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

public class StaticPairTests
{
    [Fact]
    public void Overlapping_static_colliders_are_not_kept_as_pairs()
    {
        using var loop = new EngineLoop();
        for (int i = 0; i < 50; i++) PhysicsFixture.Floor(10f, "Floor" + i);
        loop.Steps(3);
        var (_, pairs) = loop.Physics.world.DynamicTree.HashSetInfo;
        Assert.Equal(0, pairs);
    }

    [Theory]
    [InlineData(0.3f)]  // starts inside the floor's margin: no movement would re-enter it into the tree
    [InlineData(1.5f)]
    public void A_body_switched_back_on_lands_on_the_floor(float height)
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var box = PhysicsFixture.Box(new Vector3(0, height, 0), Vector3.One * 0.5f);
        box.SetActive(false);
        loop.Steps(5);
        box.SetActive(true);
        loop.Steps(150);
        Assert.InRange(box.transform.position.Y, 0.2f, 0.3f);
    }
}
