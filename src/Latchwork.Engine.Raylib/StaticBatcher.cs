// StaticBatcher: renderers marked static (walls, floors, furniture) merged into a few large meshes, one
// set per material and layer, with their vertices already in world space. Small objects (props, crates)
// are merged per cell of a coarse floor grid, so their batches are culled by the view one part of the
// room at a time; large surfaces are cut along the same grid (CellClip), so each piece is culled and lit
// on its own. The lights that stand still are baked into the vertices (StaticLighting): surfaces near a
// point light are cut finer (CellClip.Grid) so their vertices carry its falloff, and the batches then
// draw with a shader as cheap as raylib's default one. While any light changes (switched, moved,
// dimmed), the batches are lit by the lighting shader as before, and baked again once the lights have
// stood still for SettleFrames frames. The batches are rebuilt when a static renderer moves, changes or
// is switched on or off; each batch is culled by its bounds.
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
        /// <summary>The largest side of any renderer in the batch (large surfaces are drawn last).</summary>
        public float largestExtent;
        /// <summary>A rough size of one triangle: the batch's extent over the square root of its triangle count.</summary>
        public float TriangleSpan => bounds.size.Length() / MathF.Sqrt(Math.Max(1, mesh.TriangleCount));
    }

    /// <summary>Objects no longer than this on any side (metres) count as small.</summary>
    public const float SmallExtent = 1.5f;
    /// <summary>Side of a floor cell small objects are batched by (metres).</summary>
    public const float CellSize = 8f;

    public static float Extent(in Bounds b) => MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z));

    /// <summary>Frames the lights must stand still before the batches are baked again.</summary>
    public const int SettleFrames = 30;
    /// <summary>Grid cells one renderer may be cut into for its baked light (a coarser grid beyond).</summary>
    public const int MaxBakeCells = 20000;

    readonly List<Batch> batches = new();
    long signature = long.MinValue;
    readonly StaticLighting lighting = new();
    long lightSignature = long.MinValue, bakedSignature = long.MinValue;
    int stillFrames;
    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }
    /// <summary>True when the batches hold the light of the scene's lights as they are now.</summary>
    public bool Baked => bakedSignature == lightSignature;
    /// <summary>Vertices in all batches.</summary>
    public int VertexCount { get; private set; }

    static bool Batchable(Renderer r) =>
        r is MeshRenderer m && m.isStatic && m.Kind is { } k && k != MeshShape.Model && !(m.material?.IsTransparent ?? false);

    /// <summary>True when the renderer is drawn through a batch rather than on its own.</summary>
    public static bool IsBatched(Renderer r) => Batchable(r);

    Task<List<Built>> prepared;
    long preparedSignature, preparedLights;

    /// <summary>
    /// Starts building the batches of the scene as it is now on a worker thread (the window host calls this
    /// while the window opens). What the batches need is read here; the worker only uses that copy, so the
    /// scene may go on meanwhile (a change is seen by the first Update, which then builds again).
    /// </summary>
    public void Prepare(RenderingSystem system)
    {
        preparedSignature = Signature(system);
        var light = StaticLighting.Of(system);
        preparedLights = light.Signature;
        var sources = Snapshot(system);
        prepared = Task.Run(() => Build(sources, light));
    }

    /// <summary>Waits for the work started by <see cref="Prepare"/> (the scene may change again after this).</summary>
    public void FinishPrepare() => prepared?.Wait();

    /// <summary>Rebuilds the batches when any static renderer changed since the last call.</summary>
    public void Update(RenderingSystem system)
    {
        long sig = Signature(system);
        lighting.Read(system);
        if (lighting.Signature != lightSignature) { lightSignature = lighting.Signature; stillFrames = 0; }
        else if (stillFrames < SettleFrames) stillFrames++;
        if (prepared != null)
        {
            var ready = prepared;
            prepared = null;
            if (sig == preparedSignature && lightSignature == preparedLights)
            {
                signature = sig;
                Apply(ready.Result);
                bakedSignature = lightSignature;
                return;
            }
            ready.Wait();
        }
        bool relight = bakedSignature != lightSignature && (stillFrames >= SettleFrames || bakedSignature == long.MinValue);
        if (sig == signature && !relight) return;
        signature = sig;
        Rebuild(system);
        bakedSignature = lightSignature;
    }

    /// <summary>A number that changes when any static renderer moves, changes or is switched on or off.</summary>
    static long Signature(RenderingSystem system)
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
        return sig;
    }

    /// <summary>The vertex lists of one batch being built.</summary>
    sealed class Part
    {
        public readonly List<Vector3> v = new(), n = new();
        public readonly List<Vector2> t = new();
        public readonly List<int> idx = new();
        public readonly List<Bounds> members = new();
        public float largestExtent;

        // Cut pieces share their corners bit for bit (CellClip): each corner is stored once.
        readonly Dictionary<CellClip.Vertex, int> shared = new();
        readonly List<int> corners = new(8);

        /// <summary>Adds a convex polygon as a fan of triangles, reusing the corners it shares with earlier pieces.</summary>
        public void AddPolygon(List<CellClip.Vertex> polygon)
        {
            corners.Clear();
            foreach (var p in polygon)
            {
                if (!shared.TryGetValue(p, out int i))
                {
                    i = v.Count;
                    shared[p] = i;
                    v.Add(p.position); n.Add(p.normal); t.Add(p.uv);
                }
                corners.Add(i);
            }
            for (int k = 1; k + 1 < corners.Count; k++) { idx.Add(corners[0]); idx.Add(corners[k]); idx.Add(corners[k + 1]); }
        }
    }

    /// <summary>A batch computed but not yet on the graphics card.</summary>
    sealed class Built
    {
        public MeshData data;
        public Vector3[] light;
        public Batch batch;
    }

    void Rebuild(RenderingSystem system) => Apply(Build(system, lighting));

    /// <summary>Replaces the batches by <paramref name="built"/> (uploads them; needs the window).</summary>
    void Apply(List<Built> built)
    {
        Clear();
        Rebuilds++;
        foreach (var b in built)
        {
            b.batch.mesh = GpuMeshes.Upload(b.data, b.light);
            batches.Add(b.batch);
        }
        // Batches of small objects first, of large ones (walls, floors) last: see SceneDrawer.
        batches.Sort((a, b) => a.largestExtent.CompareTo(b.largestExtent));
        VertexCount = 0;
        foreach (var b in batches) VertexCount += b.mesh.VertexCount;
    }

    /// <summary>What the batches need of one static renderer, read from the scene (see Snapshot).</summary>
    readonly record struct Source(MeshData mesh, Bounds bounds, SurfaceKey surface, int layer, Matrix4x4 world);

    /// <summary>Reads the static renderers of <paramref name="system"/> (on the thread that owns the scene).</summary>
    static List<Source> Snapshot(RenderingSystem system)
    {
        var sources = new List<Source>();
        foreach (var r in system.Renderers)
        {
            if (!Batchable(r) || !r.isVisibleToCameras) continue;
            var mesh = ((MeshRenderer)r).BuildMesh();
            if (mesh == null) continue;
            sources.Add(new Source(mesh, r.bounds, SurfaceKey.Of(r.material), r.gameObject.layer, r.transform.localToWorldMatrix));
        }
        return sources;
    }

    static List<Built> Build(RenderingSystem system, StaticLighting light) => Build(Snapshot(system), light);

    /// <summary>
    /// The batches of <paramref name="sources"/> lit by <paramref name="light"/>: plain CPU work on copies of
    /// what the scene holds, no graphics calls, so it may run on a worker thread while the scene goes on.
    /// </summary>
    static List<Built> Build(List<Source> sources, StaticLighting light)
    {
        var built = new List<Built>();
        var parts = new Dictionary<(SurfaceKey surface, int layer, bool small, int cx, int cz), Part>();
        Part PartFor((SurfaceKey surface, int layer, bool small, int cx, int cz) key, int extraVertices)
        {
            if (parts.TryGetValue(key, out var part) && part.v.Count + extraVertices <= 60000) return part;
            if (part != null) Emit(part, key.surface, key.layer, key.small, light, built);
            return parts[key] = new Part();
        }
        var clipped = new List<(int cx, int cz, List<CellClip.Vertex> polygon)>();
        var cells = new List<List<CellClip.Vertex>>();
        var triangle = new List<CellClip.Vertex>(3);
        foreach (var (mesh, rb, surface, layer, world) in sources)
        {
            float extent = Extent(rb);
            bool small = extent <= SmallExtent;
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
            float spacing = BakeSpacing(light, rb);
            bool fine = spacing < extent;
            if (small && !fine)
            {
                var part = PartFor((surface, layer, true, Cell(rb.center.X), Cell(rb.center.Z)), wv.Length);
                part.members.Add(rb);
                part.largestExtent = MathF.Max(part.largestExtent, extent);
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
            // Large surfaces are cut along the cell lines, so each cell's batch is culled and lit on its own;
            // near a point light, everything is cut finer for its baked light.
            bool membered = false;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                int i0 = mesh.triangles[i], i1 = mesh.triangles[i + (mirrored ? 2 : 1)], i2 = mesh.triangles[i + (mirrored ? 1 : 2)];
                var a = new CellClip.Vertex(wv[i0], wn[i0], mesh.uv[i0]);
                var bv = new CellClip.Vertex(wv[i1], wn[i1], mesh.uv[i1]);
                var c = new CellClip.Vertex(wv[i2], wn[i2], mesh.uv[i2]);
                if (small)
                {
                    triangle.Clear(); triangle.Add(a); triangle.Add(bv); triangle.Add(c);
                    clipped.Clear();
                    clipped.Add((Cell(rb.center.X), Cell(rb.center.Z), triangle));
                }
                else CellClip.Split(a, bv, c, CellSize, clipped);
                foreach (var (cx, cz, polygon) in clipped)
                {
                    int room = fine ? Math.Max(polygon.Count, 64) : polygon.Count;
                    var part = PartFor((surface, layer, small, cx, cz), room);
                    part.largestExtent = MathF.Max(part.largestExtent, extent);
                    if (small && !membered) { part.members.Add(rb); membered = true; }
                    if (!fine) { part.AddPolygon(polygon); continue; }
                    CellClip.Grid(polygon, spacing, cells);
                    foreach (var cell in cells)
                    {
                        part = PartFor((surface, layer, small, cx, cz), cell.Count);
                        part.largestExtent = MathF.Max(part.largestExtent, extent);
                        part.AddPolygon(cell);
                    }
                }
            }
        }
        foreach (var (key, part) in parts) Emit(part, key.surface, key.layer, key.small, light, built);
        return built;
    }

    /// <summary>How far apart the vertices of a renderer within <paramref name="b"/> may be for its baked light.</summary>
    static float BakeSpacing(StaticLighting lighting, in Bounds b)
    {
        float s = lighting.Spacing(b);
        if (float.IsPositiveInfinity(s)) return s;
        // The two longest sides bound the area a grid of that spacing covers.
        var z = b.size;
        float hi = MathF.Max(z.X, MathF.Max(z.Y, z.Z)), lo = MathF.Min(z.X, MathF.Min(z.Y, z.Z));
        float area = hi * (z.X + z.Y + z.Z - hi - lo);
        if (float.IsFinite(area) && area / (s * s) > MaxBakeCells) s = MathF.Sqrt(area / MaxBakeCells);
        return s;
    }

    static int Cell(float coordinate) => (int)MathF.Floor(coordinate / CellSize);

    static void Emit(Part part, SurfaceKey surface, int layer, bool small, StaticLighting lighting, List<Built> into)
    {
        if (part.v.Count == 0 || part.idx.Count == 0) return;
        var data = new MeshData { vertices = part.v.ToArray(), normals = part.n.ToArray(), uv = part.t.ToArray(), triangles = part.idx.ToArray() };
        var light = new Vector3[data.vertices.Length];
        for (int i = 0; i < light.Length; i++) light[i] = lighting.At(data.vertices[i], data.normals[i]);
        var members = part.members;
        float extent = 0f;
        foreach (var m in members) extent = MathF.Max(extent, Extent(m));
        into.Add(new Built
        {
            data = data, light = light,
            batch = new Batch
            {
                surface = surface, layer = layer, bounds = data.bounds,
                small = small, members = members.ToArray(), memberExtent = extent, largestExtent = part.largestExtent,
            },
        });
    }

    void Clear()
    {
        foreach (var b in batches) R.UnloadMesh(b.mesh);
        batches.Clear();
    }

    public void Dispose()
    {
        FinishPrepare();
        Clear();
    }
}
