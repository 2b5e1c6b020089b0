// UIGeometry: the plain maths of UI drawing, with no raylib calls — the UI model's rects (pixels from the
// bottom left) turned into raylib's top-down pixels, the nine pieces of a sliced sprite, and the part of
// a sprite a filled image shows. Each piece is a source rect in texture pixels (rows from the top) and a
// destination rect in top-down screen pixels.
using System.Numerics;

namespace Latchwork.Engine.Raylib;

/// <summary>A rect in top-down pixels (x right, y down), as raylib draws.</summary>
public readonly record struct TopDownRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
}

public readonly record struct SpritePiece(TopDownRect source, TopDownRect dest);

public static class UIGeometry
{
    /// <summary>A UI rect (from the bottom left) in the top-down pixels of a screen <paramref name="screenHeight"/> tall.</summary>
    public static TopDownRect ToTopDown(ScreenRect r, float screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    /// <summary>A UI point (from the bottom left) in top-down pixels.</summary>
    public static Vector2 ToTopDown(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);

    /// <summary>
    /// The nine pieces of a sliced sprite over <paramref name="dest"/>. <paramref name="border"/> is left,
    /// bottom, right, top in texture pixels; <paramref name="scale"/> turns them into screen pixels (the
    /// canvas scale). When the rect is smaller than two borders, both borders shrink in proportion so the
    /// corners never overlap. Pieces with no room on screen are left out.
    /// </summary>
    public static List<SpritePiece> Sliced(TopDownRect dest, float textureW, float textureH, Vector4 border, float scale)
    {
        var pieces = new List<SpritePiece>(9);
        static float NoNaN(float v) => float.IsNaN(v) ? 0f : v;
        float l = Math.Clamp(NoNaN(border.X), 0, textureW), b = Math.Clamp(NoNaN(border.Y), 0, textureH);
        float r = Math.Clamp(NoNaN(border.Z), 0, textureW - l), t = Math.Clamp(NoNaN(border.W), 0, textureH - b);
        float k = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        float dl = l * k, dr = r * k, db = b * k, dt = t * k;
        if (dl + dr > dest.width && dl + dr > 0f) { float f = dest.width / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > dest.height && dt + db > 0f) { float f = dest.height / (dt + db); dt *= f; db *= f; }

        float[] sx = { 0, l, textureW - r, textureW };
        float[] sy = { 0, t, textureH - b, textureH };
        float[] dx = { dest.x, dest.x + dl, dest.xMax - dr, dest.xMax };
        float[] dy = { dest.y, dest.y + dt, dest.yMax - db, dest.yMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var d = new TopDownRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (d.width <= 0f || d.height <= 0f) continue;
                var (u, w) = Span(sx[col], sx[col + 1], textureW);
                var (v, h) = Span(sy[row], sy[row + 1], textureH);
                var s = new TopDownRect(u, v, w, h);
                pieces.Add(new SpritePiece(s, d));
            }
        return pieces;
    }

    /// <summary>
    /// A piece's source from <paramref name="from"/> to <paramref name="to"/>. Borders that meet leave no
    /// middle in the texture; the middle of the rect then stretches the one pixel at the seam, so the
    /// drawn sprite has no hole.
    /// </summary>
    static (float start, float length) Span(float from, float to, float textureSize)
    {
        if (to > from) return (from, to - from);
        float w = MathF.Min(1f, textureSize);
        return (Math.Clamp(from - w / 2f, 0f, MathF.Max(0f, textureSize - w)), w);
    }

    /// <summary>The part of the texture a filled image shows (the same share of it as of the rect).</summary>
    public static TopDownRect FillSource(float textureW, float textureH, FillMethod method, FillOrigin origin, float amount)
    {
        float f = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (method == FillMethod.Horizontal)
        {
            float w = textureW * f;
            return new TopDownRect(origin == FillOrigin.Start ? 0 : textureW - w, 0, w, textureH);
        }
        // Texture rows run from the top: a fill from the bottom shows the last rows.
        float h = textureH * f;
        return new TopDownRect(0, origin == FillOrigin.Start ? textureH - h : 0, textureW, h);
    }
}
