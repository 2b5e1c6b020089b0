// PhysicsWorld, syncing: before a step, bring the simulation up to date with the scene (bodies that
// appeared, changed settings or were moved by game code; colliders enabled, disabled, resized, given
// another material or made triggers; joints); after it, write simulated poses to the objects.
// Queries run the same in-sync once per frame phase, so a ray sees objects where game code put them.
// Colliders are synced only when they were queued: by a setting, by their object moving, scaling,
// changing parent or active state, by a body arriving or leaving above them, or by a contact listener
// arriving on or leaving their object. Poses the simulation writes back queue nothing (body colliders
// live in their body's space).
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
    readonly List<Collider> changedColliders = new();
    readonly List<Collider> syncing = new();
    readonly List<PhysicsBody> hooksStaleBodies = new();
    readonly List<PhysicsBody> changedBodies = new();
    readonly List<PhysicsBody> syncedBodies = new();
    readonly List<PhysicsBody> kinematicMoves = new();
    bool writingPoses;

    internal void QueueCollider(Collider c) => changedColliders.Add(c);
    internal void QueueBody(PhysicsBody b) => changedBodies.Add(b);

    /// <summary>An object with physics parts moved, was scaled or reparented, or changed its active state.</summary>
    internal void ObjectChanged(Transform t)
    {
        if (writingPoses) return; // the simulation's own pose: body colliders live in their body's space
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.world == this) c.Changed();
            else if (comps[i] is PhysicsBody b && b.world == this) b.Changed();
        }
    }

    /// <summary>A behaviour arrived on or left an object with physics parts: who hears its pairs may change.</summary>
    internal void ReceiversChanged(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.world == this) c.Changed();
            else if (comps[i] is PhysicsBody b && b.world == this)
                foreach (var bc in b.attached) bc.Changed();
        }
    }

    /// <summary>Brings colliders and bodies in line with the scene now (queries do this once per frame phase by themselves).</summary>
    public void SyncTransforms() => SyncIn(loop.Clock.fixedDeltaTime, forQuery: true);

    internal void EnsureSynced()
    {
        long stamp = ((long)loop.Clock.frameCount << 32) | (uint)StepCount;
        if (stamp == syncStamp)
        {
            // Bodies are brought in once per frame phase; colliders changed since are cheap to bring in now.
            if (changedColliders.Count > 0) SyncChangedColliders();
            return;
        }
        SyncIn(loop.Clock.fixedDeltaTime, forQuery: true);
        syncStamp = stamp;
    }

    void SyncIn(float dt, bool forQuery = false)
    {
        // Only the bodies that were queued: moved by game code, a setting, a force, a move target, a shape.
        syncedBodies.Clear();
        SyncChangedBodies(dt, forQuery);
        SyncChangedColliders();
        SyncChangedBodies(dt, forQuery); // bodies whose shapes the colliders changed
        foreach (var b in syncedBodies)
            if (b.shapesChanged && b.rb != null) { b.shapesChanged = false; UpdateMass(b); }
        if (forQuery)
        {
            // Forces and move targets are the step's to apply: those bodies wait for it.
            foreach (var b in syncedBodies) b.Changed();
            syncedBodies.Clear();
            return;
        }
        foreach (var j in joints) j.Sync();
        foreach (var b in syncedBodies)
        {
            b.FlushForces();
            if (b.isKinematic && b.live && (b.movePosition != null || b.moveRotation != null)) kinematicMoves.Add(b);
        }
        syncedBodies.Clear();
    }

    void SyncChangedBodies(float dt, bool forQuery)
    {
        foreach (var b in changedBodies)
        {
            if (b.world != this || !b.queued) continue;
            b.queued = false;
            SyncBody(b, dt, forQuery);
            syncedBodies.Add(b);
        }
        changedBodies.Clear();
    }

    /// <summary>Syncs the colliders that changed; syncing one may queue others (its body's), so the queue is drained.</summary>
    void SyncChangedColliders()
    {
        while (changedColliders.Count > 0)
        {
            syncing.AddRange(changedColliders);
            changedColliders.Clear();
            foreach (var c in syncing)
            {
                if (c.world != this || !c.queued) continue;
                c.queued = false;
                SyncCollider(c);
            }
            syncing.Clear();
        }
        foreach (var b in hooksStaleBodies)
        {
            b.hooksStale = false;
            int h = 0;
            foreach (var c in b.attached) h |= c.hooks;
            b.hooks = h;
            bool listens = b.world == this && (h & CollisionHooks) != 0;
            if (listens != b.inListeners)
            {
                b.inListeners = listens;
                if (listens) listeningBodies.Add(b); else listeningBodies.Remove(b);
            }
        }
        hooksStaleBodies.Clear();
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
                foreach (var c in b.attached) c.Changed(); // a triangle mesh is built differently on a simulated body
            }
            b.appliedLive = b.live;
            b.appliedKinematic = b.isKinematic;
        }
        if (force || b.drag != b.appliedDrag || b.angularDrag != b.appliedAngularDrag)
        {
            float dt = loop.Clock.fixedDeltaTime;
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
            RefreshHooks(c);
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
            StaticMoved(c);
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
        RefreshHooks(c);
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
        if (c.owner != owner) MarkHooksStale(c.owner);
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
        if (owner != null)
        {
            owner.attached.Add(c);
            MarkHooksStale(owner);
            owner.shapesChanged = true;
            owner.Changed();
            owner.rb.SetActivationState(true);
        }
    }

    void MarkHooksStale(PhysicsBody b)
    {
        if (b == null || b.hooksStale) return;
        b.hooksStale = true;
        hooksStaleBodies.Add(b);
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
        if (c.owner != null)
        {
            c.owner.attached.Remove(c);
            MarkHooksStale(c.owner);
            c.owner.shapesChanged = true;
            c.owner.Changed();
            c.owner.rb?.SetActivationState(true);
        }
        if (deliverExits && c.staticBody != null && !world.IsDisposed) { world.Remove(c.staticBody); c.staticBody = null; }
        c.live = false;
        c.appliedVersion = -1;
        queryShapesStale = true;
        RefreshHooks(c);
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
        writingPoses = true;
        try { WritePoses(); }
        finally { writingPoses = false; }
        foreach (var j in joints) j.AfterStep();
    }

    void WritePoses()
    {
        // Kinematic bodies that were given a target this step land on it.
        foreach (var b in kinematicMoves)
        {
            if (!b.live || b.rb == null || !b.isKinematic) continue;
            var t = b.transform;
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
        }
        kinematicMoves.Clear();
        // Simulated bodies that are awake take their new pose; sleeping ones did not move.
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody b || !b.live || b.isKinematic || b.world != this) continue;
            var t = b.transform;
            int before = t.Version;
            t.SetWorldPose(b.rb.Position.ToN(), b.rb.Orientation.ToN());
            b.preWriteVersion = before;
            b.writtenVersion = t.Version;
        }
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
