// Joint: the base of the components that tie their object's PhysicsBody to another body or to the
// world (HingeJoint, SliderJoint). The joint is made when both bodies are in the world, from the pose
// they have then (that pose is the joint's rest pose), and removed with its component. The joined
// bodies do not collide with each other unless `enableCollision` is set.
using System.Numerics;
using Jitter2.Dynamics;

namespace Latchwork.Engine;

public abstract class Joint : Component
{
    /// <summary>The other body; none joins the body to the world.</summary>
    public PhysicsBody connectedBody;
    /// <summary>The joint's point in the object's local space.</summary>
    public Vector3 anchor;
    /// <summary>The joint's axis in the object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public bool enableCollision;

    internal PhysicsWorld world;
    internal PhysicsBody body;
    internal PhysicsBody joinedTo;

    internal RigidBody Body1 => body?.rb;
    internal RigidBody Body2 => joinedTo?.rb ?? world?.world.NullBody;

    /// <summary>Whether the joint exists in the simulation now.</summary>
    public abstract bool IsActive { get; }

    /// <summary>Before a step: make, update or remove the simulation joint.</summary>
    internal void Sync()
    {
        var own = GetComponent<PhysicsBody>();
        bool ok = own != null && own.live && own.rb != null && gameObject.activeInHierarchy
                  && (connectedBody == null || (connectedBody.live && connectedBody.rb != null && connectedBody != own));
        if (!ok || (IsActive && (own != body || connectedBody != joinedTo)))
        {
            DestroyConstraint();
            if (!ok) return;
        }
        if (!IsActive)
        {
            body = own;
            joinedTo = connectedBody;
            var worldAxis = transform.TransformDirection(axis);
            if (!(worldAxis.LengthSquared() > 1e-12f)) worldAxis = transform.TransformDirection(Vector3.UnitX);
            Create(transform.TransformPoint(anchor), Vector3.Normalize(worldAxis));
            Wake();
        }
        Apply();
    }

    internal abstract void Create(Vector3 worldAnchor, Vector3 worldAxis);
    internal abstract void Apply();
    internal abstract void AfterStep();
    internal abstract void DestroyConstraint();

    internal void Wake()
    {
        Body1?.SetActivationState(true);
        if (joinedTo?.rb != null) joinedTo.rb.SetActivationState(true);
    }

    internal override void OnAttached() => (gameObject.scene?.loop?.Physics)?.Register(this);
    internal override void OnDetached() => world?.Unregister(this);
}

/// <summary>Limits of a joint: degrees for a hinge, units along the axis for a slider.</summary>
public struct JointLimits
{
    public float min;
    public float max;
    public JointLimits(float min, float max) { this.min = min; this.max = max; }
    public override string ToString() => $"JointLimits({min}, {max})";
}

/// <summary>A hinge motor: turns towards `targetVelocity` (degrees per second) with at most `force` (newton metres).</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    /// <summary>The motor only speeds the hinge up, never brakes it.</summary>
    public bool freeSpin;
    public override string ToString() => $"JointMotor({targetVelocity} deg/s, {force})";
}

/// <summary>A slider drive: pulls the slider to `targetPosition` (units along the axis) with at most `maximumForce`.</summary>
public struct SliderDrive
{
    public float targetPosition;
    public float maximumForce;
    public SliderDrive(float targetPosition, float maximumForce) { this.targetPosition = targetPosition; this.maximumForce = maximumForce; }
    public override string ToString() => $"SliderDrive(to {targetPosition}, {maximumForce})";
}
