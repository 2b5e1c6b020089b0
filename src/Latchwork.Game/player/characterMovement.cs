// characterMovement: the player's first-person body. Every frame it reads the devices (keyboard ramps,
// gamepad and mouse axes, touch sticks, buttons and swipes), turns the view and toggles crouching; every
// physics step it tests the ground (a sphere and a floor ray), picks the collider's surface material, applies
// its own gravity (scaled by the slope, strong in the air, off while standing or strafing) and eases the
// crouch scale. The walking step itself (charaGeneralMovementController) is driven by Character: a drive
// force along the ground tangents at addForceObj, a brake against the velocity on the floor, and a speed cap.
// The body is never placed by hand, only pushed.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public partial class characterMovement : Behaviour
{
    public PhysicsBody rbBodyCharacter;
    public Transform tangentStartPosition;
    public Transform objCamera;
    public Transform refHead;
    public SceneObject addForceObj;
    public scPreventClimbing preventClimbing;

    public string s_mouseAxisX = "Mouse X";
    public string s_mouseAxisY = "Mouse Y";
    public int forwardKeyboard = 0;
    public int backwardKeyboard = 1;
    public int leftKeyboard = 2;
    public int rightKeyboard = 3;
    public int VerticalAxisBody = 0;
    public int HorizontalAxisBody = 1;
    public int JoystickVerticalAxisCam = 2;
    public int JoystickHorizontalAxisCam = 3;
    public int mouseInvertYAxisCam = 0;
    public int joystickInvertYAxisCam = 0;
    public int mouseInGameSensibilty = 0;
    public int gamepadLookInGameSensibilty = 0;
    public int KeyboardCrouch = 2;
    public int JoystickCrouch = 2;

    public float currentDesktop_X_Axis;
    public float currentDesktop_Y_Axis;
    public float speedKeybordMovement = 2f;
    public float minimum = -60f;
    public float maximum = 60f;
    public float characterSpeed = 2f;
    public float sensibilityMouse = 2f;
    public AnimationCurve animationCurveJoystick = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public float minimumAxisMovement = 0.2f;
    public float mouseY;
    public float tmpXAxis;
    public float tmpYAxis;

    public VirtualController mobileToystickController;
    public float sensibilityMobile = 2f;
    public AnimationCurve animationCurveMobile = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public bool b_MoveForward;
    public bool b_MoveBackward;
    public bool b_MoveLeft;
    public bool b_MoveRight;
    public bool b_MobileCamRotation_Stick = true;
    public float mobileSpeedRotation = 1f;
    public Vector2[] arrStartPos = new Vector2[10];
    public bool b_MobileMovement_Stick = true;
    public VirtualController mobileLeftJoystickToMove;
    public float smoothStart;
    public AnimationCurve animationCurveMobileSmoothMove = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    public float mouseYLastValue;
    public bool b_Once = true;
    public LayerMask myLayerMask = LayerMask.Everything;
    public float joyHorizontal;
    public float joyVertical;
    public float axisHorizontal;
    public float AxisVertical;
    public float XAxis;
    public float YAxis;
    public float mouseVertical;
    public float mouseHorizontal;
    public float mouseInputX;

    public float BrakeForce = 35f;
    public float Coeff = 0.15f;
    public float MaxSpeed = 1f;

    public bool allowCrouch;
    public bool b_Crouch;
    public float targetScaleCrouch = 0.5f;
    public float refScaleCrouch = 1f;
    public float crouchSpeed = 3f;
    public float heightCheck = 2.05f;
    public LayerMask layerCheckCrouch = LayerMask.Everything;

    public float currentSpeedMultiplier = 1f;
    public bool isRunning;
    public float gravityScale = 1f;
    /// <summary>Gravity acceleration along y, the same for every player.</summary>
    public static float globalGravity = -9.81f;
    public float MaxAngle = 70f;
    public float currentAngle;
    public Vector3 circlePos;
    public Vector3 rayPosition;
    public bool isOnFloor = true;
    public float hitDistance = 0.35f;
    public float hitDistanceMin = 0.45f;
    public float hitDistanceMax = 0.75f;
    public LayerMask myLayer = LayerMask.Everything;
    public SurfaceMaterial pMove;
    public SurfaceMaterial pStop;
    public SurfaceMaterial pIce;
    public CapsuleCollider charCol;
    public LayerMask myLayer02 = LayerMask.Everything;
    public float overlapSize = 0.5f;
    public bool b_Overlap;
    public bool b_TouchLayer12_17;
    public Vector3 joyInput;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    public override void Start()
    {
        refScaleCrouch = transform.localScale.Y;
        charCol = GetComponent<CapsuleCollider>();
    }

    // ---- device modes and list entries ----

    /// <summary>Keyboard and mouse: desktop inputs without a gamepad.</summary>
    static bool KeyboardMode(ingameGlobalManager gm) => gm.b_DesktopInputs && !gm.b_Joystick;
    static bool GamepadMode(ingameGlobalManager gm) => gm.b_DesktopInputs && gm.b_Joystick;

    // An index outside its list reads as nothing (no key, no axis, 1, false) instead of failing every frame.
    static T Entry<T>(List<T> list, int index, T absent) => list != null && (uint)index < (uint)list.Count ? list[index] : absent;
    static float AxisEntry(ingameGlobalManager gm, int index)
    {
        var name = Entry(gm.inputListOfStringGamepadAxis, index, null);
        return string.IsNullOrEmpty(name) ? 0f : Input.GetAxis(name);
    }
    static bool KeyHeld(ingameGlobalManager gm, int index) => Input.GetKey(Entry(gm.inputListOfStringKeyboardButton, index, KeyCode.None));

    static bool DataLoaded(ingameGlobalManager gm) => gm.saveAndLoadManager == null || gm.saveAndLoadManager.b_IngameDataHasBeenLoaded;

    static bool MovementAllowed(ingameGlobalManager gm) =>
        gm.b_InputIsActivated && DataLoaded(gm) && gm.b_AllowCharacterMovment && !gm.b_Ingame_Pause;

    // ---- per frame: devices, look, crouch ----

    public override void Update()
    {
        var gm = GM;
        if (gm == null) return;
        joyVertical = AxisEntry(gm, JoystickVerticalAxisCam);
        joyHorizontal = AxisEntry(gm, JoystickHorizontalAxisCam);
        joyInput = new Vector3(joyVertical, joyHorizontal, 0f);
        if (joyInput.LengthSquared() > 1f) joyInput = Vector3.Normalize(joyInput);

        mouseHorizontal = Input.GetAxis(s_mouseAxisX);
        mouseVertical = Input.GetAxis(s_mouseAxisY);
        axisHorizontal = AxisEntry(gm, HorizontalAxisBody);
        AxisVertical = AxisEntry(gm, VerticalAxisBody);
        XAxis = returnDesktopXAxis();
        YAxis = returnDesktopYAxis();
        mouseInputX = Input.GetAxis("Mouse X");

        if (b_MoveForward || b_MoveBackward || b_MoveLeft || b_MoveRight)
            smoothStart = MoveTowards(smoothStart, 1f, 2f * Time.deltaTime);

        if (!MovementAllowed(gm)) return;

        if (gm.b_DesktopInputs)
        {
            bodyRotation();
            cameraRotation();
        }
        else
        {
            bodyRotationMobile();
            CamRotationMobile();
        }

        if (allowCrouch)
        {
            var crouchKey = GamepadMode(gm) ? Entry(gm.inputListOfStringGamepadButton, JoystickCrouch, KeyCode.None)
                : KeyboardMode(gm) ? Entry(gm.inputListOfStringKeyboardButton, KeyboardCrouch, KeyCode.None) : KeyCode.None;
            // Hold (an option): down while the key is held, up again once it is let go and there is head room.
            if (crouchKey != KeyCode.None && crouchOption.hold)
            {
                if (Input.GetKey(crouchKey)) b_Crouch = true;
                else if (b_Crouch && Tulm_CheckIfPlayerCanStopCrouching()) b_Crouch = false;
            }
            else if (Input.GetKeyDown(crouchKey))
            {
                if (!b_Crouch) b_Crouch = true;
                else if (Tulm_CheckIfPlayerCanStopCrouching()) b_Crouch = false;
            }
        }
    }

    /// <summary>The sideways keyboard axis: ramps towards the held key, the right key winning, and back to 0 twice as fast.</summary>
    public float returnDesktopXAxis()
    {
        var gm = GM;
        if (gm == null) return currentDesktop_X_Axis;
        currentDesktop_X_Axis = DesktopAxis(currentDesktop_X_Axis, KeyHeld(gm, leftKeyboard), KeyHeld(gm, rightKeyboard));
        return currentDesktop_X_Axis;
    }

    /// <summary>The forward keyboard axis, as returnDesktopXAxis with the backward and forward keys.</summary>
    public float returnDesktopYAxis()
    {
        var gm = GM;
        if (gm == null) return currentDesktop_Y_Axis;
        currentDesktop_Y_Axis = DesktopAxis(currentDesktop_Y_Axis, KeyHeld(gm, backwardKeyboard), KeyHeld(gm, forwardKeyboard));
        return currentDesktop_Y_Axis;
    }

    float DesktopAxis(float value, bool negative, bool positive)
    {
        float s = speedKeybordMovement * Time.deltaTime;
        if (negative) value = MoveTowards(MathF.Min(value, 0f), -1f, s);
        if (positive) value = MoveTowards(MathF.Max(value, 0f), 1f, s);
        if (!negative && !positive) value = MoveTowards(value, 0f, 2f * s);
        return value;
    }

    /// <summary>Yaw by the mouse while mouse look is live; gamepad look otherwise.</summary>
    public void bodyRotation()
    {
        var gm = GM;
        if (gm == null || objCamera == null) return;
        if (gm.mouseWaitUnitlFirstMouseMove)
        {
            if (gm.b_Joystick || mouseHorizontal == 0f) tmpXAxis = 0f;
            else tmpXAxis = mouseInputX * 1.1f * (sensibilityMouse * Entry(gm.inputListOfFloatKeyboardButton, mouseInGameSensibilty, 1f));
            objCamera.Rotate(new Vector3(0f, tmpXAxis, 0f), Space.Self);
        }
        else if (gm.b_Joystick)
        {
            float invert = Entry(gm.inputListOfBoolGamepadButton, joystickInvertYAxisCam, false) ? -1f : 1f;
            float curve = animationCurveJoystick != null ? animationCurveJoystick.Evaluate(joyInput.Length()) : 1f;
            var v = joyInput * invert * curve * Entry(gm.inputListOfFloatGamepadButton, gamepadLookInGameSensibilty, 1f) * 100f * Time.deltaTime;
            var e = objCamera.localEulerAngles + new Vector3(v.X, v.Y, 0f);
            e.X = ClampAngle(e.X, minimum, maximum);
            e.Z = 0f;
            objCamera.localEulerAngles = e;
        }
    }

    /// <summary>Pitch by the mouse, and the re-arm of mouse look after the cursor was locked.</summary>
    public void cameraRotation()
    {
        var gm = GM;
        if (gm == null || objCamera == null) return;
        if (gm.mouseWaitUnitlFirstMouseMove)
        {
            if (!gm.b_Joystick && mouseVertical != 0f)
            {
                float a = Math.Clamp(mouseVertical, -3f, 3f) * 1.5f;
                tmpYAxis = a;
                float m = Entry(gm.inputListOfBoolKeyboardButton, mouseInvertYAxisCam, false) ? -1f : 1f;
                mouseY -= a * sensibilityMouse * m * Entry(gm.inputListOfFloatKeyboardButton, mouseInGameSensibilty, 1f);
            }
            mouseY = Math.Clamp(mouseY, minimum, maximum);
            objCamera.localEulerAngles = new Vector3(mouseY, objCamera.localEulerAngles.Y, 0f);
        }
        else if (!gm.b_Joystick && mouseVertical != mouseYLastValue && b_Once)
        {
            StartRoutine(RearmMouseLook());
        }
        mouseYLastValue = mouseVertical;
    }

    /// <summary>Mouse look comes back one frame after the mouse first moves.</summary>
    IEnumerator RearmMouseLook()
    {
        b_Once = false;
        yield return WaitForEndOfFrame.Instance;
        var gm = GM;
        if (gm != null) gm.mouseWaitUnitlFirstMouseMove = true;
        b_Once = true;
    }

    /// <summary>Touch: the look stick turns the body (degrees per frame).</summary>
    public void bodyRotationMobile()
    {
        if (mobileToystickController == null || rbBodyCharacter == null) return;
        float x = mobileToystickController.inputVector.X;
        tmpXAxis = x * Curve(animationCurveMobile, MathF.Abs(x)) * sensibilityMobile;
        if (tmpXAxis == 0f) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, tmpXAxis * MathF.PI / 180f);
        rbBodyCharacter.MoveRotation(rbBodyCharacter.rotation * turn);
    }

    /// <summary>Touch: pitch by the look stick, or yaw and pitch by swipes that start away from UI buttons.</summary>
    public void CamRotationMobile()
    {
        if (objCamera == null) return;
        if (b_MobileCamRotation_Stick)
        {
            if (mobileToystickController == null) return;
            float z = mobileToystickController.inputVector.Z;
            mouseY -= z * Curve(animationCurveMobile, MathF.Abs(z)) * sensibilityMobile;
            mouseY = Math.Clamp(mouseY, minimum, maximum);
            var e = objCamera.localEulerAngles;
            objCamera.localEulerAngles = new Vector3(mouseY, e.Y, e.Z);
            return;
        }
        var gm = GM;
        int count = Input.touchCount;
        for (int k = 0; k < count && k < arrStartPos.Length; k++)
        {
            var t = Input.GetTouch(k);
            var d = t.deltaPosition;
            if (t.phase == TouchPhase.Began) arrStartPos[k] = t.position;
            if (t.phase != TouchPhase.Moved || Vector2.Distance(t.position, arrStartPos[k]) <= 50f) continue;
            if (gm != null && gm.mobileInputFinger != null && gm.mobileInputFinger.checkIfFingerTouchAUIButton(t.position)) continue;
            objCamera.Rotate(new Vector3(0f, d.X * mobileSpeedRotation * Time.deltaTime, 0f), Space.World);
            mouseY -= d.Y * mobileSpeedRotation * Time.deltaTime;
            mouseY = Math.Clamp(mouseY, minimum, maximum);
            var e = objCamera.localEulerAngles;
            objCamera.localEulerAngles = new Vector3(mouseY, e.Y, e.Z);
        }
    }

    /// <summary>True when nothing within heightCheck above the feet stops the player standing up.</summary>
    public bool Tulm_CheckIfPlayerCanStopCrouching() =>
        !Physics.Raycast(transform.position + Vector3.UnitY * 0.1f, Vector3.UnitY, heightCheck, layerCheckCrouch);

    /// <summary>Touch crouch button: toggles crouching without the head-room test.</summary>
    public void Tulm_Crouch()
    {
        if (allowCrouch) b_Crouch = !b_Crouch;
    }

    // ---- touch move buttons and sticks ----

    public void StopMoving()
    {
        smoothStart = 0f;
        b_MoveForward = b_MoveBackward = b_MoveLeft = b_MoveRight = false;
    }

    public void MoveForward() => Press(forward: true);
    public void MoveBackward() => Press(backward: true);
    public void MoveLeft() => Press(left: true);
    public void MoveRight() => Press(right: true);

    void Press(bool forward = false, bool backward = false, bool left = false, bool right = false)
    {
        b_MoveForward = forward;
        b_MoveBackward = backward;
        b_MoveLeft = left;
        b_MoveRight = right;
    }

    public void pointerDrag() => mobileToystickController?.Drag();
    public void pointerUp() => mobileToystickController?.Release();
    public void pointerDrag_MoveWithLeftStick() => mobileLeftJoystickToMove?.Drag();
    public void pointerUp_MoveWithLeftStick() => mobileLeftJoystickToMove?.Release();

    // ---- physics step: ground, surface, gravity, crouch scale ----

    public override void FixedUpdate()
    {
        Tulm_OverlapSphere();
        Tulm_isOnFloor();
        Tulm_ApplyGravity();
        if (allowCrouch) CrouchScale();
    }

    public void Tulm_OverlapSphere()
    {
        b_Overlap = Physics.CheckSphere(transform.position + Vector3.UnitY * 0.334f, overlapSize, myLayer02);
        if (!b_Overlap) isOnFloor = false;
    }

    public void Tulm_isOnFloor()
    {
        hitDistance = (180f - currentAngle) * 0.6f / 80f + (isOnFloor ? hitDistanceMax : hitDistanceMin);
        var origin = transform.position + Vector3.UnitY * 0.1f;
        if (Physics.Raycast(origin, -Vector3.UnitY, hitDistance, myLayer))
        {
            if (b_Overlap) isOnFloor = true;
            rayPosition = origin;
        }
        else
        {
            if (b_Overlap) isOnFloor = false;
            rayPosition = transform.position;
        }
    }

    public void Tulm_ApplyGravity()
    {
        var gm = GM;
        float dt = Time.fixedDeltaTime;
        bool settled = false;
        if (Physics.Raycast(transform.position + Vector3.UnitY * 0.1f, -Vector3.UnitY, out var hit, 100f))
        {
            if (isOnFloor)
            {
                float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(hit.normal), -Vector3.UnitY), -1f, 1f);
                currentAngle = MathF.Acos(cos) * 180f / MathF.PI;
                gravityScale = 1f - (180f - currentAngle) / 80f;
                circlePos = hit.point;
                settled = FeetOnGround(hit.distance - 0.1f, -cos);
            }
            else gravityScale = 1f;
        }

        var input = WalkingInput(gm);
        if (b_TouchLayer12_17)
        {
            SetSurface(pIce, BodyConstraints.FreezeRotation);
            gravityScale = 0f;
        }
        else if (currentAngle < 180f - MaxAngle || !isOnFloor)
        {
            SetSurface(pIce, BodyConstraints.FreezeRotation);
            gravityScale = gravityScale < 20f ? 20f : MoveTowards(gravityScale, 30f, 5f * dt);
        }
        else
        {
            SetSurface(input.any || !input.known ? pMove : pStop, BodyConstraints.FreezeRotation);
            // Standing and strafing take no gravity, once the feet are down: a player that counts as on the
            // floor while still a few centimetres above it (landing, or placed by a loaded game) keeps the
            // slope's gravity until it touches, instead of hovering there.
            if (input.known && (!input.any || !input.forward) && settled) gravityScale = 0f;
        }

        if (rbBodyCharacter != null && rbBodyCharacter.velocity.LengthSquared() * 10000f < 2f && isOnFloor && settled && !b_TouchLayer12_17 && !input.any)
        {
            rbBodyCharacter.constraints = BodyConstraints.FreezeAll;
            gravityScale = 0f;
        }

        rbBodyCharacter?.AddForce(Vector3.UnitY * globalGravity * gravityScale, ForceMode.Acceleration);
    }

    /// <summary>Whether the capsule rests on the ground: the gap under the feet, measured straight down, is no more
    /// than its round bottom leaves on a slope of that cosine, plus a small skin.</summary>
    bool FeetOnGround(float gap, float cosSlope)
    {
        float radius = charCol != null ? charCol.radius * MathF.Max(MathF.Abs(transform.lossyScale.X), MathF.Abs(transform.lossyScale.Z)) : 0f;
        float allowed = cosSlope > 0.05f ? radius * (1f / cosSlope - 1f) : radius;
        return gap <= allowed + 0.03f;
    }

    /// <summary>The walking input of the active device mode. `known` is false in touch mode with the stick chosen
    /// but no move stick: then neither the standing nor the sideways case applies.</summary>
    (bool any, bool forward, bool known) WalkingInput(ingameGlobalManager gm)
    {
        if (gm == null) return (false, false, true);
        // The gamepad flag is tested first: with it set the gamepad axes count whatever the desktop flag says.
        if (gm.b_Joystick) return (axisHorizontal != 0f || AxisVertical != 0f, AxisVertical != 0f, true);
        if (gm.b_DesktopInputs) return (XAxis != 0f || YAxis != 0f, YAxis != 0f, true);
        if (b_MobileMovement_Stick)
        {
            if (mobileLeftJoystickToMove == null) return (false, false, false);
            var v = mobileLeftJoystickToMove.inputVector;
            return (v.X != 0f || v.Z != 0f, v.Z != 0f, true);
        }
        bool fwd = b_MoveForward || b_MoveBackward;
        return (fwd || b_MoveLeft || b_MoveRight, fwd, true);
    }

    void SetSurface(SurfaceMaterial material, BodyConstraints constraints)
    {
        if (charCol != null && material != null) charCol.material = material;
        if (rbBodyCharacter != null) rbBodyCharacter.constraints = constraints;
    }

    void CrouchScale()
    {
        float target = b_Crouch ? targetScaleCrouch : refScaleCrouch;
        var s = transform.localScale;
        if (s.Y == target) return;
        transform.localScale = new Vector3(s.X, MoveTowards(s.Y, target, crouchSpeed * Time.fixedDeltaTime), s.Z);
    }

    // ---- walking step (called by Character) ----

    /// <summary>One walking step: nothing while the global body movement is held.</summary>
    public void charaGeneralMovementController()
    {
        var gm = GM;
        if (gm == null || !gm.b_bodyMovement) return;
        if (!b_MobileMovement_Stick || gm.b_DesktopInputs) bodyMovement();
        else Tulm_Mobile_bodyMovement_LeftStick();
    }

    /// <summary>Holds the body still while character movement is not allowed.</summary>
    public void charaStopMoving()
    {
        var gm = GM;
        if (gm == null || rbBodyCharacter == null) return;
        if (!gm.b_AllowCharacterMovment && rbBodyCharacter.velocity != Vector3.Zero) rbBodyCharacter.velocity = Vector3.Zero;
    }

    public void bodyMovement()
    {
        var gm = GM;
        if (gm == null) return;
        FollowCameraYaw();
        var d = Vector3.Zero;
        if (gm.b_Joystick)
        {
            if (axisHorizontal > minimumAxisMovement || axisHorizontal < -minimumAxisMovement) d += FindTangentX() * axisHorizontal;
            if (AxisVertical > minimumAxisMovement || AxisVertical < -minimumAxisMovement) d += FindTangentZ() * -AxisVertical;
        }
        else if (gm.b_DesktopInputs)
        {
            if (XAxis != 0f) d += FindTangentX() * XAxis;
            if (YAxis != 0f) d += FindTangentZ() * YAxis;
        }
        float s = Curve(animationCurveMobileSmoothMove, smoothStart);
        if (b_MoveRight) d += FindTangentX() * s;
        else if (b_MoveLeft) d -= FindTangentX() * s;
        if (b_MoveForward) d += FindTangentZ() * s;
        else if (b_MoveBackward) d -= FindTangentZ() * s;
        Drive(d, onFloorRules: true);
    }

    public void Tulm_Mobile_bodyMovement_LeftStick()
    {
        var stick = mobileLeftJoystickToMove;
        if (stick == null) return;
        if (stick.inputVector.Length() > 1f) stick.inputVector = Vector3.Normalize(stick.inputVector);
        FollowCameraYaw();
        var d = Vector3.Zero;
        float x = stick.inputVector.X, z = stick.inputVector.Z;
        if (x > minimumAxisMovement || x < -minimumAxisMovement) d += FindTangentX() * x;
        if (z > minimumAxisMovement || z < -minimumAxisMovement) d += FindTangentZ() * z;
        float s = Curve(animationCurveMobileSmoothMove, smoothStart);
        if (b_MoveForward) d += FindTangentZ() * s;
        else if (b_MoveBackward) d -= FindTangentZ() * s;
        Drive(d, onFloorRules: false);
    }

    void FollowCameraYaw()
    {
        if (addForceObj == null || objCamera == null) return;
        var e = addForceObj.transform.localEulerAngles;
        addForceObj.transform.localEulerAngles = new Vector3(e.X, objCamera.localEulerAngles.Y, e.Z);
    }

    /// <summary>Drive force, brake and speed cap. With the floor rules the drive needs a walkable slope and the
    /// brake acts only on the floor; without them (the move stick) both always act.</summary>
    void Drive(Vector3 d, bool onFloorRules)
    {
        var rb = rbBodyCharacter;
        if (rb == null) return;
        if (preventClimbing != null && preventClimbing.b_preventClimbing) d.Y = 0f;
        var force = d * characterSpeed * currentSpeedMultiplier;
        var at = addForceObj != null ? addForceObj.transform.position : transform.position;
        bool drive = !onFloorRules || !isOnFloor || currentAngle >= 180f - MaxAngle;
        if (drive && force != Vector3.Zero) rb.AddForceAtPosition(force, at);
        if (!onFloorRules || isOnFloor)
        {
            // The brake: the velocity negated, times BrakeForce × Coeff, as a continuous force.
            var v = rb.velocity;
            if (v != Vector3.Zero) rb.AddForce(-v * BrakeForce * Coeff);
        }
        var velocity = rb.velocity;
        if (velocity.Length() > MaxSpeed) rb.velocity = Vector3.Normalize(velocity) * MaxSpeed;
    }

    /// <summary>The sideways walking direction along the ground under tangentStartPosition (zero without ground).</summary>
    public Vector3 FindTangentX()
    {
        if (!GroundNormal(out var n)) return Vector3.Zero;
        var r = Vector3.Cross(RightAxis(), n);
        var t = Vector3.Cross(n, r);
        return t == Vector3.Zero ? Vector3.Cross(n, Vector3.UnitY) : t;
    }

    /// <summary>The forward walking direction along the ground under tangentStartPosition (zero without ground).</summary>
    public Vector3 FindTangentZ()
    {
        if (!GroundNormal(out var n)) return Vector3.Zero;
        var t = Vector3.Cross(n, -RightAxis());
        return t == Vector3.Zero ? Vector3.Cross(n, Vector3.UnitY) : t;
    }

    Vector3 RightAxis() => addForceObj != null ? addForceObj.transform.right : transform.right;

    bool GroundNormal(out Vector3 normal)
    {
        normal = default;
        var from = tangentStartPosition != null ? tangentStartPosition.position : transform.position;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 10f, myLayerMask)) return false;
        normal = hit.normal;
        return true;
    }

    // ---- contacts with the no-gravity layers ----

    static bool NoGravityLayer(Collision c) => c.gameObject != null && c.gameObject.layer is 12 or 17;

    public override void OnCollisionEnter(Collision collision) { if (NoGravityLayer(collision)) b_TouchLayer12_17 = true; }
    public override void OnCollisionStay(Collision collision) { if (NoGravityLayer(collision)) b_TouchLayer12_17 = true; }
    public override void OnCollisionExit(Collision collision) { if (NoGravityLayer(collision)) b_TouchLayer12_17 = false; }

    // ---- helpers ----

    /// <summary>Clamps a pitch read as 0..360 degrees into from..to (from negative).</summary>
    public float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        if (angle > 180f) return MathF.Max(angle, from + 360f);
        return MathF.Min(angle, to);
    }

    static float Curve(AnimationCurve curve, float t) => curve != null ? curve.Evaluate(t) : t;

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
