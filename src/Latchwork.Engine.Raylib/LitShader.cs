// LitShader: our GLSL 330 lighting — one directional light, up to eight point lights, a sky/ground
// ambient, a soft highlight, texture and colour, emission added after lighting, alpha cut-out. Every
// program comes from one source, compiled on first use for what a draw needs: per draw (model matrix
// uniform), instanced (a matrix per instance) or a static batch (world-space vertices); with or without
// a texture; cut-out or solid; and the number of point lights it takes, fixed in the program so the
// light loop is unrolled. A draw takes only the lights of the pass whose range reaches it (a light adds
// nothing beyond its range, so the picture is the same). The ambient, the sun and its sheen are worked out
// per vertex; point lights per pixel, or per vertex for small meshes far enough from them (see
// SceneDrawer), where the two look the same. Static batches whose lights stand still carry their light in
// the vertices (see StaticBatcher). A draw without per-pixel point lights shades each pixel about as
// cheaply as raylib's default shader (an untextured one only interpolates a colour).
// Uniforms are sent only when they changed for that program. Needs a window with a GL 3.3 context.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

/// <summary>How a draw feeds its vertices: one model matrix, a matrix per instance, world-space vertices,
/// or world-space vertices carrying their baked light.</summary>
internal enum LitStage { Single, Instanced, World, Baked }

internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    const string Lights = @"
uniform vec3 pointPos[8];
uniform vec3 pointColor[8];
uniform float pointInvRange[8];
// One point light on a surface at p with unit normal n: a soft falloff to zero at the light's range.
// One inverse square root gives both the distance and the direction.
vec3 pointLight(int i, vec3 n, vec3 p) {
    vec3 d = pointPos[i] - p;
    float d2 = dot(d, d) + 1e-8;
    float inv = inversesqrt(d2);
    float k = max(1.0 - d2 * inv * pointInvRange[i], 0.0);
    return pointColor[i] * (max(dot(n, d), 0.0) * inv * k * k);
}
";

    // Every stage lights its vertices with the sky/ground ambient, the sun and the sun's sheen (a static batch
    // reads its baked light instead of the first two); point lights are added per vertex or, for a surface
    // near its light, per pixel. Ambient and sun depend on the normal alone, so on flat faces the vertices
    // carry them exactly; the pixels then cost about what raylib's default shader does.
    const string VertexSource = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif
#ifdef BAKED
in vec4 vertexTangent;
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec2 uvScale;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 viewPos;
uniform vec4 colDiffuse;
uniform vec4 emission;
uniform float unlit;
#if PIXEL_POINTS > 0
out vec3 fragPos;
out vec3 fragNormal;
#endif
#if defined(PLAIN) && PIXEL_POINTS == 0
out vec4 vertexColor;
#else
#ifndef PLAIN
out vec2 fragUv;
#endif
out vec3 vertexLight;
out vec3 vertexSheen;
#endif
void main() {
#if defined(BAKED) || defined(WORLD)
    // Static batches hold world-space vertices with unit normals: nothing to transform but the view.
    vec3 p = vertexPosition;
    vec3 n = vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#else
#ifdef INSTANCED
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    vec3 p = world.xyz;
    // Inverse transpose of rotation x scale without an inverse: divide by the squared axis scales.
    mat3 m = mat3(model);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
#ifdef INSTANCED
    gl_Position = mvp * world;
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
#endif
    // A soft sheen towards the sun (cheap: squared three times instead of a power).
    vec3 v = normalize(viewPos - p);
    float ns = max(dot(n, -sunDir), 0.0);
    float h = max(dot(n, normalize(v - sunDir)), 0.0);
    h *= h; h *= h; h *= h;
    vec3 sheen = sunColor * (h * 0.12 * step(0.0001, ns));
#ifdef BAKED
    // The light was baked into the vertex (in the tangent slot); only the sheen follows the eye.
    vec3 light = vertexTangent.rgb;
#else
    vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + sunColor * ns;
    for (int i = 0; i < VERTEX_POINTS; i++) light += pointLight(i, n, p);
#endif
#if PIXEL_POINTS > 0
    fragPos = p;
    fragNormal = n;
#endif
#if defined(PLAIN) && PIXEL_POINTS == 0
    // One colour per vertex: the pixels only interpolate it.
    vertexColor = vec4(mix(colDiffuse.rgb * light + sheen, colDiffuse.rgb, unlit) + emission.rgb, colDiffuse.a);
#else
#ifndef PLAIN
    fragUv = vertexTexCoord * uvScale;
#endif
    vertexLight = light;
    vertexSheen = sheen;
#endif
}
";

    const string FragmentSource = @"
#if PIXEL_POINTS > 0
in vec3 fragPos;
in vec3 fragNormal;
#endif
#if defined(PLAIN) && PIXEL_POINTS == 0
in vec4 vertexColor;
#else
#ifndef PLAIN
in vec2 fragUv;
#endif
in vec3 vertexLight;
in vec3 vertexSheen;
#endif
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 emission;
uniform float alphaCut;
uniform float unlit;
out vec4 finalColor;
void main() {
#if defined(PLAIN) && PIXEL_POINTS == 0
    finalColor = vertexColor;
#else
#ifdef PLAIN
    vec4 base = colDiffuse;
#else
    vec4 base = texture(texture0, fragUv) * colDiffuse;
#endif
#ifdef CUTOUT
    if (base.a < alphaCut) discard;
#endif
    vec3 light = vertexLight;
#if PIXEL_POINTS > 0
    vec3 n = normalize(fragNormal);
    for (int i = 0; i < PIXEL_POINTS; i++) light += pointLight(i, n, fragPos);
#endif
    finalColor = vec4(mix(base.rgb * light + vertexSheen, base.rgb, unlit) + emission.rgb, base.a);
#endif
}
";

    /// <summary>One compiled variant with its uniform locations and the values it last received.</summary>
    public sealed class Program
    {
        public Shader shader;
        internal int emission, skyAmbient, groundAmbient, sunDir, sunColor, pointPos, pointColor, pointRange, viewPos, alphaCut, unlit, uvScale;
        internal int lightingVersion = -1;
        internal uint lightMask;
        internal (Color emission, float alphaCut, bool unlit, Vector2 uv)? surface;
    }

    readonly Dictionary<int, Program> programs = new();
    readonly Program probe;

    // The lighting of the current pass and a version that changes whenever a value does.
    Vector3 skyAmbient, groundAmbient, sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), sunColor, viewPos;
    readonly Vector3[] pointPos = new Vector3[MaxPointLights], pointColor = new Vector3[MaxPointLights];
    readonly float[] pointRange = new float[MaxPointLights];
    // The lights of one draw, packed from the pass's by a mask.
    readonly Vector3[] subsetPos = new Vector3[MaxPointLights], subsetColor = new Vector3[MaxPointLights];
    readonly float[] subsetRange = new float[MaxPointLights];
    int pointCount, lightingVersion;

    public LitShader()
    {
        // Compile the plainest program at once, so a driver without GLSL 3.3 is found before the first frame.
        probe = Get(LitStage.Single, textured: true, cutout: false, vertexPoints: false, lightMask: 0);
    }

    public bool IsReady => probe != null && R.IsShaderValid(probe.shader);

    /// <summary>Point lights of the current pass (at most eight).</summary>
    public int PointCount => pointCount;

    public int ProgramCount => programs.Count;

    /// <summary>Bit i stands for the pass's point light i (nearest first).</summary>
    public uint AllLights => pointCount == 0 ? 0u : (1u << pointCount) - 1u;

    /// <summary>
    /// The program for a draw, compiled on first use, with the current lighting sent to it; it takes the
    /// pass's point lights whose bits are set in <paramref name="lightMask"/>.
    /// </summary>
    public Program Get(LitStage stage, bool textured, bool cutout, bool vertexPoints, uint lightMask)
    {
        lightMask &= stage == LitStage.Baked ? 0u : AllLights;
        vertexPoints &= stage != LitStage.Baked;
        int points = System.Numerics.BitOperations.PopCount(lightMask);
        int key = (int)stage | (textured ? 4 : 0) | (cutout ? 8 : 0) | (vertexPoints ? 16 : 0) | (points << 5);
        if (!programs.TryGetValue(key, out var p))
        {
            var defines = $"#version 330\n#define PIXEL_POINTS {(vertexPoints ? 0 : points)}\n#define VERTEX_POINTS {(vertexPoints ? points : 0)}\n"
                        + (stage switch { LitStage.Instanced => "#define INSTANCED\n", LitStage.World => "#define WORLD\n", LitStage.Baked => "#define BAKED\n", _ => "" })
                        + (textured ? "" : "#define PLAIN\n") + (cutout ? "#define CUTOUT\n" : "");
            p = Locate(R.LoadShaderFromMemory(defines + Lights + VertexSource, defines + Lights + FragmentSource), stage == LitStage.Instanced);
            programs[key] = p;
        }
        if (p.lightingVersion != lightingVersion || p.lightMask != lightMask) SendLighting(p, lightMask);
        return p;
    }

    static unsafe Program Locate(Shader s, bool instancedShader)
    {
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = R.GetShaderLocation(s, "mvp");
        // raylib 5.5 sends the instance matrices to the attribute at the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instancedShader
            ? R.GetShaderLocationAttrib(s, "instanceTransform")
            : R.GetShaderLocation(s, "matModel");
        return new Program
        {
            shader = s,
            emission = R.GetShaderLocation(s, "emission"),
            skyAmbient = R.GetShaderLocation(s, "skyAmbient"),
            groundAmbient = R.GetShaderLocation(s, "groundAmbient"),
            sunDir = R.GetShaderLocation(s, "sunDir"),
            sunColor = R.GetShaderLocation(s, "sunColor"),
            pointPos = R.GetShaderLocation(s, "pointPos"),
            pointColor = R.GetShaderLocation(s, "pointColor"),
            pointRange = R.GetShaderLocation(s, "pointInvRange"),
            viewPos = R.GetShaderLocation(s, "viewPos"),
            alphaCut = R.GetShaderLocation(s, "alphaCut"),
            unlit = R.GetShaderLocation(s, "unlit"),
            uvScale = R.GetShaderLocation(s, "uvScale"),
        };
    }

    /// <summary>
    /// The lighting of one camera's pass: <paramref name="points"/> are the point lights, nearest first
    /// (only the first eight count). Programs get the values when they are next used.
    /// </summary>
    public void SetLighting(Vector3 eye, Color ambient, Light sun, List<Light> points)
    {
        var amb = new Vector3(ambient.r, ambient.g, ambient.b);
        Vector3 dir = new(0.3f, -1f, 0.4f), sc = Vector3.Zero;
        if (sun != null)
        {
            dir = sun.transform.forward;
            sc = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : -Vector3.UnitY;
        int n = Math.Min(points.Count, MaxPointLights);
        bool changed = n != pointCount | Set(ref skyAmbient, amb * StaticLighting.SkyScale) | Set(ref groundAmbient, amb * StaticLighting.GroundScale)
                       | Set(ref sunDir, dir) | Set(ref sunColor, sc) | Set(ref viewPos, eye);
        for (int i = 0; i < n; i++)
        {
            var l = points[i];
            changed |= Set(ref pointPos[i], l.transform.position);
            changed |= Set(ref pointColor[i], new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity);
            float r = 1f / MathF.Max(l.range, 1e-3f);
            if (pointRange[i] != r) { pointRange[i] = r; changed = true; }
        }
        pointCount = n;
        if (changed) lightingVersion++;
    }

    static bool Set(ref Vector3 field, Vector3 value)
    {
        if (field == value) return false;
        field = value;
        return true;
    }

    void SendLighting(Program p, uint mask)
    {
        var s = p.shader;
        R.SetShaderValue(s, p.skyAmbient, skyAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(s, p.groundAmbient, groundAmbient, ShaderUniformDataType.Vec3);
        R.SetShaderValue(s, p.sunDir, sunDir, ShaderUniformDataType.Vec3);
        R.SetShaderValue(s, p.sunColor, sunColor, ShaderUniformDataType.Vec3);
        R.SetShaderValue(s, p.viewPos, viewPos, ShaderUniformDataType.Vec3);
        int n = 0;
        for (int i = 0; i < pointCount; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            subsetPos[n] = pointPos[i]; subsetColor[n] = pointColor[i]; subsetRange[n] = pointRange[i];
            n++;
        }
        if (n > 0)
        {
            R.SetShaderValueV(s, p.pointPos, subsetPos, ShaderUniformDataType.Vec3, n);
            R.SetShaderValueV(s, p.pointColor, subsetColor, ShaderUniformDataType.Vec3, n);
            R.SetShaderValueV(s, p.pointRange, subsetRange, ShaderUniformDataType.Float, n);
        }
        p.lightingVersion = lightingVersion;
        p.lightMask = mask;
    }

    /// <summary>The per-material values (colour and texture go through the raylib material); sent only when they changed.</summary>
    public void SetSurface(Program p, Color emissionColor, float alphaCut, bool unlitSurface, Vector2 uvScale)
    {
        var values = (emissionColor, alphaCut, unlitSurface, uvScale);
        if (p.surface == values) return;
        p.surface = values;
        var s = p.shader;
        R.SetShaderValue(s, p.emission, RaylibConvert.ToVector(emissionColor), ShaderUniformDataType.Vec4);
        R.SetShaderValue(s, p.alphaCut, alphaCut, ShaderUniformDataType.Float);
        R.SetShaderValue(s, p.unlit, unlitSurface ? 1f : 0f, ShaderUniformDataType.Float);
        R.SetShaderValue(s, p.uvScale, uvScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) R.UnloadShader(p.shader);
        programs.Clear();
    }
}
