// AudioHeaders: reads the shape of a sound file without decoding it. WAV: the RIFF chunks "fmt " (channels,
// rate, block size) and "data" (its size gives the sample count). OGG Vorbis: the identification header on
// the first page (channels, rate) and the granule position of the stream's last complete page (the sample
// count). Anything else, or a header cut short, is an AudioFileException naming the file.
using System.Buffers.Binary;
using System.Text;

namespace Latchwork.Engine;

internal static class AudioHeaders
{
    internal readonly record struct Shape(int samples, int channels, int frequency);

    public static Shape Read(Stream s, string path)
    {
        var magic = new byte[12];
        int got = ReadUpTo(s, magic, 0, 12);
        if (got >= 4 && Ascii(magic, 0, 4) == "OggS") { s.Position = 0; return ReadOgg(s, path); }
        if (got >= 4 && Ascii(magic, 0, 4) == "RIFF")
        {
            if (got < 12) throw Broken(path, "the RIFF header is cut short");
            if (Ascii(magic, 8, 4) != "WAVE") throw Broken(path, $"a RIFF file of kind \"{Ascii(magic, 8, 4)}\", not WAVE");
            return ReadWav(s, path);
        }
        throw Broken(path, got == 0 ? "the file is empty" : "not a WAV (RIFF) or OGG Vorbis file");
    }

    // ---- WAV ----

    static Shape ReadWav(Stream s, string path)
    {
        var head = new byte[8];
        var fmt = new byte[16];
        bool haveFmt = false;
        long dataBytes = -1;
        // Chunks may come in any order; odd-sized chunks are followed by one pad byte.
        while (true)
        {
            long at = s.Position;
            int n = ReadUpTo(s, head, 0, 8);
            if (n == 0) break;
            if (n < 8) throw Broken(path, $"a chunk header at byte {at} is cut short");
            string id = Ascii(head, 0, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4));
            long bodyStart = s.Position;
            long left = s.Length - bodyStart;
            if (id == "fmt ")
            {
                if (size < 16) throw Broken(path, $"the \"fmt \" chunk is {size} bytes, it needs at least 16");
                if (ReadUpTo(s, fmt, 0, 16) < 16) throw Broken(path, "the \"fmt \" chunk is cut short");
                haveFmt = true;
            }
            else if (id == "data")
            {
                // A data chunk longer than the file (a recording cut short, or a streamed header that was
                // never filled in) holds only the bytes that are there: that is what will sound.
                dataBytes = Math.Min(size, left);
            }
            if (haveFmt && dataBytes >= 0) break;
            long next = bodyStart + size + (size & 1);
            if (next > s.Length) break;
            s.Position = next;
        }
        if (!haveFmt) throw Broken(path, "there is no \"fmt \" chunk (channels and sample rate)");
        if (dataBytes < 0) throw Broken(path, "there is no \"data\" chunk");

        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(0));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
        // 1 integer PCM, 3 float PCM, 6 A-law, 7 mu-law, 0xFFFE extensible: one block per sample frame.
        if (format is not (1 or 3 or 6 or 7 or 0xFFFE)) throw Broken(path, $"WAV encoding {format} is not supported (use PCM)");
        if (channels == 0) throw Broken(path, "the \"fmt \" chunk gives 0 channels");
        if (rate == 0 || rate > int.MaxValue) throw Broken(path, $"the \"fmt \" chunk gives a sample rate of {rate}");
        if (bits == 0 || blockAlign == 0 || blockAlign < channels * ((bits + 7) / 8))
            throw Broken(path, $"the \"fmt \" chunk gives {blockAlign} bytes per sample frame for {channels} channels of {bits} bits");
        long frames = dataBytes / blockAlign;
        return new Shape((int)Math.Min(frames, int.MaxValue), channels, (int)rate);
    }

    // ---- OGG Vorbis ----

    const int PageHeader = 27;

    static Shape ReadOgg(Stream s, string path)
    {
        var head = new byte[PageHeader];
        var lacing = new byte[255];
        if (ReadUpTo(s, head, 0, PageHeader) < PageHeader) throw Broken(path, "the first OGG page header is cut short");
        if (head[4] != 0) throw Broken(path, $"OGG version {head[4]} is not supported");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14));
        int segments = head[26];
        if (ReadUpTo(s, lacing, 0, segments) < segments) throw Broken(path, "the first OGG page's segment table is cut short");
        // The identification header is the first packet of the stream and always ends on the first page.
        int packet = 0, k = 0;
        while (k < segments) { packet += lacing[k]; if (lacing[k++] < 255) break; }
        if (packet < 30) throw Broken(path, "the first OGG packet is too short to be a Vorbis identification header");
        var id = new byte[30];
        if (ReadUpTo(s, id, 0, 30) < 30) throw Broken(path, "the Vorbis identification header is cut short");
        if (id[0] != 1 || Ascii(id, 1, 6) != "vorbis")
            throw Broken(path, Ascii(id, 0, 8) == "OpusHead" ? "an OGG Opus stream; only OGG Vorbis is supported" : "the OGG stream is not Vorbis");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(id.AsSpan(7));
        int channels = id[11];
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(id.AsSpan(12));
        if (version != 0) throw Broken(path, $"Vorbis version {version} is not supported");
        if (channels == 0) throw Broken(path, "the Vorbis header gives 0 channels");
        if (rate == 0 || rate > int.MaxValue) throw Broken(path, $"the Vorbis header gives a sample rate of {rate}");

        // Walk the pages; the length is the granule position of the stream's last complete page. A page cut
        // short at the end of the file does not count (its sound cannot be decoded).
        long granule = 0;
        s.Position = 0;
        while (true)
        {
            long at = s.Position;
            if (ReadUpTo(s, head, 0, PageHeader) < PageHeader) break;
            if (Ascii(head, 0, 4) != "OggS")
            {
                if (at == 0) throw Broken(path, "the OGG capture pattern is missing");
                break;
            }
            int segs = head[26];
            if (ReadUpTo(s, lacing, 0, segs) < segs) break;
            int body = 0;
            for (int i = 0; i < segs; i++) body += lacing[i];
            long end = s.Position + body;
            if (end > s.Length) break;
            long g = BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(6));
            if (BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(14)) == serial && g >= 0) granule = g;
            s.Position = end;
        }
        return new Shape((int)Math.Min(granule, int.MaxValue), channels, (int)rate);
    }

    // ---- helpers ----

    static int ReadUpTo(Stream s, byte[] buffer, int offset, int count)
    {
        int total = 0;
        while (total < count)
        {
            int n = s.Read(buffer, offset + total, count - total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    static string Ascii(byte[] b, int offset, int count) => Encoding.ASCII.GetString(b, offset, count);

    static AudioFileException Broken(string path, string what) => new($"{path}: {what}");
}
