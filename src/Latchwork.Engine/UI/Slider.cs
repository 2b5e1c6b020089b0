// Slider: a value between minValue and maxValue (whole numbers optional) set by pointer press and drag along
// the slider's rect, or by navigation along its axis. The fill rect grows to the value and the handle rect
// stands at it (their anchors are set before each layout). onValueChanged runs with the new value: at once
// when the player moves it; when code sets value, at the next layout of the frame.
using System.Numerics;

namespace Latchwork.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;
    public SliderDirection direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public UIRect fillRect;
    /// <summary>Placed at the value.</summary>
    public UIRect handleRect;
    /// <summary>Navigation step as a fraction of the range (whole-number sliders step at least 1).</summary>
    public float keyStep = 0.1f;
    public List<UICall> onValueChanged = new();

    public event Action<float> valueChanged;

    float notifiedValue;
    bool notifiedOnce;

    public override void Awake() { value = Clamp(value); notifiedValue = value; notifiedOnce = true; }

    bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (Clamp(value) - minValue) / (maxValue - minValue);
        set => Set(minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Sets the value (clamped, rounded for whole numbers) and reports a change.</summary>
    public void Set(float v)
    {
        value = Clamp(v);
        Settle();
    }

    public void SetValueWithoutNotify(float v) { value = Clamp(v); notifiedValue = value; notifiedOnce = true; UpdateVisuals(); }

    internal void Settle()
    {
        value = Clamp(value);
        if (!notifiedOnce) { notifiedValue = value; notifiedOnce = true; }
        UpdateVisuals();
        if (value == notifiedValue) return;
        notifiedValue = value;
        try { valueChanged?.Invoke(value); }
        catch (Exception e) { Loop?.Log.Error($"Slider \"{gameObject?.Path}\" listener threw {e.GetType().Name}: {e.Message}"); }
        UICalls.Invoke(onValueChanged, this, nameof(onValueChanged), eventFloat: value);
    }

    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min; fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float f) { if (axis == 0) v.X = f; else v.Y = f; }

    void SetFromPointer(Vector2 p)
    {
        var r = screenRect;
        float n = Horizontal ? (r.width > 0 ? (p.X - r.x) / r.width : 0f) : (r.height > 0 ? (p.Y - r.y) / r.height : 0f);
        n = Math.Clamp(n, 0f, 1f);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.button == 0 && IsInteractable()) SetFromPointer(e.position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.button == 0 && IsInteractable()) SetFromPointer(e.position);
    }

    /// <summary>Along its own axis navigation changes the value; across it, it moves the selection.</summary>
    public override void OnMove(SelectionEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        bool along = Horizontal ? e.moveDir is MoveDirection.Left or MoveDirection.Right : e.moveDir is MoveDirection.Up or MoveDirection.Down;
        if (!along) { base.OnMove(e); return; }
        bool increase = e.moveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed) increase = !increase;
        float step = (maxValue - minValue) * keyStep;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(MathF.Abs(step))) * MathF.Sign(maxValue - minValue == 0 ? 1 : maxValue - minValue);
        Set(value + (increase ? step : -step));
        e.used = true;
    }
}
