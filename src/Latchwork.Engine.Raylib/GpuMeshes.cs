// GpuMeshes: engine meshes on the graphics card. Generated shapes are uploaded once per shape (boxes,
// spheres, cylinders and planes at unit size, scaled by the model matrix; capsules per size because
// their caps stay round); model files (glTF, OBJ) are loaded once per path and their bounds reported
// to the rendering system; static batches are uploaded from merged vertex lists, with the light baked
// into each vertex in the tangent slot (a float per channel, so light above white is kept). Once on the
// card, the vertex lists are freed from main memory (nothing reads them back; the indices are kept).
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class GpuMeshes : IDisposable
{
    readonly Dictionary<(MeshShape, Vector3), Mesh> shapes = new();
    readonly Dictionary<string, Model?> models = new(StringComparer.Ordinal);
    readonly string contentDir;
    readonly DebugLog log;

    public GpuMeshes(string contentDir, DebugLog log) { this.contentDir = contentDir; this.log = log; }

    /// <summary>The mesh for a shape and the extra scale the model matrix must apply to it.</summary>
    public Mesh Shape(MeshShape kind, Vector3 size, out Vector3 scale)
    {
        var key = kind == MeshShape.Capsule ? (kind, size) : (kind, Vector3.One);
        scale = kind == MeshShape.Capsule ? Vector3.One : size;
        if (!shapes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(MeshShapes.Build(kind, key.Item2));
            shapes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>The model loaded from content/<paramref name="path"/>, or null when it cannot be read (reported once).</summary>
    public Model? ModelFile(string path, RenderingSystem system)
    {
        if (models.TryGetValue(path, out var m)) return m;
        var full = Path.Combine(contentDir, path);
        Model? loaded = null;
        if (!File.Exists(full)) log.Error($"RENDER: model file not found: \"{path}\"");
        else
        {
            var model = R.LoadModel(full);
            if (model.MeshCount == 0) { log.Error($"RENDER: model file has no meshes: \"{path}\""); R.UnloadModel(model); }
            else
            {
                loaded = model;
                var bb = R.GetModelBoundingBox(model);
                system?.SetModelBounds(path, Bounds.FromMinMax(bb.Min, bb.Max));
            }
        }
        models[path] = loaded;
        return loaded;
    }

    /// <summary>
    /// Uploads a mesh (at most 65,535 vertices: raylib indices are 16 bits); <paramref name="light"/>, when
    /// given, is the baked light of each vertex (the shader reads it as vertexTangent.rgb).
    /// </summary>
    public static unsafe Mesh Upload(MeshData d, Vector3[] light = null)
    {
        if (d.vertices.Length > ushort.MaxValue) throw new ArgumentException("mesh has more than 65535 vertices");
        var mesh = new Mesh { VertexCount = d.vertices.Length, TriangleCount = d.triangles.Length / 3 };
        mesh.Vertices = (float*)R.MemAlloc((uint)(d.vertices.Length * 3 * sizeof(float)));
        mesh.Normals = (float*)R.MemAlloc((uint)(d.vertices.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)R.MemAlloc((uint)(d.vertices.Length * 2 * sizeof(float)));
        mesh.Indices = (ushort*)R.MemAlloc((uint)(d.triangles.Length * sizeof(ushort)));
        for (int i = 0; i < d.vertices.Length; i++)
        {
            var v = d.vertices[i];
            var n = i < d.normals.Length ? d.normals[i] : Vector3.UnitY;
            var t = i < d.uv.Length ? d.uv[i] : Vector2.Zero;
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        for (int i = 0; i < d.triangles.Length; i++) mesh.Indices[i] = (ushort)d.triangles[i];
        if (light != null)
        {
            mesh.Tangents = (float*)R.MemAlloc((uint)(d.vertices.Length * 4 * sizeof(float)));
            for (int i = 0; i < d.vertices.Length; i++)
            {
                var l = i < light.Length ? light[i] : Vector3.One;
                mesh.Tangents[i * 4] = l.X; mesh.Tangents[i * 4 + 1] = l.Y; mesh.Tangents[i * 4 + 2] = l.Z; mesh.Tangents[i * 4 + 3] = 1f;
            }
        }
        R.UploadMesh(ref mesh, false);
        FreeCpuCopy(ref mesh);
        return mesh;
    }

    /// <summary>
    /// Frees the main-memory vertex lists of an uploaded mesh (the counts and buffers stay). The index list
    /// stays: raylib draws a mesh as indexed only while it has one.
    /// </summary>
    static unsafe void FreeCpuCopy(ref Mesh mesh)
    {
        R.MemFree(mesh.Vertices); mesh.Vertices = null;
        R.MemFree(mesh.Normals); mesh.Normals = null;
        R.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        if (mesh.Tangents != null) { R.MemFree(mesh.Tangents); mesh.Tangents = null; }
    }

    public void Dispose()
    {
        foreach (var m in shapes.Values) R.UnloadMesh(m);
        shapes.Clear();
        foreach (var m in models.Values) if (m.HasValue) R.UnloadModel(m.Value);
        models.Clear();
    }
}
