// Mixer parameters in decibels: set, read, cleared back to the group's default, and their effect on the
// volume of the voices that play into the group.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// Checks exposed mixer parameters, measured in decibels, from loading a description to the volume
/// heard. The parameter and volume tests load the repository's mixer.json, while the broken
/// descriptions are written to temporary files so that the error can be matched against a real
/// path. In the volume test the parameters are set first, then a source is routed to the Music
/// group and played, and the loop's only voice shows the combined gain.
/// </summary>
public class AudioMixerTests
{
    [Fact]
    public void Parameters_set_read_and_clear()
    {
        var mixer = AudioMixer.Load(Repo.Content("audio/mixer.json"));
        Assert.True(mixer.GetFloat("musicVol", out var v));
        Assert.Equal(0f, v);
        Assert.True(mixer.SetFloat("musicVol", -12f));
        Assert.True(mixer.GetFloat("musicVol", out v));
        Assert.Equal(-12f, v);
        Assert.True(mixer.ClearFloat("musicVol"));
        Assert.True(mixer.GetFloat("musicVol", out v));
        Assert.Equal(0f, v);
        // A name that no group exposes is answered with false by set, read and clear alike, not
        // with an exception.
        Assert.False(mixer.SetFloat("nope", 1f));
        Assert.False(mixer.GetFloat("nope", out _));
        Assert.False(mixer.ClearFloat("nope"));
        // NaN is refused, but -500 is accepted and stored as MinDb, so a true result does not mean
        // the value was kept as given.
        Assert.False(mixer.SetFloat("fxVol", float.NaN));
        Assert.True(mixer.SetFloat("fxVol", -500f));
        Assert.True(mixer.GetFloat("fxVol", out v));
        Assert.Equal(AudioMixer.MinDb, v);
    }

    /// <summary>
    /// A level turns into a factor of 10^(dB/20), and the factors of Music and master multiply with
    /// the source's own 0.8. -6.0206 dB is 0.5, giving 0.4 with one group lowered and 0.2 with
    /// both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0.8f)]
    [InlineData(-6.0206f, 0f, false, 0.4f)]
    [InlineData(-6.0206f, -6.0206f, false, 0.2f)]
    [InlineData(-80f, 0f, false, 0f)]
    [InlineData(0f, 0f, true, 0f)]
    public void Voice_volume_follows_group_master_and_mute(float musicDb, float masterDb, bool mute, float expected)
    {
        using var loop = new EngineLoop();
        var mixer = AudioMixer.Load(Repo.Content("audio/mixer.json"));
        mixer.SetFloat("musicVol", musicDb);
        mixer.SetFloat("masterVol", masterDb);
        var s = new SceneObject("Radio").AddComponent<AudioSource>();
        s.clip = AudioClip.FromLength("song", 2f);
        s.volume = 0.8f;
        s.mute = mute;
        s.outputMixerGroup = mixer.FindGroup("Music");
        s.Play();
        Assert.Equal(expected, loop.Audio.Voices.Single().Volume, 3);
    }

    [Theory]
    [InlineData("{\"groups\":[{\"name\":\"Fx\",\"parent\":\"Sfx\"}]}", "parent \"Sfx\"")]
    [InlineData("{\"groups\":[{\"name\":\"Fx\",\"exposedVolume\":\"v\"},{\"name\":\"Music\",\"exposedVolume\":\"v\"}]}", "already exposes \"v\"")]
    [InlineData("{\"groups\":[{\"name\":\"Fx\"},{\"name\":\"Master\"}]}", "must come first")]
    [InlineData("{\"groups\":[{\"name\":\"Fx\",\"gain\":1}]}", "broken mixer")]
    public void Broken_mixer_description_names_the_file(string json, string expected)
    {
        // The GUID keeps runs side by side from sharing a file, and the finally block deletes it
        // even when an assert fails.
        var path = Path.Combine(Path.GetTempPath(), $"latchwork-mixer-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<ContentException>(() => AudioMixer.Load(path));
            Assert.StartsWith(path, e.Message);
            Assert.Contains(expected, e.Message);
        }
        finally { File.Delete(path); }
    }
}
