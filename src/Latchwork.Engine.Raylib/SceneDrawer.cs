// SceneDrawer: draws every camera of the rendering model in depth order with the engine's own matrices.
// Per camera: clear, cull (layers, flags, view volume), light, then instanced repeats, single meshes and
// model files, the static batches (with their baked light while the lights stand still), and last the
// transparent surfaces and sprites from far to near.
// A camera that keeps the picture below (clear flags Depth or Nothing) and draws over another draws
// into an off-screen picture that is laid over the screen, so its objects never sink into the main view.
// A render texture stores rows bottom up, so it is shown with a negative source height.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using EMaterial = Latchwork.Engine.Material;

namespace Latchwork.Engine.Raylib;

internal sealed class SceneDrawer : IDisposable
{
    readonly LitShader shader;
    readonly GpuMeshes meshes;
    readonly TextureCache textures;
    readonly StaticBatcher statics;
    readonly RenderingSystem system;
    Raylib_cs.Material single, instanced;
    readonly Mesh quad;
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
    RenderTexture2D overlay;
    bool overlayLoaded;

    readonly List<Renderer> visible = new();
    readonly List<Light> points = new();
    readonly Dictionary<(Mesh mesh, SurfaceKey surface, uint lights), Group> groups = new(new GroupComparer());
    readonly List<(float dist, Renderer r)> transparent = new();
    readonly List<(float dist, StaticBatcher.Batch b)> nearStatics = new();
    Vector3 eye;
    readonly Comparison<Light> nearerLight;

    /// <summary>The model matrices of one (mesh, surface) group in this frame, kept from frame to frame.</summary>
    sealed class Group
    {
        public Matrix4x4[] matrices = new Matrix4x4[8];
        public int count;
        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length) Array.Resize(ref matrices, count * 2);
            matrices[count++] = m;
        }
    }

    /// <summary>Counters of the last frame, for the frame statistics.</summary>
    public int DrawCalls, Instances, Batches, CulledOut, VertexLitDraws, BakedDraws;
    /// <summary>Flushes handed to the driver in the last frame (see GpuFlush).</summary>
    public int Flushes => meter.Flushes;
    FlushMeter meter;

    public StaticBatcher Statics => statics;

    /// <summary><paramref name="statics"/>: a batcher set building before the window opened (see StaticBatcher.Prepare).</summary>
    public SceneDrawer(RenderingSystem system, string contentDir, DebugLog log, StaticBatcher statics = null)
    {
        this.system = system;
        this.statics = statics ?? new StaticBatcher();
        shader = new LitShader();
        if (!shader.IsReady) log.Error("RENDER: the lighting shader did not compile; drawing with the default shader");
        meshes = new GpuMeshes(contentDir, log);
        textures = new TextureCache(contentDir, log);
        single = R.LoadMaterialDefault();
        instanced = R.LoadMaterialDefault();
        nearerLight = (a, b) => Vector3.DistanceSquared(a.transform.position, eye).CompareTo(Vector3.DistanceSquared(b.transform.position, eye));
        quad = GpuMeshes.Upload(new MeshData
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        });
    }

    /// <summary>
    /// Draws nothing visible with the programs the static batches use (plain and textured), so software GL
    /// compiles them and their pipeline before the first frame needs them. For the time the window waits on
    /// the engine's load; the next frame clears the picture.
    /// </summary>
    public unsafe void WarmUp(int screenW, int screenH)
    {
        if (!shader.IsReady) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        var none = Matrix4x4.CreateScale(0f);
        foreach (bool textured in new[] { false, true })
        {
            single.Maps[(int)MaterialMapIndex.Diffuse].Texture = textures.White;
            single.Shader = shader.Get(LitStage.Baked, textured, false, false, 0).shader;
            R.DrawMesh(quad, single, none);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    public TextureCache Textures => textures;

    /// <summary>The picture a camera with a target texture drew into (for UI images that show it).</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target) => targets.TryGetValue(rt, out target);

    public void DrawAll(int screenW, int screenH)
    {
        DrawCalls = Instances = Batches = CulledOut = VertexLitDraws = BakedDraws = 0;
        meter = default;
        statics.Update(system);
        var cams = system.CamerasInDrawOrder();
        bool drewToScreen = false;
        foreach (var cam in cams)
        {
            if (cam.targetTexture != null)
            {
                var rt = Target(cam.targetTexture);
                R.BeginTextureMode(rt);
                DrawCamera(cam, cam.targetTexture.width, cam.targetTexture.height, cam.clearFlags);
                R.EndTextureMode();
                continue;
            }
            bool keepsBelow = cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing;
            if (keepsBelow && drewToScreen)
            {
                EnsureOverlay(screenW, screenH);
                R.BeginTextureMode(overlay);
                R.ClearBackground(new RColor(0, 0, 0, 0));
                DrawCamera(cam, screenW, screenH, CameraClearFlags.Nothing);
                R.EndTextureMode();
                R.DrawTextureRec(overlay.Texture, new Rectangle(0, 0, screenW, -screenH), Vector2.Zero, RColor.White);
            }
            else DrawCamera(cam, screenW, screenH, cam.clearFlags);
            drewToScreen = true;
        }
    }

    RenderTexture2D Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) R.UnloadRenderTexture(t);
        t = R.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    void EnsureOverlay(int w, int h)
    {
        if (overlayLoaded && overlay.Texture.Width == w && overlay.Texture.Height == h) return;
        if (overlayLoaded) R.UnloadRenderTexture(overlay);
        overlay = R.LoadRenderTexture(w, h);
        overlayLoaded = true;
    }

    void DrawCamera(Camera cam, int targetW, int targetH, CameraClearFlags clear)
    {
        var pr = cam.pixelRect;
        int x = (int)MathF.Round(pr.x), y = (int)MathF.Round(pr.y), w = (int)MathF.Round(pr.width), h = (int)MathF.Round(pr.height);
        if (w <= 0 || h <= 0) return;
        Rlgl.DrawRenderBatchActive();
        bool partial = x != 0 || y != 0 || w != targetW || h != targetH;
        if (clear is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            // The scissor box is in GL pixels from the bottom left, as the camera rect is.
            if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h); }
            R.ClearBackground(RaylibConvert.ToRaylib(cam.backgroundColor.WithAlpha(1f)));
            if (partial) Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(cam.Projection((float)w / h)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        // Our triangles face outward by the right-hand cross product; seen through a left-handed view they
        // run clockwise on screen, so the faces to drop are GL's "front" ones.
        Rlgl.SetCullFace(0);

        SetLights(cam);
        var frustum = cam.frustum;
        // Near, small things first and the large room surfaces last: software GL then skips most of the
        // hidden pixels of the walls and floor by its early depth test.
        DrawDynamicOpaque(cam);
        DrawStatics(cam, frustum);
        DrawTransparent();
        meter.Finish();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    void SetLights(Camera cam)
    {
        eye = cam.transform.position;
        points.Clear();
        if (!shader.IsReady) return;
        Light sun = null;
        foreach (var l in system.Lights)
        {
            if (!l.isLit) continue;
            if (l.type == LightType.Directional) { sun ??= l; continue; }
            points.Add(l);
        }
        points.Sort(nearerLight);
        if (points.Count > LitShader.MaxPointLights) points.RemoveRange(LitShader.MaxPointLights, points.Count - LitShader.MaxPointLights);
        shader.SetLighting(eye, system.ambientLight, sun, points);
    }

    /// <summary>The point lights of the pass (bits, nearest first) whose range reaches the box <paramref name="b"/>.</summary>
    uint LightsReaching(in Bounds b)
    {
        uint mask = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var l = points[i];
            var p = l.transform.position;
            var q = Vector3.Clamp(p, b.min, b.max);
            if (Vector3.DistanceSquared(p, q) <= l.range * l.range) mask |= 1u << i;
        }
        return mask;
    }

    /// <summary>
    /// True when the point lights (<paramref name="mask"/>) of a small object at <paramref name="b"/> can
    /// be shaded per vertex and look as they do per pixel: every one of them is at least twice the object's
    /// size away from it (a light close to an object makes a spot that its corners would miss).
    /// </summary>
    bool VertexLit(in Bounds b, float extent, uint mask)
    {
        if (mask == 0 || extent > StaticBatcher.SmallExtent) return false;
        float near = MathF.Max(2f * extent, 0.5f);
        for (int i = 0; i < points.Count; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var p = points[i].transform.position;
            var q = Vector3.Clamp(p, b.min, b.max);
            if (Vector3.DistanceSquared(p, q) < near * near) return false;
        }
        return true;
    }

    bool VertexLit(StaticBatcher.Batch batch, uint mask)
    {
        if (!batch.small || mask == 0) return false;
        foreach (var m in batch.members)
            if (!VertexLit(m, batch.memberExtent, mask)) return false;
        return true;
    }

    void DrawStatics(Camera cam, in Frustum frustum)
    {
        // The cells of small objects nearest first, then the large surfaces (already ordered small to large
        // triangles), so the early depth test skips most hidden pixels.
        nearStatics.Clear();
        foreach (var b in statics.Batches)
            if (b.small && (cam.cullingMask & (1 << b.layer)) != 0 && frustum.Intersects(b.bounds))
                nearStatics.Add((Vector3.DistanceSquared(b.bounds.center, eye), b));
        nearStatics.Sort(static (x, y) => x.dist.CompareTo(y.dist));
        foreach (var (_, b) in nearStatics) DrawStatic(b);
        foreach (var b in statics.Batches)
            if (!b.small && (cam.cullingMask & (1 << b.layer)) != 0 && frustum.Intersects(b.bounds)) DrawStatic(b);
    }

    void DrawStatic(StaticBatcher.Batch b)
    {
        if (statics.Baked) Surface(ref single, b.surface, LitStage.Baked, unlit: false, false, 0);
        else
        {
            uint mask = LightsReaching(b.bounds);
            Surface(ref single, b.surface, LitStage.World, unlit: false, VertexLit(b, mask), mask);
        }
        R.DrawMesh(b.mesh, single, Matrix4x4.Identity);
        DrawCalls++; Batches++;
        if (statics.Baked) BakedDraws++;
        meter.Add(b.mesh.TriangleCount);
    }

    void DrawDynamicOpaque(Camera cam)
    {
        system.Cull(cam, visible);
        foreach (var g in groups.Values) g.count = 0;
        transparent.Clear();
        foreach (var r in visible)
        {
            if (StaticBatcher.IsBatched(r)) continue;
            bool isTransparent = r is SpriteRenderer || (r.material?.IsTransparent ?? false);
            if (isTransparent) { transparent.Add((Vector3.DistanceSquared(r.bounds.center, eye), r)); continue; }
            if (r is not MeshRenderer m || m.Kind is not { } kind) continue;
            if (kind == MeshShape.Model) { DrawModel(m); continue; }
            var mesh = meshes.Shape(kind, m.size, out var scale);
            var world = Matrix4x4.CreateScale(scale) * m.transform.localToWorldMatrix;
            var rb = m.bounds;
            // The group key holds the lights reaching the object, and bit 31 for lighting them per vertex.
            uint lights = LightsReaching(rb);
            if (VertexLit(rb, StaticBatcher.Extent(rb), lights)) lights |= VertexLitBit;
            var key = (mesh, SurfaceKey.Of(m.material), lights);
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group();
            group.Add(RaylibConvert.ToRaylib(world));
        }
        foreach (var ((mesh, surface, lights), g) in groups)
        {
            if (g.count == 0) continue;
            bool vertexLit = (lights & VertexLitBit) != 0;
            uint mask = lights & ~VertexLitBit;
            if (g.count == 1 || !shader.IsReady)
            {
                Surface(ref single, surface, LitStage.Single, false, vertexLit, mask);
                for (int i = 0; i < g.count; i++) { R.DrawMesh(mesh, single, g.matrices[i]); DrawCalls++; meter.Add(mesh.TriangleCount); }
            }
            else
            {
                Surface(ref instanced, surface, LitStage.Instanced, false, vertexLit, mask);
                R.DrawMeshInstanced(mesh, instanced, g.matrices, g.count);
                DrawCalls++; Instances += g.count;
                meter.Add(mesh.TriangleCount * g.count);
            }
        }
    }

    void DrawModel(MeshRenderer m)
    {
        var model = meshes.ModelFile(m.shape, system);
        if (model == null) return;
        var md = model.Value;
        var world = Matrix4x4.CreateScale(m.size) * m.transform.localToWorldMatrix;
        var mat = RaylibConvert.ToRaylib(world);
        var bounds = m.bounds;
        Surface(ref single, SurfaceKey.Of(m.material), LitStage.Single, false, false, LightsReaching(bounds));
        unsafe
        {
            for (int i = 0; i < md.MeshCount; i++)
            {
                R.DrawMesh(md.Meshes[i], single, Matrix4x4.Multiply(mat, md.Transform));
                DrawCalls++;
            }
        }
    }

    void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort((a, b) =>
        {
            int o = a.r.sortingOrder.CompareTo(b.r.sortingOrder);
            return o != 0 ? o : b.dist.CompareTo(a.dist);
        });
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in transparent)
        {
            if (r is SpriteRenderer s)
            {
                var key = new SurfaceKey(s.color * (s.material?.color ?? Color.white), s.sprite ?? "", Color.black, RenderMode.Transparent, 1, 1);
                Surface(ref single, key, LitStage.Single, unlit: true, false, 0);
                var flip = Matrix4x4.CreateScale(s.size.X * (s.flipX ? -1 : 1), s.size.Y * (s.flipY ? -1 : 1), 1f);
                Rlgl.DisableBackfaceCulling();
                R.DrawMesh(quad, single, RaylibConvert.ToRaylib(flip * s.transform.localToWorldMatrix));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                DrawCalls++;
            }
            else if (r is MeshRenderer m && m.Kind is { } kind)
            {
                if (kind == MeshShape.Model) { DrawModel(m); continue; }
                var mesh = meshes.Shape(kind, m.size, out var scale);
                Surface(ref single, SurfaceKey.Of(m.material), LitStage.Single, false, false, LightsReaching(m.bounds));
                R.DrawMesh(mesh, single, RaylibConvert.ToRaylib(Matrix4x4.CreateScale(scale) * m.transform.localToWorldMatrix));
                DrawCalls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    const uint VertexLitBit = 1u << 31;

    unsafe void Surface(ref Raylib_cs.Material mat, in SurfaceKey s, LitStage stage, bool unlit, bool vertexLit, uint lights)
    {
        mat.Maps[(int)MaterialMapIndex.Diffuse].Texture = textures.Get(s.texture); // loads it on first use
        var c = s.color;
        if (s.mode != RenderMode.Transparent) c.a = 1f;
        mat.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibConvert.ToRaylib(c);
        if (!shader.IsReady) return; // raylib's default shader stays on the material
        // Cut-out surfaces and sprites (unlit) discard their clear pixels; they always sample their texture.
        bool cutout = s.mode == RenderMode.Cutout || unlit;
        vertexLit &= !unlit;
        if (vertexLit) VertexLitDraws++;
        var program = shader.Get(stage, cutout || textures.Has(s.texture), cutout, vertexLit, lights);
        mat.Shader = program.shader;
        shader.SetSurface(program, s.emission, s.mode == RenderMode.Cutout ? 0.5f : 0.002f, unlit, new Vector2(s.tileX, s.tileY));
    }

    sealed class GroupComparer : IEqualityComparer<(Mesh mesh, SurfaceKey surface, uint lights)>
    {
        public bool Equals((Mesh mesh, SurfaceKey surface, uint lights) a, (Mesh mesh, SurfaceKey surface, uint lights) b) =>
            a.mesh.VaoId == b.mesh.VaoId && a.lights == b.lights && a.surface.Equals(b.surface);
        public int GetHashCode((Mesh mesh, SurfaceKey surface, uint lights) k) => HashCode.Combine(k.mesh.VaoId, k.surface, k.lights);
    }

    public void Dispose()
    {
        statics.Dispose();
        foreach (var t in targets.Values) R.UnloadRenderTexture(t);
        if (overlayLoaded) R.UnloadRenderTexture(overlay);
        R.UnloadMesh(quad);
        meshes.Dispose();
        textures.Dispose();
        shader.Dispose();
    }
}
