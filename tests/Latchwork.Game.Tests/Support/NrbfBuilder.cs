// NrbfBuilder: builds `.dat` file images record by record, so tests can make files as other programs write
// them (other library names, other object ids, a null string) and files that are wrong in one place.
using System.Buffers.Binary;
using System.Text;

namespace Latchwork.Game.Tests;

sealed class NrbfBuilder
{
    readonly List<byte> b = new();

    public NrbfBuilder Byte(byte v) { b.Add(v); return this; }
    public NrbfBuilder Int(int v) { Span<byte> s = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(s, v); b.AddRange(s.ToArray()); return this; }

    public NrbfBuilder Length(uint n)
    {
        while (n >= 0x80) { b.Add((byte)(n | 0x80)); n >>= 7; }
        b.Add((byte)n);
        return this;
    }

    public NrbfBuilder Str(string s) { var u = Encoding.UTF8.GetBytes(s); Length((uint)u.Length); b.AddRange(u); return this; }
    public NrbfBuilder Raw(params byte[] bytes) { b.AddRange(bytes); return this; }

    public NrbfBuilder Header(int rootId = 1, int headerId = -1, int major = 1, int minor = 0) =>
        Byte(0).Int(rootId).Int(headerId).Int(major).Int(minor);

    public NrbfBuilder Library(int id = 2, string name = "Latchwork.Game") => Byte(12).Int(id).Str(name);

    public NrbfBuilder Class(int id = 1, string name = "ObjectsDatasInScene", string member = "s_ObjectsDatas",
        byte memberType = 1, int libraryId = 2) =>
        Byte(5).Int(id).Str(name).Int(1).Str(member).Byte(memberType).Int(libraryId);

    public NrbfBuilder String(string text, int id = 3) => Byte(6).Int(id).Str(text);
    public NrbfBuilder Null() => Byte(10);
    public NrbfBuilder End() => Byte(11);

    public byte[] ToArray() => b.ToArray();

    /// <summary>A whole file as another program may write it.</summary>
    public static byte[] File(string text, string library = "Latchwork.Game", int classId = 1, int libraryId = 2, int stringId = 3) =>
        new NrbfBuilder().Header(rootId: classId).Library(libraryId, library).Class(classId, libraryId: libraryId)
            .String(text, stringId).End().ToArray();
}
