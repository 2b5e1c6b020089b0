// Graphic: a UI element that the window host draws (images and texts). Its colour is multiplied by the
// tint of the widget that owns it (button states) and by the page-group alpha above it; drawColor is what
// the host uses. raycastTarget decides whether the pointer caster can hit it.
namespace Latchwork.Engine;

public abstract class Graphic : UIBehaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Colour a widget multiplies in (button state tint); white when no widget tints this graphic.</summary>
    public Color tint { get; internal set; } = Color.white;
    /// <summary>True while a widget hides this graphic (an unchecked toggle's checkmark).</summary>
    public bool hiddenByOwner { get; internal set; }

    /// <summary>The colour to draw: colour × tint, alpha × page-group alpha.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            c.a *= groupAlpha;
            return c;
        }
    }

    // The layout lists the graphics that can be seen: a change of that (colour or tint alpha to or from
    // zero, hidden by its widget) lays the canvas out again; other colour changes are read when drawing.
    bool keptShown;
    bool Shown => !hiddenByOwner && color.a * tint.a > 0f;
    internal override bool InputsChanged() => Shown != keptShown;
    internal override void KeepInputs() => keptShown = Shown;

    /// <summary>True when the host should draw this graphic this frame (a clipped one only inside clipRect).</summary>
    public bool IsVisible => IsLaidOut && !hiddenByOwner && drawColor.a > 0f && screenRect.width > 0f && screenRect.height > 0f
                             && (clipRect == null || screenRect.Intersect(clipRect.Value) is { width: > 0f, height: > 0f });
}
