// RaylibConvert: the one place where engine values become raylib values. Engine matrices are
// System.Numerics ones used with row vectors (point × matrix); raylib reads the same struct as the
// transpose, so every matrix handed to raylib goes through ToRaylib here and nowhere else.
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Latchwork.Engine.Raylib;

internal static class RaylibConvert
{
    public static Matrix4x4 ToRaylib(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    public static RColor ToRaylib(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));

    public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
}
