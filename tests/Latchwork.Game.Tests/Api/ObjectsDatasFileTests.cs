// The `.dat` writer produces exactly the five records of the save file layout (checked against an independent
// MS-NRBF decoder) and the reader gets back every text, including files written by other programs.
using System.Formats.Nrbf;

namespace Latchwork.Game.Tests.Api;

/// <summary>
/// Checks ObjectsDatasFile from both ends: what Write produces is decoded by System.Formats.Nrbf
/// and compared byte for byte with a file assembled by NrbfBuilder, and what Read returns is
/// compared with the text put in. The builder also supplies files with other ids, other library
/// names or a null member. The tests share the Texts table and no other state.
/// </summary>
public class ObjectsDatasFileTests
{
    /// <summary>
    /// The lengths sit at the steps of the string's 7-bit length prefix: 127 bytes fit a one-byte
    /// prefix, 128 need two and 16,384 need three. The 70,000 é take 140,000 bytes in UTF-8, so a
    /// prefix that counted characters would be caught.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "", "0:", "2:4:7:T:F", "T_F_T:F:T_T", "True,False,True,0,1,True,False,False,False,null,null,1,null,0,0,0,0,0,0,1,Inventory",
        "Ünïcødé ✓ 日本語 🎲", new string('x', 127), new string('y', 128), new string('z', 16_384), new string('é', 70_000),
    };

    [Theory, MemberData(nameof(Texts))]
    public void Writer_output_decodes_with_the_reference_decoder(string text)
    {
        var bytes = ObjectsDatasFile.Write(text);
        var root = NrbfDecoder.Decode(new MemoryStream(bytes));
        var cls = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, cls.RecordType);
        Assert.Equal("ObjectsDatasInScene", cls.TypeName.FullName);
        Assert.Equal(ObjectsDatasFile.DefaultLibraryName, cls.TypeName.AssemblyName.FullName);
        Assert.Equal(new[] { "s_ObjectsDatas" }, cls.MemberNames);
        Assert.Equal(text, cls.GetString("s_ObjectsDatas"));
    }

    [Theory, MemberData(nameof(Texts))]
    public void Round_trip_gives_the_text_back(string text)
    {
        var r = ObjectsDatasFile.Read(ObjectsDatasFile.Write(text));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(text, r.Text);
    }

    [Fact]
    public void Writer_lays_out_the_records_in_order_with_the_fixed_ids()
    {
        var bytes = ObjectsDatasFile.Write("ab", "L");
        // The root id 1 in the header names the class record, the class points at library 2, and
        // the string has id 3.
        var expected = new NrbfBuilder().Header(1, -1, 1, 0).Library(2, "L").Class(1, libraryId: 2).String("ab", 3).End().ToArray();
        Assert.Equal(expected, bytes);
    }

    [Theory]
    [InlineData("Some.Other.Library, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null", 1, 2, 3)]
    [InlineData("", 1, 2, 3)]
    [InlineData("x", 7, 4, 9)]
    public void Reader_accepts_any_library_name_and_consistent_ids(string library, int classId, int libraryId, int stringId)
    {
        // The ids 7, 4 and 9 show that the reader follows the references between records and does
        // not expect 1, 2 and 3.
        var bytes = NrbfBuilder.File("1:12:F", library, classId, libraryId, stringId);
        var r = ObjectsDatasFile.Read(bytes);
        Assert.True(r.Ok, r.Error);
        Assert.Equal("1:12:F", r.Text);
        // the reference decoder agrees the fixture is a well-formed file (it insists on a valid assembly name)
        if (library != "") Assert.Equal("1:12:F", ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetString("s_ObjectsDatas"));
    }

    [Fact]
    public void A_null_string_member_reads_as_empty()
    {
        var bytes = new NrbfBuilder().Header().Library().Class().Null().End().ToArray();
        Assert.Null(((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetString("s_ObjectsDatas"));
        // The decoder tells null from empty, but Read turns null into "" and still reports
        // success.
        var r = ObjectsDatasFile.Read(bytes);
        Assert.True(r.Ok, r.Error);
        Assert.Equal("", r.Text);
    }
}
