// BoxCollider: an oriented box of `size` around `center`, scaled with its object.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Latchwork.Engine;

/// <summary>
/// Supplies the physics world with one box, rebuilt when its size, center or scale changes.
/// </summary>
public sealed class BoxCollider : Collider
{
    [ContentField("size")] Vector3 sizeValue = Vector3.One;

    public Vector3 size { get => sizeValue; set => Set(ref sizeValue, value); }

    internal override int ShapeHash(Vector3 scale) => HashCode.Combine(size, center, scale);

    internal override void BuildShapes(Vector3 scale, Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var s = Abs(size * scale);
        // Keeps flat boxes solid: size (2, 0, 1) at scale 1 becomes (2, 0.0001, 1).
        s = Vector3.Max(s, new Vector3(1e-4f));
        // The offset keeps the scale's sign, so a mirrored object mirrors its center too.
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), center * scale, Quaternion.Identity, relative));
    }
}
