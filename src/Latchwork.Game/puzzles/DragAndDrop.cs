// DragAndDrop: the pick-up-and-place selection of the gears and logics boards. The owning puzzle calls
// F_DragAndDrop every frame while it is playable and unsolved. The player takes a loose piece (tag
// "PuzzleObject", a rigid body that is not kinematic) with the mouse button, the gamepad validation button
// over the reticule or a finger, carries it toward a point in front of the camera, and lets go: over a slot
// marker (tag "PuzzleRefPosition" with a sprite) the piece is put on the marker's first child, otherwise it
// goes back to its parent (its home) at once. The marker under the pointer shows by turning its sprite half
// transparent; the pointer image of the player information canvas turns to SelectedColor over a piece.
// A drop onto a marker waits three physics steps so that the piece's overlap detector can report another
// piece in the way, and then sends it home instead.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class DragAndDrop : Behaviour
{
    public int validationButtonJoystick = 4;
    public bool b_ValidationButtonPressed = false;
    public bool puzzleObjectIsDetected = false;
    public List<SpriteRenderer> listOfSelectedPuzzlePosition = new();
    public Transform ReticuleJoystick;
    public Color DefaultColor = Color.white;
    public Color SelectedColor = Color.red;
    public Image ImageObjDetected;
    public SceneObject Grp_ImageFakeMouse;
    public LayerMask myLayer;
    public LayerMask myLayer2;
    public bool puzzleObjectDetectionIsActivated = true;
    public SceneObject currentSelectedGameObject;
    public SceneObject lastSelectedGameObject;
    public SceneObject currentSelectedPuzzlePosition;
    public SceneObject lastSelectedPuzzlePosition;
    public int fingerNum = 0;
    public AudioSource a_TakeObject;
    public Vector3 currentTargetObjectPosition;
    public float distanceFromTheCamera = 0.45f;
    public SceneObject refDragAndDropEulerAngle;

    public const string PieceTag = "PuzzleObject";
    public const string MarkerTag = "PuzzleRefPosition";
    public const float RayLength = 100f;
    /// <summary>Units a second at which a carried piece is pulled toward the carry point.</summary>
    public const float CarrySpeed = 4f;
    /// <summary>Physics steps a drop onto a marker waits for the overlap report.</summary>
    public const int DropSteps = 3;

    static ingameGlobalManager Gm => ingameGlobalManager.instance;

    /// <summary>Before the first frame: the canvas's reticule and pointer images, then the take sound.</summary>
    public override void Start()
    {
        initDragAndDrop();
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            if (c.gameObject.name != "a_TakeObject") continue;
            var source = c.GetComponent<AudioSource>();
            if (source != null) a_TakeObject = source;
        }
    }

    /// <summary>Copies the canvas's gamepad reticule, fake mouse group and pointer image (each when set). A
    /// canvas that does not name its gamepad reticule leaves the one the global manager found by name.</summary>
    public void initDragAndDrop()
    {
        FallBackToManagersReticule();
        var group = SceneObject.Find("Grp_Canvas");
        if (group == null) return;
        UIVariousFunctions canvas = null;
        foreach (var t in SelfAndDescendants(group.transform))
            if (t.gameObject.name == "Canvas_PlayerInfos" && t.GetComponent<UIVariousFunctions>() is { } c) canvas = c;
        if (canvas == null) return;
        if (canvas.ReticuleJoystick != null) ReticuleJoystick = canvas.ReticuleJoystick;
        if (canvas.Grp_ImageFakeMouse != null) Grp_ImageFakeMouse = canvas.Grp_ImageFakeMouse;
        if (canvas.Image_ObjDetected != null) ImageObjDetected = canvas.Image_ObjDetected;
    }

    void FallBackToManagersReticule()
    {
        if (ReticuleJoystick != null) return;
        var gm = Gm;
        if (gm != null && gm.reticuleJoystickImage != null) ReticuleJoystick = gm.reticuleJoystickImage;
    }

    static IEnumerable<Transform> SelfAndDescendants(Transform root)
    {
        yield return root;
        for (int i = 0; i < root.childCount; i++)
            foreach (var d in SelfAndDescendants(root.GetChild(i))) yield return d;
    }

    static bool GamepadMode(ingameGlobalManager gm) => gm.b_Joystick && gm.b_DesktopInputs;

    static bool ValidationDown(ingameGlobalManager gm, int index)
    {
        var list = gm.inputListOfStringGamepadButton;
        return index >= 0 && index < list.Count && Input.GetKeyDown(list[index]);
    }

    /// <summary>One frame of selection. <paramref name="puzzleListOfSelectedPuzzlePosition"/> is the board's
    /// marker list, taken over (the same list object) on the first call.</summary>
    public void F_DragAndDrop(List<SpriteRenderer> puzzleListOfSelectedPuzzlePosition)
    {
        if (listOfSelectedPuzzlePosition.Count == 0 && puzzleListOfSelectedPuzzlePosition != null)
            listOfSelectedPuzzlePosition = puzzleListOfSelectedPuzzlePosition;
        var gm = Gm;
        if (gm == null || !gm.b_InputIsActivated) return;
        FallBackToManagersReticule();
        if (puzzleObjectDetectionIsActivated) DeviceStep(gm);
        if (currentSelectedGameObject != null && b_ValidationButtonPressed)
        {
            var t = currentSelectedGameObject.transform;
            t.position = MoveTowards(t.position, currentTargetObjectPosition, Time.deltaTime * CarrySpeed);
            if (refDragAndDropEulerAngle != null) t.rotation = refDragAndDropEulerAngle.transform.rotation;
        }
    }

    void DeviceStep(ingameGlobalManager gm)
    {
        if (GamepadMode(gm) && b_ValidationButtonPressed && ValidationDown(gm, validationButtonJoystick))
        {
            // The second press drops wherever the reticule is; the pick test does not run in this frame.
            b_ValidationButtonPressed = false;
            StartRoutine(WaitBeforeDeselect(true));
            return;
        }
        if (ReticuleJoystick != null && GamepadMode(gm)) CheckObjectWithTag_Joystick(false);
        else if (gm.b_Joystick) CheckObjectWithTag_Mobile(false, false);
        else if (gm.b_DesktopInputs) CheckObjectWithTag_Keyboard(false, false);
        else CheckObjectWithTag_Mobile(false, false);
        updateReticuleColor();
    }

    // ---- device tests ----

    /// <summary>The gamepad test: the reticule aims, the validation button takes a piece.</summary>
    public void CheckObjectWithTag_Joystick(bool b_PuzzleRefPosition)
    {
        var gm = Gm;
        var cam = Camera.main;
        if (ReticuleJoystick == null || gm == null || cam == null)
        {
            ClearMarker();
            initSelectedPuzzlePositionSPriteColor();
            return;
        }
        var point = ReticulePoint(ReticuleJoystick);
        var ray = cam.ScreenPointToRay(point);
        bool hitSomething = Physics.Raycast(ray, out var hit, RayLength, myLayer) && hit.gameObject != null;
        // The reticule that leaves a piece for empty space (no hit at all) is no longer over a piece either:
        // otherwise the pointer image would keep the piece colour until it crossed something else.
        if (!b_ValidationButtonPressed && !hitSomething && puzzleObjectIsDetected) LeavePiece();
        if (!b_ValidationButtonPressed && hitSomething)
        {
            if (hit.gameObject.tag == PieceTag)
            {
                if (ValidationDown(gm, validationButtonJoystick))
                {
                    b_ValidationButtonPressed = true;
                    PlayTake();
                }
                puzzleObjectIsDetected = true;
                if (b_ValidationButtonPressed) TakeHold(hit.gameObject);
            }
            else if (puzzleObjectIsDetected) LeavePiece();
        }
        if (b_ValidationButtonPressed) currentTargetObjectPosition = CarryPoint(cam, point);
        MarkerUnder(ray, needsPiece: true);
        initSelectedPuzzlePositionSPriteColor();
    }

    /// <summary>The reticule left the piece it was over: the pointer colour goes back, a selected piece becomes the last one.</summary>
    void LeavePiece()
    {
        puzzleObjectIsDetected = false;
        if (currentSelectedGameObject != null)
        {
            lastSelectedGameObject = currentSelectedGameObject;
            currentSelectedGameObject = null;
        }
    }

    /// <summary>The mouse test: press takes, release drops (also a release missed while the game was paused).</summary>
    public void CheckObjectWithTag_Keyboard(bool b_PuzzleRefPosition, bool b_Wait)
    {
        var cam = Camera.main;
        if (ReticuleJoystick == null || cam == null)
        {
            ClearMarker();
            initSelectedPuzzlePositionSPriteColor();
            return;
        }
        var point = Input.mousePosition;
        var ray = cam.ScreenPointToRay(point);
        if (!b_ValidationButtonPressed && Physics.Raycast(ray, out var hit, RayLength, myLayer)
            && hit.gameObject != null && hit.gameObject.tag == PieceTag)
        {
            if (Input.GetMouseButtonDown(0))
            {
                b_ValidationButtonPressed = true;
                PlayTake();
            }
            puzzleObjectIsDetected = true;
            var body = hit.gameObject.GetComponent<PhysicsBody>();
            if (b_ValidationButtonPressed && hit.gameObject != currentSelectedGameObject && body != null && !body.isKinematic)
            {
                currentTargetObjectPosition = hit.gameObject.transform.position + new Vector3(0f, 0.1f, 0f);
                TakeHold(hit.gameObject);
            }
        }
        if (b_ValidationButtonPressed) currentTargetObjectPosition = CarryPoint(cam, point);
        // A release that this test did not see (the button let go while the game was paused or the window
        // had lost focus) drops the piece too, instead of leaving it stuck to the pointer.
        if (b_ValidationButtonPressed && (Input.GetMouseButtonUp(0) || !Input.GetMouseButton(0)))
        {
            b_ValidationButtonPressed = false;
            StartRoutine(WaitBeforeDeselect(true));
        }
        MarkerUnder(ray, needsPiece: false);
        initSelectedPuzzlePositionSPriteColor();
    }

    /// <summary>The touch test: the finger that took a piece carries it; lifting it (or every finger) drops.</summary>
    public void CheckObjectWithTag_Mobile(bool b_PuzzleRefPosition, bool b_Wait)
    {
        var cam = Camera.main;
        if (ReticuleJoystick == null || cam == null)
        {
            ClearMarker();
            initSelectedPuzzlePositionSPriteColor();
            return;
        }
        int n = Input.touchCount;
        if (n == 0 && b_ValidationButtonPressed)
        {
            fingerNum = 0;
            b_ValidationButtonPressed = false;
            StartRoutine(WaitBeforeDeselect(true));
        }
        if (n == 0)
        {
            ClearMarker();
            initSelectedPuzzlePositionSPriteColor();
            return;
        }
        bool markerFound = false;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            var ray = cam.ScreenPointToRay(touch.position);
            if (touch.phase == TouchPhase.Began && !b_ValidationButtonPressed
                && Physics.Raycast(ray, out var hit, RayLength, myLayer) && hit.gameObject != null && hit.gameObject.tag == PieceTag)
            {
                b_ValidationButtonPressed = true;
                fingerNum = i;
                PlayTake();
                puzzleObjectIsDetected = true;
                TakeHold(hit.gameObject);
            }
            if (i != fingerNum) continue;
            if (b_ValidationButtonPressed) currentTargetObjectPosition = CarryPoint(cam, touch.position);
            if (touch.phase == TouchPhase.Moved && b_ValidationButtonPressed && currentSelectedGameObject != null
                && Physics.Raycast(ray, out var under, RayLength, myLayer))
                currentSelectedGameObject.transform.position = under.point;
            if (touch.phase == TouchPhase.Ended || touch.phase == TouchPhase.Canceled)
            {
                fingerNum = 0;
                b_ValidationButtonPressed = false;
                StartRoutine(WaitBeforeDeselect(true));
            }
            if (!Physics.Raycast(ray, out var markerHit, RayLength, myLayer2) || markerHit.gameObject == null) continue;
            var marker = markerHit.gameObject;
            if (marker.tag != MarkerTag) markerFound = false;
            else if (marker.GetComponent<SpriteRenderer>() is { } sprite)
            {
                if (sprite.color.a == 0f && currentSelectedGameObject != null) Highlight(marker, sprite);
                markerFound = true;
            }
        }
        if (!markerFound) ClearMarker();
        initSelectedPuzzlePositionSPriteColor();
    }

    /// <summary>The marker test of the mouse and gamepad: the marker under the ray becomes current (and shows
    /// when its sprite is clear, with a piece held unless <paramref name="needsPiece"/> is false).</summary>
    void MarkerUnder(Ray ray, bool needsPiece)
    {
        if (Physics.Raycast(ray, out var hit, RayLength, myLayer2) && hit.gameObject != null && hit.gameObject.tag == MarkerTag
            && hit.gameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            if (sprite.color.a == 0f && (!needsPiece || currentSelectedGameObject != null)) Highlight(hit.gameObject, sprite);
            else currentSelectedPuzzlePosition = hit.gameObject;
        }
        else ClearMarker();
    }

    void Highlight(SceneObject marker, SpriteRenderer sprite)
    {
        sprite.color = sprite.color.WithAlpha(0.5f);
        currentSelectedPuzzlePosition = marker;
    }

    void ClearMarker()
    {
        lastSelectedPuzzlePosition = currentSelectedPuzzlePosition;
        currentSelectedPuzzlePosition = null;
    }

    /// <summary>Takes hold of a hit piece: selected, and its mesh collider solid and its body kinematic while carried.</summary>
    void TakeHold(SceneObject piece)
    {
        var body = piece.GetComponent<PhysicsBody>();
        if (body == null || body.isKinematic) return;
        if (currentSelectedGameObject != piece) currentSelectedGameObject = piece;
        var mesh = piece.GetComponent<MeshCollider>();
        if (mesh == null) return;
        mesh.isTrigger = false;
        mesh.convex = false;
        body.isKinematic = true;
    }

    void PlayTake()
    {
        if (a_TakeObject != null) a_TakeObject.Play();
    }

    /// <summary>The reticule's screen point: its rect's pivot once laid out, else its transform's x and y.</summary>
    static Vector2 ReticulePoint(Transform reticule)
    {
        var rect = reticule.GetComponent<UIRect>();
        if (rect != null && rect.screenRect.width > 0f) return rect.position;
        var p = reticule.position;
        return new Vector2(p.X, p.Y);
    }

    Vector3 CarryPoint(Camera cam, Vector2 screen) => cam.ScreenToWorldPoint(new Vector3(screen, distanceFromTheCamera));

    // ---- colours and highlights ----

    /// <summary>The pointer image shows SelectedColor over a piece, DefaultColor otherwise.</summary>
    public void updateReticuleColor()
    {
        if (ImageObjDetected == null) return;
        if (puzzleObjectIsDetected) ImageObjDetected.color = SelectedColor;
        else if (ImageObjDetected.color != DefaultColor) ImageObjDetected.color = DefaultColor;
    }

    public void defaultColor()
    {
        if (ImageObjDetected != null) ImageObjDetected.color = DefaultColor;
    }

    /// <summary>Keeps at most the current marker highlighted.</summary>
    public void initSelectedPuzzlePositionSPriteColor()
    {
        if (currentSelectedPuzzlePosition == null && lastSelectedPuzzlePosition != null
            && lastSelectedPuzzlePosition.GetComponent<SpriteRenderer>() is { } last)
            last.color = last.color.WithAlpha(0f);
        if (currentSelectedPuzzlePosition == null) return;
        var current = currentSelectedPuzzlePosition.GetComponent<SpriteRenderer>();
        foreach (var s in listOfSelectedPuzzlePosition)
            if (s != null && s != current) s.color = s.color.WithAlpha(0f);
    }

    /// <summary>Clears every marker highlight (the board is solved, or the focus ends).</summary>
    public void initAllSpriteWhenPuzzleIsSolved()
    {
        foreach (var s in listOfSelectedPuzzlePosition)
            if (s != null) s.color = s.color.WithAlpha(0f);
    }

    public SceneObject returnCurrentSelectedObject() => currentSelectedGameObject;

    public void saveTheLastSelectedPuzzlePosition(bool b_PuzzleRefPosition)
    {
        if (b_PuzzleRefPosition) return;
        ClearMarker();
    }

    public Vector3 returnNewPosition(Vector3 pos) => new(pos.X, 0.1f, pos.Z);

    // ---- drop ----

    /// <summary>Drops the carried piece: onto the current marker's first child (then, after three physics steps,
    /// kept there unless it overlaps another piece), or home at once when no marker is current.</summary>
    public IEnumerator WaitBeforeDeselect(bool b_PlaySound)
    {
        var marker = currentSelectedPuzzlePosition;
        if (currentSelectedGameObject != null && marker != null && FirstChild(marker) is { } spot)
            currentSelectedGameObject.transform.position = spot.position;
        if (marker == null)
        {
            DeselectObject(b_PlaySound, null);
            yield break;
        }
        yield return new WaitForPhysicsStep(DropSteps);
        DeselectObject(b_PlaySound, marker);
    }

    /// <summary>Finishes a drop: on <paramref name="refAxis"/>'s first child, or home when there is no marker or
    /// the piece's overlap detector reports another piece; the piece's rest settings come back.</summary>
    public void DeselectObject(bool b_PlaySound, SceneObject refAxis)
    {
        b_ValidationButtonPressed = false;
        var piece = currentSelectedGameObject;
        if (piece != null)
        {
            var overlap = piece.GetComponent<GearCheckCollision>();
            var t = piece.transform;
            if (refAxis == null || (overlap != null && overlap.b_CollisionWithOtherGear))
            {
                if (overlap != null) overlap.b_CollisionWithOtherGear = false;
                if (t.parent != null) t.SetPositionAndRotation(t.parent.position, t.parent.rotation);
            }
            else if (FirstChild(refAxis) is { } spot) t.position = spot.position;
            var mesh = piece.GetComponent<MeshCollider>();
            if (mesh != null)
            {
                mesh.convex = true;
                mesh.isTrigger = true;
                var body = piece.GetComponent<PhysicsBody>();
                if (body != null) body.isKinematic = false;
            }
        }
        currentSelectedGameObject = null;
        if (a_TakeObject != null && b_PlaySound) a_TakeObject.Play();
    }

    static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    static Transform FirstChild(SceneObject o) => o != null && o.transform.childCount > 0 ? o.transform.GetChild(0) : null;
}
