// Volume options: audioMenu drives five mixer channels (master, music, ambiance, voice, fx, in decibels,
// 0 the unchanged level) from five sliders and keeps them under "GameVolumes"; AudioManager is the simpler
// two-channel form kept under "musicVolume" and "sfxVolume". Numbers are stored with a "." point.
using System.Globalization;
using Latchwork.Engine;

namespace Latchwork.Game;

public class audioMenu : Behaviour
{
    public const string KeyGameVolumes = "GameVolumes";

    public AudioMixer masterMixer;
    public Slider slider_Master;
    public Slider slider_Music;
    public Slider slider_Ambiance;
    public Slider slider_Voice;
    public Slider slider_Fx;
    public string[] arrAudio = { "masterVol", "musicVol", "ambianceVol", "voiceVol", "fxVol" };

    Slider[] Sliders => new[] { slider_Master, slider_Music, slider_Ambiance, slider_Voice, slider_Fx };

    public override void Start()
    {
        if (Preferences.HasKey(KeyGameVolumes)) loadVolumes();
        else setMasterVolume(0f);
        updateAudioMenu();
    }

    string Parameter(int channel) => arrAudio != null && channel < arrAudio.Length ? arrAudio[channel] : null;

    void SetChannel(int channel, float value)
    {
        var p = Parameter(channel);
        if (masterMixer != null && p != null) masterMixer.SetFloat(p, value);
    }

    /// <summary>Sets the five mixer channels from "GameVolumes"; a value that is not a number leaves its channel alone.</summary>
    public void loadVolumes()
    {
        if (!Preferences.HasKey(KeyGameVolumes)) return;
        var parts = Preferences.GetString(KeyGameVolumes).Split('_');
        for (int c = 0; c < 5 && c < parts.Length; c++)
        {
            if (float.TryParse(parts[c], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) SetChannel(c, v);
            else Debug.LogWarning($"audioMenu : \"{parts[c]}\" in GameVolumes is not a number; channel {Parameter(c)} unchanged");
        }
    }

    public void setMasterVolume(float value) { SetChannel(0, value); saveVolumes(); }
    public void setMusicVolume(float value) { SetChannel(1, value); saveVolumes(); }
    public void setAmbianceVolume(float value) { SetChannel(2, value); saveVolumes(); }
    public void setVoiceVolume(float value) { SetChannel(3, value); saveVolumes(); }
    public void setFxVolume(float value) { SetChannel(4, value); saveVolumes(); }

    /// <summary>"GameVolumes" ← the five slider values (a missing slider stores its channel's mixer value).</summary>
    public void saveVolumes()
    {
        var sliders = Sliders;
        var parts = new string[5];
        for (int c = 0; c < 5; c++)
        {
            float v = 0f;
            if (sliders[c] != null) v = sliders[c].value;
            else if (masterMixer != null && Parameter(c) != null && masterMixer.GetFloat(Parameter(c), out var m)) v = m;
            parts[c] = v.ToString("G7", CultureInfo.InvariantCulture);
        }
        Preferences.SetString(KeyGameVolumes, string.Join("_", parts));
    }

    /// <summary>Each slider takes its channel's mixer value.</summary>
    public void updateAudioMenu()
    {
        if (masterMixer == null) return;
        var sliders = Sliders;
        for (int c = 0; c < 5; c++)
            if (Parameter(c) != null && masterMixer.GetFloat(Parameter(c), out var v) && sliders[c] != null) sliders[c].value = v;
    }

    /// <summary>Every channel back to 0 dB, every slider to 0, and the volumes stored.</summary>
    public void clearMixer()
    {
        for (int c = 0; c < 5; c++)
        {
            var p = Parameter(c);
            if (masterMixer != null && p != null)
            {
                masterMixer.ClearFloat(p);
                masterMixer.SetFloat(p, 0f);
            }
            foreach (var s in Sliders) if (s != null) s.value = 0f;
        }
        saveVolumes();
    }
}

public class AudioManager : Behaviour
{
    public AudioMixer audioMixer;
    public Slider musicSlider;
    public Slider sfxSlider;

    public override void Start()
    {
        if (audioMixer == null) return;
        audioMixer.SetFloat("musicVolume", Preferences.GetFloat("musicVolume", 0f));
        audioMixer.SetFloat("sfxVolume", Preferences.GetFloat("sfxVolume", 0f));
    }

    public override void OnEnable()
    {
        if (musicSlider != null) musicSlider.value = Preferences.GetFloat("musicVolume", 0f);
        if (sfxSlider != null) sfxSlider.value = Preferences.GetFloat("sfxVolume", 0f);
    }

    public override void OnDisable()
    {
        if (audioMixer == null) return;
        if (audioMixer.GetFloat("musicVolume", out var music)) Preferences.SetFloat("musicVolume", music);
        if (audioMixer.GetFloat("sfxVolume", out var sfx)) Preferences.SetFloat("sfxVolume", sfx);
        Preferences.Save();
    }

    public void SetMusicVolume(float volume) { if (audioMixer != null) audioMixer.SetFloat("musicVolume", volume); }
    public void SetSfxVolume(float volume) { if (audioMixer != null) audioMixer.SetFloat("sfxVolume", volume); }
}
