// AudioMixer: groups that sources play into, nested under one master group, each with a volume in
// decibels (0 dB = unchanged, -80 dB = silent). A group's volume can be exposed under a parameter name
// that game code sets, reads and clears (SetFloat / GetFloat / ClearFloat). A mixer is loaded from a JSON
// description (content/audio/*.mixer.json) or built in code.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Latchwork.Engine;

public sealed class AudioMixerGroup : IAsset
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup parent { get; }
    /// <summary>The group's volume in decibels when no exposed parameter overrides it.</summary>
    public float defaultVolumeDb { get; }
    internal string parameter;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, float volumeDb)
    {
        audioMixer = mixer; this.name = name; this.parent = parent; defaultVolumeDb = volumeDb;
    }

    /// <summary>The group's own volume now, in decibels.</summary>
    public float VolumeDb => parameter != null && audioMixer.overrides.TryGetValue(parameter, out var v) ? v : defaultVolumeDb;

    /// <summary>The linear gain of this group and every group above it (0 to 10).</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.parent) g *= AudioMixer.DbToGain(x.VolumeDb);
            return g;
        }
    }

    public override string ToString() => $"{audioMixer.name}/{name}";
}

public sealed class AudioMixer : IAsset
{
    /// <summary>Decibel values are kept within this range: at the bottom a group is silent.</summary>
    public const float MinDb = -80f, MaxDb = 20f;

    public string name;
    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> overrides = new(StringComparer.Ordinal);

    /// <summary>A mixer with one group "Master".</summary>
    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        groups.Add(new AudioMixerGroup(this, "Master", null, 0f));
    }

    public AudioMixerGroup master => groups[0];
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup parent = null, float volumeDb = 0f)
    {
        if (string.IsNullOrEmpty(groupName)) throw new ArgumentException("a mixer group needs a name", nameof(groupName));
        if (FindGroup(groupName) != null) throw new ArgumentException($"mixer \"{name}\" already has a group \"{groupName}\"", nameof(groupName));
        if (parent != null && parent.audioMixer != this) throw new ArgumentException("the parent group belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, groupName, parent ?? master, ClampDb(volumeDb));
        groups.Add(g);
        return g;
    }

    /// <summary>Exposes the volume of <paramref name="group"/> under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("an exposed parameter needs a name", nameof(parameter));
        if (group == null || group.audioMixer != this) throw new ArgumentException("the group belongs to another mixer", nameof(group));
        if (exposed.ContainsKey(parameter)) throw new ArgumentException($"mixer \"{name}\" already exposes \"{parameter}\"", nameof(parameter));
        if (group.parameter != null) throw new ArgumentException($"the volume of group \"{group.name}\" is already exposed as \"{group.parameter}\"", nameof(group));
        exposed[parameter] = group;
        group.parameter = parameter;
    }

    public AudioMixerGroup FindGroup(string groupName) => groups.Find(g => g.name == groupName);

    /// <summary>Sets an exposed parameter, in decibels (kept within -80..20). False for an unknown name or a
    /// value that is not a number.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter == null || !exposed.ContainsKey(parameter) || float.IsNaN(value)) return false;
        overrides[parameter] = ClampDb(value);
        return true;
    }

    /// <summary>The current value of an exposed parameter (its group's default while it is not set).</summary>
    public bool GetFloat(string parameter, out float value)
    {
        value = 0f;
        if (parameter == null || !exposed.TryGetValue(parameter, out var g)) return false;
        value = g.VolumeDb;
        return true;
    }

    /// <summary>Takes back what SetFloat set: the parameter returns to its group's default.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter == null || !exposed.ContainsKey(parameter)) return false;
        overrides.Remove(parameter);
        return true;
    }

    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0f ? MinDb : ClampDb(20f * MathF.Log10(gain));

    static float ClampDb(float db) => float.IsNaN(db) ? 0f : Math.Clamp(db, MinDb, MaxDb);

    // ---- content description ----

    sealed class GroupEntry
    {
        public string name { get; set; }
        public string parent { get; set; }
        public float volume { get; set; }
        public string exposedVolume { get; set; }
    }

    sealed class MixerFile
    {
        public string name { get; set; }
        public List<GroupEntry> groups { get; set; } = new();
    }

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a mixer description: { "name": ..., "groups": [ { "name", "parent", "volume" (dB),
    /// "exposedVolume" } ] }. The group "Master" always exists (an entry of that name sets its volume and
    /// parameter); a group's parent must come before it. Throws ContentException naming the file.</summary>
    public static AudioMixer Load(string path)
    {
        string text;
        try { text = new System.Text.UTF8Encoding(false, true).GetString(ContentFiles.Read(path, path)); }
        catch (System.Text.DecoderFallbackException) { throw new ContentException($"{path}: not valid UTF-8 text"); }
        MixerFile file;
        try { file = JsonSerializer.Deserialize<MixerFile>(text, Options); }
        catch (JsonException e) { throw new ContentException($"{path}: broken mixer at {Quote.Short(e.Path)}: {Quote.Short(e.Message.Split('\n')[0])}"); }
        if (file == null) throw new ContentException($"{path}: the mixer is empty");
        var mixer = new AudioMixer(string.IsNullOrEmpty(file.name) ? System.IO.Path.GetFileNameWithoutExtension(path) : file.name);
        foreach (var e in file.groups ?? new List<GroupEntry>())
        {
            if (e == null || string.IsNullOrEmpty(e.name)) throw new ContentException($"{path}: a mixer group has no name");
            if (!float.IsFinite(e.volume)) throw new ContentException($"{path}: group \"{Quote.Short(e.name)}\": the volume must be a number of decibels within the float range");
            try
            {
                AudioMixerGroup g;
                if (e.name == "Master")
                {
                    if (e.parent != null) throw new ContentException($"{path}: group \"Master\" cannot have a parent");
                    if (mixer.groups.Count > 1) throw new ContentException($"{path}: group \"Master\" must come first");
                    g = new AudioMixerGroup(mixer, "Master", null, ClampDb(e.volume));
                    mixer.groups[0] = g;
                }
                else
                {
                    AudioMixerGroup parent = null;
                    if (e.parent != null && (parent = mixer.FindGroup(e.parent)) == null)
                        throw new ContentException($"{path}: group \"{e.name}\": parent \"{e.parent}\" is not defined before it");
                    g = mixer.AddGroup(e.name, parent, e.volume);
                }
                if (!string.IsNullOrEmpty(e.exposedVolume)) mixer.ExposeVolume(e.exposedVolume, g);
            }
            catch (ArgumentException x) { throw new ContentException($"{path}: group \"{e.name}\": {x.Message.Split(" (Parameter")[0]}"); }
        }
        return mixer;
    }
}
