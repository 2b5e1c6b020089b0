// CapsuleCollider: a capsule of total `height` (caps included) and `radius` around `center`, its axis
// along local x, y or z (`direction` 0, 1, 2). The axis scale stretches the height, the larger of the
// two other scales the radius.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Latchwork.Engine;

public sealed class CapsuleCollider : Collider
{
    [ContentField("radius")] float radiusValue = 0.5f;
    [ContentField("height")] float heightValue = 2f;
    [ContentField("direction")] int directionValue = 1;

    public float radius { get => radiusValue; set => Set(ref radiusValue, value); }
    public float height { get => heightValue; set => Set(ref heightValue, value); }
    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction { get => directionValue; set => Set(ref directionValue, value); }

    internal override int ShapeHash(Vector3 scale) => HashCode.Combine(radius, height, direction, center, scale);

    internal override void BuildShapes(Vector3 scale, Matrix4x4 relative, List<RigidBodyShape> into)
    {
        var a = Abs(scale);
        int dir = Math.Clamp(direction, 0, 2);
        float axisScale = dir == 0 ? a.X : dir == 1 ? a.Y : a.Z;
        float sideScale = dir == 0 ? MathF.Max(a.Y, a.Z) : dir == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * sideScale);
        float h = MathF.Abs(height) * axisScale;
        float length = MathF.Max(0f, h - 2f * r);
        // The library's capsule runs along its local y axis.
        var turn = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, length), center * scale, turn, relative));
    }
}
