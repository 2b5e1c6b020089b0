// Collider: the base of the shapes that take part in physics (box, sphere, capsule, mesh). A collider
// belongs to the nearest PhysicsBody on its object or above it (its shapes become part of that body);
// without one it is static and sits where its object is. Its settings are plain fields that content
// sets; the physics world notices changes (enabled, isTrigger, size, material) at the next step.
// Needs: a PhysicsWorld (EngineLoop.Physics) once the object joins a scene.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Latchwork.Engine;

public abstract class Collider : Component
{
    /// <summary>A disabled collider takes no part in collisions, triggers or queries (exits are delivered).</summary>
    public bool enabled = true;
    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;
    /// <summary>The surface; none means the default (friction 0.6, average).</summary>
    public SurfaceMaterial material;

    // ---- run-time state kept by the physics world ----
    internal PhysicsWorld world;
    internal int serial;
    internal int hooks;                    // contact callbacks its side can receive (set each callback pass)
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
