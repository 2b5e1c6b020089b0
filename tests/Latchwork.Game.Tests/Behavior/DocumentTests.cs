// Documents: the clockmaker's letter goes to the diary and opens in the in-game reader at page 0; a feedback
// text opens in the reader from the feedback list (the list that holds its entry); an inventory item reads from
// page 1; the reader's next-page arrow shows only while a next page exists (one-page and two-page documents);
// the diary lists a page of titles (seven rows, each finger-sized) and reads a document page by page.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DocumentTests
{
    static btn_Check IconOf(Study s, SceneObject obj)
    {
        int i = s.IconIndex(obj);
        if (i < 0) { s.Canvas.AutoInstantiateButton(obj, s.Gm.objRef[0], obj.GetComponent<TextProperties>().managerID, true); i = s.IconIndex(obj); }
        return s.Canvas.objrefList[i].GetComponent<btn_Check>();
    }

    static ingameMultiPageText Reader(Study s) => s.Gm.Game_ObjectReader;

    [Fact]
    public void The_letter_goes_to_the_diary_and_opens_in_the_reader_at_page_0()
    {
        using var s = new Study();
        var letter = s.Item("Letter");
        var reader = Reader(s);
        IconOf(s, letter).VisualizeGameobject();
        s.F.Frames(2);

        Assert.Equal(new[] { 4 }, s.Gm.currentPlayerDiaryList);
        Assert.Equal("MultiPages", Assert.Single(s.Gm.navigationList));
        Assert.True(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Game_ObjectReader"));
        Assert.Equal(0, reader.currentPageReader);
        Assert.StartsWith("To whoever finds this study.", reader.diaryReaderTxt.text);
        Assert.True(reader.nextPageReader.activeSelf);
        Assert.False(reader.lastPageReader.activeSelf);
        Assert.Equal("multipages", Path.GetFileNameWithoutExtension(s.Gm.audioMenuClips._source.clip.path));
        Assert.False(letter.GetComponent<Renderer>().enabled);
        Assert.True(s.Gm.voiceOverManager.audiosourceVoiceOver.isPlaying); // the letter's voice line

        reader.F_nextPageReader();
        Assert.StartsWith("The brass key opens my desk.", reader.diaryReaderTxt.text);
        Assert.False(reader.nextPageReader.activeSelf);
        Assert.True(reader.lastPageReader.activeSelf);

        s.Press(KeyCode.Backspace);
        s.F.Frames(3);
        Assert.Empty(s.Gm.navigationList);
        Assert.True(Study.Shown("/Grp_Canvas/Canvas_MainMenu/Game"));
        Assert.Equal(-1, s.IconIndex(letter)); // taken: it stays hidden and loses its icon
        Assert.False(letter.GetComponent<Renderer>().enabled);
        Assert.True(s.Gm.b_AllowCharacterMovment);
    }

    [Theory]
    [InlineData(3, 1)] // the voice by the window: one page
    [InlineData(4, 2)] // the letter
    [InlineData(5, 2)] // the diary page: the safe's code, then the small gear
    public void The_reader_shows_its_next_page_arrow_only_while_a_next_page_exists(int entry, int pages)
    {
        using var s = new Study();
        var reader = Reader(s);
        reader.showDiaryEntry(entry, s.Gm.currentDiary);
        for (int page = 0; page < pages; page++)
        {
            Assert.Equal(page, reader.currentPageReader);
            Assert.Equal(s.Gm.currentDiary.r_Page(s.Gm.currentLanguage, entry, page), reader.diaryReaderTxt.text);
            Assert.Equal(page + 1 < pages, reader.nextPageReader.activeSelf);
            Assert.Equal(page > 0, reader.lastPageReader.activeSelf);
            if (page + 1 < pages) reader.F_nextPageReader();
        }
    }

    [Fact]
    public void A_feedback_text_is_read_from_the_feedback_list_that_holds_its_entry()
    {
        using var s = new Study();
        s.Gm.currentFeedback = GameFixture.List(2, 2, (slot, l, i) => slot.diaryText = new() { $"F{l}.{i} page 0", $"F{l}.{i} page 1" });
        var note = s.DiaryPage;
        var tp = note.GetComponent<TextProperties>();
        tp.editorType = 3; // a feedback text
        tp.managerID = 1;
        IconOf(s, note).VisualizeGameobject();

        var reader = Reader(s);
        Assert.Same(s.Gm.currentFeedback, reader._currentTextList);
        Assert.Equal("F0.1 page 0", reader.diaryReaderTxt.text);
        Assert.True(reader.nextPageReader.activeSelf);
        Assert.Empty(s.Gm.currentPlayerDiaryList); // a feedback text is read, not collected
        Assert.Equal("MultiPages", Assert.Single(s.Gm.navigationList));
    }

    [Fact]
    public void An_inventory_item_reads_from_page_1_and_never_back_to_its_description()
    {
        using var s = new Study(5);
        var items = GameFixture.List(1, 2, (slot, _, i) => slot.diaryText = i == 0 ? new() { "desc", "one", "two" } : new() { "desc" });
        s.Gm.currentInventory = items;
        var reader = Reader(s);
        reader.showDiaryEntry(0, items);
        Assert.Equal((1, "one"), (reader.currentPageReader, reader.diaryReaderTxt.text));
        Assert.True(reader.nextPageReader.activeSelf);
        Assert.False(reader.lastPageReader.activeSelf);
        reader.F_nextPageReader();
        Assert.Equal("two", reader.diaryReaderTxt.text);
        Assert.True(reader.lastPageReader.activeSelf);
        Assert.False(reader.nextPageReader.activeSelf);
        reader.F_lastPageReader();
        Assert.False(reader.lastPageReader.activeSelf);

        reader.showDiaryEntry(1, items); // one page only: nothing to read beyond the description
        Assert.Equal(ingameMultiPageText.NoPageText, reader.diaryReaderTxt.text);
        Assert.False(reader.nextPageReader.activeSelf);
        Assert.True(s.F.Logged("INFO : Item has no page"));
    }

    [Fact]
    public void The_diary_lists_a_page_of_titles_and_reads_a_document_page_by_page()
    {
        using var s = new Study(5);
        var diary = SceneObject.Find("diaryAllEntryManager").GetComponent<diaryALLEntry>();
        int n = diary.howManyENtryByPage;                 // one per row: seven rows a finger can tap
        Assert.Equal(7, n);
        s.Gm.currentDiary = GameFixture.List(1, n + 1, (slot, _, i) => { slot.showInInventory = true; slot.diaryText = new() { $"D{i} p0", $"D{i} p1", $"D{i} p2" }; });
        for (int i = 0; i <= n; i++) s.Gm.currentPlayerDiaryList.Add(i);

        s.Press(KeyCode.J);
        s.F.Frames(2);
        Assert.Equal("Diary", Assert.Single(s.Gm.navigationList));
        Assert.True(s.Gm.b_Ingame_Pause);
        Assert.False(s.Canvas.gameObject.activeSelf); // keyboard and mouse: the player canvas is hidden
        Assert.Equal(n, diary.listEntry.Count(r => r.activeSelf));
        Assert.True(diary.nextPage.activeSelf);
        Assert.False(diary.lastPage.activeSelf);

        diary.F_nextPage();
        Assert.Equal(1, diary.listEntry.Count(r => r.activeSelf));
        Assert.Equal($"T0.{n}", diary.listText[0].text);
        Assert.False(diary.nextPage.activeSelf);
        Assert.True(diary.lastPage.activeSelf);

        diary.showDiaryEntry(0); // row 0 of page 1: the last document
        Assert.Equal(n, diary.currentEntryDisplayedOnScreen);
        Assert.Equal($"D{n} p0", diary.diaryReaderTxt.text);
        Assert.Equal(new[] { "Diary", "DiaryMultiPages" }, s.Gm.navigationList);
        Assert.True(diary.nextPageReader.activeSelf);
        Assert.False(diary.lastPageReader.activeSelf);
        diary.F_nextPageReader();
        diary.F_nextPageReader();
        Assert.Equal($"D{n} p2", diary.diaryReaderTxt.text);
        Assert.False(diary.nextPageReader.activeSelf);
        Assert.True(diary.lastPageReader.activeSelf);

        s.Press(KeyCode.J); // the diary key while reading goes back to the list
        Assert.Equal("Diary", Assert.Single(s.Gm.navigationList));
        s.Press(KeyCode.J);
        s.F.Frames(3);
        Assert.Empty(s.Gm.navigationList);
        Assert.False(s.Gm.b_Ingame_Pause);
        Assert.True(s.Canvas.gameObject.activeSelf);
        Assert.Equal(1, diary.currentPage); // the list page survives closing
    }
}
