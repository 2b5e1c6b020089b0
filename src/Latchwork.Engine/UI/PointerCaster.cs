// PointerCaster: lets its canvas receive the pointer. Disabled, the canvas is skipped by pointer events and
// by casts. Cast results are front to back: canvases by sortOrder descending, and inside a canvas the
// element drawn last first. An element is hit when it is a graphic with raycastTarget, active, inside its
// rect (and inside the clip rect of any scroll view above it), and no page group above it turns off
// blocksRaycasts.
using System.Numerics;

namespace Latchwork.Engine;

public struct PointerHit
{
    /// <summary>The graphic that was hit.</summary>
    public Graphic graphic;
    public SceneObject gameObject => graphic?.gameObject;
    public Canvas canvas;
    public PointerCaster caster;
    public Vector2 screenPosition;
    /// <summary>Position in the canvas's drawing order.</summary>
    public int depth;

    public override string ToString() => $"{gameObject?.name} on {canvas?.name}";
}

public sealed class PointerCaster : UIBehaviour
{
    internal override void OnAttached() => gameObject.scene.loop.UI.RegisterCaster(this);
    internal override void OnDetached() => gameObject.scene?.loop?.UI.UnregisterCaster(this);

    /// <summary>Appends the elements of this caster's canvas under <paramref name="screenPoint"/>, front to back.</summary>
    public void Raycast(Vector2 screenPoint, List<PointerHit> results)
    {
        var loop = Loop;
        if (loop == null || !isActiveAndEnabled) return;
        var c = GetComponent<Canvas>();
        if (c == null || !c.isActiveAndEnabled) return;
        loop.UI.EnsureLayout();
        loop.UI.CastCanvas(c, this, screenPoint, results);
    }

    /// <summary>Every element under the point through all enabled casters, front to back.</summary>
    public static List<PointerHit> CastAll(Vector2 screenPoint) =>
        EngineLoop.Current?.UI.CastAll(screenPoint) ?? new List<PointerHit>();
}
