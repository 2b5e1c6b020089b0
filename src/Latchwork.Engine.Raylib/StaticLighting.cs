// StaticLighting: the lights of the scene as the static batches bake them into their vertices — the
// sky/ground ambient, the sun (the first lit directional light) and every lit point light — computed by
// the very formulas of the lighting shader (LitShader), so a baked wall looks as it does lit per pixel.
// It also says how finely a surface must be divided for its vertices to carry a point light's falloff
// (a fraction of the distance to the nearest light reaching it), and gives a signature that changes
// whenever any of these values does. Plain maths, no raylib.
using System.Numerics;

namespace Latchwork.Engine.Raylib;

internal sealed class StaticLighting
{
    /// <summary>The sky and ground ambient are the scene's ambient light scaled by these (as LitShader does).</summary>
    public const float SkyScale = 1.15f, GroundScale = 0.6f;
    /// <summary>Vertices of a baked surface lie at most this fraction of its distance to a point light apart.</summary>
    public const float SpacingPerDistance = 0.6f;
    /// <summary>No finer than this (metres), however close a light is.</summary>
    public const float MinSpacing = 0.3f;

    public readonly record struct Point(Vector3 position, Vector3 color, float range);

    public Vector3 sky, ground, sunDir = -Vector3.UnitY, sunColor;
    public readonly List<Point> points = new();
    public long Signature { get; private set; }

    /// <summary>The lighting of <paramref name="system"/>'s lit lights now.</summary>
    public static StaticLighting Of(RenderingSystem system)
    {
        var s = new StaticLighting();
        s.Read(system);
        return s;
    }

    public void Read(RenderingSystem system)
    {
        var amb = new Vector3(system.ambientLight.r, system.ambientLight.g, system.ambientLight.b);
        sky = amb * SkyScale; ground = amb * GroundScale;
        sunColor = Vector3.Zero;
        sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        points.Clear();
        bool haveSun = false;
        foreach (var l in system.Lights)
        {
            if (!l.isLit) continue;
            if (l.type == LightType.Directional)
            {
                if (haveSun) continue;
                haveSun = true;
                var dir = l.transform.forward;
                sunDir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
                sunColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
                continue;
            }
            points.Add(new Point(l.transform.position, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity, MathF.Max(l.range, 1e-3f)));
        }
        var h = new HashCode();
        h.Add(sky); h.Add(ground); h.Add(sunDir); h.Add(sunColor);
        foreach (var p in points) h.Add(p);
        Signature = ((long)h.ToHashCode() << 8) ^ points.Count;
    }

    /// <summary>The light reaching a surface at <paramref name="p"/> with unit normal <paramref name="n"/> (no sheen: that follows the eye).</summary>
    public Vector3 At(Vector3 p, Vector3 n)
    {
        float hemi = n.Y * 0.5f + 0.5f;
        var light = Vector3.Lerp(ground, sky, hemi) + sunColor * MathF.Max(Vector3.Dot(n, -sunDir), 0f);
        foreach (var pt in points)
        {
            var d = pt.position - p;
            float d2 = Vector3.Dot(d, d) + 1e-8f;
            float inv = 1f / MathF.Sqrt(d2);
            float k = MathF.Max(1f - d2 * inv / pt.range, 0f);
            light += pt.color * (MathF.Max(Vector3.Dot(n, d), 0f) * inv * k * k);
        }
        return light;
    }

    /// <summary>
    /// How far apart the vertices of a surface within <paramref name="b"/> may lie: a fraction of the
    /// distance to the nearest point light that reaches it, or infinity when none does.
    /// </summary>
    public float Spacing(in Bounds b)
    {
        float nearest = float.PositiveInfinity;
        foreach (var pt in points)
        {
            var q = Vector3.Clamp(pt.position, b.min, b.max);
            float d = Vector3.Distance(pt.position, q);
            if (d < pt.range) nearest = MathF.Min(nearest, d);
        }
        return float.IsPositiveInfinity(nearest) ? nearest : MathF.Max(MinSpacing, nearest * SpacingPerDistance);
    }
}
