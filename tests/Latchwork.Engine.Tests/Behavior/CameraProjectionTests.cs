// Cameras: world-to-screen and screen-to-ray are inverse to each other over the whole view, points land
// where a left-handed y-up view puts them, and points behind the camera say so. Each face of the generated box
// shows its texture the right way round to a camera looking at it (u to the right, the image's top row up).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Screen points are in pixels with y growing upward, and their Z is the depth along the camera's
/// forward axis. The tests share MakeCamera and the rows of Setups, and cameras take their screen
/// size from the current engine, so the EngineLoop comes first. Where a test sets no size, the
/// expected numbers rest on a 1280x720 screen.
/// </summary>
public class CameraProjectionTests
{
    /// <summary>
    /// Each row holds label, position, Euler angles, field of view, viewport, texture width and
    /// height, and the orthographic flag. The order must match the parameters of both theories that
    /// read it. A texture size of 0 means the camera draws to the screen.
    /// </summary>
    public static IEnumerable<object[]> Setups => new[]
    {
        new object[] { "level", Vector3.Zero, Vector3.Zero, 60f, Rect.unit, 0, 0, false },
        new object[] { "turned", new Vector3(2, 1.6f, -3), new Vector3(20, 135, 0), 60f, Rect.unit, 0, 0, false },
        new object[] { "rolled wide", new Vector3(-4, 7, 9), new Vector3(-35, -70, 15), 100f, Rect.unit, 0, 0, false },
        new object[] { "viewport", new Vector3(1, 2, 3), new Vector3(10, 30, 0), 45f, new Rect(0.5f, 0.25f, 0.5f, 0.5f), 0, 0, false },
        new object[] { "texture", new Vector3(0, 5, 0), new Vector3(80, 0, 0), 30f, Rect.unit, 512, 256, false },
        new object[] { "orthographic", new Vector3(3, 3, 3), new Vector3(45, 225, 0), 60f, Rect.unit, 0, 0, true },
    };

    /// <summary>
    /// Needs a live EngineLoop, since the new object joins the current engine. The clip planes at
    /// 0.1 and 500 leave room for the farthest points the tests use.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov, Rect rect, int texW, int texH, bool ortho)
    {
        var o = new SceneObject("Cam");
        o.transform.position = pos;
        o.transform.eulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.rect = rect;
        cam.orthographic = ortho;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 500f;
        if (texW > 0) cam.targetTexture = new RenderTexture(texW, texH);
        return cam;
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void Screen_points_and_rays_agree_over_a_grid(string label, Vector3 pos, Vector3 euler, float fov, Rect rect, int texW, int texH, bool ortho)
    {
        using var loop = new EngineLoop();
        var cam = MakeCamera(pos, euler, fov, rect, texW, texH, ortho);
        // The grid covers the camera's own part of the screen, edges included. For the "viewport"
        // row that is 640 x 360 pixels starting at (640, 180).
        var px = cam.pixelRect;
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
            {
                var s = new Vector3(px.x + px.width * i / 8f, px.y + px.height * j / 8f, 0f);
                var ray = cam.ScreenPointToRay(s);
                foreach (var t in new[] { 0f, 1f, 7.5f, 120f })
                {
                    var back = cam.WorldToScreenPoint(ray.GetPoint(t));
                    Assert.True(MathF.Abs(back.X - s.X) < 0.01f && MathF.Abs(back.Y - s.Y) < 0.01f,
                        $"{label}: screen {s} -> ray at {t} -> {back}");
                    // This also covers t = 0, so a ray must begin in front of the camera. At the
                    // eye itself the depth would be 0 and the projection would have no meaning.
                    Assert.True(back.Z > 0f, $"{label}: a point on the ray is in front of the camera");
                }
            }
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_world_point_lies_on_the_ray_through_its_screen_point(string label, Vector3 pos, Vector3 euler, float fov, Rect rect, int texW, int texH, bool ortho)
    {
        using var loop = new EngineLoop();
        var cam = MakeCamera(pos, euler, fov, rect, texW, texH, ortho);
        var fwd = cam.transform.forward;
        var right = cam.transform.right;
        var up = cam.transform.up;
        for (int i = -3; i <= 3; i++)
            for (int j = -3; j <= 3; j++)
                foreach (var d in new[] { 0.5f, 4f, 60f })
                {
                    // The sideways offsets grow with d, so in perspective each (i, j) keeps its
                    // place on screen at every depth. In the orthographic row the points spread
                    // out instead.
                    var world = pos + fwd * d + right * (i * 0.12f * d) + up * (j * 0.1f * d);
                    var s = cam.WorldToScreenPoint(world);
                    // Z is the depth along forward, not the distance to the point. With i = j = 3
                    // and d = 4 the point is about 4.42 away, yet Z must be 4.
                    Assert.Equal(d, s.Z, 3);
                    var ray = cam.ScreenPointToRay(s);
                    // For a direction of length 1, this dot product is the distance along the ray
                    // to the point nearest to world, so miss is the gap at right angles to the
                    // ray.
                    var along = Vector3.Dot(world - ray.origin, ray.direction);
                    var miss = Vector3.Distance(ray.GetPoint(along), world);
                    Assert.True(miss < 0.001f, $"{label}: {world} misses its ray by {miss}");
                    // The way back uses s.Z as the depth, so the full screen point must restore
                    // the world point.
                    var again = cam.ScreenToWorldPoint(s);
                    Assert.True(Vector3.Distance(again, world) < 0.001f, $"{label}: {world} -> {s} -> {again}");
                }
    }

    [Theory]
    // Vertical field of view 90 on 1280x720: one unit right at one unit ahead is 0.5625 of the half width right.
    [InlineData(1f, 0f, 1f, 1000f, 360f)]
    [InlineData(0f, 1f, 2f, 640f, 540f)]
    [InlineData(-2f, -1f, 2f, 280f, 180f)]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    public void Points_land_right_up_and_forward_as_the_scene_axes_say(float x, float y, float z, float sx, float sy)
    {
        using var loop = new EngineLoop();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        // At 90 degrees, half the height (360 pixels) spans one unit per unit of depth, and x uses
        // the same scale. So (-2, -1, 2) lands at 640 - 360 = 280 and 360 - 180 = 180.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void Yaw_turns_the_view_towards_positive_x()
    {
        using var loop = new EngineLoop();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.transform.eulerAngles = new Vector3(0, 90, 0);
        // After the yaw, forward is +x, so this point is straight ahead: the screen centre at
        // depth 5.
        var s = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        Assert.Equal(5f, s.Z, 4);
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(ray.direction, Vector3.UnitX) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, -3f)]
    [InlineData(2f, 1f, -0.5f)]
    [InlineData(-40f, 3f, -0.001f)]
    public void A_point_behind_the_camera_has_negative_depth(float x, float y, float z)
    {
        using var loop = new EngineLoop();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.True(s.Z < 0f);
        // The camera is unrotated at the origin, so depth equals the point's z, sign included.
        Assert.Equal(z, s.Z, 4);
        // Even at a depth of -0.001, where the division makes very large numbers, X and Y must
        // stay finite.
        Assert.False(float.IsNaN(s.X) || float.IsNaN(s.Y) || float.IsInfinity(s.X) || float.IsInfinity(s.Y));
    }

    [Fact]
    public void A_point_on_the_camera_plane_gives_finite_numbers()
    {
        using var loop = new EngineLoop();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var s = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        // Depth stays exactly 0 here, so X and Y must come out finite without a plain division by
        // it. Their values are left open.
        Assert.Equal(0f, s.Z);
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y));
    }

    [Fact]
    public void Screen_size_follows_the_application_screen_and_the_target_texture()
    {
        using var loop = new EngineLoop();
        loop.App.ScreenWidth = 800;
        loop.App.ScreenHeight = 600;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // The screen size was changed before the camera was made, and the full viewport must
        // follow it instead of the default size.
        Assert.Equal(new Rect(0, 0, 800, 600), cam.pixelRect);
        Assert.Equal(800f / 600f, cam.aspect, 5);
        cam.targetTexture = new RenderTexture(256, 512);
        cam.rect = new Rect(0.5f, 0f, 0.75f, 1f); // reaches past the right edge: clamped
        // The texture now replaces the screen as the base. The left edge is 0.5 × 256 = 128; the
        // full width of 192 would end at 320, so it is cut at 256, leaving 128.
        Assert.Equal(new Rect(128, 0, 128, 512), cam.pixelRect);
    }

    [Theory]
    [InlineData("+x", 3, 0, 0, 0, -90)]
    [InlineData("-x", -3, 0, 0, 0, 90)]
    [InlineData("+z", 0, 0, 3, 0, 180)]
    [InlineData("-z", 0, 0, -3, 0, 0)]
    [InlineData("top", 0, 3, 0, 90, 0)]
    [InlineData("bottom", 0, -3, 0, -90, 0)]
    public void Every_box_face_shows_its_texture_the_right_way_round(string face, float x, float y, float z, float pitch, float yaw)
    {
        using var loop = new EngineLoop();
        // The camera stands three units from the box and looks back at it: at +x, a yaw of -90
        // turns forward from +z to -x.
        var cam = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0), 60f, Rect.unit, 0, 0, false);
        var toCamera = Vector3.Normalize(new Vector3(x, y, z));
        var box = MeshShapes.Box(Vector3.One);
        int seen = 0;
        for (int t = 0; t < box.triangles.Length; t += 3)
        {
            int a = box.triangles[t];
            // Keeps only triangles facing the camera. The other faces of the box give a dot
            // product of 0 or -1. Testing one corner's normal is enough because a face is flat.
            if (Vector3.Dot(box.normals[a], toCamera) < 0.99f) continue;
            foreach (int k in box.triangles.AsSpan(t, 3))
            {
                var s = cam.WorldToScreenPoint(box.vertices[k]);
                // The factor zeroes the two coordinates that lie in the face and keeps the one
                // along the view axis. Seen from -z, a corner (0.5, 0.5, -0.5) becomes (0, 0,
                // -0.5), the centre of the face.
                var centre = cam.WorldToScreenPoint(box.vertices[k] * new Vector3(
                    MathF.Abs(toCamera.X) > 0.5f ? 1 : 0, MathF.Abs(toCamera.Y) > 0.5f ? 1 : 0, MathF.Abs(toCamera.Z) > 0.5f ? 1 : 0));
                // Screen positions grow right and up: u = 1 lies right of the face's centre, v = 1 above it.
                Assert.True((box.uv[k].X > 0.5f) == (s.X > centre.X), $"{face}: u {box.uv[k].X} at screen x {s.X}, centre {centre.X}");
                Assert.True((box.uv[k].Y > 0.5f) == (s.Y > centre.Y), $"{face}: v {box.uv[k].Y} at screen y {s.Y}, centre {centre.Y}");
                seen++;
            }
        }
        // One face is two triangles of three corners. Without this count the test would pass with
        // nothing checked if no normal matched.
        Assert.Equal(6, seen);
    }
}
