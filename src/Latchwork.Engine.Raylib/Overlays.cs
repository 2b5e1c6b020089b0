// Overlays: everything drawn over the 3D view — the canvases of the UI model in sort order (added when
// the UI layer is drawn) and nothing else of its own. Runs inside the frame's drawing, after the cameras.
namespace Latchwork.Engine.Raylib;

internal sealed class Overlays : IDisposable
{
    readonly EngineLoop loop;
    readonly SceneDrawer scene;
    public readonly FontAtlas Fonts;

    public Overlays(EngineLoop loop, SceneDrawer scene, string contentDir)
    {
        this.loop = loop;
        this.scene = scene;
        Fonts = new FontAtlas(contentDir, loop.Log);
    }

    public void Draw(int screenW, int screenH) { }

    public void Dispose() => Fonts.Dispose();
}
