// HingeJoint: lets its body turn about one axis through `anchor` (doors, lids, levers), optionally
// between two limits (degrees from the rest pose) and driven by a motor. Game code changes the motor
// and the limits as copies: `var m = hinge.motor; m.targetVelocity = 90; hinge.motor = m;` and the
// change takes effect at the next step, waking a sleeping body. `angle` and `velocity` are read back
// after every step; `angle` never reads beyond an active limit.
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Latchwork.Engine;

public sealed class HingeJoint : Joint
{
    public JointMotor motor;
    public JointLimits limits;
    public bool useMotor;
    public bool useLimits;

    JHinge joint;
    JointMotor appliedMotor;
    JointLimits appliedLimits;
    bool appliedUseMotor, appliedUseLimits, appliedFreeSpinHold;
    Quaternion restRelative = Quaternion.Identity;
    Vector3 axisInConnected = Vector3.UnitX;
    float angleValue, velocityValue;

    // The library measures hinge angles with the opposite sign to this engine's rotations.
    const float LibrarySign = -1f;

    /// <summary>Current angle from the rest pose in degrees (-180..180), positive turning about the axis.</summary>
    public float angle => angleValue;
    /// <summary>Current turning speed about the axis in degrees per second.</summary>
    public float velocity => velocityValue;

    public override bool IsActive => joint != null;

    internal override void Create(Vector3 worldAnchor, Vector3 worldAxis)
    {
        var w = world.world;
        joint = new JHinge(w, Body1, Body2, worldAnchor.ToJ(), worldAxis.ToJ(), AngularLimit.Full, JointDrive.Motor);
        joint.HingeAngle.LimitSoftness = 0f;
        var q1 = Body1.Orientation.ToN();
        var q2 = Body2.Orientation.ToN();
        restRelative = Quaternion.Normalize(Quaternion.Inverse(q2) * q1);
        axisInConnected = Vector3.Normalize(Vector3.Transform(worldAxis, Quaternion.Inverse(q2)));
        appliedMotor = default; appliedLimits = default;
        appliedUseMotor = !useMotor; appliedUseLimits = !useLimits;
        angleValue = 0f; velocityValue = 0f;
    }

    internal override void Apply()
    {
        if (joint == null) return;
        bool changed = false;
        if (useLimits != appliedUseLimits || !limits.Equals(appliedLimits))
        {
            float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
            lo = Math.Clamp(lo, -179.9f, 179.9f); hi = Math.Clamp(hi, -179.9f, 179.9f);
            joint.HingeAngle.Limit = useLimits
                ? (LibrarySign > 0 ? AngularLimit.FromDegree(lo, hi) : AngularLimit.FromDegree(-hi, -lo))
                : AngularLimit.Full;
            appliedLimits = limits;
            appliedUseLimits = useLimits;
            changed = true;
        }
        // A free-spinning motor lets go while the hinge already turns faster than asked.
        bool hold = useMotor && motor.freeSpin && motor.targetVelocity != 0f
                    && MathF.Sign(velocityValue) == MathF.Sign(motor.targetVelocity)
                    && MathF.Abs(velocityValue) >= MathF.Abs(motor.targetVelocity);
        if (useMotor != appliedUseMotor || !motor.Equals(appliedMotor) || hold != appliedFreeSpinHold)
        {
            var m = joint.Motor;
            m.IsEnabled = useMotor;
            m.TargetVelocity = LibrarySign * motor.targetVelocity * MathF.PI / 180f;
            m.MaximumTorque = hold || !float.IsFinite(motor.force) ? 0f : MathF.Max(0f, motor.force);
            if (!motor.Equals(appliedMotor) || useMotor != appliedUseMotor) changed = true;
            appliedMotor = motor;
            appliedUseMotor = useMotor;
            appliedFreeSpinHold = hold;
        }
        // A sleeping body would not notice a new target.
        if (changed) Wake();
    }

    internal override void AfterStep()
    {
        if (joint == null || Body1 == null) return;
        var q1 = Body1.Orientation.ToN();
        var q2 = Body2.Orientation.ToN();
        var rel = Quaternion.Normalize(Quaternion.Inverse(q2) * q1);
        var delta = Quaternion.Normalize(rel * Quaternion.Inverse(restRelative));
        float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(delta.X, delta.Y, delta.Z), axisInConnected), delta.W) * 180f / MathF.PI;
        if (twist > 180f) twist -= 360f;
        if (twist <= -180f) twist += 360f;
        if (useLimits)
        {
            float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
            twist = Math.Clamp(twist, lo, hi);
        }
        angleValue = twist;
        var axisNow = Vector3.Transform(axisInConnected, q2);
        var w = Body1.AngularVelocity.ToN() - Body2.AngularVelocity.ToN();
        velocityValue = Vector3.Dot(w, axisNow) * 180f / MathF.PI;
    }

    internal override void DestroyConstraint()
    {
        if (joint == null) return;
        try { if (!world.world.IsDisposed) joint.Remove(); } catch (Exception) { }
        joint = null;
    }
}
