// ItemDecector: the trigger volume the player carries. A tagged object inside it (an item or document, a door
// or drawer part, a puzzle) gets an icon on the player information canvas; leaving the volume removes the
// icon. Every frame three line tests from the player's head decide which icons are in sight: the first
// (items, puzzles, blockers) also remembers a "PlayerRayIsBlocked" blocker for the rest of the pass, the
// second judges interactive objects (a blocker of the same _OrderInLayer group does not hide them), the third
// hides anything behind an opaque layer. _OrderInLayer is the small group marker.
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>A group number: a blocker and an interactive object with the same number do not hide each other.</summary>
public class _OrderInLayer : Behaviour
{
    public int intOrderInLayer;
}

public class ItemDecector : Behaviour
{
    public LayerMask myLayerMask;
    public LayerMask myLayerMask2;
    public LayerMask myLayerMask3;
    public UIVariousFunctions canvas;
    public SceneObject startPoint;
    public SceneObject ObjectInLayer13;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    public override void Awake()
    {
        if (startPoint == null && transform.parent != null) startPoint = transform.parent.gameObject;
    }

    /// <summary>Every physics step, for each collider inside the volume: an icon for each tag of the list it carries.</summary>
    public override void OnTriggerStay(Collider other)
    {
        var gm = Gm;
        if (gm == null || other == null) return;
        var save = gm.saveAndLoadManager;
        if (save != null && !save.b_IngameDataHasBeenLoaded) return;
        if (canvas == null) canvas = gm.canvasPlayerInfos;
        if (canvas == null) return;
        var obj = other.gameObject;
        var tags = gm.tagList;
        for (int i = 0; i < tags.Count; i++)
        {
            if (obj.tag != tags[i]) continue;
            switch (tags[i])
            {
                case "Item": DetectItem(obj, gm, i); break;
                case "InteractObject": DetectInteractObject(obj, gm, i); break;
                case "PuzzleIcon":
                case "OnlyFocusIcon":
                    if (!canvas.HasIcon(obj)) canvas.AutoInstantiateButton(obj, Template(gm, i), 0, false);
                    break;
            }
        }
    }

    static SceneObject Template(ingameGlobalManager gm, int i) => i < gm.objRef.Count ? gm.objRef[i] : null;

    void DetectItem(SceneObject obj, ingameGlobalManager gm, int i)
    {
        var tp = obj.GetComponent<TextProperties>();
        if (tp == null || canvas.HasIcon(obj)) return;
        var renderer = obj.GetComponent<Renderer>();
        if (renderer == null || !renderer.enabled) return; // taken: its renderer is off
        canvas.AutoInstantiateButton(obj, Template(gm, i), tp.managerID, tp.b_UIButtonShowTitle);
    }

    void DetectInteractObject(SceneObject obj, ingameGlobalManager gm, int i)
    {
        if (canvas.HasIcon(obj)) return;
        if (obj.GetComponentInParent<objTranslateRotate>() == null || gm.b_focusModeIsActivated) return;
        var tp = obj.GetComponent<TextProperties>();
        if (tp != null) canvas.AutoInstantiateButton(obj, Template(gm, i), tp.managerID, tp.b_UIButtonShowTitle);
        else canvas.AutoInstantiateButton(obj, Template(gm, i), -1, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        var gm = Gm;
        if (gm == null || other == null) return;
        if (canvas == null) canvas = gm.canvasPlayerInfos;
        if (canvas == null) return;
        foreach (var t in gm.tagList)
            if (other.gameObject.tag == t) canvas.AutoDestroyButton(other.gameObject);
    }

    /// <summary>The line-of-sight pass over every icon.</summary>
    public override void Update()
    {
        var gm = Gm;
        if (canvas == null && gm != null) canvas = gm.canvasPlayerInfos;
        if (startPoint == null || canvas == null) return;
        var from = startPoint.transform.position;
        var targets = canvas.gameobjectList;
        var icons = canvas.objrefList;
        var visible = canvas.objVisible;
        for (int k = 0; k < targets.Count; k++)
        {
            var target = targets[k];
            var icon = icons[k];
            if (target == null) continue;
            var to = target.transform.position;
            string iconTag = icon != null ? icon.tag : null;
            bool interact = iconTag == "InteractObject";
            bool b = true;
            if (Physics.Linecast(from, to, out var hit, myLayerMask))
            {
                var hitObject = hit.gameObject;
                if (iconTag == "Item" || iconTag == "PuzzleIcon" || iconTag == "OnlyFocusIcon")
                    visible[k] = hitObject == target;
                if (hitObject != null && hitObject.tag == "PlayerRayIsBlocked")
                {
                    ObjectInLayer13 = hitObject;
                    b = false;
                }
            }
            // The second test decides only interactive-object icons, so it runs only for them.
            if (interact && Physics.Linecast(from, to, out hit, myLayerMask2))
            {
                if (hit.gameObject != target) visible[k] = false;
                else if (ObjectInLayer13 != null && SameGroup(ObjectInLayer13, target)) visible[k] = true;
                else visible[k] = b || ObjectInLayer13 == null;
            }
            if (Physics.Linecast(from, to, myLayerMask3)) visible[k] = false;
        }
        ObjectInLayer13 = null;
    }

    static bool SameGroup(SceneObject a, SceneObject b)
    {
        var ga = a.GetComponent<_OrderInLayer>();
        var gb = b.GetComponent<_OrderInLayer>();
        return ga != null && gb != null && ga.intOrderInLayer == gb.intOrderInLayer;
    }
}
