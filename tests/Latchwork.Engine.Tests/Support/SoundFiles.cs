// Tiny sound files written by tests: a PCM WAV of a given length and the pages of an OGG Vorbis stream
// (headers only: the engine reads shapes, not sound).
using System.Buffers.Binary;
using System.Text;

namespace Latchwork.Engine.Tests.Support;

/// <summary>
/// Builds byte arrays for WAV and OGG Vorbis files, with parameters that let a test bend single
/// header fields. Wav assembles a whole RIFF file from chunks; Ogg joins pages from OggPage, the
/// first carrying the packet from VorbisId. Write puts any such array into a temp file, which the
/// caller has to delete.
/// </summary>
public static class SoundFiles
{
    /// <summary>
    /// dataSizeField changes only the size the data chunk claims, not the bytes written, and
    /// dataFirst puts the data before the format that describes it. With the defaults, Wav(8000) is
    /// one second of silence in 16000 data bytes.
    /// </summary>
    public static byte[] Wav(int frames, int channels = 1, int rate = 8000, int bits = 16, int? dataSizeField = null, bool dataFirst = false, int format = 1)
    {
        // Bytes for one frame over all channels: 2 channels of 16 bits give 4.
        int block = channels * bits / 8;
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(0), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * block));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)block);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        var ms = new MemoryStream();
        ms.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once all chunks are written.
        ms.Write(new byte[4]);
        ms.Write(Encoding.ASCII.GetBytes("WAVE"));
        void Chunk(string id, byte[] body, int? sizeField = null)
        {
            ms.Write(Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(sizeField ?? body.Length));
            ms.Write(size);
            ms.Write(body);
            // RIFF chunks start on even offsets. The padding byte is not counted in the chunk's
            // size.
            if (body.Length % 2 == 1) ms.WriteByte(0);
        }
        Chunk("LIST", new byte[] { 1, 2, 3 });  // an odd-sized chunk the reader must step over
        var data = new byte[frames * block];
        if (dataFirst) { Chunk("data", data, dataSizeField); Chunk("fmt ", fmt); }
        else { Chunk("fmt ", fmt); Chunk("data", data, dataSizeField); }
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8 bytes of id and size: Wav(10) is 76 bytes long and
        // stores 68.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static byte[] OggPage(long granule, uint serial, int sequence, byte[] body, byte headerType = 0)
    {
        var segs = new List<byte>();
        int left = body.Length;
        // Ogg stores a length as a run of 255s ended by a smaller value, so 600 bytes become 255,
        // 255, 90 and exactly 255 become 255, 0. The count must fit in one byte, which limits a
        // body to 65024 bytes.
        while (left >= 255) { segs.Add(255); left -= 255; }
        segs.Add((byte)left);
        // Bytes 22 to 25, the page checksum, stay zero.
        var head = new byte[27];
        Encoding.ASCII.GetBytes("OggS").CopyTo(head, 0);
        head[4] = 0;
        head[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(18), (uint)sequence);
        head[26] = (byte)segs.Count;
        return head.Concat(segs).Concat(body).ToArray();
    }

    /// <summary>
    /// A kind other than "vorbis" gives a packet with the same layout but a foreign signature. It
    /// must fit in the 29 bytes after the type byte.
    /// </summary>
    public static byte[] VorbisId(int channels, int rate, string kind = "vorbis")
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes(kind).CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)rate);
        id[28] = 0xB8;
        id[29] = 1;
        return id;
    }

    /// <summary>An OGG Vorbis stream: identification page, one header page, then audio pages ending at <paramref name="granules"/>.</summary>
    public static byte[] Ogg(int channels, int rate, params long[] granules)
    {
        var ms = new MemoryStream();
        // Header type 2 marks the first page of a stream; all pages share serial 7.
        ms.Write(OggPage(0, 7, 0, VorbisId(channels, rate), 2));
        ms.Write(OggPage(0, 7, 1, new byte[40]));
        int seq = 2;
        // A granule is the sample position at the end of its page, so the last one gives the
        // length: 16000 at rate 8000 is two seconds.
        foreach (var g in granules) ms.Write(OggPage(g, 7, seq++, new byte[100]));
        return ms.ToArray();
    }

    public static string Write(byte[] bytes, string extension)
    {
        var path = Path.Combine(Path.GetTempPath(), $"latchwork-test-{Guid.NewGuid():N}{extension}");
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
