// customEvent: swaps a UI button's image between its "over" and "default" sprites (those of the buttonSprites
// component on the same object) as the pointer presses, releases, enters or leaves it.
using Latchwork.Engine;

namespace Latchwork.Game;

public class customEvent : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    public buttonSprites _buttonSprites;
    public Image btn;

    public override void Start()
    {
        _buttonSprites = GetComponent<buttonSprites>();
        btn = GetComponent<Image>();
    }

    public void OnPointerDown(PointerEventData e) => Show(over: true);
    public void OnPointerUp(PointerEventData e) => Show(over: false);

    public void OnPointerEnter(PointerEventData e)
    {
        Debug.Log("Enter");
        Show(over: true);
    }

    public void OnPointerExit(PointerEventData e)
    {
        Debug.Log("Exit");
        Show(over: false);
    }

    public void OnDrag(PointerEventData e) { }

    void Show(bool over)
    {
        if (_buttonSprites == null || btn == null) return;
        btn.sprite = over ? _buttonSprites.buttonOver : _buttonSprites.buttonDefault;
    }
}
