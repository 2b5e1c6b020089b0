// SphereCollider: a sphere of `radius` around `center`; the object's largest scale axis scales it.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Latchwork.Engine;

/// <summary>
/// Builds one simulation sphere from the radius, center and scale, the same three values its shape
/// hash combines.
/// </summary>
public sealed class SphereCollider : Collider
{
    [ContentField("radius")] float radiusValue = 0.5f;

    public float radius { get => radiusValue; set => Set(ref radiusValue, value); }

    internal override int ShapeHash(Vector3 scale) => HashCode.Combine(radius, center, scale);

    internal override void BuildShapes(Vector3 scale, Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        // Radius -0.5 at scale (1, 3, 2) gives 1.5; a zero radius or scale still yields a sphere
        // of 0.0001.
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        // Unlike the radius, the center scales axis by axis.
        into.Add(Place(new SphereShape(r), center * scale, Quaternion.Identity, relative));
    }
}
