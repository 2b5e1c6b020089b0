// Sound file headers: lengths and channels read from WAV and OGG Vorbis files, and broken files (cut
// short, wrong magic, impossible formats) refused with a message naming the file.
using System.Text;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Builds small WAV and OGG files in memory, writes them to disk and loads them through
/// AudioClip.Load, since the loader takes a path and not bytes. Well-formed files go through
/// LoadBytes and are checked for frame count, channels, rate and length. Broken ones go through
/// Error, which demands an AudioFileException and hands its message back for a check of the
/// wording. Both helpers delete the file they wrote, even when the load or an assertion throws.
/// </summary>
public class AudioHeaderTests
{
    /// <summary>
    /// The file is gone by the time the caller looks at the clip, so the values checked must not
    /// depend on reading it again.
    /// </summary>
    static AudioClip LoadBytes(byte[] bytes, string ext)
    {
        var path = SoundFiles.Write(bytes, ext);
        try { return AudioClip.Load(path); }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Checks here that the message starts with the file's path, so the callers only need to look
    /// for the part that describes the fault.
    /// </summary>
    static string Error(byte[] bytes, string ext)
    {
        var path = SoundFiles.Write(bytes, ext);
        try
        {
            var e = Assert.Throws<AudioFileException>(() => AudioClip.Load(path));
            Assert.StartsWith(path + ": ", e.Message);
            return e.Message;
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The expected length is frames divided by rate, whatever the channels and bits: 12000 / 48000
    /// = 0.25 s. The row with 0 frames is a valid file of length 0, not an error.
    /// </summary>
    [Theory]
    [InlineData(4000, 1, 8000, 16, false, 0.5f)]
    [InlineData(44100, 2, 44100, 16, false, 1f)]
    [InlineData(12000, 2, 48000, 24, true, 0.25f)]   // data chunk before fmt
    [InlineData(0, 1, 22050, 8, false, 0f)]
    public void Wav_shape_comes_from_its_chunks(int frames, int channels, int rate, int bits, bool dataFirst, float seconds)
    {
        var clip = LoadBytes(SoundFiles.Wav(frames, channels, rate, bits, dataFirst: dataFirst), ".wav");
        Assert.Equal(frames, clip.samples);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(seconds, clip.length, 5);
    }

    /// <summary>
    /// The frame count has to come from the bytes present, because the size field claims about 4 GB
    /// while only 1000 frames follow.
    /// </summary>
    [Fact]
    public void Wav_whose_data_size_runs_past_the_file_holds_the_bytes_that_are_there()
    {
        var clip = LoadBytes(SoundFiles.Wav(1000, dataSizeField: -1), ".wav");   // 0xFFFFFFFF, as an unfinished recording leaves it
        Assert.Equal(1000, clip.samples);
    }

    public static IEnumerable<object[]> BrokenWavs()
    {
        var good = SoundFiles.Wav(100);
        yield return new object[] { Array.Empty<byte>(), "empty" };
        yield return new object[] { good[..10], "cut short" };
        yield return new object[] { Encoding.ASCII.GetBytes("RIFX").Concat(good[4..]).ToArray(), "not a WAV" };
        var avi = (byte[])good.Clone(); Encoding.ASCII.GetBytes("AVI ").CopyTo(avi, 8);
        yield return new object[] { avi, "not WAVE" };
        // The "fmt " chunk starts at byte 24 in these files, so 30 bytes keep only 6 of its 8
        // header bytes.
        yield return new object[] { good[..30], "chunk header at byte 24 is cut short" };
        // Keeps the chunk header (bytes 24 to 31) but only 4 of the 16 body bytes.
        yield return new object[] { good[..36], "\"fmt \" chunk is cut short" };
        // Cuts at byte 48, exactly where the "fmt " chunk ends, so what is there is whole and only
        // the sound data is missing.
        yield return new object[] { good[..(12 + 12 + 8 + 16)], "no \"data\" chunk" };
        yield return new object[] { SoundFiles.Wav(100, channels: 0), "0 channels" };
        yield return new object[] { SoundFiles.Wav(100, rate: 0), "sample rate of 0" };
        yield return new object[] { SoundFiles.Wav(100, format: 2), "encoding 2" };
        var noBlock = SoundFiles.Wav(100);
        // Bytes 44 and 45 are the block size, 12 bytes into the body of the "fmt " chunk, which
        // begins at 32.
        noBlock[12 + 12 + 8 + 12] = 0; noBlock[12 + 12 + 8 + 13] = 0;   // block size 0 would divide by zero
        yield return new object[] { noBlock, "bytes per sample frame" };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_is_refused_clearly(byte[] bytes, string expected)
    {
        Assert.Contains(expected, Error(bytes, ".wav"));
    }

    /// <summary>
    /// Granule positions are running totals, so the last one is the length: 66150 / 44100 = 1.5 s.
    /// Adding the pages up would give 106150 frames.
    /// </summary>
    [Fact]
    public void Ogg_length_is_the_last_granule_over_the_rate()
    {
        var clip = LoadBytes(SoundFiles.Ogg(2, 44100, 10000, 30000, 66150), ".ogg");
        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(66150, clip.samples);
        Assert.Equal(1.5f, clip.length, 5);
    }

    /// <summary>
    /// Losing 20 bytes leaves the last page incomplete, so the count falls back to the page before
    /// it, 24000 instead of 48000.
    /// </summary>
    [Fact]
    public void Ogg_last_page_cut_short_does_not_count()
    {
        var bytes = SoundFiles.Ogg(1, 48000, 24000, 48000);
        var clip = LoadBytes(bytes[..^20], ".ogg");
        Assert.Equal(24000, clip.samples);
    }

    /// <summary>
    /// Both extra pages follow the real last page. Taking the final granule unchecked would give
    /// 999999 frames, about 125 s at 8000 Hz, instead of 4000 / 8000 = 0.5 s.
    /// </summary>
    [Fact]
    public void Ogg_pages_of_another_stream_and_unfinished_pages_are_skipped()
    {
        var ms = new MemoryStream();
        ms.Write(SoundFiles.Ogg(1, 8000, 4000));
        ms.Write(SoundFiles.OggPage(-1, 7, 3, new byte[10]));        // a page on which no packet ends
        ms.Write(SoundFiles.OggPage(999999, 8, 0, new byte[10]));    // another logical stream
        Assert.Equal(0.5f, LoadBytes(ms.ToArray(), ".ogg").length, 5);
    }

    public static IEnumerable<object[]> BrokenOggs()
    {
        var good = SoundFiles.Ogg(2, 44100, 1000);
        // An OGG page header has 27 fixed bytes, so 20 end inside it, while the 40 of the next row
        // get past it and stop within the page's content.
        yield return new object[] { good[..20], "first OGG page header is cut short" };
        yield return new object[] { good[..40], "cut short" };
        yield return new object[] { SoundFiles.OggPage(0, 1, 0, SoundFiles.VorbisId(2, 44100, "OpusHe")), "not Vorbis" };
        yield return new object[] { SoundFiles.OggPage(0, 1, 0, new byte[10]), "too short" };
        yield return new object[] { SoundFiles.OggPage(0, 1, 0, SoundFiles.VorbisId(0, 44100)), "0 channels" };
        yield return new object[] { SoundFiles.OggPage(0, 1, 0, SoundFiles.VorbisId(2, 0)), "sample rate of 0" };
        // Byte 4 follows the "OggS" magic and holds the version of the page format, which is 0 in
        // a valid file.
        var v1 = (byte[])good.Clone(); v1[4] = 1;
        yield return new object[] { v1, "OGG version 1" };
    }

    [Theory]
    [MemberData(nameof(BrokenOggs))]
    public void Broken_ogg_is_refused_clearly(byte[] bytes, string expected)
    {
        Assert.Contains(expected, Error(bytes, ".ogg"));
    }

    [Fact]
    public void Missing_file_is_refused_clearly()
    {
        var path = Path.Combine(Path.GetTempPath(), "latchwork-no-such-sound.wav");
        var e = Assert.Throws<AudioFileException>(() => AudioClip.Load(path));
        Assert.Contains(path, e.Message);
    }
}
