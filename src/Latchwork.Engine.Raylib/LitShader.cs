// LitShader: our GLSL 330 lighting — one directional light, up to eight point lights, a sky/ground
// ambient, a soft highlight, texture and colour, emission added after lighting, alpha cut-out. The
// programs come from one source: per draw (model matrix uniform) or instanced (a matrix per instance), each
// with or without a texture, and one for cut-out surfaces. Needs a window with a GL 3.3 context.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Latchwork.Engine.Raylib;

internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    const string VertexSource = @"#version 330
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
void main() {
#ifdef WORLD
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
}
";

    const string FragmentSource = @"#version 330
in vec3 fragPos;
in vec2 fragUv;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 emission;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform int pointCount;
uniform vec3 pointPos[8];
uniform vec3 pointColor[8];
uniform float pointInvRange[8];
uniform vec3 viewPos;
uniform float alphaCut;
uniform float unlit;
out vec4 finalColor;
void main() {
#ifdef PLAIN
    vec4 base = colDiffuse;
#else
    vec4 base = texture(texture0, fragUv) * colDiffuse;
#endif
#ifdef CUTOUT
    if (base.a < alphaCut) discard;
#endif
    vec3 n = normalize(fragNormal);
    float hemi = n.y * 0.5 + 0.5;
    vec3 light = mix(groundAmbient, skyAmbient, hemi);
    float ns = max(dot(n, -sunDir), 0.0);
    light += sunColor * ns;
    // A soft sheen towards the sun (cheap: squared three times instead of a power).
    vec3 v = normalize(viewPos - fragPos);
    float h = max(dot(n, normalize(v - sunDir)), 0.0);
    h *= h; h *= h; h *= h;
    vec3 spec = sunColor * (h * 0.12 * step(0.0001, ns));
    for (int i = 0; i < 8; i++) {
        if (i >= pointCount) break;
        vec3 d = pointPos[i] - fragPos;
        // One inverse square root gives both the distance and the direction.
        float d2 = max(dot(d, d), 1e-8);
        float inv = inversesqrt(d2);
        float k = clamp(1.0 - d2 * inv * pointInvRange[i], 0.0, 1.0);
        float nl = max(dot(n, d) * inv, 0.0);
        light += pointColor[i] * (nl * k * k);
    }
    vec3 rgb = mix(base.rgb * light + spec, base.rgb, unlit) + emission.rgb;
    finalColor = vec4(rgb, base.a);
}
";

    // Cut-out surfaces get their own program: a fragment shader that may discard turns off the early
    // depth test of software GL, which the solid surfaces depend on for their speed.
    // Surfaces without a texture get programs that skip the texture fetch (a large share of a pixel's
    // cost in software GL).
    // Static batches (world-space vertices) get programs with an almost empty vertex stage.
    public readonly Shader Single, Instanced, Cutout, SinglePlain, InstancedPlain, World, WorldPlain;
    readonly Locations single, instanced, cutout, singlePlain, instancedPlain, world, worldPlain;

    sealed class Locations
    {
        public int emission, skyAmbient, groundAmbient, sunDir, sunColor, pointCount, pointPos, pointColor, pointRange, viewPos, alphaCut, unlit, uvScale;
    }

    public LitShader()
    {
        Single = R.LoadShaderFromMemory(VertexSource, FragmentSource);
        Instanced = R.LoadShaderFromMemory(VertexSource.Replace("#version 330\n", "#version 330\n#define INSTANCED\n"), FragmentSource);
        Cutout = R.LoadShaderFromMemory(VertexSource, FragmentSource.Replace("#version 330\n", "#version 330\n#define CUTOUT\n"));
        var plain = FragmentSource.Replace("#version 330\n", "#version 330\n#define PLAIN\n");
        SinglePlain = R.LoadShaderFromMemory(VertexSource, plain);
        InstancedPlain = R.LoadShaderFromMemory(VertexSource.Replace("#version 330\n", "#version 330\n#define INSTANCED\n"), plain);
        single = Locate(Single, instancedShader: false);
        instanced = Locate(Instanced, instancedShader: true);
        cutout = Locate(Cutout, instancedShader: false);
        singlePlain = Locate(SinglePlain, instancedShader: false);
        instancedPlain = Locate(InstancedPlain, instancedShader: true);
        var worldVs = VertexSource.Replace("#version 330\n", "#version 330\n#define WORLD\n");
        World = R.LoadShaderFromMemory(worldVs, FragmentSource);
        WorldPlain = R.LoadShaderFromMemory(worldVs, plain);
        world = Locate(World, instancedShader: false);
        worldPlain = Locate(WorldPlain, instancedShader: false);
    }

    public bool IsReady => R.IsShaderValid(Single) && R.IsShaderValid(Instanced) && R.IsShaderValid(Cutout)
                           && R.IsShaderValid(SinglePlain) && R.IsShaderValid(InstancedPlain)
                           && R.IsShaderValid(World) && R.IsShaderValid(WorldPlain);

    /// <summary>The program for a surface: instanced, a static batch or a single mesh, with or without a texture.</summary>
    public Shader For(bool instancedDraw, bool textured, bool worldSpace = false) =>
        instancedDraw ? (textured ? Instanced : InstancedPlain)
        : worldSpace ? (textured ? World : WorldPlain)
        : (textured ? Single : SinglePlain);

    static unsafe Locations Locate(Shader s, bool instancedShader)
    {
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = R.GetShaderLocation(s, "mvp");
        // raylib 5.5 sends the instance matrices to the attribute at the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instancedShader
            ? R.GetShaderLocationAttrib(s, "instanceTransform")
            : R.GetShaderLocation(s, "matModel");
        return new Locations
        {
            emission = R.GetShaderLocation(s, "emission"),
            skyAmbient = R.GetShaderLocation(s, "skyAmbient"),
            groundAmbient = R.GetShaderLocation(s, "groundAmbient"),
            sunDir = R.GetShaderLocation(s, "sunDir"),
            sunColor = R.GetShaderLocation(s, "sunColor"),
            pointCount = R.GetShaderLocation(s, "pointCount"),
            pointPos = R.GetShaderLocation(s, "pointPos"),
            pointColor = R.GetShaderLocation(s, "pointColor"),
            pointRange = R.GetShaderLocation(s, "pointInvRange"),
            viewPos = R.GetShaderLocation(s, "viewPos"),
            alphaCut = R.GetShaderLocation(s, "alphaCut"),
            unlit = R.GetShaderLocation(s, "unlit"),
            uvScale = R.GetShaderLocation(s, "uvScale"),
        };
    }

    /// <summary>The lighting of one camera's pass, set on both programs.</summary>
    public void SetLighting(Vector3 viewPos, Color ambient, Light sun, IReadOnlyList<Light> points)
    {
        var amb = new Vector3(ambient.r, ambient.g, ambient.b);
        Vector3 sunDir = new(0.3f, -1f, 0.4f), sunColor = Vector3.Zero;
        if (sun != null)
        {
            sunDir = sun.transform.forward;
            sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        }
        int n = Math.Min(points.Count, MaxPointLights);
        var pos = new Vector3[MaxPointLights];
        var col = new Vector3[MaxPointLights];
        var range = new float[MaxPointLights];
        for (int i = 0; i < n; i++)
        {
            var l = points[i];
            pos[i] = l.transform.position;
            col[i] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            range[i] = 1f / MathF.Max(l.range, 1e-3f);
        }
        foreach (var (s, L) in new[] { (Single, single), (Instanced, instanced), (Cutout, cutout), (SinglePlain, singlePlain), (InstancedPlain, instancedPlain), (World, world), (WorldPlain, worldPlain) })
        {
            R.SetShaderValue(s, L.skyAmbient, amb * 1.15f, ShaderUniformDataType.Vec3);
            R.SetShaderValue(s, L.groundAmbient, amb * 0.6f, ShaderUniformDataType.Vec3);
            R.SetShaderValue(s, L.sunDir, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
            R.SetShaderValue(s, L.sunColor, sunColor, ShaderUniformDataType.Vec3);
            R.SetShaderValue(s, L.pointCount, n, ShaderUniformDataType.Int);
            R.SetShaderValueV(s, L.pointPos, pos, ShaderUniformDataType.Vec3, MaxPointLights);
            R.SetShaderValueV(s, L.pointColor, col, ShaderUniformDataType.Vec3, MaxPointLights);
            R.SetShaderValueV(s, L.pointRange, range, ShaderUniformDataType.Float, MaxPointLights);
            R.SetShaderValue(s, L.viewPos, viewPos, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The per-material values (colour and texture go through the raylib material).</summary>
    public void SetSurface(Shader program, Color emissionColor, float alphaCut, bool unlitSurface, Vector2 uvScale)
    {
        var L = program.Id == Instanced.Id ? instanced : program.Id == Cutout.Id ? cutout
              : program.Id == SinglePlain.Id ? singlePlain : program.Id == InstancedPlain.Id ? instancedPlain
              : program.Id == World.Id ? world : program.Id == WorldPlain.Id ? worldPlain : single;
        var s = program;
        R.SetShaderValue(s, L.emission, RaylibConvert.ToVector(emissionColor), ShaderUniformDataType.Vec4);
        R.SetShaderValue(s, L.alphaCut, alphaCut, ShaderUniformDataType.Float);
        R.SetShaderValue(s, L.unlit, unlitSurface ? 1f : 0f, ShaderUniformDataType.Float);
        R.SetShaderValue(s, L.uvScale, uvScale, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        R.UnloadShader(Single);
        R.UnloadShader(Instanced);
        R.UnloadShader(Cutout);
        R.UnloadShader(SinglePlain);
        R.UnloadShader(InstancedPlain);
        R.UnloadShader(World);
        R.UnloadShader(WorldPlain);
    }
}
