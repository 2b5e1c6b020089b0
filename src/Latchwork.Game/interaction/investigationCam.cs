// investigationCam: the 3D object viewer on "CamShowObject". It shows a copy of one object under a turntable on
// the viewer's own layer (8) and turns the turntable about the world's up and right axes with the mouse (button
// held), a gamepad stick (dead zone and response curve) or a finger (after it moved 50 pixels from where it
// touched down). The copy's size and starting angle come from the caller; a copy too big for the view is scaled
// down to fit and every copy is centred on the turntable. There is no zoom and no limit.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class investigationCam : Behaviour
{
    /// <summary>The layer the viewer camera renders; the copy on show and everything below it are put on it.</summary>
    public const int ViewerLayer = 8;

    public bool turnTableIsActivated = false;
    public Transform turntable;
    public float speed = 15f;
    public float minimumAxisMovement = 0.3f;
    public float speedJoystick = 2f;
    public AnimationCurve animationCurveJoystick;
    public int MouseRotateObject = 0;
    public string MouseX = "Mouse X";
    public string MouseY = "Mouse Y";
    public float mobileSpeedRotation = 0.3f;
    public Vector2[] arrStartPos = new Vector2[10];
    public SceneObject currentGameObject;
    public int horizontalJoystick = 1;
    public int verticaJloystick = 0;
    public Transform lightProbeRef;
    /// <summary>How far (metres, from the turntable) a copy may reach: at 0.7 m from the camera with a 30° view
    /// this keeps it within the inventory's frame at any angle; 0 turns the fitting off.</summary>
    public float fitRadius = 0.095f;

    /// <summary>
    /// The camera draws only while something is on show. Its scene object stays active between views so that
    /// the global manager finds it by name after a scene change; whoever closes a view may also deactivate it.
    /// </summary>
    public override void Awake() => SetCameraOn(false);

    void SetCameraOn(bool on)
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.enabled = on;
    }

    /// <summary>Shows a copy of <paramref name="refObject"/> at scale <paramref name="newScale"/> and angles <paramref name="newEulerAngle"/>.</summary>
    public void newObjectToInvestigate(SceneObject refObject, float newScale, Vector3 newEulerAngle, bool b_ObjPuzzleNotAvailable, bool b_ObjSubtitle)
    {
        if (refObject == null || turntable == null) return;
        turnTableIsActivated = true;
        SetCameraOn(true);
        turntable.rotation = Quaternion.Identity;
        var copy = Instantiate(refObject, turntable);
        currentGameObject = copy;
        copy.SetActive(true);
        copy.transform.localScale = new Vector3(newScale, newScale, newScale);
        copy.transform.localEulerAngles = newEulerAngle;
        copy.transform.localPosition = Vector3.Zero;
        ShowCopy(copy);
        FitCopy(copy);

        var gm = ingameGlobalManager.instance;
        var canvas = gm != null ? gm.canvasPlayerInfos : null;
        if (canvas != null)
        {
            if (b_ObjPuzzleNotAvailable) canvas.deactivateObjPuzzleNotAvailable();
            canvas.deactivateObjResetPuzzle();
        }
        if (b_ObjSubtitle && gm != null && gm.voiceOverManager != null) gm.voiceOverManager.deactivateObSubtitle();
    }

    /// <summary>
    /// The copy is a picture only: every object of it goes on the viewer layer, its renderers are on again (the
    /// world object it came from may have been hidden just before), and it takes no part in physics, detection or
    /// saving (colliders, bodies and game behaviours of the copy are switched off).
    /// </summary>
    void ShowCopy(SceneObject copy)
    {
        var all = new List<Transform> { copy.transform };
        for (int i = 0; i < all.Count; i++)
            for (int c = 0; c < all[i].childCount; c++) all.Add(all[i].GetChild(c));
        foreach (var t in all)
        {
            var o = t.gameObject;
            o.layer = ViewerLayer;
            o.tag = "Untagged";
            o.SetActive(true);
            foreach (var comp in o.Components)
            {
                switch (comp)
                {
                    case Renderer r:
                        r.enabled = true;
                        if (lightProbeRef != null) r.probeAnchor = lightProbeRef;
                        break;
                    case Collider col: col.enabled = false; break;
                    case Behaviour b when b is not Renderer && b.GetType().Assembly == typeof(investigationCam).Assembly: b.enabled = false; break;
                }
            }
        }
    }

    /// <summary>
    /// Keeps the copy inside the view whichever way it is turned: its drawn box is centred on the turntable (so
    /// it turns about its middle), and a copy whose box reaches further than <see cref="fitRadius"/> from that
    /// centre is scaled down until it does not. A copy that fits keeps the size it was given.
    /// </summary>
    void FitCopy(SceneObject copy)
    {
        if (fitRadius <= 0f || !TryDrawnBox(copy, out var box)) return;
        var t = copy.transform;
        var pivot = t.position;
        float k = 1f, radius = box.extents.Length();
        if (radius > fitRadius)
        {
            k = fitRadius / radius;
            t.localScale *= k;
        }
        var centre = pivot + (box.center - pivot) * k;
        t.position = pivot + (turntable.position - centre);
    }

    static bool TryDrawnBox(SceneObject copy, out Bounds box)
    {
        box = default;
        bool any = false;
        Vector3 min = default, max = default;
        foreach (var r in copy.GetComponentsInChildren<Renderer>(true))
        {
            if (r.localBounds == null) continue;
            var b = r.bounds;
            if (!any) { min = b.min; max = b.max; any = true; }
            else { min = Vector3.Min(min, b.min); max = Vector3.Max(max, b.max); }
        }
        if (any) box = Bounds.FromMinMax(min, max);
        return any;
    }

    /// <summary>Removes the copy on show and resets the turntable.</summary>
    public void clearInvestigateView()
    {
        if (currentGameObject != null) Destroy(currentGameObject);
        currentGameObject = null;
        if (turntable != null) turntable.rotation = Quaternion.Identity;
        turnTableIsActivated = false;
        SetCameraOn(false);
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        if (!gm.b_DesktopInputs) touchRotation();
        else
        {
            mouseRotation();
            joystickRotation();
        }
    }

    void Turn(float aboutUp, float aboutRight)
    {
        if (turntable == null) return;
        if (aboutUp != 0f) turntable.Rotate(new Vector3(0f, aboutUp, 0f), Space.World);
        if (aboutRight != 0f) turntable.Rotate(new Vector3(aboutRight, 0f, 0f), Space.World);
    }

    public void mouseRotation()
    {
        if (!turnTableIsActivated || !Input.GetMouseButton(MouseRotateObject)) return;
        Turn(-(Input.GetAxis(MouseX) * speed), 0f);
        Turn(0f, Input.GetAxis(MouseY) * speed);
    }

    public void joystickRotation()
    {
        if (!turnTableIsActivated) return;
        var gm = ingameGlobalManager.instance;
        var axes = gm != null ? gm.inputListOfStringGamepadAxis : null;
        float h = Axis(axes, horizontalJoystick), v = Axis(axes, verticaJloystick);
        float dt = Time.deltaTime;
        if (MathF.Abs(h) > minimumAxisMovement) Turn(-MathF.Sign(h) * Response(MathF.Abs(h)) * speedJoystick * dt, 0f);
        if (MathF.Abs(v) > minimumAxisMovement) Turn(0f, -MathF.Sign(v) * Response(MathF.Abs(v)) * speedJoystick * dt);
    }

    float Response(float deflection) =>
        animationCurveJoystick != null && animationCurveJoystick.length > 0 ? animationCurveJoystick.Evaluate(deflection) : deflection;

    static float Axis(List<string> axes, int i) => axes != null && i >= 0 && i < axes.Count && !string.IsNullOrEmpty(axes[i]) ? Input.GetAxis(axes[i]) : 0f;

    public void touchRotation()
    {
        if (!turnTableIsActivated) return;
        float dt = Time.deltaTime;
        for (int k = 0; k < Input.touchCount && k < arrStartPos.Length; k++)
        {
            var touch = Input.GetTouch(k);
            if (touch.phase == TouchPhase.Began) arrStartPos[k] = touch.position;
            else if (touch.phase == TouchPhase.Moved && Vector2.Distance(touch.position, arrStartPos[k]) > 50f)
            {
                var d = touch.deltaPosition;
                Turn(-d.X * mobileSpeedRotation * dt, 0f);
                Turn(0f, d.Y * mobileSpeedRotation * dt);
            }
        }
    }
}
