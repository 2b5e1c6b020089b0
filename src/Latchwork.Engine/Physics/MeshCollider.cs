// MeshCollider: a collider made of triangles given as a vertex list and an index list (three indices a
// triangle), set in code or by a built-in `shape` name ("plane", "quad", "cube"). A triangle is solid
// from its front side, the side (v1 - v0) x (v2 - v0) points to: rays from behind pass through it.
// A `convex` mesh is the convex hull of its vertices and may move with a simulated body; a plain
// triangle mesh may only be static or kinematic (on a simulated body it is used as its convex hull,
// with a warning).
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Latchwork.Engine;

public sealed class MeshCollider : Collider
{
    [ContentField("vertices")] Vector3[] verticesValue;
    [ContentField("indices")] int[] indicesValue;
    [ContentField("shape")] string shapeValue;
    [ContentField("convex")] bool convexValue;

    /// <summary>
    /// Vertices in the object's local space (before <see cref="Collider.center"/> is added). After editing the
    /// array in place, assign it again (or call <see cref="SetMesh"/>) so that the physics world rebuilds the shape.
    /// </summary>
    public Vector3[] vertices { get => verticesValue; set { verticesValue = value; Changed(); } }
    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public int[] indices { get => indicesValue; set { indicesValue = value; Changed(); } }
    /// <summary>A built-in mesh used when no vertices are given: "plane" (10 x 10, facing up), "quad" (1 x 1, facing -z), "cube" (1 x 1 x 1).</summary>
    public string shape { get => shapeValue; set => Set(ref shapeValue, value); }
    public bool convex { get => convexValue; set => Set(ref convexValue, value); }

    /// <summary>Sets the triangle list in one go.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshIndices)
    {
        verticesValue = meshVertices?.ToArray();
        indicesValue = meshIndices?.ToArray();
        Changed();
    }

    internal override int ShapeHash(Vector3 scale)
    {
        var h = new HashCode();
        h.Add(center); h.Add(scale); h.Add(convex); h.Add(shape);
        h.Add(owner != null && !owner.isKinematic);
        if (vertices != null) { h.Add(vertices.Length); foreach (var v in vertices) h.Add(v); }
        if (indices != null) { h.Add(indices.Length); foreach (var i in indices) h.Add(i); }
        return h.ToHashCode();
    }

    internal override void BuildShapes(Vector3 scale, Matrix4x4 relative, List<RigidBodyShape> into)
    {
        Vector3[] verts = vertices;
        int[] tris = indices;
        if (verts == null || verts.Length == 0)
        {
            if (string.IsNullOrEmpty(shape)) return;
            if (!BuiltInMeshes.TryGet(shape, out verts, out tris))
            {
                Warn($"MeshCollider on \"{gameObject.Path}\": unknown shape \"{shape}\" (known: plane, quad, cube)");
                return;
            }
        }
        var placed = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            placed[i] = Vector3.Transform((verts[i] + center) * scale, relative).ToJ();

        bool simulated = owner != null && !owner.isKinematic;
        if (convex || simulated)
        {
            if (!convex) Warn($"MeshCollider on \"{gameObject.Path}\": a triangle mesh cannot move with a simulated body; using its convex hull");
            if (placed.Length < 4) { Warn($"MeshCollider on \"{gameObject.Path}\": a convex mesh needs at least 4 vertices"); return; }
            into.Add(new PointCloudShape(placed));
            return;
        }
        if (tris == null || tris.Length < 3 || tris.Length % 3 != 0)
        {
            Warn($"MeshCollider on \"{gameObject.Path}\": the index list must hold three indices per triangle");
            return;
        }
        foreach (var i in tris)
            if (i < 0 || i >= placed.Length)
            {
                Warn($"MeshCollider on \"{gameObject.Path}\": index {i} is outside the {placed.Length} vertices");
                return;
            }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(placed, tris, ignoreDegenerated: true); }
        catch (Exception e) { Warn($"MeshCollider on \"{gameObject.Path}\": {e.Message}"); return; }
        for (int t = 0; t < mesh.Indices.Length; t++) into.Add(new TriangleShape(mesh, t));
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        (gameObject?.scene?.loop?.Log ?? EngineLoop.Current?.Log)?.Warning(message);
    }
}

/// <summary>The meshes a MeshCollider can name instead of giving its own triangles.</summary>
internal static class BuiltInMeshes
{
    public static bool TryGet(string name, out Vector3[] vertices, out int[] indices)
    {
        var v = new List<Vector3>();
        var i = new List<int>();
        switch (name.ToLowerInvariant())
        {
            case "plane": Face(v, i, Vector3.Zero, new Vector3(0, 0, 5), new Vector3(5, 0, 0)); break;
            case "quad": Face(v, i, Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, -0.5f, 0)); break;
            case "cube":
            case "box":
                foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
                {
                    var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
                    var w = Vector3.Cross(n, u); // u x w = n
                    w = Vector3.Cross(u, w) == n ? w : -w;
                    Face(v, i, n * 0.5f, u * 0.5f, w * 0.5f);
                }
                break;
            default: vertices = null; indices = null; return false;
        }
        vertices = v.ToArray();
        indices = i.ToArray();
        return true;
    }

    /// <summary>A square around <paramref name="c"/> spanned by ±u and ±w, front side towards u × w.</summary>
    static void Face(List<Vector3> v, List<int> i, Vector3 c, Vector3 u, Vector3 w)
    {
        int b = v.Count;
        v.Add(c - u - w); v.Add(c + u - w); v.Add(c - u + w); v.Add(c + u + w);
        i.AddRange(new[] { b, b + 1, b + 2, b + 3, b + 2, b + 1 });
    }
}
