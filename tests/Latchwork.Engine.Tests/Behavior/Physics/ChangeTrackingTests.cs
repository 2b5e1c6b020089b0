// The physics world touches only what changed, so every way of changing something must still reach it: a
// static collider moved (directly, through a parent, once or many times) is hit by rays at its new place and
// not at its old; a setting changed on an idle collider takes effect at the next query; a sleeping body moved
// by script is synced; a followed contact's Collision carries fresh data every step.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

public class ChangeTrackingTests
{
    static bool HitsAt(EngineLoop loop, float x, float z, out RaycastHit hit) =>
        loop.Physics.Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out hit, 20f, -1, QueryTriggerInteraction.Ignore);

    static string HitName(EngineLoop loop, float x, float z) => HitsAt(loop, x, z, out var hit) ? hit.collider.name : null;

    /// <summary>A row of 40 small static posts and a target post at x = 0, queried once so the ray tree is built.</summary>
    static SceneObject Posts(EngineLoop loop, SceneObject parent = null)
    {
        for (int i = 1; i <= 40; i++)
            PhysicsFixture.Box(new Vector3(i * 3f, 0.5f, 10f), new Vector3(1, 1, 1), body: false, name: "Post" + i);
        var target = PhysicsFixture.Box(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), body: false, name: "Target");
        if (parent != null) target.transform.SetParent(parent.transform, worldPositionStays: true);
        loop.Steps(2);
        Assert.Equal("Target", HitName(loop, 0, 0));
        return target;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(200, false)] // past the refits after which the tree is rebuilt
    [InlineData(3, true)]    // moved through a parent that has no physics part
    public void A_moved_static_collider_is_hit_at_its_new_place_and_not_at_its_old(int moves, bool throughParent)
    {
        using var loop = new EngineLoop();
        var holder = throughParent ? new SceneObject("Holder") : null;
        var target = Posts(loop, holder);
        var mover = throughParent ? holder.transform : target.transform;
        for (int i = 1; i <= moves; i++)
        {
            mover.position += new Vector3(0, 0, 0.05f);
            loop.Steps(1);
            HitsAt(loop, 0, 0, out _); // a query between moves, as the game's detector makes every frame
        }
        mover.position += new Vector3(5, 0, 0);
        float z = moves * 0.05f;
        Assert.Equal("Target", HitName(loop, 5, z));
        Assert.Null(HitName(loop, 0, z));
        Assert.Null(HitName(loop, 0, 0));
        Assert.Equal("Post1", HitName(loop, 3, 10)); // the others stay found
        loop.Steps(1);
        Assert.Equal("Target", HitName(loop, 5, z));
    }

    public static TheoryData<string> Settings => new()
    {
        "bigger size", "moved centre", "disabled", "made a trigger", "object deactivated", "object scaled", "parent deactivated",
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_changed_on_an_idle_static_collider_takes_effect(string change)
    {
        using var loop = new EngineLoop();
        var parent = new SceneObject("Shelf");
        var target = Posts(loop, parent);
        var box = target.GetComponent<BoxCollider>();
        loop.Steps(5); // idle: nothing has been synced for a while
        switch (change)
        {
            case "bigger size": box.size = new Vector3(4, 1, 1); break;
            case "moved centre": box.center = new Vector3(1.5f, 0, 0); break;
            case "disabled": box.enabled = false; break;
            case "made a trigger": box.isTrigger = true; break;
            case "object deactivated": target.SetActive(false); break;
            case "object scaled": target.transform.localScale = new Vector3(4, 1, 1); break;
            case "parent deactivated": parent.SetActive(false); break;
        }
        bool grows = change is "bigger size" or "moved centre" or "object scaled";
        Assert.Equal(grows ? "Target" : null, HitName(loop, 1.5f, 0));
        Assert.Equal(change == "moved centre" ? null : grows ? "Target" : null, HitName(loop, 0, 0));
        loop.Steps(1);
        Assert.Equal(grows ? "Target" : null, HitName(loop, 1.5f, 0));
    }

    [Fact]
    public void A_sleeping_body_moved_by_script_is_synced_and_falls_again()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        PhysicsFixture.Box(new Vector3(8, 1, 0), new Vector3(2, 2, 2), body: false, name: "Plinth"); // top at y = 2
        var crate = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Crate");
        var body = crate.GetComponent<PhysicsBody>();
        for (int i = 0; i < 600 && !body.IsSleeping(); i++) loop.Steps(1);
        Assert.True(body.IsSleeping(), "the crate never fell asleep");

        crate.transform.position = new Vector3(8, 3, 0); // above the plinth
        Assert.Equal("Crate", HitName(loop, 8, 0));
        Assert.Equal("Floor", HitName(loop, 0, 0));
        loop.Steps(1);
        Assert.Equal(8f, body.position.X, 3);
        for (int i = 0; i < 200; i++) loop.Steps(1);
        Assert.InRange(crate.transform.position.Y, 2.2f, 2.3f); // it fell onto the plinth
    }

    [Fact]
    public void A_followed_contact_brings_fresh_data_every_step_and_its_exit_a_collision_of_its_own()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var crate = PhysicsFixture.Box(new Vector3(0, 0.26f, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Crate");
        var tracker = crate.AddComponent<Tracker>();
        var body = crate.GetComponent<PhysicsBody>();
        loop.Steps(10);
        Assert.Equal("Floor", tracker.last.collider.name);
        Assert.True(tracker.last.contacts.Length > 0 && tracker.last.contacts.All(c => c.normal.Y > 0.9f));
        Assert.InRange(tracker.last.relativeVelocity.X, -0.01f, 0.01f);
        tracker.speeds.Clear();
        for (int i = 0; i < 5; i++)
        {
            body.velocity = new Vector3(3, body.velocity.Y, 0); // slides along the floor
            loop.Steps(1);
        }
        Assert.Equal(5, tracker.speeds.Count);
        Assert.All(tracker.speeds, v => Assert.InRange(v, 2f, 3.1f));
        for (int i = 0; i < 50; i++) loop.Steps(1);
        Assert.InRange(tracker.speeds[^1], -0.01f, 0.01f); // at rest again

        var stay = tracker.last;
        crate.transform.position = new Vector3(0, 5, 0);
        loop.Steps(2);
        Assert.NotNull(tracker.exit);
        Assert.NotSame(stay, tracker.exit);
        Assert.Equal("Floor", tracker.exit.collider.name);
    }

    sealed class Tracker : Behaviour
    {
        public readonly List<float> speeds = new();
        public Collision last, exit;

        public override void OnCollisionStay(Collision c)
        {
            last = c;
            speeds.Add(c.relativeVelocity.X);
        }

        public override void OnCollisionExit(Collision c) => exit = c;
    }
}
