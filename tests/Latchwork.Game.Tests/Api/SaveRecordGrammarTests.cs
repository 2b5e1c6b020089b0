// The save record grammars and keys: the examples the records are defined by, and the malformed forms the
// reader must survive.
using System.Globalization;
using System.Numerics;

namespace Latchwork.Game.Tests.Api;

/// <summary>
/// Pins the text form of each save record as SaveRecords and CharaRecord write and read it. Most
/// tests are tables that pair values with their exact text; where a record can be both written and
/// read, the same row is checked in both directions. Separators differ by record: a colon between
/// inventory, diary and object fields, an underscore inside object, slot and character records, a
/// comma in the global record. The parsers that can refuse a record return false, and the tests
/// look for a word of the reason where one is given.
/// </summary>
public class SaveRecordGrammarTests
{
    /// <summary>
    /// The scene name goes into the key for "_Objs" and no other part here, and "Slot" is used as
    /// it stands, without a slot number.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1", "_InGameManager", "0_InGameManager")]
    [InlineData(1, "Level2", "_Objs", "1_Level2_Objs")]
    [InlineData(2, "Cellar", "_Objs", "2_Cellar_Objs")]
    [InlineData(2, "Cellar", "Slot", "Slot")]
    [InlineData(1, "Cellar", "_Chara", "1_Chara")]
    [InlineData(0, "Cellar", "_Inventory", "0_Inventory")]
    [InlineData(2, "Cellar", "_Diary", "2_Diary")]
    public void Key_of_a_save_part(int slot, string scene, string part, string key) =>
        Assert.Equal(key, SaveRecords.PathOfTheSavePart(slot, scene, part));

    [Fact]
    public void Keys_of_a_slot_are_erased_objects_first_then_the_fixed_parts()
    {
        Assert.Equal(new[] { "1_A_Objs", "1_B_Objs", "1_Chara", "1_Diary", "1_InGameManager", "1_Inventory" },
            SaveRecords.KeysOfSlot(1, new[] { "A", "B" }));
    }

    /// <summary>
    /// The record is the count, then the ids, then one flag for each id, so n items take 1 + 2n
    /// fields. "2:4:7:T:F" holds item 4 visible and item 7 hidden. An empty inventory keeps the
    /// colon after its 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new bool[0], "0:")]
    [InlineData(new[] { 4, 7 }, new[] { true, false }, "2:4:7:T:F")]
    [InlineData(new[] { 12 }, new[] { false }, "1:12:F")]
    public void Inventory_record_and_back(int[] ids, bool[] visible, string record)
    {
        Assert.Equal(record, SaveRecords.Inventory(ids, visible));
        Assert.True(SaveRecords.TryParseInventory(record, out var i, out var v, out var error), error);
        Assert.Equal(ids, i);
        Assert.Equal(visible, v);
    }

    /// <summary>
    /// The count decides how many fields must follow: "2:4:7:T" has 4 where 1 + 2 × 2 = 5 are due,
    /// and "1:4:T:F" has 4 where 3 are due.
    /// </summary>
    [Theory]
    [InlineData("x:", "count")]
    [InlineData("-1:", "count")]
    [InlineData("2:4:7:T", "fields")]
    [InlineData("1:4:T:F", "fields")]
    [InlineData("0:5", "fields")]
    [InlineData("1:four:T", "ID")]
    [InlineData("1:1.5:T", "ID")]
    public void Malformed_inventory_is_refused_with_a_reason(string record, string reason)
    {
        Assert.False(SaveRecords.TryParseInventory(record, out var ids, out _, out var error));
        // A refused record still hands back an empty list, not null.
        Assert.Empty(ids);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The diary has no count in front, so the empty text stands for no entries, while an empty
    /// field between two ids, as in "3::4", is refused.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 3 }, "3")]
    [InlineData(new[] { 3, 0, 11 }, "3:0:11")]
    public void Diary_record_and_back(int[] ids, string record)
    {
        Assert.Equal(record, SaveRecords.Diary(ids));
        Assert.True(SaveRecords.TryParseDiary(record, out var back, out _));
        Assert.Equal(ids, back);
    }

    [Theory]
    [InlineData("3::4")]
    [InlineData("3:x")]
    public void Malformed_diary_is_refused(string record) =>
        Assert.False(SaveRecords.TryParseDiary(record, out _, out _));

    /// <summary>
    /// The result has as many fields as there are registered objects, whatever the record holds.
    /// The count given out is that of the record itself, so a caller can notice a mismatch. The
    /// empty record counts 0 fields, but ":" counts 2 empty ones.
    /// </summary>
    [Theory]
    [InlineData("", 2, new[] { "", "" }, 0)]
    [InlineData("T_F:F", 2, new[] { "T_F", "F" }, 2)]
    [InlineData("T:F:T_T", 2, new[] { "T", "F" }, 3)]      // a field more than the registry: ignored
    [InlineData("T", 3, new[] { "T", "", "" }, 1)]         // a field less: the rest get ""
    [InlineData(":", 2, new[] { "", "" }, 2)]
    [InlineData("T", 0, new string[0], 1)]
    public void Objs_record_gives_every_registered_object_a_field(string record, int registered, string[] fields, int count)
    {
        Assert.Equal(fields, SaveRecords.SplitObjs(record, registered, out int fieldCount));
        Assert.Equal(count, fieldCount);
    }

    [Fact]
    public void Objs_record_joins_object_strings_and_is_empty_without_objects()
    {
        Assert.Equal("T_F:F:T", SaveRecords.Objs(new[] { "T_F", "F", "T" }));
        Assert.Equal("", SaveRecords.Objs(Array.Empty<string>()));
    }

    /// <summary>
    /// A slot record has exactly three fields; blank or missing ones become "Empty" and extra ones
    /// are dropped. "a__c_d" splits into a, blank, c and d, so it yields a, Empty, c and is
    /// reported as not well formed.
    /// </summary>
    [Theory]
    [InlineData("Empty_Empty_Empty", true, new[] { "Empty", "Empty", "Empty" })]
    [InlineData("Empty_12/22/2026 23:05:53_Empty", true, new[] { "Empty", "12/22/2026 23:05:53", "Empty" })]
    [InlineData("", false, new[] { "Empty", "Empty", "Empty" })]
    [InlineData("a_b", false, new[] { "a", "b", "Empty" })]
    [InlineData("a__c_d", false, new[] { "a", "Empty", "c" })]
    public void Slot_record_fields(string record, bool wellFormed, string[] fields)
    {
        Assert.Equal(fields, SaveRecords.SplitSlots(record, out bool ok));
        Assert.Equal(wellFormed, ok);
    }

    [Fact]
    public void Slot_date_goes_into_its_field_and_never_holds_the_separator()
    {
        var date = SaveRecords.SlotDate(new DateTime(2026, 12, 22, 23, 5, 53, DateTimeKind.Utc));
        Assert.DoesNotContain("_", date);
        Assert.Equal("Empty_" + date + "_Empty", SaveRecords.WithSlotDate(SaveRecords.DefaultSlotRecord, 1, date));
        // The underscore in "a_b" becomes a space, as it would otherwise split the field in two.
        // The empty record is first filled up to three fields.
        Assert.Equal("a b_Empty_Empty", SaveRecords.WithSlotDate("", 0, "a_b"));
    }

    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(-0.25f, "-0.25")]
    [InlineData(1E-05f, "1E-05")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(0f, "0")]
    public void Floats_are_general_invariant_with_seven_digits(float f, string text)
    {
        Assert.Equal(text, SaveRecords.Float(f));
        Assert.True(SaveRecords.TryReadFloat(text, out float back));
        // The value read is compared with the text and not with f, because seven digits can lose
        // part of it: 1234567.8 is written as 1234568.
        Assert.Equal(float.Parse(text, CultureInfo.InvariantCulture), back);
    }

    /// <summary>
    /// Any other spelling reads as false and is not reported as an error.
    /// </summary>
    [Theory]
    [InlineData("True", true)] [InlineData("true", false)] [InlineData("T", false)] [InlineData("", false)]
    public void Only_exact_True_reads_true(string s, bool value) => Assert.Equal(value, SaveRecords.ReadBool(s));

    [Theory]
    [InlineData("T", true)] [InlineData("t", false)] [InlineData("True", false)] [InlineData("F", false)]
    public void Only_exact_T_is_a_set_flag(string s, bool value) => Assert.Equal(value, SaveRecords.ReadFlag(s));

    [Fact]
    public void Chara_record_has_sixteen_fields_and_reads_back()
    {
        var c = new CharaRecord
        {
            position = new(1.5f, -0.25f, 3f), euler = new(0, 90, 0), isKinematic = true, isTrigger = false,
            headPosition = new(0, 1.6f, 0), headEuler = new(10, 0, 0), mouseY = -12.5f, crouch = true,
        };
        var s = c.ToString();
        // The fields are position (0 to 2), euler (3 to 5), isKinematic, isTrigger, headPosition
        // (8 to 10), headEuler (11 to 13), mouseY (14) and crouch (15). The two booleans in the
        // middle are written True or False, but crouch is written T or F.
        Assert.Equal("1.5_-0.25_3_0_90_0_True_False_0_1.6_0_10_0_0_-12.5_T", s);
        Assert.True(CharaRecord.TryParse(s, out var back, out var error), error);
        Assert.Equal(c, back);
    }

    /// <summary>
    /// The reason gives the field's index from 0, so field 0 is the x of the position and field 14
    /// is mouseY. A comma is refused, though .NET's default float parsing would take it as a
    /// thousands separator and read "1,5" as 15. NaN and Infinity are refused too.
    /// </summary>
    [Theory]
    [InlineData("1_2_3", "fields")]
    [InlineData("1_2_3_0_90_0_True_False_0_1.6_0_10_0_0_-12.5_T_extra", "fields")]
    [InlineData("1,5_2_3_0_90_0_True_False_0_1.6_0_10_0_0_-12.5_T", "field 0")]
    [InlineData("x_2_3_0_90_0_True_False_0_1.6_0_10_0_0_-12.5_T", "field 0")]
    [InlineData("1_2_3_0_90_0_True_False_0_1.6_0_10_0_0_NaN_T", "field 14")]
    [InlineData("1_2_3_0_90_0_True_False_0_1.6_0_10_0_0_Infinity_T", "field 14")]
    public void Corrupt_chara_record_is_refused(string s, string reason)
    {
        Assert.False(CharaRecord.TryParse(s, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The scene index is the twelfth comma-separated field, at index 11. A record too short to
    /// have it, or with text there that is no number, gives false.
    /// </summary>
    [Theory]
    [InlineData("True,True,True,0,0,False,True,False,False,null,null,3,null,0,0,0,0,0,0,1", true, 3)]
    [InlineData("True,True,True,0,0,False,True,False,False,null,null,x,null", false, -1)]
    [InlineData("True,True", false, -1)]
    [InlineData("", false, -1)]
    public void Scene_index_of_the_global_record(string record, bool found, int index)
    {
        Assert.Equal(found, SaveRecords.TryReadSceneIndex(record, out int i));
        if (found) Assert.Equal(index, i);
    }
}
