// focusCamEffect: the focus camera. The instance on the global manager's object glides the player's head
// (the object tagged "Head", which carries the camera) from its rest pose on the body to a target placed in
// front of a puzzle or a door, and back; while in focus the body is frozen (kinematic, its capsule a trigger)
// and walking is off. Every puzzle or movable object with a focus view carries its own instance with
// b_Child set: it only holds its target and forwards every move request to the global instance. On a screen
// narrower than 16:9 the camera widens its view in focus so the puzzle fits across.
// focusOnly is the puzzle kind with nothing to solve: a focus view that shows a feedback title and may
// play a voice line and an animation. Needs: the global manager, the player information canvas, the
// voice-over manager.
using System.Collections;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>An entry reference into a text list or the inventory.</summary>
public class idList
{
    public int ID;
    public int uniqueID;
}

public class focusCamEffect : Behaviour
{
    public SceneObject Head;
    public Transform targetFocusCamera;
    public Vector3 oldPosition;
    public Quaternion oldQuaternion;
    public SceneObject character;
    public PhysicsBody rbCharacter;
    public float speed = 1.5f;
    public bool b_Child = true;
    public bool b_MovementEnded = true;
    public int movementState = 0;
    public AudioSource _audio;
    public AudioClip a_FocusIn;
    public AudioClip a_FocusOut;
    public float volume_FocusIn = 1f;
    public float volume_FocusOut = 1f;
    public Transform objRef;

    static ingameGlobalManager GM => ingameGlobalManager.instance;

    public override void Start() => Init();

    /// <summary>Finds the head, the player, its body and the head's rest pose on the body.</summary>
    public void Init()
    {
        var head = SceneObject.FindWithTag("Head");
        if (head != null) Head = head;
        var player = SceneObject.FindWithTag("Player");
        if (player != null)
        {
            character = player;
            var rb = player.GetComponent<PhysicsBody>();
            if (rb != null) rbCharacter = rb;
            var move = player.GetComponent<characterMovement>();
            if (move != null && move.refHead != null) objRef = move.refHead;
        }
    }

    /// <summary>
    /// The instance that does the moving: the global manager's. An instance on the manager's own object is the
    /// global one even when its content left b_Child set (it would otherwise forward to itself and nothing
    /// would ever move).
    /// </summary>
    bool IsGlobal => !b_Child || (GM != null && GM.gameObject == gameObject);

    focusCamEffect Global()
    {
        var gm = GM;
        return gm != null ? gm.GetComponent<focusCamEffect>() : null;
    }

    /// <summary>Freezes the player and glides the head to <paramref name="trans"/>.</summary>
    public void MoveCameraToFocusPosition(Transform trans, bool b_ActivateDoubleTapIcon)
    {
        if (!IsGlobal) { Global()?.MoveCameraToFocusPosition(trans, b_ActivateDoubleTapIcon); return; }
        var gm = GM;
        if (rbCharacter != null)
        {
            rbCharacter.collisionDetectionMode = CollisionDetectionMode.Discrete;
            rbCharacter.isKinematic = true;
        }
        if (gm != null) gm.b_AllowCharacterMovment = false;
        SetCapsuleTrigger(true);
        targetFocusCamera = trans;
        StopAllRoutines();
        StartRoutine(I_MoveIn(b_ActivateDoubleTapIcon));
    }

    /// <summary>Glides the head back to its rest pose on the body.</summary>
    public void MoveCameraToDefaultPosition()
    {
        if (!IsGlobal) { Global()?.MoveCameraToDefaultPosition(); return; }
        StopAllRoutines();
        StartRoutine(I_MoveOut());
    }

    public bool returnb_MovementEnded() => b_MovementEnded;

    /// <summary>Target name (or "null"), then the stored head position and rotation: 8 fields joined by ",".</summary>
    public string saveFocusModeInformations()
    {
        string target = targetFocusCamera != null ? targetFocusCamera.gameObject.name : "null";
        return string.Join(",", target,
            SaveRecords.Float(oldPosition.X), SaveRecords.Float(oldPosition.Y), SaveRecords.Float(oldPosition.Z),
            SaveRecords.Float(oldQuaternion.X), SaveRecords.Float(oldQuaternion.Y), SaveRecords.Float(oldQuaternion.Z),
            SaveRecords.Float(oldQuaternion.W));
    }

    /// <summary>Restores the stored head pose from 7 numbers (the target name is not restored).</summary>
    public void loadFocusModeInformations(List<string> s_Datas)
    {
        if (s_Datas == null || s_Datas.Count < 7) return;
        var v = new float[7];
        for (int i = 0; i < 7; i++) if (!SaveRecords.TryReadFloat(s_Datas[i], out v[i])) return;
        oldPosition = new Vector3(v[0], v[1], v[2]);
        oldQuaternion = new Quaternion(v[3], v[4], v[5], v[6]);
    }

    void SetCapsuleTrigger(bool trigger)
    {
        var capsule = character != null ? character.GetComponent<CapsuleCollider>() : null;
        if (capsule != null) capsule.isTrigger = trigger;
    }

    static UIVariousFunctions Canvas(ingameGlobalManager gm) => gm != null ? gm.canvasPlayerInfos : null;

    IEnumerator I_MoveIn(bool b_ActivateDoubleTapIcon)
    {
        var gm = GM;
        if (a_FocusIn != null && _audio != null) { _audio.volume = volume_FocusIn; _audio.clip = a_FocusIn; _audio.Play(); }
        if (gm != null) gm.b_focusModeIsActivated = true;
        b_MovementEnded = false;
        movementState = 1;
        if (gm != null && gm.b_DesktopInputs && gm.reticule != null) gm.reticule.SetActive(false);
        var canvas = Canvas(gm);
        bool hints = b_ActivateDoubleTapIcon || (gm != null && gm.b_DesktopInputs);
        if (canvas != null)
        {
            canvas.deactivateIcons(false);
            canvas.displayAvailableActionOnScreen(false, hints);
        }
        var head = Head != null ? Head.transform : null;
        if (head != null) { oldPosition = head.position; oldQuaternion = head.rotation; }
        if (gm != null && gm.canvasMobileInputs != null && gm.canvasMobileInputs.activeSelf) gm.canvasMobileInputs.SetActive(false);
        if (objRef != null && head != null) objRef.rotation = head.rotation;

        float t = 0f;
        bool iconWaitStarted = false;
        while (t < 1f)
        {
            if (gm == null || !gm.b_Ingame_Pause)
            {
                t = MathF.Min(1f, t + speed * Time.deltaTime);
                Place(objRef, targetFocusCamera, t, t);
                if (t > 0.5f && !iconWaitStarted) { iconWaitStarted = true; StartRoutine(I_IconWait(true)); }
            }
            if (t < 1f) yield return null;
        }
        b_MovementEnded = true;
        yield return WaitForEndOfFrame.Instance;
        if (gm != null)
        {
            bool focusOnlyPuzzle = gm.currentPuzzle != null && gm.currentPuzzle.GetComponent<focusOnly>() != null;
            bool keyboardMouse = gm.b_DesktopInputs && !gm.b_Joystick;
            gm.StartRoutine(gm.changeLockStateConfined(!(keyboardMouse && focusOnlyPuzzle)));
        }
        yield return null;
    }

    IEnumerator I_MoveOut()
    {
        var gm = GM;
        if (a_FocusOut != null && _audio != null) { _audio.volume = volume_FocusOut; _audio.clip = a_FocusOut; _audio.Play(); }
        b_MovementEnded = false;
        movementState = 2;
        if (gm != null) gm.StartRoutine(gm.changeLockStateLock());
        var canvas = Canvas(gm);
        if (canvas != null)
        {
            canvas.deactivateIcons(false);
            canvas.activateInteractiveIcons();
        }
        float t = 0f;
        while (t < 1f)
        {
            if (gm == null || !gm.b_Ingame_Pause)
            {
                t = MathF.Min(1f, t + speed * Time.deltaTime);
                Place(targetFocusCamera, objRef, t, 1f - t);
            }
            yield return null;
        }
        if (gm != null)
        {
            if (!gm.b_DesktopInputs && gm.canvasMobileInputs != null) gm.canvasMobileInputs.SetActive(true);
            var door = gm.currentobjTranslateRotate;
            if ((door != null && door.movementType == 1) || (door == null && gm.currentPuzzle == null))
            {
                SetCapsuleTrigger(false);
                if (rbCharacter != null)
                {
                    rbCharacter.isKinematic = false;
                    rbCharacter.collisionDetectionMode = CollisionDetectionMode.Continuous;
                }
                gm.b_AllowCharacterMovment = true;
                if (gm.b_DesktopInputs && gm.reticule != null) gm.reticule.SetActive(true);
            }
        }
        b_MovementEnded = true;
        if (gm != null)
        {
            gm.currentobjTranslateRotate = null;
            gm.b_focusModeIsActivated = false;
        }
        StartRoutine(I_IconWait(false));
        yield return null;
    }

    /// <summary>The head between two poses (per-axis position, normalised quaternion interpolation).</summary>
    void Place(Transform from, Transform to, float t, float focusWeight)
    {
        var head = Head != null ? Head.transform : null;
        if (head == null || from == null || to == null) return;
        head.position = Vector3.Lerp(from.position, to.position, t);
        head.rotation = Quaternion.Lerp(from.rotation, to.rotation, t);
        var cam = Head.GetComponent<Camera>() ?? Camera.main;
        if (cam == null) return;
        restFieldOfView ??= cam.fieldOfView;
        float rest = restFieldOfView.Value;
        cam.fieldOfView = rest + (FocusFieldOfView(rest, cam.aspect) - rest) * focusWeight;
    }

    /// <summary>The head camera's own field of view, taken before the first glide.</summary>
    float? restFieldOfView;

    /// <summary>Focus views are framed for a landscape screen (16:9): on a narrower one (a phone held upright)
    /// the view widens until it shows as much across, so no piece lies off the sides.</summary>
    public static float FocusFieldOfView(float rest, float aspect)
    {
        const float framed = 16f / 9f;
        if (aspect <= 0f || aspect >= framed) return rest;
        float half = MathF.Atan(MathF.Tan(rest * MathF.PI / 360f) * framed / aspect);
        return MathF.Min(140f, half * 360f / MathF.PI);
    }

    /// <summary>After 0.1 s of unpaused time the icons show again (at focus start without the interactive ones).</summary>
    IEnumerator I_IconWait(bool focusStart)
    {
        float waited = 0f;
        while (waited < 0.1f)
        {
            var gm = GM;
            if (gm == null || !gm.b_Ingame_Pause) waited += Time.deltaTime;
            if (waited < 0.1f) yield return null;
        }
        var canvas = Canvas(GM);
        if (canvas == null) yield break;
        if (focusStart) canvas.interactiveIconAvailable = false;
        canvas.activateIcons();
    }
}

/// <summary>A focus view with nothing to solve: a feedback title, a voice line and an animation while looking.</summary>
public class focusOnly : Behaviour
{
    public conditionsToAccessThePuzzle _conditionsToAccessThePuzzle;
    public bool b_VoiceOverActivated;
    public bool alreadyPlayed = false;
    public bool b_feedbackActivated;
    public List<idList> feedbackIDList = new() { new idList() };
    public List<idList> diaryIDList = new() { new idList() };
    public VoiceOver_Manager voiceOverManager;
    public SceneObject AnimationObject;
    public SceneObject iconPosition;

    public override void Start()
    {
        if (_conditionsToAccessThePuzzle == null) _conditionsToAccessThePuzzle = GetComponent<conditionsToAccessThePuzzle>();
        var vo = SceneObject.Find("VoiceOver_Manager");
        if (vo != null) voiceOverManager = vo.GetComponent<VoiceOver_Manager>();
    }

    public void PuzzleBehaviour() { }
    public void F_ResetPuzzle() { }
    public void puzzleSolved() { }
    public string ReturnSaveData() => "";
    public void saveSystemInitGameObject(string s_ObjectDatas) => LoadingProcessDone();
    public void LoadingProcessDone() => LevelManager.SignalLoaded(gameObject);
    public string r_TrueFalse(bool s_Ref) => s_Ref ? "T" : "F";
    public void activateAnObject(SceneObject obj) { if (obj != null) obj.SetActive(true); }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated || iconPosition == null) return;
        var canvas = gm.canvasPlayerInfos;
        bool textAllowed = b_feedbackActivated && canvas != null && canvas._infoUI != null;
        if (_conditionsToAccessThePuzzle != null && _conditionsToAccessThePuzzle.b_PuzzleIsActivated && !gm.b_Ingame_Pause
            && iconPosition.activeInHierarchy && gm.currentPuzzle != null && gm.currentPuzzle == _conditionsToAccessThePuzzle)
        {
            iconPosition.SetActive(false);
            var txt = canvas != null ? canvas.txt3DViewer : null;
            if (textAllowed && txt != null && gm.currentFeedback != null)
            {
                txt.gameObject.SetActive(true);
                txt.text = gm.currentFeedback.r_Title(gm.currentLanguage, feedbackIDList.Count > 0 ? feedbackIDList[0].ID : 0);
            }
            if (voiceOverManager != null && b_VoiceOverActivated && !alreadyPlayed && gm.currentDiary != null)
            {
                if (AnimationObject != null) AnimationObject.GetComponent<Animation>()?.Play();
                int id = diaryIDList.Count > 0 ? diaryIDList[0].ID : 0;
                voiceOverManager.setupNewVoice(gm.currentDiary, gm.currentLanguage, id,
                    gm.currentDiary.voiceOverDescription(gm.currentLanguage, id), gm.currentDiary.r_audioPriority(gm.currentLanguage, id), true);
            }
        }
        if (!iconPosition.activeSelf && gm.currentPuzzle == null)
        {
            iconPosition.SetActive(true);
            var txt = canvas != null ? canvas.txt3DViewer : null;
            if (textAllowed && txt != null) txt.text = "";
        }
    }
}
