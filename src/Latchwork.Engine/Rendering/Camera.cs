// Camera: a view into the scene — field of view, clipping planes, draw order (depth), which layers it
// sees, and where it draws (a viewport of the screen or a render texture). Its projection and view
// matrices are the ones the window host draws with, so world-to-screen and screen-to-ray agree with the
// picture to the pixel in both hosts.
//
// Spaces: world space is left-handed, y up. Camera space is the camera's own axes: x right, y up, z
// forward (a point in front of the camera has positive z). Clip space follows the matrices below with
// row vectors (clip = point × matrix), x, y, z in -w..w. Screen points are pixels from the bottom left
// of the screen (or of the target texture), with z the distance along the view direction; a point behind
// the camera has a negative z. Viewport points are 0..1 over the camera's own rectangle.
using System.Numerics;

namespace Latchwork.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float depth;
    /// <summary>The layers this camera sees (bit n = layer n).</summary>
    public int cullingMask = LayerMask.Everything;
    /// <summary>Part of the screen the camera draws into, 0..1 from the bottom left.</summary>
    public Rect rect = Rect.unit;
    /// <summary>When set, the camera draws into this texture instead of the screen (rect then applies to it).</summary>
    public RenderTexture targetTexture;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public bool orthographic;
    /// <summary>Half the view height in world units (orthographic cameras).</summary>
    public float orthographicSize = 5f;

    // ---- registry ----

    internal RenderingSystem system;

    internal override void OnAttached()
    {
        system = RenderingSystem.Of(gameObject.Scene?.loop);
        system?.Add(this);
    }

    internal override void OnDetached() { system?.Remove(this); system = null; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera main => RenderingSystem.Of(EngineLoop.Current)?.MainCamera;

    /// <summary>Every enabled camera on an active object, in draw order.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        (IReadOnlyList<Camera>)RenderingSystem.Of(EngineLoop.Current)?.CamerasInDrawOrder() ?? Array.Empty<Camera>();

    public static int allCamerasCount => allCameras.Count;

    // ---- target size ----

    /// <summary>Width and height in pixels of what the camera draws into (texture or screen).</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (targetTexture != null) return new Vector2(targetTexture.width, targetTexture.height);
            var app = (gameObject?.Scene?.loop ?? EngineLoop.Current)?.App;
            return app != null ? new Vector2(app.ScreenWidth, app.ScreenHeight) : new Vector2(1280, 720);
        }
    }

    /// <summary>The camera's rectangle in pixels of its target, clamped to the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = TargetSize;
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new Rect(x0 * s.X, y0 * s.Y, MathF.Max(0f, x1 - x0) * s.X, MathF.Max(0f, y1 - y0) * s.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the pixel rectangle (1 for an empty one).</summary>
    public float aspect
    {
        get
        {
            var r = pixelRect;
            return r.width > 0f && r.height > 0f ? r.width / r.height : 1f;
        }
    }

    // ---- matrices ----

    /// <summary>Camera space to world space: the camera's position and rotation (scale is ignored).</summary>
    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>World space to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var q = Quaternion.Conjugate(transform.rotation);
            return Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(q);
        }
    }

    /// <summary>Camera space to clip space; near maps to z = -w and far to z = +w.</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    /// <summary>The projection for a given aspect (the window host passes its target's).</summary>
    public Matrix4x4 Projection(float aspectRatio)
    {
        float n = MathF.Max(nearClipPlane, 1e-5f);
        float f = MathF.Max(farClipPlane, n + 1e-4f);
        if (orthographic)
        {
            float h = MathF.Max(orthographicSize, 1e-6f), w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspectRatio, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>World space straight to clip space.</summary>
    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    public Frustum frustum => new(viewProjectionMatrix);

    // ---- world to screen ----

    /// <summary>
    /// The screen point of a world point: x, y in pixels from the bottom left, z the distance along the
    /// view. A point behind the camera gets a negative z (its x and y are then the mirrored projection).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The viewport point (0..1 over the camera's rect) of a world point; z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0f ? (s.X - r.x) / r.width : 0f, r.height > 0f ? (s.Y - r.y) / r.height : 0f, s.Z);
    }

    // ---- screen to world ----

    /// <summary>The camera-space point at viewport (x, y) and distance <paramref name="z"/> along the view.</summary>
    Vector3 ViewportToCamera(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (orthographic)
            return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
        return new Vector3(nx * tanHalf * aspect * z, ny * tanHalf * z, z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) => Vector3.Transform(ViewportToCamera(v.X, v.Y, v.Z), cameraToWorldMatrix);

    /// <summary>The world point at screen (x, y) pixels and distance z along the view.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    /// <summary>The ray from the near plane through a viewport point (0..1 over the camera's rect).</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        float n = MathF.Max(nearClipPlane, 1e-5f);
        var m = cameraToWorldMatrix;
        var origin = Vector3.Transform(ViewportToCamera(v.X, v.Y, n), m);
        Vector3 dirCam = orthographic ? Vector3.UnitZ : ViewportToCamera(v.X, v.Y, 1f);
        return new Ray(origin, Vector3.TransformNormal(dirCam, m));
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 s) => ViewportPointToRay(ScreenToViewportPoint(s));
    public Ray ScreenPointToRay(Vector2 s) => ScreenPointToRay(new Vector3(s, 0f));
}
