// SurfaceMaterial: friction and bounciness of a collider's surface, and how they combine with the
// surface it touches. Shared as an asset: several colliders may hold the same material, and a collider
// may be given another material at run time (the player swaps walking, standing and ice materials).
// As a content asset it is a JSON file of its fields ("physics/pIce.json"); an unknown key or a value of the
// wrong kind stops the content load with a message naming the file.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Latchwork.Engine;

public sealed class SurfaceMaterial : IAsset
{
    public string name = "Default";
    /// <summary>Friction while sliding (0 = ice). The solver has one friction value per contact: this one.</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>Friction at rest. Kept for content; the solver uses <see cref="dynamicFriction"/>.</summary>
    public float staticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = a perfect bounce.</summary>
    public float bounciness;
    public SurfaceCombine frictionCombine = SurfaceCombine.Average;
    public SurfaceCombine bounceCombine = SurfaceCombine.Average;

    public SurfaceMaterial() { }
    public SurfaceMaterial(string name) { this.name = name; }

    static readonly JsonSerializerOptions FileOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    static int readerPrepared;

    /// <summary>
    /// Makes the file reader's code ready (it is generated the first time it reads) by reading an empty
    /// material; once per process.
    /// </summary>
    internal static void PrepareReader()
    {
        if (Interlocked.Exchange(ref readerPrepared, 1) != 0) return;
        try { JsonSerializer.Deserialize<SurfaceMaterial>("{}", FileOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException) { } // then it is made at the first real read
    }

    /// <summary>Reads a material file; throws on a malformed one (the content load names the file).</summary>
    public static SurfaceMaterial Load(string path)
    {
        var m = JsonSerializer.Deserialize<SurfaceMaterial>(File.ReadAllText(path), FileOptions)
            ?? throw new InvalidDataException("the file holds null, not a surface material");
        if (!float.IsFinite(m.dynamicFriction) || !float.IsFinite(m.staticFriction) || !float.IsFinite(m.bounciness))
            throw new InvalidDataException("friction and bounciness must be finite numbers");
        return m;
    }

    /// <summary>The material of a collider that names none.</summary>
    internal static readonly SurfaceMaterial Default = new();

    /// <summary>Combines two values by the stronger of the two rules.</summary>
    public static float Combine(float a, SurfaceCombine ra, float b, SurfaceCombine rb)
    {
        var rule = (SurfaceCombine)Math.Max((int)ra, (int)rb);
        return rule switch
        {
            SurfaceCombine.Minimum => MathF.Min(a, b),
            SurfaceCombine.Multiply => a * b,
            SurfaceCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    internal static float Friction(SurfaceMaterial a, SurfaceMaterial b)
    {
        a ??= Default; b ??= Default;
        return MathF.Max(0f, Combine(a.dynamicFriction, a.frictionCombine, b.dynamicFriction, b.frictionCombine));
    }

    internal static float Bounce(SurfaceMaterial a, SurfaceMaterial b)
    {
        a ??= Default; b ??= Default;
        return Math.Clamp(Combine(a.bounciness, a.bounceCombine, b.bounciness, b.bounceCombine), 0f, 1f);
    }

    public override string ToString() => $"SurfaceMaterial \"{name}\"";
}
