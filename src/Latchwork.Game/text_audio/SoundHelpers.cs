// Sound helpers: the six menu sounds (audioMenuClipList), a sound on an object for method lists
// (PlayASound), one-call set-up of a source (audioVariousFunctions), a source that plays through the global
// pause (audioIgnorePause), the persistent audio group (Grp_Audio) and button hover and click sounds
// (ButtonClicks, on the UI's pointer events).
using System.Collections;
using Latchwork.Engine;

namespace Latchwork.Game;

public class audioMenuClipList : Behaviour
{
    public AudioClip BackButton;
    public float BackButtonVolume = 0.5f;
    public AudioClip openGeneric;
    public float openGenericVolume = 0.5f;
    public AudioClip openViewer3D;
    public float openViewer3DVolume = 0.5f;
    public AudioClip openMultipages;
    public float openMultipagesVolume = 0.5f;
    public AudioClip openDiary;
    public float openDiaryVolume = 0.5f;
    public AudioClip openInventory;
    public float openInventoryVolume = 0.5f;
    public AudioSource _source;

    public override void Awake()
    {
        if (_source == null) _source = GetComponent<AudioSource>();
    }

    /// <summary>Plays menu sound 0 to 5 at its own volume; any other number only stops the current sound.</summary>
    public void playASound(int number)
    {
        if (_source == null) return;
        if (_source.isPlaying) _source.Stop();
        (AudioClip clip, float volume) = number switch
        {
            0 => (BackButton, BackButtonVolume),
            1 => (openGeneric, openGenericVolume),
            2 => (openViewer3D, openViewer3DVolume),
            3 => (openMultipages, openMultipagesVolume),
            4 => (openDiary, openDiaryVolume),
            5 => (openInventory, openInventoryVolume),
            _ => (null, -1f),
        };
        if (volume < 0f) return;
        _source.volume = volume;
        if (clip == null) return;
        _source.clip = clip;
        _source.Play();
    }
}

public class PlayASound : Behaviour
{
    public AudioSource _source;

    public override void Start() => _source = GetComponent<AudioSource>();

    AudioSource Source => _source != null ? _source : (_source = GetComponent<AudioSource>());

    public void Tulm_PlayASound() { if (Source != null) Source.Play(); }
    public void Tulm_StopASound() { if (Source != null) Source.Stop(); }

    public bool Bool_Tulm_PlayASound()
    {
        Tulm_PlayASound();
        return true;
    }

    /// <summary>Fades the volume to 0 at 1 per second of scaled time, holding while the game is paused.</summary>
    public void Tulm_AudioFadeOut()
    {
        if (gameObject.activeInHierarchy && Source != null) StartRoutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        while (Source != null && Source.volume != 0f)
        {
            var m = ingameGlobalManager.instance;
            if (m == null || !m.b_Ingame_Pause) Source.volume = MathF.Max(0f, Source.volume - Time.deltaTime);
            if (Source.volume == 0f) break;
            yield return null;
        }
        yield return null;
    }
}

public class audioVariousFunctions : Behaviour
{
    /// <summary>Sets the source's volume, spatial blend and clip, in that order.</summary>
    public void prepareAudio(AudioSource refAudioSource, float newVolume, float newSpacialBlend, AudioClip newClip)
    {
        if (refAudioSource == null) return;
        refAudioSource.volume = newVolume;
        refAudioSource.spatialBlend = newSpacialBlend;
        refAudioSource.clip = newClip;
    }
}

public class audioIgnorePause : Behaviour
{
    public bool b_ignoreListenerPause;
    public AudioSource audioSource;

    public override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null) audioSource.ignoreListenerPause = b_ignoreListenerPause;
    }
}

public class Grp_Audio : Behaviour
{
    static readonly PerEngine<Grp_Audio> live = new();
    public static Grp_Audio instance { get => live.Value; set => live.Value = value; }

    bool duplicate;

    public override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) { duplicate = true; Destroy(gameObject); }
    }

    public override void Start()
    {
        if (!duplicate) DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy() { if (instance == this) instance = null; }
}

/// <summary>Hover and click sounds of a UI element: each plays once over whatever the source plays.</summary>
public class ButtonClicks : Behaviour, IPointerEnterHandler, IPointerClickHandler
{
    public AudioSource clickSource;
    public AudioClip hoverSound;
    public AudioClip clickSound;

    /// <summary>The pointer entered the element: <see cref="hoverSound"/> once.</summary>
    public void OnPointerEnter(PointerEventData e) => PlayOnce(hoverSound);

    /// <summary>The element was clicked: <see cref="clickSound"/> once.</summary>
    public void OnPointerClick(PointerEventData e) => PlayOnce(clickSound);

    void PlayOnce(AudioClip clip)
    {
        if (clickSource != null && clip != null) clickSource.PlayOneShot(clip);
    }
}
