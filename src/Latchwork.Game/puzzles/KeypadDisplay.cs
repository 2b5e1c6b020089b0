// KeypadDisplay: shows a keypad's display text on the keypad. Every frame after the updates it places the
// text over its anchor (the display in the scene) as the main camera sees it, sized by the camera's
// distance, and hides it when the anchor is behind the camera or farther than maxDistance. The text is
// the keypad's txt_result; this component only carries it to the screen.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class KeypadDisplay : Behaviour
{
    public Transform anchor;
    public Text label;
    /// <summary>The font size at referenceDistance; it grows and shrinks with the distance.</summary>
    public float referenceFontSize = 40f;
    public float referenceDistance = 0.6f;
    public float maxDistance = 1.8f;

    public override void LateUpdate()
    {
        if (label == null) return;
        var cam = Camera.main;
        bool show = false;
        if (cam != null && anchor != null)
        {
            var to = anchor.position - cam.transform.position;
            float distance = to.Length();
            show = distance > 1e-4f && distance <= maxDistance && Vector3.Dot(to, cam.transform.forward) > 0f;
            if (show)
            {
                var s = cam.WorldToScreenPoint(anchor.position);
                var rect = label.GetComponent<UIRect>();
                if (rect != null) rect.position = new Vector2(s.X, s.Y);
                label.fontSize = Math.Clamp((int)MathF.Round(referenceFontSize * referenceDistance / distance), 8, 160);
            }
        }
        if (label.gameObject.activeSelf != show) label.gameObject.SetActive(show);
    }
}
