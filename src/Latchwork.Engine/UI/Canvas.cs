// Canvas: the root of a screen-space overlay UI. Its rect is the whole window; its children are laid out in
// canvas units that the scale mode maps to pixels. Canvases are drawn in ascending sortOrder (later ones on
// top); a canvas below another canvas is a plain part of the outer one.
using System.Numerics;

namespace Latchwork.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is scaleFactor pixels, whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Units scale with the window against referenceResolution (matchWidthOrHeight blends the two axes).</summary>
    ScaleWithScreenSize,
}

public sealed class Canvas : UIBehaviour
{
    public int sortOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 matches the width, 1 the height, between blends them (logarithmically).</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per unit in ConstantPixelSize mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>When above zero, the scale never lets this many canvas units run wider than the window: pages laid
    /// out for a landscape screen shrink to fit across a narrow one (a phone held upright) instead of leaving it.</summary>
    public float fitWidth;

    internal int registrationOrder;
    /// <summary>The UI service's stamp of this canvas's last layout; elements it reached carry the same.</summary>
    internal int layoutStamp = -1;
    /// <summary>True while the canvas is among those drawn (its last layout is current).</summary>
    internal bool laidOut;
    internal CanvasDrawList drawList;

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / referenceResolution.X);
        float lh = MathF.Log2(screenHeight / referenceResolution.Y);
        float scale = MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
        return fitWidth > 0f ? MathF.Min(scale, screenWidth / fitWidth) : scale;
    }

    /// <summary>Pixels per canvas unit in the last layout.</summary>
    public float currentScale { get; internal set; } = 1f;

    /// <summary>The canvas's own pointer caster, if it has one.</summary>
    public PointerCaster caster => GetComponent<PointerCaster>();

    internal override void OnAttached() => gameObject.scene.loop.UI.Register(this);
    internal override void OnDetached() => gameObject.scene?.loop?.UI.Unregister(this);
}
