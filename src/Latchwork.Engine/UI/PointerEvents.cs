// Pointer and selection events. Components implement the handler interfaces they need; the UI system finds
// them on the object under the pointer or, for down, up, click and drag, on the nearest object above it that
// has one. Events are delivered in step 1 of the frame, right after input is sampled, so every per-frame call
// of that frame sees their effects.
using System.Numerics;

namespace Latchwork.Engine;

public sealed class PointerEventData
{
    /// <summary>-1 for the mouse; the finger id for a touch.</summary>
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    /// <summary>0 left mouse button (and every touch), 1 right, 2 middle.</summary>
    public int button;
    /// <summary>The object the pointer is over (the first hit), or null.</summary>
    public SceneObject pointerEnter;
    /// <summary>The object that took the press, or null.</summary>
    public SceneObject pointerPress;
    /// <summary>The object that receives drag events, or null.</summary>
    public SceneObject pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    public int clickCount;
    public float clickTime;
    /// <summary>The hit under the pointer this frame.</summary>
    public PointerHit hit;
    /// <summary>A handler may set this to stop the event from reaching other components of its object.</summary>
    public bool used;

    public bool IsMouse => pointerId < 0;
}

/// <summary>Data of selection events (select, deselect, move, submit, cancel).</summary>
public sealed class SelectionEventData
{
    public MoveDirection moveDir;
    public bool used;
}

public enum MoveDirection { None, Left, Up, Right, Down }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e, Vector2 scrollDelta); }
public interface ISelectHandler { void OnSelect(SelectionEventData e); }
public interface IDeselectHandler { void OnDeselect(SelectionEventData e); }
public interface IMoveHandler { void OnMove(SelectionEventData e); }
public interface ISubmitHandler { void OnSubmit(SelectionEventData e); }
public interface ICancelHandler { void OnCancel(SelectionEventData e); }

/// <summary>Pointer events wired in content: each event runs its list of calls.</summary>
public sealed class PointerEventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public List<UICall> onPointerEnter = new();
    public List<UICall> onPointerExit = new();
    public List<UICall> onPointerDown = new();
    public List<UICall> onPointerUp = new();
    public List<UICall> onPointerClick = new();
    public List<UICall> onDrag = new();

    public void OnPointerEnter(PointerEventData e) => UICalls.Invoke(onPointerEnter, this, nameof(onPointerEnter));
    public void OnPointerExit(PointerEventData e) => UICalls.Invoke(onPointerExit, this, nameof(onPointerExit));
    public void OnPointerDown(PointerEventData e) => UICalls.Invoke(onPointerDown, this, nameof(onPointerDown));
    public void OnPointerUp(PointerEventData e) => UICalls.Invoke(onPointerUp, this, nameof(onPointerUp));
    public void OnPointerClick(PointerEventData e) => UICalls.Invoke(onPointerClick, this, nameof(onPointerClick));
    public void OnDrag(PointerEventData e) => UICalls.Invoke(onDrag, this, nameof(onDrag));
}
