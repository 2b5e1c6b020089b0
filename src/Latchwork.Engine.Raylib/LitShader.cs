// LitShader: our GLSL 330 lighting — one directional light, up to eight point lights, a sky/ground
// ambient, a soft highlight, texture and colour, emission added after lighting, alpha cut-out. Every
// program comes from one source, compiled on first use for what a draw needs: per draw (model matrix
// uniform), instanced (a matrix per instance) or a static batch (world-space vertices); with or without
// a texture; cut-out or solid; and the number of point lights it takes, fixed in the program so the
// light loop is unrolled. A draw takes only the lights of the pass whose range reaches it (a light adds
// nothing beyond its range, so the picture is the same). Point lights are shaded per pixel, or per vertex for small finely divided
// meshes (see SceneDrawer), where the two look the same and the pixels cost a fraction. Static batches
// whose lights stand still carry their light in the vertices (see StaticBatcher): their program adds only
// the sun's sheen, per vertex, and shades each pixel as cheaply as raylib's default shader.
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

    const string VertexSource = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#endif
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec2 uvScale;
out vec3 fragPos;
out vec2 fragUv;
out vec3 fragNormal;
#if VERTEX_POINTS > 0
out vec3 vertexPoints;
#endif
#ifdef BAKED
in vec4 vertexTangent;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 viewPos;
#ifdef PLAIN
uniform vec4 colDiffuse;
uniform vec4 emission;
out vec4 bakedColor;
#else
out vec3 bakedLight;
out vec3 bakedSheen;
#endif
#endif
void main() {
#ifdef BAKED
    // The light was baked into the vertex (in the tangent slot); only the sheen follows the eye.
    vec3 v = normalize(viewPos - vertexPosition);
    float ns = max(dot(vertexNormal, -sunDir), 0.0);
    float h = max(dot(vertexNormal, normalize(v - sunDir)), 0.0);
    h *= h; h *= h; h *= h;
    vec3 sheen = sunColor * (h * 0.12 * step(0.0001, ns));
#ifdef PLAIN
    // One colour per vertex: the pixels only interpolate it.
    bakedColor = vec4(colDiffuse.rgb * vertexTangent.rgb + sheen + emission.rgb, colDiffuse.a);
#else
    fragUv = vertexTexCoord * uvScale;
    bakedLight = vertexTangent.rgb;
    bakedSheen = sheen;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#elif defined(WORLD)
    // Static batches hold world-space vertices with unit normals: nothing to transform but the view.
    fragPos = vertexPosition;
    fragUv = vertexTexCoord * uvScale;
    fragNormal = vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#else
#ifdef INSTANCED
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragPos = world.xyz;
    fragUv = vertexTexCoord * uvScale;
    // Inverse transpose of rotation x scale without an inverse: divide by the squared axis scales.
    mat3 m = mat3(model);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
#ifdef INSTANCED
    gl_Position = mvp * world;
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
#endif
#if VERTEX_POINTS > 0
    vec3 n = normalize(fragNormal);
    vertexPoints = vec3(0.0);
    for (int i = 0; i < VERTEX_POINTS; i++) vertexPoints += pointLight(i, n, fragPos);
#endif
}
";

    const string FragmentSource = @"
in vec3 fragPos;
in vec2 fragUv;
in vec3 fragNormal;
#if VERTEX_POINTS > 0
in vec3 vertexPoints;
#endif
#ifdef BAKED
#ifdef PLAIN
in vec4 bakedColor;
#else
in vec3 bakedLight;
in vec3 bakedSheen;
#endif
#endif
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 emission;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 viewPos;
uniform float alphaCut;
uniform float unlit;
out vec4 finalColor;
void main() {
#if defined(BAKED) && defined(PLAIN)
    finalColor = bakedColor;
#else
#ifdef PLAIN
    vec4 base = colDiffuse;
#else
    vec4 base = texture(texture0, fragUv) * colDiffuse;
#endif
#ifdef CUTOUT
    if (base.a < alphaCut) discard;
#endif
#ifdef BAKED
    finalColor = vec4(base.rgb * bakedLight + bakedSheen + emission.rgb, base.a);
#else
    vec3 n = normalize(fragNormal);
    float hemi = n.y * 0.5 + 0.5;
    vec3 light = mix(groundAmbient, skyAmbient, hemi);
    float ns = max(dot(n, -sunDir), 0.0);
    light += sunColor * ns;
    // A soft sheen towards the sun (cheap: squared three times instead of a power).
    vec3 v = normalize(viewPos - fragPos);
    float h = max(dot(n, normalize(v - sunDir)), 0.0);
    h *= h; h *= h; h *= h;
    vec3 specular = sunColor * (h * 0.12 * step(0.0001, ns));
#if VERTEX_POINTS > 0
    light += vertexPoints;
#endif
    for (int i = 0; i < PIXEL_POINTS; i++) light += pointLight(i, n, fragPos);
    vec3 rgb = mix(base.rgb * light + specular, base.rgb, unlit) + emission.rgb;
    finalColor = vec4(rgb, base.a);
#endif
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
