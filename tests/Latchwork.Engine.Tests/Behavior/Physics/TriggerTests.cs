// Trigger volumes report enter and exit exactly once per visit, keep reporting stay while a body sleeps
// inside, and deliver the exit when the visit ends by moving away, disabling, deactivating or
// destroying either side. Solid contacts report enter, stay and exit with normals facing each side.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

/// <summary>
/// Follows a crate and its partners through contact and trigger visits by counting the lines in
/// their ContactLogs. Most tests start from Scene, which needs a live EngineLoop, then step until
/// the crate is inside the zone, end or alter the visit, and step again so that the callbacks are
/// delivered. Exact counts matter: a repeated enter or exit is as much a failure as an absent one.
/// </summary>
public class TriggerTests
{
    /// <summary>
    /// The zone fills y 0 to 2 and x -1 to 1. The crate's underside starts at 2.75, so it begins
    /// outside, falls in, and rests on the floor at about y = 0.25, still inside.
    /// </summary>
    static (SceneObject zone, ContactLog zoneLog, SceneObject box, ContactLog boxLog) Scene()
    {
        PhysicsFixture.Floor();
        var zone = PhysicsFixture.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), body: false, name: "Zone");
        zone.GetComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = PhysicsFixture.Box(new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "Crate");
        var boxLog = box.AddComponent<ContactLog>();
        return (zone, zoneLog, box, boxLog);
    }

    [Fact]
    public void Body_falling_in_and_sleeping_inside_enters_once_and_keeps_staying()
    {
        using var loop = new EngineLoop();
        var (_, zoneLog, box, boxLog) = Scene();
        var body = box.GetComponent<PhysicsBody>();
        // Ends as soon as the body sleeps, with 600 steps (12 s) as the upper limit, so a body
        // that stays awake fails the assertion below instead of hanging the test.
        for (int i = 0; i < 600 && !body.IsSleeping(); i++) loop.Tick(PhysicsFixture.Step);
        Assert.True(body.IsSleeping(), "the crate never fell asleep");
        int staysBefore = zoneLog.Count("TriggerStay");
        loop.Steps(50);

        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, boxLog.Count("TriggerEnter"));
        Assert.Equal(0, zoneLog.Count("TriggerExit"));
        // One stay per step is expected although the body is asleep: 50 steps add exactly 50.
        Assert.Equal(staysBefore + 50, zoneLog.Count("TriggerStay"));
        Assert.True(body.IsSleeping());
        // The crate rests on the floor: one collision enter, no exit, and the floor is never a trigger partner.
        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        Assert.Equal(0, boxLog.Count("CollisionExit"));
        Assert.DoesNotContain(zoneLog.Lines, l => l.Contains("Floor"));

        // Writing the transform of a sleeping body must still be noticed. At x = 5 the crate's
        // nearest side is at 4.75, far from the zone's edge at 1.
        box.transform.position = new Vector3(5, 0.25f, 0); // out of the zone
        loop.Steps(3);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, boxLog.Count("TriggerExit"));
    }

    public static IEnumerable<object[]> Endings() => new[]
    {
        new object[] { "disable trigger" }, new object[] { "disable crate collider" }, new object[] { "deactivate crate" },
        new object[] { "destroy crate" }, new object[] { "make trigger solid" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Ending_a_visit_any_way_delivers_one_exit(string ending)
    {
        using var loop = new EngineLoop();
        var (zone, zoneLog, box, _) = Scene();
        // The 80 steps last 1.6 s, time enough to fall into the zone and reach the floor.
        loop.Steps(80);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));

        switch (ending)
        {
            case "disable trigger": zone.GetComponent<BoxCollider>().enabled = false; break;
            case "disable crate collider": box.GetComponent<BoxCollider>().enabled = false; break;
            case "deactivate crate": box.SetActive(false); break;
            case "destroy crate": EngineObject.Destroy(box); break;
            // The colliders still overlap here; the visit ends because the pair is no longer a
            // trigger pair.
            case "make trigger solid": zone.GetComponent<BoxCollider>().isTrigger = false; break;
        }
        loop.Steps(5);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // The last trigger line must be the exit, which rules out a stay delivered after it.
        Assert.Equal("TriggerExit Crate", zoneLog.Lines.Last(l => l.StartsWith("Trigger")));

        // In these two cases the crate is still within the zone's bounds when things are switched
        // back on, so that counts as a new visit with a second enter.
        if (ending is "disable trigger" or "deactivate crate")
        {
            if (ending == "disable trigger") zone.GetComponent<BoxCollider>().enabled = true; else box.SetActive(true);
            loop.Steps(3);
            Assert.Equal(2, zoneLog.Count("TriggerEnter"));
        }
    }

    [Fact]
    public void Trigger_ignores_colliders_without_a_body_on_either_side()
    {
        using var loop = new EngineLoop();
        var (_, zoneLog, _, _) = Scene();
        // This box spans x 0 to 1 and y 0.5 to 1.5, inside the zone, so only its lack of a body
        // can keep it out of the log. The crate's enter below shows that the zone was working.
        PhysicsFixture.Box(new Vector3(0.5f, 1, 0), Vector3.One, body: false, name: "Static");
        loop.Steps(80);
        Assert.DoesNotContain(zoneLog.Lines, l => l.Contains("Static"));
        Assert.Contains("TriggerEnter Crate", zoneLog.Lines);
    }

    [Fact]
    public void Contact_callbacks_reach_both_sides_with_their_own_normal()
    {
        using var loop = new EngineLoop();
        var floor = PhysicsFixture.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var box = PhysicsFixture.Box(new Vector3(0, 1, 0), Vector3.One, name: "Crate");
        var boxLog = box.AddComponent<ContactLog>();
        loop.Steps(60);

        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        // Each side is told about its partner: the crate's log holds the floor's collider, the
        // floor's log holds the crate.
        Assert.Same(floor.GetComponent<BoxCollider>(), boxLog.LastCollision.collider);
        Assert.Same(box, floorLog.LastCollision.gameObject);
        Assert.Same(box.GetComponent<PhysicsBody>(), floorLog.LastCollision.body);
        Assert.True(boxLog.LastCollision.contactCount > 0);
        // Normals point towards the listener, so the crate gets an upward one and the floor,
        // further down, a downward one. Contact points lie near the floor's top at y = 0.
        foreach (var c in boxLog.LastCollision.contacts)
        {
            Assert.True(c.normal.Y > 0.99f, $"crate normal {c.normal}");
            Assert.InRange(c.point.Y, -0.05f, 0.05f);
        }
        Assert.All(floorLog.LastCollision.contacts, c => Assert.True(c.normal.Y < -0.99f));

        EngineObject.Destroy(box);
        // Destroy takes effect as the loop runs, and the surviving floor must still hear the exit.
        loop.Steps(2);
        Assert.Equal(1, floorLog.Count("CollisionExit"));
    }

    [Fact]
    public void Ignored_layer_pair_neither_collides_nor_triggers()
    {
        using var loop = new EngineLoop();
        var floor = PhysicsFixture.Floor();
        floor.layer = 8;
        var box = PhysicsFixture.Box(new Vector3(0, 1, 0), Vector3.One);
        box.layer = 9;
        var log = box.AddComponent<ContactLog>();
        // The full name is needed because plain Physics would resolve to this test namespace. The
        // pair is set as (8, 9) and read as (9, 8), so the rule has to be symmetric.
        Latchwork.Engine.Physics.IgnoreLayerCollision(8, 9);
        Assert.True(Latchwork.Engine.Physics.GetIgnoreLayerCollision(9, 8));
        loop.Steps(60);
        Assert.Empty(log.Lines);
        // In 1.2 s of free fall the box drops about 7 m, while the floor's underside is at -1, so
        // a height below -2 means it passed right through.
        Assert.True(box.transform.position.Y < -2f, "the box should fall through the floor");
    }
}
