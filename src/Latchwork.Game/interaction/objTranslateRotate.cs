// objTranslateRotate: a door, lid or flap on a motor-driven hinge (movement type 0) or a drawer pulled
// along one axis towards a marker by a spring-like force (movement type 1), opened and closed by a click on
// its object icon. It can be locked (bool method checks, objects that must be active, inventory items it
// uses up), plays lock, unlock, open and close sounds, shows feedback notices and voice lines, can open in
// focus mode (the camera glides to this object's own focus target), hands a puzzle inside over to its
// access conditions, and saves its open and unlocked state ("T"/"F" joined by "_"). The movement routines
// stop while the game is paused. Needs: the global manager and its focus camera, the information notices
// ("UI_Infos"), the voice-over manager, the player information canvas; the access conditions of a puzzle inside.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>
/// Swings a door or slides a drawer between two poses by physics and holds the body kinematic once
/// it has arrived. A click enters at MoveObject, which tests the lock, stops any running movement
/// and starts I_Rotate or I_Translate. I_Rotate leaves the turning to the hinge motor and watches
/// the angle; I_Translate raises b_mo, on which FixedUpdate applies the pulling force, and watches
/// the position. Both end by raising b_release, so that LateUpdate can let groupFollow catch up.
/// Start has to run before a click or a restored state, because it finds the body and derives the
/// hinge limits from the authored pose.
/// </summary>
public class objTranslateRotate : Behaviour
{
    public SceneObject objIcon;
    public int movementType = 0;
    /// <summary>
    /// Read by InitPosition for hinged objects: 0 turns the pivot about X, 2 about Z, any other
    /// value about Y.
    /// </summary>
    public int movementAxis = 1;
    /// <summary>
    /// Selects the sliding axis in axisPosition and nothing else; the body's position is not frozen
    /// from it. A drawer needs one entry set to false.
    /// </summary>
    public List<bool> constraintsAxisPosition = new() { true, true, true };
    public List<bool> constraintsAxisRotation = new() { true, false, true };
    public AudioClip a_Open;
    public AudioClip a_Close;
    public float a_OpenVolume = 1f;
    public float a_CloseVolume = 1f;
    public AudioSource _audio;
    public Transform objPivot;
    public float startPosition = 0f;
    public float endPosition = 0f;
    public bool b_objStateOpen = false;
    public int _force = 100;
    /// <summary>
    /// Its sign carries meaning: doorInitialization may turn it round for the door's side and
    /// direction, and I_Rotate then picks the opening or closing sense from it.
    /// </summary>
    public int _targetVelocity = 150;
    public HingeJoint hinge;
    public JointMotor motor;
    public JointLimits limits;
    public float translationSpeed = 10f;
    public float toVel = 2.5f;
    public float maxVel = 80f;
    public float maxForce = 130f;
    public float gain = 70f;
    /// <summary>
    /// Plays two parts. Until the first slide or restore it is the sliding body's own transform,
    /// from which Start takes rb; afterwards it is the marker last aimed at, and I_Translate reads
    /// the next direction from it.
    /// </summary>
    public Transform targetPos;
    public Transform targetEndPosition;
    public Transform targetStartPosition;
    public PhysicsBody rb;
    /// <summary>
    /// Trails the moving body with smoothing in LateUpdate and is placed directly by InitPosition,
    /// so it is not expected to match the body during a movement.
    /// </summary>
    public SceneObject groupFollow;
    public int _rbMass = 40;
    public bool b_FocusMode_Mobile = true;
    public bool b_FocusMode_Desktop = true;
    public List<EditorMethodsList.MethodsList> methodsList = new();
    public CallMethods callMethods;
    public AudioClip a_Locked;
    public float a_LockedVolume = 1f;
    public AudioClip a_Unlocked;
    public float a_UnlockedVolume = 1f;
    public SceneObject GrpDoor;
    public SceneObject GrpFollow;
    public float pivotOffset = 0.05f;
    public List<idList> inventoryIDList = new() { new idList() };
    public List<idList> diaryIDList = new() { new idList() };
    public List<idList> feedbackIDList = new() { new idList() };
    public bool b_VoiceOverActivated;
    public bool b_feedbackActivated;
    public AudioClip feedbackSound;
    public float feedbackVolume = 1f;
    public List<SceneObject> activatedObjectList = new();
    public bool b_playVoiceOverOnlyOneTime;
    /// <summary>
    /// Becomes 1 on a locked click when b_playVoiceOverOnlyOneTime is set. Any value other than 0
    /// holds back the locked and the unlock voice line alike, and it is not part of the save data.
    /// </summary>
    public int howManyTimeVoiceOverWasPlayed = 0;
    public List<idList> feedbackIDListUnlock = new() { new idList() };
    public List<idList> diaryIDListUnlock = new() { new idList() };
    public bool b_feedbackActivatedUnlock;
    public bool b_VoiceOverActivatedUnlocked;
    /// <summary>
    /// Records that the unlock feedback has been given; it does not open anything by itself, since
    /// MoveObject tests the conditions again on each click.
    /// </summary>
    public bool b_unlocked = false;
    public VoiceOver_Manager voiceOverManager;
    public infoUI info;
    /// <summary>
    /// This object's own focus camera, which MoveObject tells where to glide. The movement routines
    /// watch GlobalCam instead to learn how far the camera has got.
    /// </summary>
    public focusCamEffect camManager;
    public bool allowDeactivateUIButtonWhenObjTranslateOrRotate = true;
    public audioVariousFunctions audioVarious;
    public conditionsToAccessThePuzzle puzzle;
    public bool b_FirstTimeStartClose = true;
    /// <summary>
    /// The pose the hinge was authored in, not the current one. Hinge angles count from that pose,
    /// so angle 0 means open when this is true and closed when it is false.
    /// </summary>
    public bool doorOpen = false;
    public bool doorPivotLeft = true;
    public bool openInward = true;
    public int doorAngle = 90;
    /// <summary>
    /// Must be exactly "Open" or "Close": with any other text I_Rotate starts no motor and waits
    /// for nothing.
    /// </summary>
    public string currentDoorState = "Close";
    /// <summary>
    /// Switches the pulling force on in FixedUpdate. I_Translate raises it while sliding and lowers
    /// it during a pause and at the end.
    /// </summary>
    public bool b_mo = false;
    public float _Timer = 0f;
    public bool b_release = false;

    /// <summary>
    /// May be null, and callers allow for that: without a manager the object counts as on desktop
    /// and not paused.
    /// </summary>
    static ingameGlobalManager GM => ingameGlobalManager.instance;
    CallMethods Calls => callMethods ??= new CallMethods(this, nameof(methodsList));

    /// <summary>The focus camera on the global manager's object (the one that moves the head).</summary>
    static focusCamEffect GlobalCam => GM != null ? GM._focusCamEffect ?? GM.GetComponent<focusCamEffect>() : null;

    public override void Start()
    {
        audioVarious = GetComponent<audioVariousFunctions>() ?? gameObject.AddComponent<audioVariousFunctions>();
        var ui = SceneObject.Find("UI_Infos");
        if (ui != null) info = ui.GetComponent<infoUI>();
        var vo = SceneObject.Find("VoiceOver_Manager");
        if (vo != null) voiceOverManager = vo.GetComponent<VoiceOver_Manager>();
        if (_audio == null) _audio = GetComponent<AudioSource>();
        // Looked up only when focus mode applies on the current device; otherwise camManager keeps
        // the value it was given, and MoveObject skips the camera step.
        if (checkFocusMode() && camManager == null) camManager = GetComponent<focusCamEffect>();
        if (movementType == 0)
        {
            if (objPivot != null)
            {
                if (hinge == null) hinge = objPivot.GetComponent<HingeJoint>();
                if (hinge != null)
                {
                    motor = hinge.motor;
                    limits = hinge.limits;
                    doorInitialization();
                }
                rb = objPivot.GetComponent<PhysicsBody>();
                if (rb != null)
                {
                    // Held until the first click, so that pushes and gravity cannot swing the
                    // door; I_Rotate frees it.
                    rb.isKinematic = true;
                    rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
                }
            }
        }
        else
        {
            // The body has to be taken here, while targetPos still refers to it; after a slide or
            // a restore targetPos is a marker.
            if (targetPos != null) rb = targetPos.GetComponent<PhysicsBody>();
            initAxisConstraints();
            if (rb != null) rb.mass = _rbMass;
        }
    }

    static bool Desktop => GM == null || GM.b_DesktopInputs;

    /// <summary>Whether this object opens in focus mode on the current device.</summary>
    public bool checkFocusMode() => Desktop ? b_FocusMode_Desktop : b_FocusMode_Mobile;

    /// <summary>Sets the hinge limits for the authored pose, side and opening direction.</summary>
    public void doorInitialization()
    {
        // Overwrites the state from the authored pose, so a saved state must be restored after
        // this has run.
        currentDoorState = doorOpen ? "Open" : "Close";
        if (hinge == null) return;
        // The present minimum is the end of the range that stays, normally the authored angle, and
        // endPosition supplies the other. Both this limit and the sign of _targetVelocity may be
        // changed below, so a second call would start from the first one's results.
        float m = hinge.limits.min, E = endPosition;
        bool lowerIsM, negate;
        if (doorOpen)
        {
            lowerIsM = openInward == doorPivotLeft;
            negate = lowerIsM;
        }
        else
        {
            lowerIsM = openInward != doorPivotLeft;
            negate = !openInward;
        }
        // With a minimum of 0 and endPosition 90, a left-hinged door authored closed gets -90 to 0
        // when it opens inward. Opening outward it gets 0 to 90, and _targetVelocity goes from 150
        // to -150, which I_Rotate negates again to drive towards +90.
        limits = lowerIsM ? new JointLimits(m, E) : new JointLimits(-E, m);
        if (negate) _targetVelocity = -_targetVelocity;
        hinge.limits = limits;
        hinge.useLimits = true;
    }

    /// <summary>Drives the hinge motor at <paramref name="value"/> degrees per second.</summary>
    public void ChangeDirection(float value)
    {
        if (hinge == null) return;
        // A left-hinged door authored open needs one more reversal. Opening inward with limits 0
        // to 90, its speed was made -150 at setup; I_Rotate passes -150 to close it, and this
        // yields +150, towards the closed end at 90.
        if (doorOpen && doorPivotLeft) value = -value;
        motor = hinge.motor;
        motor.force = _force;
        motor.targetVelocity = value;
        motor.freeSpin = false;
        hinge.motor = motor;
        hinge.useMotor = true;
    }

    /// <summary>Frees the sliding body, then freezes its rotation where the content says so.</summary>
    public void initAxisConstraints()
    {
        if (rb == null) return;
        // Starting from None also drops every position freeze the body had, without which the
        // drawer might not slide.
        var c = BodyConstraints.None;
        if (At(constraintsAxisRotation, 0)) c |= BodyConstraints.FreezeRotationX;
        if (At(constraintsAxisRotation, 1)) c |= BodyConstraints.FreezeRotationY;
        if (At(constraintsAxisRotation, 2)) c |= BodyConstraints.FreezeRotationZ;
        rb.constraints = c;
    }

    /// <summary>
    /// A missing or short list counts as not constrained.
    /// </summary>
    static bool At(List<bool> l, int i) => l != null && i < l.Count && l[i];

    /// <summary>The coordinate on the sliding axis (the first axis whose position is not constrained).</summary>
    public float axisPosition(Vector3 localPosition)
    {
        if (!At(constraintsAxisPosition, 0)) return localPosition.X;
        if (!At(constraintsAxisPosition, 1)) return localPosition.Y;
        if (!At(constraintsAxisPosition, 2)) return localPosition.Z;
        // With all three axes constrained every position reads as 0, so the loop in I_Translate
        // ends at once and the body is put straight on its marker.
        return 0f;
    }

    /// <summary>The click action: opens or closes when unlocked, else the locked feedback.</summary>
    public void MoveObject()
    {
        var gm = GM;
        // The checks run in this order and stop at the first that fails; gm._D being true passes
        // the object whatever they say.
        bool unlocked = (Calls.Call_A_Method_Only_Boolean(methodsList) && checkIfGameobjectsInTheListAreActivated()
                         && checkNeededObjectsInTheInventory()) || (gm != null && gm._D);
        if (unlocked)
        {
            DeactivateObjectInTheInvenetoryViewer();
            // Must come before the new routine starts, so that two movements never drive the same
            // body. A click in mid-movement therefore abandons it, and the new routine turns the
            // object back.
            StopAllRoutines();
            if (checkFocusMode() && camManager != null && gm != null)
            {
                if (gm.b_focusModeIsActivated) camManager.MoveCameraToDefaultPosition();
                else
                {
                    gm.FocusIsActivated(gameObject);
                    camManager.MoveCameraToFocusPosition(camManager.targetFocusCamera, true);
                }
            }
            if (!b_unlocked)
            {
                if (voiceOverManager != null && b_VoiceOverActivatedUnlocked && howManyTimeVoiceOverWasPlayed == 0)
                    PlayVoice(diaryIDListUnlock);
                // NoticeBoard() has to stand first, because it fills info, which the Contains test
                // then uses. An object already in listRefGameObject gets no second notice.
                if (NoticeBoard() != null && b_feedbackActivatedUnlock && !info.listRefGameObject.Contains(gameObject))
                    Notice(feedbackIDListUnlock);
                if (_audio != null && a_Unlocked != null)
                {
                    Prepare(a_UnlockedVolume, 0.2f, a_Unlocked);
                    _audio.Play();
                }
                b_unlocked = true;
            }
            StartRoutine(movementType == 0 ? I_Rotate() : I_Translate());
        }
        else
        {
            if (NoticeBoard() != null && b_feedbackActivated && !info.listRefGameObject.Contains(gameObject)) Notice(feedbackIDList);
            if (voiceOverManager != null && b_VoiceOverActivated && howManyTimeVoiceOverWasPlayed == 0)
            {
                if (b_playVoiceOverOnlyOneTime) howManyTimeVoiceOverWasPlayed = 1;
                PlayVoice(diaryIDList);
            }
            if (_audio != null && a_Locked != null)
            {
                Prepare(a_LockedVolume, 0.2f, a_Locked);
                _audio.Play();
            }
        }
    }

    void Prepare(float volume, float blend, AudioClip clip)
    {
        // The direct path serves when there is no audioVarious, which Start normally supplies.
        if (audioVarious != null) audioVarious.prepareAudio(_audio, volume, blend, clip);
        else if (_audio != null) { _audio.volume = volume; _audio.spatialBlend = blend; _audio.clip = clip; }
    }

    /// <summary>
    /// Only the first entry counts, and a missing or empty list gives ID 0 rather than no entry;
    /// the b_ flags are what silence a voice line or notice.
    /// </summary>
    static int FirstID(List<idList> l) => l != null && l.Count > 0 && l[0] != null ? l[0].ID : 0;

    void PlayVoice(List<idList> ids)
    {
        // Callers check voiceOverManager first. Without a diary nothing is played.
        var gm = GM;
        if (gm == null || gm.currentDiary == null) return;
        int id = FirstID(ids);
        var list = gm.currentDiary;
        voiceOverManager.setupNewVoice(list, gm.currentLanguage, id, list.voiceOverDescription(gm.currentLanguage, id),
            list.r_audioPriority(gm.currentLanguage, id), true);
    }

    /// <summary>The notice board, looked up again when it was not there at Start (the canvases of a scene that
    /// is still loading come up later).</summary>
    infoUI NoticeBoard()
    {
        if (info == null) info = SceneObject.Find("UI_Infos")?.GetComponent<infoUI>();
        return info;
    }

    void Notice(List<idList> ids)
    {
        // Relies on the caller having had a non-null result from NoticeBoard(), since info is used
        // unchecked.
        var gm = GM;
        if (gm == null || gm.currentFeedback == null) return;
        info.playAnimInfo(gm.currentFeedback.r_Title(gm.currentLanguage, FirstID(ids)), "Feedback", gameObject);
    }

    /// <summary>True when every set object of activatedObjectList is active.</summary>
    public bool checkIfGameobjectsInTheListAreActivated()
    {
        // Empty slots are passed over, and an empty list gives true.
        foreach (var o in activatedObjectList)
            if (o != null && !o.activeInHierarchy) return false;
        return true;
    }

    /// <summary>True when the player owns every needed item (an empty list needs nothing).</summary>
    public bool checkNeededObjectsInTheInventory()
    {
        if (inventoryIDList == null || inventoryIDList.Count == 0) return true;
        var owned = GM != null ? GM.currentPlayerInventoryList : null;
        // An empty inventory fails as soon as the list has any entry, even a null one. The field
        // starts with one entry, so it has to be emptied for an object that needs nothing.
        if (owned == null || owned.Count == 0) return false;
        foreach (var need in inventoryIDList)
            if (need != null && !owned.Contains(need.ID)) return false;
        return true;
    }

    /// <summary>Uses up the needed items: their visible flags in the inventory become false.</summary>
    public void DeactivateObjectInTheInvenetoryViewer()
    {
        var gm = GM;
        if (gm == null || inventoryIDList == null) return;
        var owned = gm.currentPlayerInventoryList;
        var visible = gm.currentPlayerInventoryObjectVisibleList;
        // The two lists are parallel: index i is the same item in both, and the shorter one sets
        // the end. The ID itself stays in the owned list, so checkNeededObjectsInTheInventory
        // still passes on later clicks.
        for (int i = 0; i < owned.Count && i < visible.Count; i++)
            foreach (var need in inventoryIDList)
                if (need != null && owned[i] == need.ID) visible[i] = false;
    }

    /// <summary>Outside focus mode, hides the icons while the object moves (walking stays allowed).</summary>
    public void deactivateInteractiveUIButtons()
    {
        if (checkFocusMode() || !allowDeactivateUIButtonWhenObjTranslateOrRotate) return;
        var canvas = GM != null ? GM.canvasPlayerInfos : null;
        if (canvas == null) return;
        canvas.deactivateInteractiveIcons();
        canvas.deactivateIcons(true);
    }

    void IconsBack()
    {
        var canvas = GM != null ? GM.canvasPlayerInfos : null;
        if (canvas != null) canvas.MovementEnded_ActivateIcon();
    }

    /// <summary>Whether the puzzle inside is handed over to its access conditions on this device.</summary>
    bool PuzzleInside()
    {
        // Both routines use puzzle unchecked after this returns true, so the null test here
        // protects them.
        if (puzzle == null) return false;
        return Desktop ? b_FocusMode_Desktop : !b_FocusMode_Mobile;
    }

    void SetKinematic(PhysicsBody body, bool kinematic)
    {
        // A missing body is ignored, so callers need no test. The collision mode always changes
        // together with the kinematic flag: Continuous while free, Discrete while held.
        if (body == null) return;
        body.isKinematic = kinematic;
        body.collisionDetectionMode = kinematic ? CollisionDetectionMode.Discrete : CollisionDetectionMode.Continuous;
    }

    static bool Paused => GM != null && GM.b_Ingame_Pause;

    IEnumerator I_Rotate()
    {
        SetKinematic(rb, false);
        deactivateInteractiveUIButtons();
        bool closeSound = (b_objStateOpen && startPosition < 0f) || (!b_objStateOpen && startPosition >= 0f);
        bool prepared = false;
        if (closeSound && _audio != null && a_Close != null && !_audio.isPlaying) { Prepare(a_CloseVolume, 1f, a_Close); prepared = true; }
        // The fallback when no closing clip was prepared. If the source is still playing, perhaps
        // the unlock sound of the same click, its clip is left alone and no movement sound starts.
        if (!prepared && _audio != null && a_Open != null && !_audio.isPlaying) Prepare(a_OpenVolume, 1f, a_Open);
        if (_audio != null && !_audio.isPlaying) _audio.Play();

        var cam = GlobalCam;
        if (cam != null && cam.movementState == 2 && PuzzleInside()) puzzle.F_PuzzleInsideDoorOrDrawerExit(puzzle.gameObject);

        float min = hinge != null ? hinge.limits.min : 0f, max = hinge != null ? hinge.limits.max : 0f;
        float c;
        string reaching;
        if (currentDoorState == "Open")
        {
            ChangeDirection(doorPivotLeft ? _targetVelocity : -_targetVelocity);
            c = max;
            // Closing a door authored closed means going to the limit that is 0: with -90 to 0
            // that is max, with 0 to 90 it is min. A door authored open closes at the limit that
            // is not 0.
            if (doorOpen ? max == 0f : max != 0f) c = min;
            reaching = "Close";
        }
        else if (currentDoorState == "Close")
        {
            ChangeDirection(doorPivotLeft ? -_targetVelocity : _targetVelocity);
            c = min;
            // The mirror case: a door authored closed opens to its non-zero limit, so -90 to 0
            // gives -90; one authored open returns to 0.
            if (doorOpen ? min != 0f : min == 0f) c = max;
            reaching = "Open";
        }
        else { c = 0f; reaching = null; }

        if (reaching != null && hinge != null)
        {
            while (true)
            {
                float a = MathF.Round(hinge.angle * 10000f, MidpointRounding.ToEven);
                bool camMoving = cam != null && !cam.b_MovementEnded;
                // Angles are compared in ten-thousandths of a degree, so the door has arrived
                // within 0.002 degrees: at -89.9985 against -90 the difference is 15, not above
                // 20. The wait also lasts until the camera has stopped, because the steps after
                // the loop depend on its final movementState.
                if (!(MathF.Abs(a - c * 10000f) > 20f || camMoving)) break;
                if (!Paused && rb != null && rb.isKinematic) SetKinematic(rb, false);
                if (Paused && rb != null && !rb.isKinematic) SetKinematic(rb, true);
                // Set before the first wait, so a click during the swing already finds the new
                // state and drives the door the other way. b_objStateOpen follows only at the end.
                currentDoorState = reaching;
                yield return null;
            }
        }

        var gm = GM;
        if (!checkFocusMode() && allowDeactivateUIButtonWhenObjTranslateOrRotate) IconsBack();
        // State 2 is handled as the way out of focus mode: the player's capsule and body become
        // solid again, movement is allowed and the focus flag is cleared. In any other state a
        // puzzle inside is handed over instead.
        if (checkFocusMode() && cam != null && cam.movementState == 2)
        {
            if (gm != null)
            {
                var player = gm.currentPlayer ?? SceneObject.FindWithTag("Player");
                var capsule = player != null ? player.GetComponent<CapsuleCollider>() : null;
                if (capsule != null) capsule.isTrigger = false;
                SetKinematic(player != null ? player.GetComponent<PhysicsBody>() : null, false);
                gm.b_AllowCharacterMovment = true;
                gm.b_focusModeIsActivated = false;
                if (gm.b_DesktopInputs && gm.reticule != null) gm.reticule.SetActive(true);
            }
        }
        else if (PuzzleInside()) puzzle.F_PuzzleInsideDoorOrDrawer(puzzle.gameObject);
        b_objStateOpen = currentDoorState == "Open";
        if (hinge != null) hinge.useMotor = false;
        // The body is held again once the motor is off; b_release then gives LateUpdate time to
        // bring groupFollow the rest of the way.
        SetKinematic(rb, true);
        _Timer = 0f;
        b_release = true;
        yield return null;
    }

    /// <summary>
    /// Scales to ten-thousandths and rounds, so that tiny differences do not decide whether a slide
    /// has arrived.
    /// </summary>
    static float Rounded(float v) => MathF.Round(v * 10000f, MidpointRounding.ToEven);

    IEnumerator I_Translate()
    {
        bool CanPrepare(AudioClip clip) => _audio != null && clip != null && !_audio.isPlaying;
        if (CanPrepare(a_Open)) Prepare(a_OpenVolume, 1f, a_Open);
        // Whatever targetPos is, the slide opens unless it already aims at the end marker, so the
        // first click opens and a click in mid-slide reverses.
        bool opening = targetPos != targetEndPosition;
        targetPos = opening ? targetEndPosition : targetStartPosition;
        if (!opening) { if (CanPrepare(a_Open)) Prepare(a_OpenVolume, 1f, a_Open); }
        else if (CanPrepare(a_Close)) Prepare(a_CloseVolume, 1f, a_Close);
        else if (CanPrepare(a_Open)) Prepare(a_OpenVolume, 1f, a_Open);
        if (_audio != null && !_audio.isPlaying) _audio.Play();

        SetKinematic(rb, false);
        deactivateInteractiveUIButtons();
        // Turns the comparisons below round when the end marker has the lower coordinate. From 0
        // to -0.4, s is -1: a body at -0.1 gives 1000 < 4000 and slides on, and at -0.4 it gives
        // 4000 < 4000 and stops.
        float s = targetStartPosition != null && targetEndPosition != null
                  && axisPosition(targetStartPosition.localPosition) > axisPosition(targetEndPosition.localPosition) ? -1f : 1f;
        bool iconShown = false;
        bool puzzleOnce = true;
        if (rb != null && targetPos != null)
        {
            if (!opening)
            {
                b_objStateOpen = false;
                if (PuzzleInside()) puzzle.F_PuzzleInsideDoorOrDrawerExit(puzzle.gameObject);
            }
            else b_objStateOpen = true;
            var body = rb.transform;
            // Runs until the body has reached or passed the marker on the sliding axis. Local
            // positions are compared directly, so body and markers must share the same parent
            // space.
            while (opening
                       ? Rounded(axisPosition(body.localPosition)) * s < Rounded(axisPosition(targetPos.localPosition)) * s
                       : Rounded(axisPosition(body.localPosition)) * s > Rounded(axisPosition(targetPos.localPosition)) * s)
            {
                if (Paused)
                {
                    // The speed is cleared and the force switched off as well as the body held, so
                    // the slide resumes from rest after the pause.
                    rb.velocity = Vector3.Zero;
                    SetKinematic(rb, true);
                    b_mo = false;
                }
                else
                {
                    if (rb.isKinematic) SetKinematic(rb, false);
                    b_mo = true;
                    // Brings the icons back slightly early, within 5 cm of the marker, and just
                    // once for each slide.
                    if (!checkFocusMode() && !iconShown && Vector3.Distance(body.position, targetPos.position) < 0.05f)
                    {
                        iconShown = true;
                        IconsBack();
                    }
                }
                yield return null;
            }
            if (opening && puzzleOnce && PuzzleInside()) { puzzleOnce = false; puzzle.F_PuzzleInsideDoorOrDrawer(puzzle.gameObject); }
            var gm = GM;
            // The icons the slide hid come back at its end too: a body that ends its slide off its marker (knocked
            // aside, or faster than the 5 cm window) would otherwise leave every icon hidden.
            if (!iconShown && ((gm != null && gm.navigationList.Count > 0 && gm.navigationList[^1] == "Focus")
                               || (!checkFocusMode() && allowDeactivateUIButtonWhenObjTranslateOrRotate))) IconsBack();
            SetKinematic(rb, true);
            // The loop can end past the marker or off the axis; this puts the body exactly on it,
            // after it has been made kinematic.
            body.localPosition = targetPos.localPosition;
        }
        b_mo = false;
        _Timer = 0f;
        b_release = true;
        yield return null;
    }

    /// <summary>The spring: pulls the sliding body towards its target marker, every physics step while on.</summary>
    public void calculateTranslationForceToAdd()
    {
        if (rb == null || targetPos == null) return;
        float k = translationSpeed;
        // The wanted speed grows with the distance and the force closes the gap to it, braking a
        // body that is too fast. With the default values and 0.4 m to go from rest, the speed is
        // 2.5 * 0.4 * 10 = 10, below its cap of 800; the force would be 10 * 70 * 10 = 7000 and is
        // cut to 130 * 10 = 1300.
        var v = toVel * (targetPos.position - rb.transform.position) * k;
        v = ClampLength(v, maxVel * k);
        var f = (v - rb.velocity) * gain * k;
        f = ClampLength(f, maxForce * k);
        rb.AddForce(f);
    }

    static Vector3 ClampLength(Vector3 v, float max)
    {
        float l = v.Length();
        // Shortens the vector but keeps its direction; the l > 0 test prevents a division by zero.
        return l > max && l > 0f ? v * (max / l) : v;
    }

    public override void FixedUpdate()
    {
        if (movementType == 1 && b_mo) calculateTranslationForceToAdd();
    }

    public override void LateUpdate()
    {
        if (b_release)
        {
            _Timer += Time.deltaTime;
            // Half a second of following after the body is held; at 60 frames a second that leaves
            // less than 1% of the gap.
            if (_Timer >= 0.5f) b_release = false;
        }
        if (groupFollow == null || rb == null) return;
        if (!rb.isKinematic || b_release)
        {
            var g = groupFollow.transform;
            // The share of the remaining gap closed in this frame: about 0.17 at 60 frames a
            // second, and the whole gap once a frame takes 0.1 s or more.
            float f = Math.Clamp(10f * Time.deltaTime, 0f, 1f);
            if (movementType == 0) g.rotation = Quaternion.Slerp(g.rotation, rb.transform.rotation, f);
            else g.position = Vector3.Lerp(g.position, rb.transform.position, f);
        }
    }

    /// <summary>Puts the object in its open or closed pose at once (a loaded state).</summary>
    public void InitPosition(bool b_State)
    {
        if (movementType == 0)
        {
            if (objPivot == null) return;
            float angle = startPosition;
            if (b_State)
            {
                angle = endPosition;
                // Matches the limits doorInitialization sets for a door authored closed: inward
                // with a left hinge, 90 becomes -90.
                if ((openInward && doorPivotLeft) || (!openInward && !doorPivotLeft)) angle = -angle;
            }
            var e = objPivot.localEulerAngles;
            if (movementAxis == 0) e.X = angle;
            else if (movementAxis == 2) e.Z = angle;
            else e.Y = angle;
            objPivot.localEulerAngles = e;
            // LateUpdate does not follow a held body, so the group has to be placed here.
            if (groupFollow != null) groupFollow.transform.localEulerAngles = objPivot.localEulerAngles;
            currentDoorState = b_State ? "Open" : "Close";
        }
        else
        {
            var marker = b_State ? targetEndPosition : targetStartPosition;
            var body = rb != null ? rb.transform : targetPos;
            if (marker == null || body == null) return;
            body.localPosition = marker.localPosition;
            // Tells the next click which way to go: after an open state is restored, targetPos is
            // the end marker and I_Translate closes.
            targetPos = marker;
            if (groupFollow != null) groupFollow.transform.localPosition = marker.localPosition;
        }
    }

    /// <summary>"T" or "F" for open, then for unlocked, joined by "_".</summary>
    public string ReturnSaveData() => r_TrueFalse(b_objStateOpen) + "_" + r_TrueFalse(b_unlocked);

    /// <summary>Restores the open and unlocked state; then sends the loading-done signal.</summary>
    public void saveSystemInitGameObject(string s_ObjectDatas)
    {
        if (!string.IsNullOrEmpty(s_ObjectDatas))
        {
            var f = s_ObjectDatas.Split('_');
            if (movementType == 0) Debug.Log(gameObject.name + " : " + f[0]);
            // "T_F" restores an open object whose unlock feedback is still to come. Anything but
            // "T" reads as false, and data without "_" leaves b_unlocked unchanged.
            b_objStateOpen = f[0] == "T";
            InitPosition(b_objStateOpen);
            if (f.Length > 1) b_unlocked = f[1] == "T";
        }
        else if (movementType == 1) InitPosition(!b_FirstTimeStartClose);
        // Sent with or without saved data, so an object with nothing to restore still reports.
        LevelManager.SignalLoaded(gameObject);
    }

    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
}
