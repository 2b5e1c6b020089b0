// SpriteRenderer: a flat picture in the world (the drag-and-drop slot markers are sprites with alpha).
// The quad lies in the object's x-y plane, centred, facing along -z of the object (towards a camera that
// looks along the object's +z), `size` world units wide and high; `color` tints it and its alpha fades it.
using System.Numerics;

namespace Latchwork.Engine;

public sealed class SpriteRenderer : Renderer
{
    /// <summary>Image file under content/ (PNG); empty draws a plain quad in <see cref="color"/>.</summary>
    public string sprite = "";
    public Color color = Color.white;
    public Vector2 size = Vector2.One;
    public bool flipX, flipY;

    public SpriteRenderer() { material = new Material { renderMode = RenderMode.Transparent }; }

    public override Bounds? localBounds => new Bounds(Vector3.Zero, new Vector3(size.X, size.Y, 0f));
}
