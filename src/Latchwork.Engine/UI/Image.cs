// Image: a sprite (or a plain colour rect when it has none) drawn over the element's rect. Simple stretches the
// sprite, Sliced keeps the sprite's 9-slice borders, Filled shows only fillAmount of it.
using System.Numerics;

namespace Latchwork.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }
/// <summary>Where a fill starts: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top.</summary>
public enum FillOrigin { Start, End }

public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Start;
    public float fillAmount = 1f;
    /// <summary>Keeps the sprite's aspect ratio inside the rect (Simple images).</summary>
    public bool preserveAspect;

    /// <summary>A sprite a widget shows in place of <see cref="sprite"/> (button sprite states); null for none.</summary>
    public Sprite overrideSprite { get; internal set; }

    /// <summary>The sprite to draw.</summary>
    public Sprite drawSprite => overrideSprite ?? sprite;

    /// <summary>Sets the rect's size to the sprite's pixel size (in canvas units).</summary>
    public void SetNativeSize()
    {
        var s = drawSprite;
        var r = rect;
        if (s == null || r == null || s.width <= 0 || s.height <= 0) return;
        r.anchorMax = r.anchorMin;
        r.sizeDelta = new Vector2(s.width, s.height);
    }

    /// <summary>The part of the rect to draw: the filled part for Filled images, the aspect-fit part with preserveAspect.</summary>
    public ScreenRect drawRect
    {
        get
        {
            var r = screenRect;
            if (type == ImageType.Filled)
            {
                float f = Math.Clamp(fillAmount, 0f, 1f);
                if (fillMethod == FillMethod.Horizontal)
                {
                    float w = r.width * f;
                    return new ScreenRect(fillOrigin == FillOrigin.Start ? r.x : r.xMax - w, r.y, w, r.height);
                }
                float h = r.height * f;
                return new ScreenRect(r.x, fillOrigin == FillOrigin.Start ? r.y : r.yMax - h, r.width, h);
            }
            var s = drawSprite;
            if (preserveAspect && type == ImageType.Simple && s != null && s.width > 0 && s.height > 0 && r.width > 0 && r.height > 0)
            {
                float k = MathF.Min(r.width / s.width, r.height / s.height);
                float w = s.width * k, h = s.height * k;
                return new ScreenRect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
            }
            return r;
        }
    }
}
