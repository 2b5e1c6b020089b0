// Small scene builders for the physics tests: floors, boxes, capsules and a recorder behaviour that
// writes down every trigger and collision callback it gets.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

/// <summary>
/// Gives physics tests a scene to build and a record to read. Builders assemble a SceneObject with
/// a collider and, on request, a PhysicsBody; Steps then drives the loop, during which a ContactLog
/// on either partner turns callbacks into text lines in the order they arrive. Tests count or
/// search those lines.
/// </summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public Collision LastCollision;
    public override void OnTriggerEnter(Collider other) => Lines.Add("TriggerEnter " + other.name);
    public override void OnTriggerStay(Collider other) => Lines.Add("TriggerStay " + other.name);
    public override void OnTriggerExit(Collider other) => Lines.Add("TriggerExit " + other.name);
    /// <summary>
    /// Enter and stay store the collision but exit does not, so after an exit LastCollision still
    /// holds the last one seen while touching.
    /// </summary>
    public override void OnCollisionEnter(Collision c) { LastCollision = c; Lines.Add("CollisionEnter " + c.collider.name); }
    public override void OnCollisionStay(Collision c) { LastCollision = c; Lines.Add("CollisionStay " + c.collider.name); }
    public override void OnCollisionExit(Collision c) => Lines.Add("CollisionExit " + c.collider.name);

    /// <summary>
    /// The added space makes the prefix match a whole callback name: "TriggerEnter" counts
    /// "TriggerEnter Crate", while "Trigger" alone counts nothing.
    /// </summary>
    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix + " ", StringComparison.Ordinal));
}

public static class PhysicsFixture
{
    /// <summary>
    /// Equals the engine's physics step, so a tick of this length runs one step.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A static box floor whose top face is at y = 0.</summary>
    public static SceneObject Floor(float size = 40f, string name = "Floor")
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return o;
    }

    public static SceneObject Box(Vector3 position, Vector3 size, bool body = true, string name = "Box", float mass = 1f)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = size;
        // Without a body the collider stays static and the mass argument has no effect.
        if (body) o.AddComponent<PhysicsBody>().mass = mass;
        return o;
    }

    public static SceneObject Sphere(Vector3 position, float radius, bool body = true, string name = "Sphere")
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        if (body) o.AddComponent<PhysicsBody>();
        return o;
    }

    /// <summary>Runs whole physics steps (one frame per step).</summary>
    public static void Steps(this EngineLoop loop, int steps)
    {
        for (int i = 0; i < steps; i++) loop.Tick(Step);
    }
}
