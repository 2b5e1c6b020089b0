// The `.dat` reader rejects every file that is not exactly one ObjectsDatasInScene with its string, without
// throwing and without allocating more than the file's own bytes allow, whatever the bytes are.
using System.Formats.Nrbf;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>
/// Feeds damaged serialized files to ObjectsDatasFile.Read and checks the result it returns: a
/// success flag, the text and an error. A table of hand-built streams ties each defect to its
/// reason, with NrbfBuilder assembling the records so that one part can be wrong. A second test
/// measures memory use when a length prefix lies. The last mutates good files at random and
/// compares what the reader accepts with the platform's own NRBF decoder.
/// </summary>
public class ObjectsDatasFileRejectionTests
{
    /// <summary>
    /// The text is 9 bytes long. Cutting 4 bytes off the end removes the MessageEnd byte and "T:F",
    /// so the prefix still claims 9 bytes where 6 remain, which is the "exceeds" row.
    /// </summary>
    static byte[] Valid => ObjectsDatasFile.Write("2:4:7:T:F");

    /// <summary>
    /// The third column is a fragment of the expected error, so a row passes only when the file is
    /// refused for the intended reason, not merely refused.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptFiles()
    {
        // Length prefixes store 7 bits a byte, lowest first. FF FF FF FF 0F gives 28 + 4 set bits,
        // or 2^32-1, which is out of range; 2^31-1 is a legal length and fails only because it
        // exceeds the file. Six bytes are more than any 32-bit length needs.
        var valid = Valid;
        var d = new TheoryData<string, byte[], string>
        {
            { "empty file", Array.Empty<byte>(), "empty file" },
            { "one byte", new byte[] { 0 }, "unexpected end" },
            { "missing MessageEnd", valid[..^1], "unexpected end" },
            { "truncated inside the text", valid[..^4], "exceeds" },
            { "truncated inside the header", valid[..9], "unexpected end" },
            { "trailing bytes", [.. valid, 0], "trailing" },
            { "a second MessageEnd", [.. valid, 11], "trailing" },
            { "wrong first record", new NrbfBuilder().Library().Class().String("a").End().ToArray(), "SerializationHeaderRecord" },
            { "version 2.0", new NrbfBuilder().Header(major: 2).Library().Class().String("a").End().ToArray(), "version" },
            { "no library", new NrbfBuilder().Header().Class().String("a").End().ToArray(), "BinaryLibrary" },
            { "other class", new NrbfBuilder().Header().Library().Class(name: "Inventory").String("a").End().ToArray(), "class" },
            { "namespaced class", new NrbfBuilder().Header().Library().Class(name: "Game.ObjectsDatasInScene").String("a").End().ToArray(), "class" },
            { "other member", new NrbfBuilder().Header().Library().Class(member: "data").String("a").End().ToArray(), "member" },
            { "member not a string", new NrbfBuilder().Header().Library().Class(memberType: 0).String("a").End().ToArray(), "type" },
            { "class in an unknown library", new NrbfBuilder().Header().Library().Class(libraryId: 5).String("a").End().ToArray(), "library" },
            { "root is not the class", new NrbfBuilder().Header(rootId: 3).Library().Class().String("a").End().ToArray(), "root" },
            { "string id same as class", new NrbfBuilder().Header().Library().Class().String("a", id: 1).End().ToArray(), "object id" },
            { "member reference instead of string", new NrbfBuilder().Header().Library().Class().Byte(9).Int(3).End().ToArray(), "found record type 9" },
            { "class without members and types", new NrbfBuilder().Header().Library().Byte(4).Int(1).Str("ObjectsDatasInScene").Int(1).Str("s_ObjectsDatas").Int(2).String("a").End().ToArray(), "found record type 4" },
            { "two members", new NrbfBuilder().Header().Library().Byte(5).Int(1).Str("ObjectsDatasInScene").Int(2).Str("s_ObjectsDatas").Str("b").Byte(1).Byte(1).Int(2).String("a").String("b", 4).End().ToArray(), "2 members" },
            { "invalid UTF-8", new NrbfBuilder().Header().Library().Class().Byte(6).Int(3).Length(2).Raw(0xC3, 0x28).End().ToArray(), "UTF-8" },
            { "six-byte length prefix", new NrbfBuilder().Header().Library().Class().Byte(6).Int(3).Raw(0x80, 0x80, 0x80, 0x80, 0x80, 0x01).End().ToArray(), "out of range" },
            { "length prefix 2^31-1", new NrbfBuilder().Header().Library().Class().Byte(6).Int(3).Length(int.MaxValue).End().ToArray(), "exceeds" },
            { "length prefix 2^32-1", new NrbfBuilder().Header().Library().Class().Byte(6).Int(3).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x0F).End().ToArray(), "out of range" },
            { "huge library name", new NrbfBuilder().Header().Byte(12).Int(2).Length(0x7FFF_FFF0).ToArray(), "exceeds" },
            { "text of an old text format", "2:4:7:T:F"u8.ToArray(), "record" },
        };
        return d;
    }

    [Theory, MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_rejected_with_a_reason(string what, byte[] file, string reason)
    {
        var r = ObjectsDatasFile.Read(file);
        Assert.False(r.Ok, what);
        // The text is "" on failure, just as for a valid empty record, so callers must test Ok to
        // tell them apart.
        Assert.Equal("", r.Text);
        Assert.Contains(reason, r.Error);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(100_000_000)]
    [InlineData(70_000)]
    public void Huge_length_prefix_allocates_nothing_like_its_claim(int claimed)
    {
        var file = new NrbfBuilder().Header().Library().Class().Byte(6).Int(3).Length((uint)claimed).Raw(new byte[64]).End().ToArray();
        // Takes one-time costs, such as static initialisation, out of the measured call.
        ObjectsDatasFile.Read(file); // warm up
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var r = ObjectsDatasFile.Read(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(r.Ok);
        // For a file of 150 bytes the limit would be 2,648, far below even the smallest claim of
        // 70,000, so a buffer sized from the prefix would fail the test.
        Assert.True(allocated < 4 * file.Length + 2048, $"{allocated} bytes allocated for a {file.Length}-byte file");
    }

    /// <summary>
    /// 10,000 mutations of valid files (flipped, replaced, inserted and removed bytes, truncations, appended
    /// bytes, 0xFF runs that make huge lengths): the reader never throws, allocates at most a small multiple
    /// of the file, and whenever it accepts a file the reference decoder reads the same text from it.
    /// </summary>
    [Fact]
    public void Ten_thousand_mutated_files_never_escape_the_reader()
    {
        // A fixed seed makes the mutation number in a failure message reproducible. Adding a seed
        // file or another random draw changes the mutations that follow.
        var rng = new Random(20261222);
        // The seeds differ in structure: empty text, a 300-character text whose length needs a
        // two-byte prefix, non-ASCII text with other object ids, and a null member.
        var seeds = new[]
        {
            ObjectsDatasFile.Write(""), ObjectsDatasFile.Write("0:"), ObjectsDatasFile.Write("T_F:F:T_abc_T"),
            ObjectsDatasFile.Write(new string('k', 300)), NrbfBuilder.File("é✓", "Other, Version=1.0.0.0", 5, 6, 7),
            new NrbfBuilder().Header().Library().Class().Null().End().ToArray(),
        };
        int accepted = 0;
        for (int n = 0; n < 10_000; n++)
        {
            var file = Mutate(seeds[rng.Next(seeds.Length)], rng);
            // Read after Mutate has run, so the mutation's own allocations are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var r = ObjectsDatasFile.Read(file);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The constant covers fixed costs such as the error text, since a mutation can shrink
            // the file to zero bytes.
            Assert.True(allocated < 4L * file.Length + 4096, $"mutation {n}: {allocated} bytes for {file.Length}");
            Assert.True(r.Ok || r.Error != null);
            if (!r.Ok) continue;
            accepted++;
            ClassRecord cls;
            // Any other exception fails the test, because it means the reader accepted a file the
            // decoder rejects.
            try { cls = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(file)); }
            catch (System.Runtime.Serialization.SerializationException e) when (e.Message.Contains("assembly name"))
            { continue; } // we accept any library name; the reference decoder wants a valid assembly name
            // The decoder returns null for a null member where the reader gives "", hence the
            // fallback.
            Assert.Equal(r.Text, cls.GetString("s_ObjectsDatas") ?? "");
        }
        // Requires at least one accepted and one rejected file, so neither branch of the loop can
        // go untested unnoticed.
        Assert.InRange(accepted, 1, 9_999);
    }

    /// <summary>
    /// Applies one to three random edits to a copy, leaving the shared seed intact. Edits that need
    /// an existing byte are skipped when the list is empty; insert and append still work then.
    /// </summary>
    static byte[] Mutate(byte[] seed, Random rng)
    {
        var b = new List<byte>(seed);
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)rng.Next(256); break;
                case 2: b.Insert(at, (byte)rng.Next(256)); break;
                case 3: if (b.Count > 0) b.RemoveAt(at); break;
                // Cuts everything from the chosen position on; position 0 empties the file.
                case 4: b.RemoveRange(at, b.Count - at); break;
                case 5: b.Add((byte)rng.Next(256)); break;
                // Five bytes cover the longest prefix of a 32-bit length; the run stops at the end
                // of the file.
                case 6: for (int i = 0; i < 5 && at + i < b.Count; i++) b[at + i] = 0xFF; break;
            }
        }
        return b.ToArray();
    }
}
