// Collider: the base of the shapes that take part in physics (box, sphere, capsule, mesh). A collider
// belongs to the nearest PhysicsBody on its object or above it (its shapes become part of that body);
// without one it is static and sits where its object is. Its settings are properties that content sets
// by name; setting one (enabled, isTrigger, size, material...), moving, scaling, reparenting or
// (de)activating its object tells the physics world, which applies the change at the next step or query.
// The world touches only colliders that changed, so a level full of still walls costs nothing per step.
// Needs: a PhysicsWorld (EngineLoop.Physics) once the object joins a scene.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Latchwork.Engine;

public abstract class Collider : Component
{
    [ContentField("enabled")] bool enabledValue = true;
    [ContentField("isTrigger")] bool isTriggerValue;
    [ContentField("center")] Vector3 centerValue;
    [ContentField("material")] SurfaceMaterial materialValue;

    /// <summary>A disabled collider takes no part in collisions, triggers or queries (exits are delivered).</summary>
    public bool enabled { get => enabledValue; set => Set(ref enabledValue, value); }
    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger { get => isTriggerValue; set => Set(ref isTriggerValue, value); }
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center { get => centerValue; set => Set(ref centerValue, value); }
    /// <summary>The surface; none means the default (friction 0.6, average).</summary>
    public SurfaceMaterial material { get => materialValue; set => Set(ref materialValue, value); }

    /// <summary>Stores a setting and, when it differs, tells the physics world.</summary>
    private protected void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        Changed();
    }

    /// <summary>Queues the collider for the physics world's next sync (a setting, its pose or its state changed).</summary>
    internal void Changed()
    {
        if (queued || world == null) return;
        queued = true;
        world.QueueCollider(this);
    }

    // ---- run-time state kept by the physics world ----
    internal PhysicsWorld world;
    internal int serial;
    internal int index;                    // place in the world's collider list
    internal int hooks;                    // contact callbacks its side can receive while live (set when synced)
    internal int receiverHooks;            // the same for its receivers, live or not (exits still reach them)
    internal int countedHooks;             // what the world's listener counts hold for it
    internal bool inTriggers, inStaticListeners;
    internal bool live;
    internal PhysicsBody owner;            // body the shapes are on; null for a static collider
    internal RigidBody staticBody;         // the collider's own static body when it has no owner
    internal readonly List<RigidBodyShape> shapes = new();
    internal int appliedVersion = -1;
    internal bool appliedTrigger;
    internal SurfaceMaterial appliedMaterial;
    internal int appliedShapeHash;
    internal Matrix4x4 appliedRelative = Matrix4x4.Identity;
    internal Vector3 appliedScale = Vector3.One;
    internal bool warned;
    internal RayPrimitive rayPrimitive;
    internal bool queued;                  // waiting in the world's list of changed colliders
    internal Behaviour[] receivers = Array.Empty<Behaviour>(); // behaviours that hear about its pairs (kept while hooks stand)
    internal int[] rayItems = Array.Empty<int>(); // its shapes' places in the static ray tree
    internal int rayItemCount;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public PhysicsBody attachedBody => live ? owner : FindOwner();

    /// <summary>The live body the collider would belong to now.</summary>
    internal PhysicsBody FindOwner()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<PhysicsBody>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>Whether the collider should be in the world now.</summary>
    internal bool WantsLive => enabled && !destroyed && gameObject != null && gameObject.activeInHierarchy;

    /// <summary>A hash of every value the shapes are built from, so a change rebuilds them.</summary>
    internal abstract int ShapeHash(Vector3 scale);

    /// <summary>
    /// Builds the collider's shapes in the space of the body they belong to: <paramref name="relative"/>
    /// places the collider's object in that space, <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Matrix4x4 relative, List<RigidBodyShape> into);

    /// <summary>Places a centred primitive at <paramref name="localOffset"/>/<paramref name="localRotation"/> in the collider's space, then into the body's.</summary>
    internal static RigidBodyShape Place(RigidBodyShape primitive, Vector3 localOffset, Quaternion localRotation, Matrix4x4 relative)
    {
        var relRot = Quaternion.CreateFromRotationMatrix(relative);
        var pos = Vector3.Transform(localOffset, relRot) + relative.Translation;
        var rot = Quaternion.Normalize(relRot * localRotation);
        bool moved = pos.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(rot.W) < 0.9999999f;
        if (!moved && !turned) return primitive;
        var m = turned ? JitterMath.ToJMatrix(rot) : Jitter2.LinearMath.JMatrix.Identity;
        return new TransformedShape(primitive, pos.ToJ(), m);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal override void OnAttached() => (gameObject.scene?.loop?.Physics)?.Register(this);
    internal override void OnDetached() => world?.Unregister(this);
}
