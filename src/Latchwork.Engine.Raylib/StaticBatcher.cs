// StaticBatcher: renderers marked static (walls, floors, furniture) merged into a few large meshes, one
// set per material and layer, with their vertices already in world space. Small objects (props, crates)
// are merged per cell of a coarse floor grid, so their batches are culled by the view one part of the
// room at a time and may take their point lights per vertex (see SceneDrawer); large surfaces are cut
// along the same grid (CellClip), so each piece is lit only by the point lights that reach it. The batches are rebuilt only when a static renderer moves, changes or is switched
// on or off; each batch is culled by its bounds.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal readonly record struct SurfaceKey(Color color, string texture, Color emission, RenderMode mode, float tileX, float tileY)
{
    public static SurfaceKey Of(Latchwork.Engine.Material m) =>
        m == null ? new SurfaceKey(Color.white, "", Color.black, RenderMode.Opaque, 1, 1)
                  : new SurfaceKey(m.color, m.texture ?? "", m.emission, m.renderMode, m.tilingX, m.tilingY);
}

internal sealed class StaticBatcher : IDisposable
{
    public sealed class Batch
    {
        public Mesh mesh;
        public SurfaceKey surface;
        public int layer;
        public Bounds bounds;
        /// <summary>True when every member is a small object (see <see cref="SmallExtent"/>).</summary>
        public bool small;
        /// <summary>World bounds of the members and the largest member side (for the per-vertex lighting test).</summary>
        public Bounds[] members = Array.Empty<Bounds>();
        public float memberExtent;
        /// <summary>A rough size of one triangle: the batch's extent over the square root of its triangle count.</summary>
        public float TriangleSpan => bounds.size.Length() / MathF.Sqrt(Math.Max(1, mesh.TriangleCount));
    }

    /// <summary>Objects no longer than this on any side (metres) count as small.</summary>
    public const float SmallExtent = 1.5f;
    /// <summary>Side of a floor cell small objects are batched by (metres).</summary>
    public const float CellSize = 8f;

    public static float Extent(in Bounds b) => MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));

    readonly List<Batch> batches = new();
    long signature = long.MinValue;
    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }

    static bool Batchable(Renderer r) =>
        r is MeshRenderer m && m.isStatic && m.Kind is { } k && k != MeshShape.Model && !(m.material?.IsTransparent ?? false);

    /// <summary>True when the renderer is drawn through a batch rather than on its own.</summary>
    public static bool IsBatched(Renderer r) => Batchable(r);

    /// <summary>Rebuilds the batches when any static renderer changed since the last call.</summary>
    public void Update(RenderingSystem system)
    {
        long sig = 17;
        foreach (var r in system.Renderers)
        {
            if (!Batchable(r)) continue;
            var m = (MeshRenderer)r;
            sig = sig * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m);
            sig = sig * 31 + m.transform.Version;
            sig = sig * 31 + (m.isVisibleToCameras ? 1 : 2) + m.gameObject.layer * 7;
            sig = sig * 31 + SurfaceKey.Of(m.material).GetHashCode();
            sig = sig * 31 + m.size.GetHashCode() + (m.shape?.GetHashCode() ?? 0);
        }
        if (sig == signature) return;
        signature = sig;
        Rebuild(system);
    }

    /// <summary>The vertex lists of one batch being built.</summary>
    sealed class Part
    {
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> t = new();
        public readonly List<int> idx = new();
        public readonly List<Bounds> members = new();
    }

    void Rebuild(RenderingSystem system)
    {
        Clear();
        Rebuilds++;
        var parts = new Dictionary<(SurfaceKey surface, int layer, bool small, int cx, int cz), Part>();
        Part PartFor((SurfaceKey surface, int layer, bool small, int cx, int cz) key, int extraVertices)
        {
            if (parts.TryGetValue(key, out var part) && part.v.Count + extraVertices <= 60000) return part;
            if (part != null) Emit(part, key.surface, key.layer, key.small);
            return parts[key] = new Part();
        }
        var clipped = new List<(int cx, int cz, List<CellClip.Vertex> polygon)>();
        foreach (var r in system.Renderers)
        {
            if (!Batchable(r) || !r.isVisibleToCameras) continue;
            var mesh = ((MeshRenderer)r).BuildMesh();
            if (mesh == null) continue;
            var rb = r.bounds;
            bool small = Extent(rb) <= SmallExtent;
            var surface = SurfaceKey.Of(r.material);
            int layer = r.gameObject.layer;
            var world = r.transform.localToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var wv = new Vector3[mesh.vertices.Length];
            var wn = new Vector3[mesh.vertices.Length];
            for (int i = 0; i < wv.Length; i++)
            {
                wv[i] = Vector3.Transform(mesh.vertices[i], world);
                var nn = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
                wn[i] = nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY;
            }
            // A mirroring world matrix turns the faces inside out: swap two corners to keep them outward.
            bool mirrored = world.GetDeterminant() < 0f;
            if (small)
            {
                var part = PartFor((surface, layer, true, Cell(rb.center.X), Cell(rb.center.Z)), wv.Length);
                part.members.Add(rb);
                int b = part.v.Count;
                part.v.AddRange(wv); part.n.AddRange(wn); part.t.AddRange(mesh.uv);
                for (int i = 0; i < mesh.triangles.Length; i += 3)
                {
                    part.idx.Add(b + mesh.triangles[i]);
                    part.idx.Add(b + mesh.triangles[i + (mirrored ? 2 : 1)]);
                    part.idx.Add(b + mesh.triangles[i + (mirrored ? 1 : 2)]);
                }
                continue;
            }
            // Large surfaces are cut along the cell lines, so each cell's batch takes only the lights that reach it.
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                int i0 = mesh.triangles[i], i1 = mesh.triangles[i + (mirrored ? 2 : 1)], i2 = mesh.triangles[i + (mirrored ? 1 : 2)];
                CellClip.Split(new CellClip.Vertex(wv[i0], wn[i0], mesh.uv[i0]), new CellClip.Vertex(wv[i1], wn[i1], mesh.uv[i1]),
                               new CellClip.Vertex(wv[i2], wn[i2], mesh.uv[i2]), CellSize, clipped);
                foreach (var (cx, cz, polygon) in clipped)
                {
                    var part = PartFor((surface, layer, false, cx, cz), polygon.Count);
                    int b = part.v.Count;
                    foreach (var p in polygon) { part.v.Add(p.position); part.n.Add(p.normal); part.t.Add(p.uv); }
                    for (int k = 1; k + 1 < polygon.Count; k++) { part.idx.Add(b); part.idx.Add(b + k); part.idx.Add(b + k + 1); }
                }
            }
        }
        foreach (var (key, part) in parts) Emit(part, key.surface, key.layer, key.small);
        // Batches of small triangles first, of large ones (walls, floors) last: see SceneDrawer.
        batches.Sort((a, b) => a.TriangleSpan.CompareTo(b.TriangleSpan));
    }

    static int Cell(float coordinate) => (int)MathF.Floor(coordinate / CellSize);

    void Emit(Part part, SurfaceKey surface, int layer, bool small)
    {
        if (part.v.Count == 0 || part.idx.Count == 0) return;
        var data = new MeshData { vertices = part.v.ToArray(), normals = part.n.ToArray(), uv = part.t.ToArray(), triangles = part.idx.ToArray() };
        var members = part.members;
        float extent = 0f;
        foreach (var m in members) extent = MathF.Max(extent, Extent(m));
        batches.Add(new Batch
        {
            mesh = GpuMeshes.Upload(data), surface = surface, layer = layer, bounds = data.bounds,
            small = small, members = members.ToArray(), memberExtent = extent,
        });
    }

    void Clear()
    {
        foreach (var b in batches) R.UnloadMesh(b.mesh);
        batches.Clear();
    }

    public void Dispose() => Clear();
}
