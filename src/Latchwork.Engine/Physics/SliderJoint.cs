// SliderJoint: lets its body slide along one axis without turning (drawers, sliding panels), between
// two limits (units from the rest pose along the axis) and pulled to `drive.targetPosition` by a drive
// of at most `drive.maximumForce`. `position` and `velocity` are read back after every step. Changing
// the limits at run time remakes the joint from the current pose; positions stay measured from the
// first rest pose.
using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Latchwork.Engine;

public sealed class SliderJoint : Joint
{
    public JointLimits limits;
    public bool useLimits;
    public SliderDrive drive;
    public bool useDrive;

    PrismaticJoint joint;
    SliderDrive appliedDrive;
    bool appliedUseDrive, madeWithLimits, hasRest;
    JointLimits madeLimits;
    Vector3 restAnchor, restAxis;   // in the connected body's space (world space when joined to the world)
    float offset, positionValue, velocityValue;

    // The library measures slider positions against the axis direction.
    const float LibrarySign = -1f;

    /// <summary>Distance slid from the rest pose along the axis.</summary>
    public float position => positionValue;
    public float velocity => velocityValue;

    public override bool IsActive => joint != null;

    Vector3 ToConnected(Vector3 p) =>
        Vector3.Transform(p - Body2.Position.ToN(), Quaternion.Inverse(Body2.Orientation.ToN()));

    internal override void Create(Vector3 worldAnchor, Vector3 worldAxis)
    {
        if (!hasRest)
        {
            hasRest = true;
            restAnchor = ToConnected(worldAnchor);
            restAxis = Vector3.Normalize(Vector3.Transform(worldAxis, Quaternion.Inverse(Body2.Orientation.ToN())));
        }
        worldAxis = Vector3.Transform(restAxis, Body2.Orientation.ToN());
        offset = Vector3.Dot(ToConnected(worldAnchor) - restAnchor, restAxis);
        float lo = MathF.Min(limits.min, limits.max), hi = MathF.Max(limits.min, limits.max);
        var limit = useLimits ? LinearLimit.FromMinMax(LibrarySign * (hi - offset), LibrarySign * (lo - offset)) : LinearLimit.Full;
        joint = new PrismaticJoint(world.world, Body1, Body2, worldAnchor.ToJ(), worldAxis.ToJ(), limit, JointDrive.Servo, pinned: true);
        madeWithLimits = useLimits;
        madeLimits = limits;
        appliedUseDrive = !useDrive;
    }

    internal override void Apply()
    {
        if (joint == null) return;
        if (useLimits != madeWithLimits || (useLimits && !limits.Equals(madeLimits)))
        {
            DestroyConstraint();
            Create(transform.TransformPoint(anchor), Vector3.Zero);
            Wake();
        }
        if (useDrive != appliedUseDrive || !drive.Equals(appliedDrive))
        {
            var s = joint.Servo;
            s.TargetPosition = LibrarySign * (drive.targetPosition - offset);
            s.MaximumForce = useDrive && float.IsFinite(drive.maximumForce) ? MathF.Max(0f, drive.maximumForce) : 0f;
            appliedDrive = drive;
            appliedUseDrive = useDrive;
            Wake();
        }
    }

    internal override void AfterStep()
    {
        if (joint == null || Body1 == null) return;
        positionValue = Vector3.Dot(ToConnected(transform.TransformPoint(anchor)) - restAnchor, restAxis);
        var axisNow = Vector3.Transform(restAxis, Body2.Orientation.ToN());
        velocityValue = Vector3.Dot(Body1.Velocity.ToN() - Body2.Velocity.ToN(), axisNow);
    }

    internal override void DestroyConstraint()
    {
        if (joint == null) return;
        try { if (!world.world.IsDisposed) joint.Remove(); } catch (Exception) { }
        joint = null;
    }
}
