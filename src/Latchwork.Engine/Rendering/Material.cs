// Material: how a surface looks — base colour (alpha used by transparent materials), an optional texture
// path under content/, an emission colour added after lighting, and the render mode. A plain record, so
// a template copy gets its own material; the window host turns it into shader values.
namespace Latchwork.Engine;

public enum RenderMode
{
    /// <summary>Solid; alpha is ignored.</summary>
    Opaque,
    /// <summary>Texels with alpha below 0.5 are cut away; the rest is solid.</summary>
    Cutout,
    /// <summary>Blended by alpha, drawn after the solid objects from far to near.</summary>
    Transparent,
}

public sealed class Material
{
    public Color color = Color.white;
    /// <summary>Image file under content/ (PNG), or empty for none.</summary>
    public string texture = "";
    /// <summary>Light the surface gives off by itself, added after lighting (black: none).</summary>
    public Color emission = Color.black;
    public RenderMode renderMode = RenderMode.Opaque;
    /// <summary>Texture repeats over the surface (u, v).</summary>
    public float tilingX = 1f, tilingY = 1f;
    /// <summary>Shader parameters set by name that this model has no field for.</summary>
    [ContentField] internal Dictionary<string, Color> extraColors;

    public Material() { }
    public Material(Color color) { this.color = color; }

    public bool IsTransparent => renderMode == RenderMode.Transparent;

    /// <summary>Sets a colour by its shader name: "_Color" and "_EmissionColor" map to the fields.</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": color = value; break;
            case "_EmissionColor": emission = value; break;
            default: (extraColors ??= new())[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => color,
        "_EmissionColor" => emission,
        _ => extraColors != null && extraColors.TryGetValue(property, out var c) ? c : Color.black,
    };

    public bool HasProperty(string property) =>
        property is "_Color" or "_EmissionColor" || (extraColors?.ContainsKey(property) ?? false);

    /// <summary>Emission is always on in this renderer; kept so that game code switching it compiles and reads well.</summary>
    public void EnableKeyword(string keyword) { }
    public void DisableKeyword(string keyword) { }
}
