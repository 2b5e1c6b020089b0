// PhysicsBody: makes its object move by physics. Its colliders (on the object and below it) are its
// shape. A simulated body is moved by forces, gravity and contacts, and writes its pose to the
// object after every physics step; a kinematic body follows its object (or MovePosition) and pushes
// simulated bodies without being pushed. Settings are properties that content sets by name; a change,
// a force, a move target or game code moving the object queues the body, and the physics world applies
// it at the start of the next step (bodies that nothing touched cost the step nothing).
// Needs: a PhysicsWorld (EngineLoop.Physics) once the object joins a scene.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Latchwork.Engine;

public sealed class PhysicsBody : Component
{
    [ContentField("mass")] float massValue = 1f;
    [ContentField("drag")] float dragValue;
    [ContentField("angularDrag")] float angularDragValue = 0.05f;
    [ContentField("useGravity")] bool useGravityValue = true;
    [ContentField("isKinematic")] bool isKinematicValue;
    [ContentField("constraints")] BodyConstraints constraintsValue;
    [ContentField("collisionDetectionMode")] CollisionDetectionMode collisionDetectionModeValue;

    /// <summary>Mass in kilograms (at least 1e-6).</summary>
    public float mass { get => massValue; set => Set(ref massValue, value); }
    /// <summary>Linear drag: the velocity loses drag × step length of itself every step.</summary>
    public float drag { get => dragValue; set => Set(ref dragValue, value); }
    public float angularDrag { get => angularDragValue; set => Set(ref angularDragValue, value); }
    /// <summary>Whether the world's gravity acts on the body (the player applies its own).</summary>
    public bool useGravity { get => useGravityValue; set => Set(ref useGravityValue, value); }
    public bool isKinematic { get => isKinematicValue; set => Set(ref isKinematicValue, value); }
    public BodyConstraints constraints { get => constraintsValue; set => Set(ref constraintsValue, value); }
    public CollisionDetectionMode collisionDetectionMode { get => collisionDetectionModeValue; set => Set(ref collisionDetectionModeValue, value); }

    void Set<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        Changed();
    }

    /// <summary>Queues the body for the physics world's next sync.</summary>
    internal void Changed()
    {
        if (queued || world == null) return;
        queued = true;
        world.QueueBody(this);
    }

    internal bool queued;

    // ---- run-time state kept by the physics world ----
    internal PhysicsWorld world;
    internal RigidBody rb;
    internal bool live;
    internal int serial;
    internal int hooks;               // union of its colliders' contact callbacks (updated when they are synced)
    internal int preWriteVersion = -2; // transform version just before the last simulated pose was written
    internal int writtenVersion = -1;
    internal float appliedMass = -1f, appliedDrag = -1f, appliedAngularDrag = -1f;
    internal bool appliedGravity, appliedKinematic, appliedLive;
    internal BodyConstraints appliedConstraints = (BodyConstraints)(-1);
    internal CollisionDetectionMode appliedMode = (CollisionDetectionMode)(-1);
    internal bool shapesChanged;
    internal readonly List<Collider> attached = new(); // live colliders whose shapes are on this body
    internal bool hooksStale;
    internal bool inListeners;            // in the world's list of bodies that hear collisions
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    bool Ready => rb != null && !destroyed;
    bool Movable => Ready && rb.MotionType != MotionType.Static;

    /// <summary>Velocity in units per second (world space).</summary>
    public Vector3 velocity
    {
        get => Ready ? rb.Velocity.ToN() : Vector3.Zero;
        set
        {
            if (!Movable || !JitterMath.IsFinite(value)) return;
            rb.Velocity = value.ToJ();
            if (value != Vector3.Zero) rb.SetActivationState(true);
            Changed(); // a kinematic body is held to its targets again at the next step
        }
    }

    /// <summary>Angular velocity in radians per second (world space).</summary>
    public Vector3 angularVelocity
    {
        get => Ready ? rb.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            if (!Movable || !JitterMath.IsFinite(value)) return;
            rb.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) rb.SetActivationState(true);
            Changed();
        }
    }

    /// <summary>The body's position as the physics world sees it (the object's after each step).</summary>
    public Vector3 position
    {
        get => Ready ? rb.Position.ToN() : transform?.position ?? Vector3.Zero;
        set { if (transform != null) transform.position = value; }
    }

    public Quaternion rotation
    {
        get => Ready ? rb.Orientation.ToN() : transform?.rotation ?? Quaternion.Identity;
        set { if (transform != null) transform.rotation = value; }
    }

    /// <summary>Whether the body is simulated right now (not kinematic, object active).</summary>
    bool Simulated => Ready && live && !isKinematic && rb.MotionType == MotionType.Dynamic;

    /// <summary>Adds a force (or acceleration, impulse, velocity change) acting at the body's centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated || !JitterMath.IsFinite(force)) return;
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        rb.SetActivationState(true);
        Changed();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at a world point: it also turns the body unless its rotation is frozen.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated || !JitterMath.IsFinite(force) || !JitterMath.IsFinite(point)) return;
        var arm = point - rb.Position.ToN();
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; pendingTorque += Vector3.Cross(arm, force); break;
            case ForceMode.Acceleration: pendingAcceleration += force; pendingTorque += Vector3.Cross(arm, force * MathF.Max(mass, 1e-6f)); break;
            default:
            {
                var j = (mode == ForceMode.VelocityChange ? force * MathF.Max(mass, 1e-6f) : force).ToJ();
                var p = point.ToJ();
                rb.ApplyImpulse(in j, in p);
                break;
            }
        }
        rb.SetActivationState(true);
        Changed();
    }

    // Forces gathered until the step, so a force added before a mass or kind change still counts.
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque;

    /// <summary>Hands the gathered forces to the simulation just before it steps.</summary>
    internal void FlushForces()
    {
        // Most bodies have nothing pending: answer from the body's own fields before touching the simulation's.
        if (pendingForce == Vector3.Zero && pendingAcceleration == Vector3.Zero && pendingTorque == Vector3.Zero) return;
        if (rb != null && rb.MotionType == MotionType.Dynamic)
        {
            // The library would apply a force only in the step after the next one (and drop it on a body
            // that wakes): integrate it here instead, exactly as the step would, so it acts now.
            var f = pendingForce + pendingAcceleration * rb.Mass;
            float dt = world?.Loop.Clock.fixedDeltaTime ?? 0.02f;
            if (f != Vector3.Zero || pendingTorque != Vector3.Zero)
            {
                var dv = f * (dt / MathF.Max(rb.Mass, 1e-6f));
                var inv = rb.Data.InverseInertiaWorld;
                var t = (pendingTorque * dt).ToJ();
                var dw = JVector.Transform(in t, in inv).ToN();
                var c = constraints;
                if ((c & BodyConstraints.FreezePositionX) != 0) dv.X = 0f;
                if ((c & BodyConstraints.FreezePositionY) != 0) dv.Y = 0f;
                if ((c & BodyConstraints.FreezePositionZ) != 0) dv.Z = 0f;
                if ((c & BodyConstraints.FreezeRotationX) != 0) dw.X = 0f;
                if ((c & BodyConstraints.FreezeRotationY) != 0) dw.Y = 0f;
                if ((c & BodyConstraints.FreezeRotationZ) != 0) dw.Z = 0f;
                rb.Velocity += dv.ToJ();
                rb.AngularVelocity += dw.ToJ();
                rb.SetActivationState(true);
            }
        }
        pendingForce = pendingAcceleration = pendingTorque = Vector3.Zero;
    }

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world axes; newton metres, or as <paramref name="mode"/> says).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated || !JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; rb.SetActivationState(true); break;
            case ForceMode.Acceleration: pendingTorque += Inertia(torque); rb.SetActivationState(true); break;
            case ForceMode.Impulse: angularVelocity += ToAngularChange(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        Changed();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    Vector3 ToAngularChange(Vector3 impulse)
    {
        var inv = rb.Data.InverseInertiaWorld;
        var j = impulse.ToJ();
        return JVector.Transform(in j, in inv).ToN();
    }

    Vector3 Inertia(Vector3 angularAcceleration)
    {
        var inv = rb.Data.InverseInertiaWorld;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(m, out var i) ? Vector3.TransformNormal(angularAcceleration, i) : Vector3.Zero;
    }

    /// <summary>Kinematic bodies: moves to <paramref name="target"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!JitterMath.IsFinite(target)) return;
        if (isKinematic) { movePosition = target; Changed(); }
        else if (transform != null) transform.position = target;
    }

    /// <summary>Kinematic bodies: turns to <paramref name="target"/> over the next step.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (isKinematic) { moveRotation = Quaternion.Normalize(target); Changed(); }
        else if (transform != null) transform.rotation = Quaternion.Normalize(target);
    }

    /// <summary>Puts the body to sleep at the next step; it wakes on a contact, a force or a new velocity.</summary>
    public void Sleep() { if (Ready) rb.SetActivationState(false); }

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() { if (Ready) rb.SetActivationState(true); }

    public bool IsSleeping() => Ready && !rb.IsActive;

    internal override void OnAttached() => (gameObject.scene?.loop?.Physics)?.Register(this);
    internal override void OnDetached() => world?.Unregister(this);
}
