// VirtualController: an on-screen stick for touch play. A drag on the stick's base sets inputVector (x
// sideways, z forward, each −1..1, never longer than 1) from where the finger is inside the base, and the
// knob follows at a third of the base's size; a release recentres both.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class VirtualController : UIBehaviour, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public Image backgroundImage;
    public Image virtualCenter;
    public Vector3 inputVector;
    /// <summary>The last pointer event on the stick.</summary>
    public PointerEventData eventData;

    public void OnPointerDown(PointerEventData e) { eventData = e; Drag(); }
    public void OnDrag(PointerEventData e) { eventData = e; Drag(); }
    public void OnPointerUp(PointerEventData e) { eventData = e; Release(); }

    /// <summary>Reads the last pointer position inside the base into inputVector and places the knob.</summary>
    public void Drag()
    {
        if (eventData == null || backgroundImage == null) return;
        var rect = backgroundImage.GetComponent<UIRect>();
        if (rect == null) return;
        var screen = rect.screenRect;
        if (screen.width <= 0f || screen.height <= 0f) return;
        // The point relative to the base's pivot, as a fraction of the base's size.
        var pivot = new Vector2(screen.x, screen.y) + new Vector2(screen.width, screen.height) * rect.pivot;
        var p = (eventData.position - pivot) / new Vector2(screen.width, screen.height);
        inputVector = new Vector3(2f * p.X, 0f, 2f * p.Y);
        if (inputVector.Length() > 1f) inputVector = Vector3.Normalize(inputVector);
        var knob = virtualCenter != null ? virtualCenter.GetComponent<UIRect>() : null;
        if (knob != null)
        {
            var size = rect.localRect;
            knob.anchoredPosition = new Vector2(inputVector.X * size.width / 3f, inputVector.Z * size.height / 3f);
        }
    }

    /// <summary>Recentres the knob and clears inputVector.</summary>
    public void Release()
    {
        if (inputVector != Vector3.Zero)
        {
            var knob = virtualCenter != null ? virtualCenter.GetComponent<UIRect>() : null;
            if (knob != null) knob.anchoredPosition = Vector2.Zero;
        }
        inputVector = Vector3.Zero;
    }
}
