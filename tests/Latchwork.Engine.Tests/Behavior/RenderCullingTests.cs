// The rendering system lists what each camera sees: culling mask against layers, enabled and active flags,
// the view volume; Camera.main and the draw order of cameras.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Asks the rendering system directly which renderers a camera would draw, without drawing
/// anything. Tests place renderers with Box, add a camera that sits at the origin looking along +z,
/// and compare the names returned by Seen, including their order. Other tests cover how the main
/// camera is chosen, the order of cameras, and the geometry of generated meshes, which needs no
/// loop.
/// </summary>
public class RenderCullingTests
{
    static MeshRenderer Box(string name, Vector3 pos, int layer = 0)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = pos;
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Culls afresh on each call, so changes to masks, layers or transforms are visible without a
    /// tick in between.
    /// </summary>
    static List<string> Seen(EngineLoop loop, Camera cam) => loop.Rendering.Cull(cam).Select(r => r.name).ToList();

    [Fact]
    public void The_culling_mask_picks_renderers_by_layer()
    {
        using var loop = new EngineLoop();
        Box("World", new Vector3(0, 0, 5), layer: 0);
        Box("Viewed", new Vector3(0, 0, 5), layer: 8);
        Box("Ui", new Vector3(0, 0, 5), layer: 5);
        var main = new SceneObject("Main").AddComponent<Camera>();
        // Layer n is bit n of the mask: this accepts all layers except 8, and the viewer's mask
        // accepts only 8.
        main.cullingMask = ~(1 << 8);
        var viewer = new SceneObject("Viewer").AddComponent<Camera>();
        viewer.cullingMask = 1 << 8;
        Assert.Equal(new[] { "World", "Ui" }, Seen(loop, main));
        Assert.Equal(new[] { "Viewed" }, Seen(loop, viewer));
        viewer.cullingMask = LayerMask.Nothing;
        Assert.Empty(Seen(loop, viewer));
    }

    [Fact]
    public void Moving_an_object_to_another_layer_moves_it_between_cameras()
    {
        using var loop = new EngineLoop();
        var r = Box("Item", new Vector3(0, 0, 3));
        var viewer = new SceneObject("Viewer").AddComponent<Camera>();
        viewer.cullingMask = 1 << 8;
        Assert.Empty(Seen(loop, viewer));
        // The item starts on layer 0, which the mask excludes. Changing the layer of an existing
        // renderer has to be picked up by the very next cull.
        r.gameObject.layer = 8;
        Assert.Equal(new[] { "Item" }, Seen(loop, viewer));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_renderers_are_not_drawn()
    {
        using var loop = new EngineLoop();
        var parent = new SceneObject("Parent");
        var a = Box("A", new Vector3(0, 0, 5));
        var b = Box("B", new Vector3(1, 0, 5));
        var c = Box("C", new Vector3(-1, 0, 5));
        var d = Box("D", new Vector3(0, 1, 5));
        c.transform.SetParent(parent.transform);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        a.enabled = false;
        parent.SetActive(false);
        EngineObject.Destroy(d.gameObject);
        // The tick lets the queued destruction of D happen. A is off by its own flag and C through
        // its inactive parent, which leaves B.
        loop.Tick(1f / 60f);
        Assert.Equal(new[] { "B" }, Seen(loop, cam));
        a.enabled = true;
        parent.SetActive(true);
        // A and C return to their creation order instead of being appended after B, and the
        // destroyed D stays away.
        Assert.Equal(new[] { "A", "B", "C" }, Seen(loop, cam));
    }

    /// <summary>
    /// At a distance of 5 the view's half height is about 2.89 and its half width 5.13. The box at
    /// x = 5.2 has its left side at 4.7 and is seen; the one at y = -6 has its top at -5.5 and is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)]      // behind
    [InlineData(0f, 0f, 0.1f, true)]      // a unit box reaches the near plane
    [InlineData(0f, 0f, 1200f, false)]    // beyond the far plane
    [InlineData(30f, 0f, 5f, false)]      // far to the right
    [InlineData(5.2f, 0f, 5f, true)]      // outside the view at its centre, but its edge reaches in
    [InlineData(0f, -6f, 5f, false)]      // below
    public void Renderers_outside_the_view_volume_are_culled(float x, float y, float z, bool seen)
    {
        using var loop = new EngineLoop();
        Box("Box", new Vector3(x, y, z));
        var cam = new SceneObject("Cam").AddComponent<Camera>(); // 60° vertical on 16:9: half width at 5 m ≈ 5.13
        Assert.Equal(seen, Seen(loop, cam).Count == 1);
    }

    [Fact]
    public void A_long_rotated_box_is_seen_when_only_its_end_enters_the_view()
    {
        using var loop = new EngineLoop();
        var r = Box("Beam", new Vector3(12, 0, 2));
        // The beam covers x 2 to 22 at z = 2, where the half width is about 2.05, so just its left
        // end enters the view although its centre is far outside. Upright it covers only x 11.9 to
        // 12.1.
        r.size = new Vector3(20, 0.2f, 0.2f);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        Assert.Single(Seen(loop, cam));
        r.transform.eulerAngles = new Vector3(0, 0, 90); // now upright, far to the right: out of view
        Assert.Empty(Seen(loop, cam));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera_else_the_first_enabled()
    {
        using var loop = new EngineLoop();
        Assert.Null(Camera.main);
        var a = new SceneObject("A").AddComponent<Camera>();
        var b = new SceneObject("B") { tag = "MainCamera" }.AddComponent<Camera>();
        // The tag wins over creation order: A is older, but B carries "MainCamera".
        Assert.Same(b, Camera.main);
        b.enabled = false;
        Assert.Same(a, Camera.main);
        b.enabled = true;
        // An enabled camera on an inactive object must be passed over just like a disabled one.
        b.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_keep_creation_order_on_ties()
    {
        using var loop = new EngineLoop();
        var viewer = new SceneObject("Viewer").AddComponent<Camera>();
        viewer.depth = 2;
        var main = new SceneObject("Main").AddComponent<Camera>();
        var second = new SceneObject("Second").AddComponent<Camera>();
        var off = new SceneObject("Off").AddComponent<Camera>();
        off.enabled = false;
        // Viewer was created first, but its depth of 2 puts it last. Main and Second share the
        // default depth and keep their order, and the disabled camera is left out.
        Assert.Equal(new[] { "Main", "Second", "Viewer" }, Camera.allCameras.Select(c => c.name));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void Generated_shapes_face_outwards_and_fill_their_size(string shape)
    {
        var size = new Vector3(0.6f, 2.2f, 1.4f);
        var mesh = MeshShapes.Build(MeshRenderer.ParseShape(shape).Value, size);
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var v0 = mesh.vertices[mesh.triangles[t]];
            var v1 = mesh.vertices[mesh.triangles[t + 1]];
            var v2 = mesh.vertices[mesh.triangles[t + 2]];
            // The cross product follows the winding order, and the shapes are convex around the
            // origin, so a triangle faces outwards when it points the same way as its centroid. A
            // triangle without area gives 0 and fails too.
            var cross = Vector3.Cross(v1 - v0, v2 - v0);
            var centroid = (v0 + v1 + v2) / 3f;
            Assert.True(Vector3.Dot(cross, centroid) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
        var b = mesh.bounds;
        // For a capsule only the height is compared; the other shapes must fill all three sides to
        // within 0.0001.
        if (shape == "capsule") Assert.Equal(2.2f, b.size.Y, 3);
        else Assert.True(Vector3.Distance(b.size, size) < 1e-4f, $"{shape}: bounds {b.size}");
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void A_model_renderer_is_culled_once_its_bounds_are_known()
    {
        using var loop = new EngineLoop();
        var r = Box("Statue", new Vector3(0, 0, -10));
        r.shape = "models/statue.glb";
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        Assert.Single(Seen(loop, cam)); // unknown size: drawn rather than lost
        // Bounds are registered under the model's path, which must equal the renderer's shape
        // string. Once known, a unit box at z = -10 is behind the camera and is culled.
        loop.Rendering.SetModelBounds("models/statue.glb", new Bounds(Vector3.Zero, Vector3.One));
        Assert.Empty(Seen(loop, cam));
    }
}
