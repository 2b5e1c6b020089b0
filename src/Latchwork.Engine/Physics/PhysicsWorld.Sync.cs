// PhysicsWorld, syncing: before a step, bring the simulation up to date with the scene (bodies that
// appeared, changed settings or were moved by game code; colliders enabled, disabled, resized, given
// another material or made triggers; joints); after it, write simulated poses to the objects.
// Queries run the same in-sync once per frame phase, so a ray sees objects where game code put them.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Latchwork.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<RigidBodyShape> buildBuffer = new();
    readonly HashSet<PhysicsBody> frictionDirty = new();
    long syncStamp = -1;

    /// <summary>Brings colliders and bodies in line with the scene now (queries do this once per frame phase by themselves).</summary>
    public void SyncTransforms() => SyncIn(loop.Clock.fixedDeltaTime, forQuery: true);

    internal void EnsureSynced()
    {
        long stamp = ((long)loop.Clock.frameCount << 32) | (uint)StepCount;
        if (stamp == syncStamp) return;
        SyncIn(loop.Clock.fixedDeltaTime, forQuery: true);
        syncStamp = stamp;
    }

    void SyncIn(float dt, bool forQuery = false)
    {
        foreach (var b in bodies) SyncBody(b, dt, forQuery);
        foreach (var c in colliders) SyncCollider(c);
        foreach (var b in bodies)
            if (b.shapesChanged) { b.shapesChanged = false; UpdateMass(b); }
        if (forQuery) return;
        foreach (var j in joints) j.Sync();
        foreach (var b in bodies) b.FlushForces();
    }

    void SyncBody(PhysicsBody b, float dt, bool forQuery)
    {
        if (b.rb == null) return;
        var t = b.transform;
        bool want = !b.destroyed && b.gameObject.activeInHierarchy;
        if (want != b.live)
        {
            b.live = want;
            if (want)
            {
                // Back in the world: start from the object's pose (at rest, see ApplyBodySettings).
                b.rb.Position = t.position.ToJ();
                b.rb.Orientation = t.rotation.ToJ();
                b.writtenVersion = t.Version;
                b.preWriteVersion = -2; // not a simulated pose
            }
        }
        ApplyBodySettings(b, force: false);
        if (!b.live) return;

        if (t.Version != b.writtenVersion)
        {
            // Game code moved the object: the body jumps there.
            b.rb.Position = t.position.ToJ();
            b.rb.Orientation = t.rotation.ToJ();
            b.writtenVersion = t.Version;
            b.preWriteVersion = -2; // not a simulated pose
            b.rb.SetActivationState(true);
        }
        if (!b.isKinematic || forQuery) return;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (b.movePosition is { } target) v = (target - b.rb.Position.ToN()) / dt;
        if (b.moveRotation is { } targetRot)
        {
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(b.rb.Orientation.ToN()));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            if (axis.LengthSquared() > 1e-12f) w = Vector3.Normalize(axis) * (angle / dt);
        }
        // A kinematic body only moves where it is told to.
        b.rb.Velocity = v.ToJ();
        b.rb.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) b.rb.SetActivationState(true);
    }

    static float DampingOf(float drag, float dt)
    {
        if (!(drag > 0f) || !float.IsFinite(drag)) return 0f;
        return Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);
    }

    internal void ApplyBodySettings(PhysicsBody b, bool force)
    {
        var rb = b.rb;
        if (rb == null) return;
        if (force || b.live != b.appliedLive || b.isKinematic != b.appliedKinematic)
        {
            var type = !b.live ? MotionType.Static : b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.MotionType != type)
            {
                // Switching between simulated, kinematic and out of the world starts the body at rest.
                if (rb.MotionType != MotionType.Static)
                {
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                }
                rb.MotionType = type;
                if (type != MotionType.Static) rb.SetActivationState(true);
                b.shapesChanged = true; // mass matters again for a simulated body
            }
            b.appliedLive = b.live;
            b.appliedKinematic = b.isKinematic;
        }
        float dt = loop.Clock.fixedDeltaTime;
        if (force || b.drag != b.appliedDrag || b.angularDrag != b.appliedAngularDrag)
        {
            rb.Damping = (DampingOf(b.drag, dt), DampingOf(b.angularDrag, dt));
            b.appliedDrag = b.drag;
            b.appliedAngularDrag = b.angularDrag;
        }
        if (force || b.useGravity != b.appliedGravity)
        {
            rb.AffectedByGravity = b.useGravity;
            b.appliedGravity = b.useGravity;
            rb.SetActivationState(true);
        }
        if (force || b.constraints != b.appliedConstraints)
        {
            rb.AllowedMotion = AllowedMotionOf(b.constraints);
            b.appliedConstraints = b.constraints;
        }
        if (force || b.collisionDetectionMode != b.appliedMode)
        {
            rb.EnableCcd = b.collisionDetectionMode != CollisionDetectionMode.Discrete;
            b.appliedMode = b.collisionDetectionMode;
        }
        if (force || b.mass != b.appliedMass) b.shapesChanged = true;
    }

    static MotionAxes AllowedMotionOf(BodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void UpdateMass(PhysicsBody b)
    {
        float m = b.mass > 1e-6f && float.IsFinite(b.mass) ? b.mass : 1e-6f;
        b.appliedMass = b.mass;
        if (b.rb.MotionType != MotionType.Dynamic) return;
        try { b.rb.SetMassInertia(m); }
        catch (Exception e)
        {
            loop.Log.Warning($"PhysicsBody on \"{b.gameObject.Path}\": its shapes give no usable inertia ({e.Message}); using a unit inertia");
            var inertia = JSymmetricMatrix.Identity;
            b.rb.SetMassInertia(in inertia, m);
        }
    }

    void SyncCollider(Collider c)
    {
        bool want = c.WantsLive;
        var owner = want ? c.FindOwner() : null;
        if (owner != null && (owner.rb == null || !owner.live)) want = false;
        if (!want)
        {
            if (c.live) RemoveShapes(c, deliverExits: false);
            return;
        }
        var t = c.transform;
        bool rebuild = !c.live || owner != c.owner;
        // A collider on its body's own object that only the simulation moved since it was applied keeps
        // its shapes as they are (the pose is the body's; the scale did not change).
        if (!rebuild && owner != null && owner.gameObject == c.gameObject
            && c.appliedVersion == owner.preWriteVersion && t.Version == owner.writtenVersion)
            c.appliedVersion = t.Version;
        bool moved = t.Version != c.appliedVersion;
        Vector3 scale = c.appliedScale;
        Matrix4x4 rel = c.appliedRelative;
        if (moved || rebuild)
        {
            scale = t.lossyScale;
            rel = owner == null || owner.gameObject == c.gameObject ? Matrix4x4.Identity : RelativePose(owner.transform, t);
        }
        int hash = c.ShapeHash(scale);
        if (rebuild || hash != c.appliedShapeHash || (moved && !Near(rel, c.appliedRelative)))
            Rebuild(c, owner, scale, rel, hash);
        else if (moved && owner == null && c.staticBody != null)
        {
            c.staticBody.Position = t.position.ToJ();
            c.staticBody.Orientation = t.rotation.ToJ();
            queryShapesStale = true;
        }
        c.appliedVersion = t.Version;
        c.appliedScale = scale;
        if (c.isTrigger != c.appliedTrigger)
        {
            c.appliedTrigger = c.isTrigger;
            DropContacts(c);
        }
        if (!ReferenceEquals(c.material, c.appliedMaterial))
        {
            c.appliedMaterial = c.material;
            if (c.owner != null) { frictionDirty.Add(c.owner); c.owner.rb.SetActivationState(true); }
            else if (c.staticBody != null) RefreshFriction(c.staticBody);
        }
    }

    static Matrix4x4 RelativePose(Transform body, Transform col)
    {
        var inv = Quaternion.Inverse(body.rotation);
        var rot = Quaternion.Normalize(inv * col.rotation);
        var pos = Vector3.Transform(col.position - body.position, inv);
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }

    static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
             + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43) < 1e-5f;
    }

    void Rebuild(Collider c, PhysicsBody owner, Vector3 scale, Matrix4x4 rel, int hash)
    {
        if (c.live) RemoveShapes(c, deliverExits: false);
        c.owner = owner;
        RigidBody target;
        if (owner == null)
        {
            if (c.staticBody == null)
            {
                c.staticBody = world.CreateRigidBody();
                c.staticBody.MotionType = MotionType.Static;
                c.staticBody.Tag = c;
                c.staticBody.BeginCollide += OnBeginCollide;
            }
            c.staticBody.Position = c.transform.position.ToJ();
            c.staticBody.Orientation = c.transform.rotation.ToJ();
            target = c.staticBody;
        }
        else
        {
            if (c.staticBody != null) { world.Remove(c.staticBody); c.staticBody = null; }
            target = owner.rb;
        }
        c.appliedTrigger = c.isTrigger;
        c.appliedMaterial = c.material;
        c.appliedShapeHash = hash;
        c.appliedRelative = rel;
        buildBuffer.Clear();
        try { c.BuildShapes(scale, rel, buildBuffer); }
        catch (Exception e)
        {
            if (!c.warned) loop.Log.Warning($"{c.GetType().Name} on \"{c.gameObject.Path}\": no shape ({e.Message})");
            c.warned = true;
            buildBuffer.Clear();
        }
        foreach (var s in buildBuffer)
        {
            shapeOwner[s] = c;
            shapeById[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        c.rayPrimitive = buildBuffer.Count == 1 ? RayPrimitive.From(buildBuffer[0]) : default;
        if (buildBuffer.Count > 0) target.AddShapes(buildBuffer, MassInertiaUpdateMode.Preserve);
        buildBuffer.Clear();
        c.live = true;
        queryShapesStale = true;
        if (owner != null) { owner.shapesChanged = true; owner.rb.SetActivationState(true); }
    }

    /// <summary>Takes the collider's shapes out of the simulation (it is no longer live).</summary>
    void RemoveShapes(Collider c, bool deliverExits)
    {
        if (deliverExits) DeliverExitsOf(c);
        foreach (var s in c.shapes)
        {
            shapeOwner.Remove(s);
            shapeById.Remove(s.ShapeId);
            var rb = s.RigidBody;
            if (rb != null && !world.IsDisposed)
            {
                try { rb.RemoveShape(s, MassInertiaUpdateMode.Preserve); } catch (ArgumentException) { }
            }
        }
        c.shapes.Clear();
        if (c.owner != null) { c.owner.shapesChanged = true; c.owner.rb?.SetActivationState(true); }
        if (deliverExits && c.staticBody != null && !world.IsDisposed) { world.Remove(c.staticBody); c.staticBody = null; }
        c.live = false;
        c.appliedVersion = -1;
        queryShapesStale = true;
    }

    /// <summary>Removes the contacts of a collider's shapes (after it became or stopped being a trigger).</summary>
    void DropContacts(Collider c)
    {
        var rb = c.owner?.rb ?? c.staticBody;
        if (rb == null) return;
        foreach (var arbiter in rb.Contacts.ToArray())
        {
            ref var cd = ref arbiter.Handle.Data;
            if (OwnedBy(cd.Key.Key1, c) || OwnedBy(cd.Key.Key2, c)) world.Remove(arbiter);
        }
        rb.SetActivationState(true);
    }

    bool OwnedBy(ulong shapeId, Collider c) => shapeById.TryGetValue(shapeId, out var o) && o == c;

    void SyncOut()
    {
        foreach (var b in bodies)
        {
            if (!b.live || b.rb == null) continue;
            var t = b.transform;
            if (b.isKinematic)
            {
                if (b.movePosition is { } p) { b.rb.Position = p.ToJ(); t.position = p; }
                if (b.moveRotation is { } r) { b.rb.Orientation = r.ToJ(); t.rotation = r; }
                if (b.movePosition != null || b.moveRotation != null)
                {
                    b.rb.Velocity = JVector.Zero;
                    b.rb.AngularVelocity = JVector.Zero;
                    b.writtenVersion = t.Version;
                    b.preWriteVersion = -2; // not a simulated pose
                }
                b.movePosition = null;
                b.moveRotation = null;
                continue;
            }
            if (!b.rb.IsActive && t.Version == b.writtenVersion) continue;
            int before = t.Version;
            t.position = b.rb.Position.ToN();
            t.rotation = b.rb.Orientation.ToN();
            b.preWriteVersion = before;
            b.writtenVersion = t.Version;
        }
        foreach (var j in joints) j.AfterStep();
    }

    // ---- friction and bounce by surface material ----

    void OnBeginCollide(Arbiter arbiter) => ApplyMaterials(arbiter);

    void ApplyMaterials(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        shapeById.TryGetValue(cd.Key.Key1, out var a);
        shapeById.TryGetValue(cd.Key.Key2, out var b);
        if (a == null || b == null) return;
        cd.Friction = SurfaceMaterial.Friction(a.appliedMaterial, b.appliedMaterial);
        cd.Restitution = SurfaceMaterial.Bounce(a.appliedMaterial, b.appliedMaterial);
    }

    void RefreshFriction(RigidBody rb)
    {
        foreach (var arbiter in rb.Contacts) ApplyMaterials(arbiter);
    }

    void UpdateFriction()
    {
        if (frictionDirty.Count == 0) return;
        foreach (var b in frictionDirty) if (b.rb != null) RefreshFriction(b.rb);
        frictionDirty.Clear();
    }
}
