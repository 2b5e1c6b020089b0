// AudioClip: a sound asset as the engine's audio clock sees it: name, length, channels, sample rate and
// sample count. Clips come from WAV (RIFF) and OGG Vorbis files (only the headers are read here; the
// window host decodes the sound itself) or are made in code.
namespace Latchwork.Engine;

/// <summary>A sound file that cannot be used: the message names the file and what is wrong.</summary>
public sealed class AudioFileException : Exception
{
    public AudioFileException(string message) : base(message) { }
}

public sealed class AudioClip : IAsset
{
    public string name;
    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in seconds (samples / frequency).</summary>
    public float length => (float)LengthSeconds;
    /// <summary>The sound file this clip was read from (empty for a clip made in code).</summary>
    public string path { get; }

    internal double LengthSeconds => frequency > 0 ? (double)samples / frequency : 0.0;

    AudioClip(string name, int samples, int channels, int frequency, string path)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.path = path ?? "";
    }

    /// <summary>A clip with the given shape (tests and generated sounds).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "a clip cannot have fewer than 0 samples");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "a clip needs a sample rate of at least 1");
        return new AudioClip(name, samples, channels, frequency, null);
    }

    /// <summary>A clip of <paramref name="seconds"/> seconds (mono, 44.1 kHz unless given).</summary>
    public static AudioClip FromLength(string name, float seconds, int channels = 1, int frequency = 44100)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a clip length must be 0 or more seconds");
        return Create(name, (int)Math.Round((double)seconds * frequency), channels, frequency);
    }

    /// <summary>Reads the clip's shape from a WAV or OGG Vorbis file; throws AudioFileException for a file
    /// that is missing, truncated or of another kind.</summary>
    public static AudioClip Load(string path)
    {
        FileStream stream;
        try { stream = File.OpenRead(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new AudioFileException($"{path}: cannot open the sound file ({e.Message})");
        }
        using (stream)
        {
            var info = AudioHeaders.Read(stream, path);
            return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), info.samples, info.channels, info.frequency, path);
        }
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
