// MeshShapes: the generated meshes (box, sphere, cylinder, capsule, plane) as plain vertex and index
// lists, so that the window host draws them and colliders can use the same triangles. Every triangle's
// (v1 − v0) × (v2 − v0) points out of the shape.
using System.Numerics;

namespace Latchwork.Engine;

/// <summary>A triangle mesh: positions, unit normals, texture coordinates and three indices per triangle.</summary>
public sealed class MeshData
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    public int TriangleCount => triangles.Length / 3;

    public Bounds bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            Vector3 mn = vertices[0], mx = vertices[0];
            foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            return Bounds.FromMinMax(mn, mx);
        }
    }
}

public static class MeshShapes
{
    public const int Segments = 16;

    /// <summary>The mesh of <paramref name="kind"/> at <paramref name="size"/> (see MeshRenderer for what size means).</summary>
    public static MeshData Build(MeshShape kind, Vector3 size) => kind switch
    {
        MeshShape.Box => Box(size),
        MeshShape.Sphere => Sphere(size),
        MeshShape.Cylinder => Cylinder(size),
        MeshShape.Capsule => Capsule(size),
        MeshShape.Plane => Plane(size),
        _ => throw new ArgumentException($"no generated mesh for {kind}"),
    };

    sealed class Builder
    {
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> t = new();
        public readonly List<int> i = new();

        public int Add(Vector3 p, Vector3 normal, Vector2 uv) { v.Add(p); n.Add(normal); t.Add(uv); return v.Count - 1; }

        /// <summary>Adds a triangle wound so that its cross product agrees with the vertex normals; drops degenerate ones.</summary>
        public void Tri(int a, int b, int c)
        {
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            i.Add(a); i.Add(b); i.Add(c);
        }

        public MeshData Done(Vector3 scale)
        {
            var inv = new Vector3(Inv(scale.X), Inv(scale.Y), Inv(scale.Z));
            var verts = v.Select(p => p * scale).ToArray();
            var norms = n.Select(q => SafeNormal(q * inv)).ToArray();
            var tris = i.ToArray();
            // A negative scale on one axis mirrors the shape; keep the faces pointing out.
            if (scale.X * scale.Y * scale.Z < 0f)
                for (int k = 0; k < tris.Length; k += 3) (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
            return new MeshData { vertices = verts, normals = norms, uv = t.ToArray(), triangles = tris };
        }

        static float Inv(float s) => MathF.Abs(s) < 1e-12f ? 0f : 1f / s;
        static Vector3 SafeNormal(Vector3 q) => q.LengthSquared() > 1e-20f ? Vector3.Normalize(q) : Vector3.UnitY;
    }

    public static MeshData Box(Vector3 size)
    {
        var b = new Builder();
        // Each face: its normal, then the directions in which the texture's u and v grow as a viewer outside
        // the face sees it (world space is left-handed): u to the viewer's right, v up (v = 1 is the image's
        // top row). The side faces stand upright; the top is read from the -z side (its top row toward +z),
        // the bottom from below by a viewer facing +z (its top row toward -z). Triangles are wound by Tri.
        (Vector3 nrm, Vector3 u, Vector3 w)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (nrm, u, w) in faces)
        {
            var c = nrm * 0.5f;
            int p0 = b.Add(c - u * 0.5f - w * 0.5f, nrm, new Vector2(0, 0));
            int p1 = b.Add(c + u * 0.5f - w * 0.5f, nrm, new Vector2(1, 0));
            int p2 = b.Add(c + u * 0.5f + w * 0.5f, nrm, new Vector2(1, 1));
            int p3 = b.Add(c - u * 0.5f + w * 0.5f, nrm, new Vector2(0, 1));
            b.Tri(p0, p1, p2);
            b.Tri(p0, p2, p3);
        }
        return b.Done(size);
    }

    public static MeshData Plane(Vector3 size)
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int p0 = b.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        int p1 = b.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int p2 = b.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int p3 = b.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        b.Tri(p0, p1, p2);
        b.Tri(p0, p2, p3);
        return b.Done(new Vector3(size.X, 1f, size.Z));
    }

    public static MeshData Sphere(Vector3 size)
    {
        var b = new Builder();
        var profile = new List<(float r, float y, float nr, float ny)>();
        const int rings = 10;
        for (int k = 0; k <= rings; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI * k / rings;
            profile.Add((0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        Revolve(b, profile);
        return b.Done(size);
    }

    public static MeshData Cylinder(Vector3 size)
    {
        var b = new Builder();
        Revolve(b, new() { (0.5f, -0.5f, 1f, 0f), (0.5f, 0.5f, 1f, 0f) });
        Cap(b, -0.5f, -1f);
        Cap(b, 0.5f, 1f);
        return b.Done(size);
    }

    /// <summary>A capsule whose hemispheres keep their round shape: radius from x and z, full height y.</summary>
    public static MeshData Capsule(Vector3 size)
    {
        var b = new Builder();
        float diameter = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        if (diameter < 1e-6f) diameter = 1e-6f;
        float height = MathF.Max(MathF.Abs(size.Y), diameter);
        // Built with diameter 1, then scaled by (sx, 1, sz) / diameter in x and z and 1 in y.
        float r = 0.5f * diameter, half = (height - diameter) / 2f;
        var profile = new List<(float r, float y, float nr, float ny)>();
        const int hemiRings = 5;
        for (int k = 0; k <= hemiRings; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * k / hemiRings;
            profile.Add((r * MathF.Cos(a), -half + r * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int k = 0; k <= hemiRings; k++)
        {
            float a = MathF.PI / 2f * k / hemiRings;
            profile.Add((r * MathF.Cos(a), half + r * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        Revolve(b, profile);
        float sy = MathF.Sign(size.Y) == 0 ? 1f : MathF.Sign(size.Y);
        return b.Done(new Vector3(size.X / diameter, sy, size.Z / diameter));
    }

    /// <summary>Turns a profile of (radius, height, normal radial part, normal height part) around the y axis.</summary>
    static void Revolve(Builder b, List<(float r, float y, float nr, float ny)> profile)
    {
        int seg = Segments, cols = seg + 1;
        int start = b.v.Count;
        for (int k = 0; k < profile.Count; k++)
        {
            var (r, y, nr, ny) = profile[k];
            for (int s = 0; s <= seg; s++)
            {
                float th = 2f * MathF.PI * s / seg;
                float c = MathF.Cos(th), sn = MathF.Sin(th);
                b.Add(new Vector3(r * c, y, r * sn), new Vector3(nr * c, ny, nr * sn),
                      new Vector2((float)s / seg, profile.Count > 1 ? (float)k / (profile.Count - 1) : 0f));
            }
        }
        for (int k = 0; k + 1 < profile.Count; k++)
            for (int s = 0; s < seg; s++)
            {
                int a = start + k * cols + s, c2 = a + 1, d = a + cols, e = d + 1;
                b.Tri(a, c2, e);
                b.Tri(a, e, d);
            }
    }

    static void Cap(Builder b, float y, float ny)
    {
        var n = new Vector3(0, ny, 0);
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.v.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float th = 2f * MathF.PI * s / Segments;
            b.Add(new Vector3(0.5f * MathF.Cos(th), y, 0.5f * MathF.Sin(th)), n,
                  new Vector2(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
        }
        for (int s = 0; s < Segments; s++) b.Tri(centre, first + s, first + s + 1);
    }
}
