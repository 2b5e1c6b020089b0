// footstepSystem: footstep sounds by ground kind. Every physics step a ray down from just above the body's
// feet finds the ground; its scene object's tag picks the surface entry, the measured speed picks the step
// intervals, and a sample of that surface plays (in turn, with a slight random pitch and start time) once the
// previous one has ended and the interval has run out. Needs the player's body, an audio source, and
// characterMovement on the same object for isOnFloor and isRunning.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class footstepSystem : Behaviour
{
    /// <summary>One surface kind: the ground tag it matches and its samples.</summary>
    public class Footsteps
    {
        public List<AudioClip> footstepSamples = new();
        public string MaterialTag = "";
    }

    /// <summary>A speed threshold and the time between two steps above it.</summary>
    public class compareCharacterMagnitude
    {
        public float listTimeBetweenTwoStep = 0.3f;
        public float listCharacterMangnitude = 0.4f;
    }

    public LayerMask myLayerMask = LayerMask.Everything;
    public PhysicsBody rb;
    public AudioSource _audio;
    public List<Footsteps> listFootstepSystem = new();
    public List<compareCharacterMagnitude> listCompareMangnitude = new();
    public float _Timer;
    public Vector3 lastPos;
    public Vector3 bodyVelocity;
    public int currentFootstepType;
    public int currentSample;
    public characterMovement charMovement;

    public override void Start()
    {
        charMovement = GetComponent<characterMovement>();
        // Measured from where the body starts, not from the origin (the first step would read a huge speed).
        lastPos = BodyPosition;
    }

    Vector3 BodyPosition => rb != null ? rb.transform.position : transform.position;

    public override void FixedUpdate()
    {
        var origin = BodyPosition + Vector3.UnitY * 0.2f;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 10f, myLayerMask)) return;
        if (charMovement == null || charMovement.isOnFloor) playFootstep(hit.gameObject?.tag ?? "");
    }

    /// <summary>Counts towards the next step on a known surface, then measures the velocity (in every case).</summary>
    public void playFootstep(string tag)
    {
        if (CheckTag(tag))
        {
            float dt = Time.fixedDeltaTime;
            foreach (var entry in listCompareMangnitude)
            {
                if (entry == null) continue;
                if (bodyVelocity.Length() <= entry.listCharacterMangnitude || (_audio != null && _audio.isPlaying)) continue;
                float target = entry.listTimeBetweenTwoStep - (charMovement != null && charMovement.isRunning ? 0.2f : 0f);
                if (_Timer != target) _Timer = MathF.Abs(target - _Timer) <= dt ? target : _Timer + MathF.Sign(target - _Timer) * dt;
                if (_Timer == target)
                {
                    playSound(ChooseSound());
                    _Timer = 0f;
                }
            }
        }
        var pos = BodyPosition;
        // The step length is taken as 0.02 s whatever the physics step is.
        bodyVelocity = (pos - lastPos) * 50f;
        lastPos = pos;
    }

    /// <summary>True when a surface entry matches the tag; the first match becomes currentFootstepType.</summary>
    public bool CheckTag(string tag)
    {
        if (listFootstepSystem == null) return false;
        for (int i = 0; i < listFootstepSystem.Count; i++)
        {
            var e = listFootstepSystem[i];
            if (e != null && e.MaterialTag == tag)
            {
                currentFootstepType = i;
                return true;
            }
        }
        return false;
    }

    /// <summary>The next sample of the current surface, in turn (0 for a surface without samples).</summary>
    public int ChooseSound()
    {
        int count = Samples()?.Count ?? 0;
        // A surface entry without samples plays nothing (playSound finds no clip) instead of dividing by zero.
        currentSample = count > 0 ? (currentSample + 1) % count : 0;
        return currentSample;
    }

    /// <summary>Plays a sample of the current surface with a pitch of 1 ± 0.05 and a start up to 8 ms in.</summary>
    public void playSound(int newSample)
    {
        var samples = Samples();
        if (samples == null || newSample < 0 || newSample >= samples.Count || samples[newSample] == null || _audio == null) return;
        _audio.clip = samples[newSample];
        _audio.pitch = 1f + Rng.Range(-5, 6) * 0.01f;
        _audio.time = Rng.Range(0, 9) * 0.001f;
        _audio.Play();
    }

    List<AudioClip> Samples() =>
        listFootstepSystem != null && currentFootstepType >= 0 && currentFootstepType < listFootstepSystem.Count
            ? listFootstepSystem[currentFootstepType]?.footstepSamples
            : null;
}
