// ObjectsDatasFile: writes and reads the `.dat` save files. A file holds one `ObjectsDatasInScene` object
// in the MS-NRBF binary serialisation format, laid out exactly as these five records:
//   SerializationHeaderRecord (0): RootId 1, HeaderId -1, MajorVersion 1, MinorVersion 0
//   BinaryLibrary (12):            LibraryId 2, the game library's name
//   ClassWithMembersAndTypes (5):  ObjectId 1, "ObjectsDatasInScene", 1 member "s_ObjectsDatas" of type String, LibraryId 2
//   BinaryObjectString (6):        ObjectId 3, the record text            (or ObjectNull (10): read as "")
//   MessageEnd (11)
// The reader accepts any library name and any consistent object ids, and rejects every other shape as corrupt
// with a reason. It never throws and never allocates more than the bytes it was given allow: every length
// prefix is checked against the bytes that remain before anything is allocated.
// Needs nothing but the base library (System.Text for UTF-8).
using System.Buffers.Binary;
using System.Text;
using Latchwork.Engine;

namespace Latchwork.Game;

/// <summary>The one class a `.dat` file holds: one string field, no behaviour.</summary>
[Serializable]
public sealed class ObjectsDatasInScene
{
    public string s_ObjectsDatas;
}

/// <summary>The outcome of reading a `.dat` file: the text, or why the file is corrupt.</summary>
public readonly struct DatReadResult
{
    public readonly bool Ok;
    public readonly string Text;
    public readonly string Error;
    DatReadResult(bool ok, string text, string error) { Ok = ok; Text = text; Error = error; }
    public static DatReadResult Success(string text) => new(true, text ?? "", null);
    public static DatReadResult Corrupt(string reason) => new(false, "", reason);
    public override string ToString() => Ok ? Text : "corrupt: " + Error;
}

public static class ObjectsDatasFile
{
    public const string ClassName = "ObjectsDatasInScene";
    public const string MemberName = "s_ObjectsDatas";

    const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6,
        MessageEnd = 11, BinaryLibrary = 12, ObjectNull = 10;
    const byte BinaryTypeString = 1;

    /// <summary>The library name written into new files: the game library as the runtime names it.</summary>
    public static readonly string DefaultLibraryName = typeof(ObjectsDatasInScene).Assembly.FullName;

    /// <summary>Serialises <paramref name="text"/> (null is written as "") into a complete file image.</summary>
    public static byte[] Write(string text, string libraryName = null)
    {
        text ??= "";
        libraryName ??= DefaultLibraryName;
        int size = 17 + 1 + 4 + StringSize(libraryName)
                 + 1 + 4 + StringSize(ClassName) + 4 + StringSize(MemberName) + 1 + 4
                 + 1 + 4 + StringSize(text) + 1;
        var bytes = new byte[size];
        int p = 0;
        bytes[p++] = SerializedStreamHeader;
        p = Int(bytes, p, 1); p = Int(bytes, p, -1); p = Int(bytes, p, 1); p = Int(bytes, p, 0);
        bytes[p++] = BinaryLibrary;
        p = Int(bytes, p, 2); p = Str(bytes, p, libraryName);
        bytes[p++] = ClassWithMembersAndTypes;
        p = Int(bytes, p, 1); p = Str(bytes, p, ClassName); p = Int(bytes, p, 1); p = Str(bytes, p, MemberName);
        bytes[p++] = BinaryTypeString;
        p = Int(bytes, p, 2);
        bytes[p++] = BinaryObjectString;
        p = Int(bytes, p, 3); p = Str(bytes, p, text);
        bytes[p++] = MessageEnd;
        System.Diagnostics.Debug.Assert(p == size);
        return bytes;
    }

    static int StringSize(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        int prefix = 1;
        for (uint v = (uint)n; v >= 0x80; v >>= 7) prefix++;
        return prefix + n;
    }

    static int Int(byte[] b, int p, int v) { BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p), v); return p + 4; }

    static int Str(byte[] b, int p, string s)
    {
        uint n = (uint)Encoding.UTF8.GetByteCount(s);
        while (n >= 0x80) { b[p++] = (byte)(n | 0x80); n >>= 7; }
        b[p++] = (byte)n;
        return p + Encoding.UTF8.GetBytes(s, 0, s.Length, b, p);
    }

    /// <summary>Reads a whole file image. Never throws.</summary>
    public static DatReadResult Read(ReadOnlySpan<byte> data)
    {
        try { return new Parser(data).Parse(); }
        catch (Exception e) { return DatReadResult.Corrupt("unreadable: " + e.Message); }
    }

    ref struct Parser
    {
        readonly ReadOnlySpan<byte> d;
        int p;
        string error;

        public Parser(ReadOnlySpan<byte> data) { d = data; p = 0; error = null; }

        bool Fail(string reason) { error ??= reason + " at byte " + p; return false; }

        bool Byte(out byte v)
        {
            if (p >= d.Length) { v = 0; return Fail("unexpected end of file"); }
            v = d[p++]; return true;
        }

        bool Int(out int v)
        {
            if (d.Length - p < 4) { v = 0; return Fail("unexpected end of file"); }
            v = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(p)); p += 4; return true;
        }

        bool Record(byte expected, string name)
        {
            int at = p;
            if (!Byte(out byte t)) return false;
            if (t != expected) { p = at; return Fail($"expected record {name} ({expected}), found record type {t}"); }
            return true;
        }

        // LengthPrefixedString: a 7-bit encoded length of at most 5 bytes, then that many UTF-8 bytes.
        bool String(out string s, string what)
        {
            s = null;
            int length = 0, shift = 0;
            for (int i = 0; ; i++)
            {
                if (!Byte(out byte b)) return false;
                if (i == 4 && b > 0x07) return Fail($"length of {what} out of range");
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
                shift += 7;
            }
            if (length < 0 || length > d.Length - p)
                return Fail($"length of {what} ({(uint)length} bytes) exceeds the {d.Length - p} bytes left");
            var bytes = d.Slice(p, length);
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) return Fail($"{what} is not valid UTF-8");
            s = Encoding.UTF8.GetString(bytes);
            p += length;
            return true;
        }

        public DatReadResult Parse()
        {
            var text = ParseRecords();
            if (text == null) return DatReadResult.Corrupt(error ?? "unreadable");
            return DatReadResult.Success(text);
        }

        string ParseRecords()
        {
            if (d.Length == 0) { Fail("empty file"); return null; }

            // 1. SerializationHeaderRecord
            if (!Record(SerializedStreamHeader, "SerializationHeaderRecord")) return null;
            if (!Int(out int rootId) || !Int(out _) || !Int(out int major) || !Int(out int minor)) return null;
            if (major != 1 || minor != 0) { Fail($"unsupported format version {major}.{minor}"); return null; }

            // 2. BinaryLibrary (any name)
            if (!Record(BinaryLibrary, "BinaryLibrary")) return null;
            if (!Int(out int libraryId) || !String(out _, "library name")) return null;
            if (libraryId <= 0) { Fail($"invalid library id {libraryId}"); return null; }

            // 3. ClassWithMembersAndTypes: ObjectsDatasInScene { string s_ObjectsDatas }
            if (!Record(ClassWithMembersAndTypes, "ClassWithMembersAndTypes")) return null;
            if (!Int(out int classId) || !String(out string className, "class name")) return null;
            if (className != ClassName) { Fail($"class \"{LogText.Clip(className)}\" is not {ClassName}"); return null; }
            if (!Int(out int memberCount)) return null;
            if (memberCount != 1) { Fail($"{ClassName} has {memberCount} members instead of 1"); return null; }
            if (!String(out string memberName, "member name")) return null;
            if (memberName != MemberName) { Fail($"member \"{LogText.Clip(memberName)}\" is not {MemberName}"); return null; }
            if (!Byte(out byte memberType)) return null;
            if (memberType != BinaryTypeString) { Fail($"member {MemberName} has type {memberType} instead of String"); return null; }
            if (!Int(out int classLibrary)) return null;
            if (classLibrary != libraryId) { Fail($"class refers to library {classLibrary}, not {libraryId}"); return null; }
            if (classId <= 0 || classId == libraryId) { Fail($"invalid object id {classId}"); return null; }
            if (rootId != classId) { Fail($"root object {rootId} is not the {ClassName} object {classId}"); return null; }

            // 4. the member value: BinaryObjectString, or ObjectNull for a null string
            string text;
            int at = p;
            if (!Byte(out byte valueType)) return null;
            if (valueType == BinaryObjectString)
            {
                if (!Int(out int stringId) || !String(out text, "record text")) return null;
                if (stringId <= 0 || stringId == classId || stringId == libraryId) { Fail($"invalid object id {stringId}"); return null; }
            }
            else if (valueType == ObjectNull) text = "";
            else { p = at; Fail($"expected the string value of {MemberName}, found record type {valueType}"); return null; }

            // 5. MessageEnd, and nothing after it
            if (!Record(MessageEnd, "MessageEnd")) return null;
            if (p != d.Length) { Fail($"{d.Length - p} trailing bytes after MessageEnd"); return null; }
            return text;
        }
    }
}
