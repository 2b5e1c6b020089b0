// RayPrimitive: the exact shape of a box, sphere or capsule collider in its body's space, kept beside
// the simulation shape so ray casts can use closed-form tests (far cheaper than the general convex
// ray test). Other shapes (meshes, convex hulls) keep the general test.
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Latchwork.Engine;

internal struct RayPrimitive
{
    public enum Kind : byte { None, Box, Sphere, Capsule }

    public Kind kind;
    public Vector3 position;      // in the body's space
    public Quaternion rotation;   // in the body's space
    public Vector3 half;          // box half extents
    public float radius;          // sphere and capsule
    public float halfLength;      // capsule: half the straight part, along local y

    public static RayPrimitive From(RigidBodyShape shape)
    {
        var p = new RayPrimitive { rotation = Quaternion.Identity };
        var inner = shape;
        if (shape is TransformedShape ts)
        {
            inner = ts.OriginalShape;
            p.position = ts.Translation.ToN();
            var m = ts.Transformation;
            var rot = new Matrix4x4(m.M11, m.M21, m.M31, 0, m.M12, m.M22, m.M32, 0, m.M13, m.M23, m.M33, 0, 0, 0, 0, 1);
            p.rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rot));
        }
        switch (inner)
        {
            case BoxShape b: p.kind = Kind.Box; p.half = b.Size.ToN() * 0.5f; break;
            case SphereShape s: p.kind = Kind.Sphere; p.radius = s.Radius; break;
            case CapsuleShape c: p.kind = Kind.Capsule; p.radius = c.Radius; p.halfLength = c.Length * 0.5f; break;
            default: p.kind = Kind.None; break;
        }
        return p;
    }

    /// <summary>
    /// Hit distance along a unit ray, for a shape whose body is at <paramref name="bodyPos"/>/<paramref name="bodyRot"/>.
    /// A ray starting inside the shape does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 bodyPos, Quaternion bodyRot, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var rot = bodyRot * rotation;
        var center = bodyPos + Vector3.Transform(position, bodyRot);
        var inv = Quaternion.Conjugate(rot);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        Vector3 n;
        bool hit = kind switch
        {
            Kind.Box => Box(o, d, half, out t, out n),
            Kind.Sphere => Sphere(o, d, Vector3.Zero, radius, out t, out n),
            Kind.Capsule => Capsule(o, d, radius, halfLength, out t, out n),
            _ => Miss(out t, out n),
        };
        normal = hit ? Vector3.Transform(n, rot) : Vector3.Zero;
        return hit;
    }

    static bool Miss(out float t, out Vector3 n) { t = 0f; n = Vector3.Zero; return false; }

    static bool Box(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return Miss(out t, out n);
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axis = i; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return Miss(out t, out n);
        }
        if (axis < 0 || tMin <= 0f) return Miss(out t, out n); // starts inside (or the box is behind)
        t = tMin;
        n = Vector3.Zero;
        float s = axis == 0 ? -MathF.Sign(d.X) : axis == 1 ? -MathF.Sign(d.Y) : -MathF.Sign(d.Z);
        if (axis == 0) n.X = s; else if (axis == 1) n.Y = s; else n.Z = s;
        return true;
    }

    static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t, out Vector3 n)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        if (cc <= 0f || disc < 0f) return Miss(out t, out n);
        t = -b - MathF.Sqrt(disc);
        if (t <= 0f) return Miss(out t, out n);
        n = (oc + d * t) / r;
        return true;
    }

    static bool Capsule(Vector3 o, Vector3 d, float r, float h, out float t, out Vector3 n)
    {
        // Inside: nearer to the axis segment than the radius.
        float cy = Math.Clamp(o.Y, -h, h);
        if (Vector3.DistanceSquared(o, new Vector3(0, cy, 0)) <= r * r) return Miss(out t, out n);
        t = float.PositiveInfinity;
        n = Vector3.Zero;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + tc * d.Y;
                if (tc > 0f && y >= -h && y <= h) { t = tc; n = new Vector3(o.X + tc * d.X, 0, o.Z + tc * d.Z) / r; }
            }
        }
        foreach (var end in new[] { h, -h })
            if (Sphere(o, d, new Vector3(0, end, 0), r, out var ts, out var ns) && ts < t) { t = ts; n = ns; }
        return !float.IsPositiveInfinity(t);
    }
}
