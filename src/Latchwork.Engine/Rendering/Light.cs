// Light: a directional light (sun: only its rotation counts, it shines along the object's forward axis)
// or a point light (a position and a range beyond which it adds nothing), with colour and intensity.
namespace Latchwork.Engine;

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Distance at which a point light's contribution reaches zero.</summary>
    public float range = 10f;
    /// <summary>The layers this light lights.</summary>
    public int cullingMask = LayerMask.Everything;

    internal RenderingSystem system;

    public bool isLit => enabledFlag && gameObject != null && gameObject.activeInHierarchy && !destroyed && intensity > 0f;

    internal override void OnAttached()
    {
        system = RenderingSystem.Of(gameObject.Scene?.loop);
        system?.Add(this);
    }

    internal override void OnDetached() { system?.Remove(this); system = null; }
}
