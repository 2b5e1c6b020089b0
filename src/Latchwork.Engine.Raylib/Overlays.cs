// Overlays: everything drawn over the 3D view — the canvases of the UI model in sort order (images with
// their sprites, sliced panels and fills, texts in the TrueType font, clipped to their scroll views), the
// selection highlight over its canvas, and last the mouse cursor while the game shows it (visible and not
// locked). A gamepad pointer is a UI image the game moves, so it is drawn with its canvas.
// The UI model's pixels run from the bottom left; raylib's 2D runs from the top left (see UIGeometry).
// Runs inside the frame's drawing, after the cameras; it reads the UI model and never changes it, except
// that it becomes the UI layer's text measurer while the window is open.
using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Latchwork.Engine.Raylib;

internal sealed class Overlays : IDisposable
{
    readonly EngineLoop loop;
    readonly SceneDrawer scene;
    readonly TextureCache sprites;
    readonly ITextMeasurer previousMeasurer;
    public readonly FontAtlas Fonts;

    /// <summary>Draw the mouse cursor ourselves (the system cursor is then hidden by DeviceInput).</summary>
    public bool DrawCursor = true;

    /// <summary>Graphics drawn in the last frame (for the frame statistics).</summary>
    public int Drawn { get; private set; }

    /// <summary><paramref name="fonts"/>: an atlas made (and perhaps set rasterising) before the window opened.</summary>
    public Overlays(EngineLoop loop, SceneDrawer scene, string contentDir, FontAtlas fonts = null)
    {
        this.loop = loop;
        this.scene = scene;
        Fonts = fonts ?? new FontAtlas(contentDir, loop.Log, loop.UI);
        sprites = new TextureCache(contentDir, loop.Log, TextureWrap.Clamp);
        previousMeasurer = loop.UI.TextMeasurer;
        loop.UI.TextMeasurer = Fonts;
    }

    public void Draw(int screenW, int screenH)
    {
        Drawn = 0;
        var ui = loop.UI;
        Rlgl.DisableBackfaceCulling(); // 2D quads and the cursor arrow face either way
        foreach (var list in ui.DrawLists)
        {
            ScreenRect? clip = null;
            foreach (var g in list.graphics)
            {
                if (!g) continue;
                if (g.clipRect != clip) { SetClip(g.clipRect, screenH); clip = g.clipRect; }
                if (g is Image img) DrawImage(img, list.canvas, screenH);
                else if (g is Text t) DrawText(t, screenH);
                Drawn++;
            }
            if (clip != null) R.EndScissorMode();
            if (list.highlightRect is { } hr) DrawHighlight(hr, list.highlightSprite, list.highlightColor, list.canvas, screenH);
        }
        if (DrawCursor) DrawMouseCursor(screenW, screenH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void SetClip(ScreenRect? clip, int screenH)
    {
        if (clip is not { } c) { R.EndScissorMode(); return; }
        var r = UIGeometry.ToTopDown(c, screenH);
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        R.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
    }

    void DrawImage(Image img, Canvas canvas, int screenH)
    {
        var color = RaylibConvert.ToRaylib(img.drawColor);
        var dest = Snap(UIGeometry.ToTopDown(img.drawRect, screenH));
        if (dest.width <= 0 || dest.height <= 0) return;
        var sprite = img.drawSprite;
        if (sprite == null) { R.DrawRectangleRec(Rect(dest), color); return; }
        var tex = sprites.Get(sprite.texturePath ?? sprite.path);
        float tw = tex.Width, th = tex.Height;
        // A filled bar with a sliced sprite keeps its rounded ends: the filled part is drawn sliced.
        if ((img.type == ImageType.Sliced || (img.type == ImageType.Filled && img.fillMethod == FillMethod.Horizontal)) && sprite.IsSliced)
            DrawSliced(tex, dest, sprite.border, canvas?.currentScale ?? 1f, color);
        else
        {
            var src = img.type == ImageType.Filled
                ? UIGeometry.FillSource(tw, th, img.fillMethod, img.fillOrigin, img.fillAmount)
                : new TopDownRect(0, 0, tw, th);
            R.DrawTexturePro(tex, Rect(src), Rect(dest), Vector2.Zero, 0f, color);
        }
    }

    static void DrawSliced(Texture2D tex, TopDownRect dest, Vector4 border, float scale, RColor color)
    {
        foreach (var p in UIGeometry.Sliced(dest, tex.Width, tex.Height, border, scale))
        {
            var d = Snap(p.dest);
            if (d.width <= 0 || d.height <= 0) continue;
            R.DrawTexturePro(tex, Rect(p.source), Rect(d), Vector2.Zero, 0f, color);
        }
    }

    void DrawText(Text t, int screenH)
    {
        var color = RaylibConvert.ToRaylib(t.drawColor);
        float size = t.resolvedFontSize;
        foreach (var line in t.lines)
            Fonts.DrawLine(line.text, line.position.X, screenH - line.position.Y, size, color, t.font);
    }

    void DrawHighlight(ScreenRect rect, Sprite sprite, Color c, Canvas canvas, int screenH)
    {
        var dest = Snap(UIGeometry.ToTopDown(rect, screenH));
        if (dest.width <= 0 || dest.height <= 0) return;
        var color = RaylibConvert.ToRaylib(c);
        if (sprite != null)
        {
            var tex = sprites.Get(sprite.texturePath ?? sprite.path);
            if (sprite.IsSliced) DrawSliced(tex, dest, sprite.border, canvas?.currentScale ?? 1f, color);
            else R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), Rect(dest), Vector2.Zero, 0f, color);
        }
        else R.DrawRectangleLinesEx(Rect(dest), MathF.Max(2f, 3f * (canvas?.currentScale ?? 1f)), color);
    }

    /// <summary>An arrow at the mouse, with a dark outline so it shows on light and dark screens alike.</summary>
    void DrawMouseCursor(int screenW, int screenH)
    {
        var input = loop.Input;
        if (!input.cursorVisible || input.lockState == CursorLockMode.Locked) return;
        if (input.DevicesEnabled ? !R.IsCursorOnScreen() : input.mousePosition == Vector2.Zero) return;
        var tip = UIGeometry.ToTopDown(input.mousePosition, screenH);
        float s = MathF.Max(1f, screenH / 720f);
        Vector2 P(float x, float y) => new(MathF.Round(tip.X) + x * s, MathF.Round(tip.Y) + y * s);
        Vector2[] outline = { P(0, 0), P(0, 17), P(4.2f, 13.2f), P(7, 19.6f), P(9.8f, 18.4f), P(7.1f, 12.2f), P(12.2f, 12.2f) };
        var white = new RColor(250, 248, 240, 255);
        // The outline is star-shaped around the tip: a fan from it fills the head, two triangles the tail.
        R.DrawTriangle(outline[0], outline[1], outline[2], white);
        R.DrawTriangle(outline[0], outline[2], outline[5], white);
        R.DrawTriangle(outline[0], outline[5], outline[6], white);
        R.DrawTriangle(outline[2], outline[3], outline[4], white);
        R.DrawTriangle(outline[2], outline[4], outline[5], white);
        var dark = new RColor(20, 20, 24, 255);
        for (int i = 0; i < outline.Length; i++)
            R.DrawLineEx(outline[i], outline[(i + 1) % outline.Length], 1.4f * s, dark);
    }

    static TopDownRect Snap(TopDownRect r)
    {
        float x0 = MathF.Round(r.x), y0 = MathF.Round(r.y);
        return new TopDownRect(x0, y0, MathF.Round(r.xMax) - x0, MathF.Round(r.yMax) - y0);
    }

    static Rectangle Rect(TopDownRect r) => new(r.x, r.y, r.width, r.height);

    public void Dispose()
    {
        if (loop.UI.TextMeasurer == Fonts) loop.UI.TextMeasurer = previousMeasurer;
        sprites.Dispose();
        Fonts.Dispose();
    }
}
