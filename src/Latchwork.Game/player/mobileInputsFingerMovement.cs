// mobileInputsFingerMovement: the touch gestures handler on the global game manager's object. It detects
// double taps (the touch "back" gesture) and tells whether a finger rests on a UI element tagged
// "IgnoreDoubleTap" (such a finger is neither half of a double tap nor a swipe of the look).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class mobileInputsFingerMovement : Behaviour
{
    public PointerCaster m_Raycaster;
    public SelectionSystem m_EventSystem;
    /// <summary>Entries 0, 1, 2: the casters of the player information canvas, the touch canvas and the menu canvas.</summary>
    public List<PointerCaster> listRaycaster = new() { null, null, null };
    public float DoubleTapDuration = 0.8f;
    /// <summary>Time since the last tap, per touch index.</summary>
    public float[] arrTimer = new float[10];
    public string[] ignoreTag = { "IgnoreDoubleTap" };

    // Reused by every call: the look code asks once per moving finger and frame.
    readonly List<PointerHit> fingerHits = new();

    public override void Start()
    {
        m_EventSystem = GetComponent<SelectionSystem>();
        // No tap is pending at start: with the timers at zero the very first tap would count as the second
        // half of a double tap, so a player's first touch in the game would act as "back".
        initDoubleTap();
    }

    /// <summary>True when a second tap on one touch index came within DoubleTapDuration of the first and not on a
    /// gesture-blocking element; called every frame by the back navigation.</summary>
    public bool checkDoubleTap()
    {
        var gm = ingameGlobalManager.instance;
        if (gm != null && !gm.b_InputIsActivated) return false;
        if (arrTimer == null || arrTimer.Length < 10) Array.Resize(ref arrTimer, 10);
        bool result = false;
        int count = Input.touchCount;
        for (int k = 0; k < count && k < 10; k++)
        {
            var t = Input.GetTouch(k);
            if (t.phase != TouchPhase.Began) continue;
            bool onControl = checkIfFingerTouchAUIButton(t.position);
            if (arrTimer[k] < DoubleTapDuration && !onControl)
            {
                Debug.Log("Double Tap");
                result = true;
                arrTimer[k] = DoubleTapDuration + 0.2f;
            }
            // A tap on a control is a press, not the first half of a pair: a tap on the view just after
            // pressing the inventory button (or a page's Back) is no "back".
            else arrTimer[k] = onControl ? DoubleTapDuration + 0.2f : 0f;
        }
        float dt = Time.deltaTime;
        for (int k = 0; k < arrTimer.Length; k++)
            if (arrTimer[k] < DoubleTapDuration + 0.2f) arrTimer[k] += dt;
        return result;
    }

    /// <summary>True when a UI element tagged ignoreTag[0] lies under the screen point on one of the casters.</summary>
    public bool checkIfFingerTouchAUIButton(Vector2 newPos)
    {
        string blocking = ignoreTag != null && ignoreTag.Length > 0 ? ignoreTag[0] : null;
        if (listRaycaster == null) return false;
        var hits = fingerHits;
        foreach (var caster in listRaycaster)
        {
            if (caster == null) continue;
            hits.Clear();
            caster.Raycast(newPos, hits);
            foreach (var h in hits)
            {
                var o = h.gameObject;
                if (o == null) continue;
                if (showDebugLog) Debug.Log(o.tag);
                if (blocking != null && o.tag == blocking) return true;
            }
        }
        return false;
    }

    /// <summary>No pending first tap on any touch index (the tap that opened something is not half of a double tap).</summary>
    public void initDoubleTap()
    {
        if (arrTimer == null) arrTimer = new float[10];
        for (int k = 0; k < arrTimer.Length; k++) arrTimer[k] = DoubleTapDuration + 0.2f;
    }

    /// <summary>Writes the tag of every element a finger ray meets (off by default: one line per hit and frame).</summary>
    public bool showDebugLog;
}
