// The interaction screens laid out on landscape screens of a desktop, a phone and a tablet: on each page the
// blocks a player reads (title bar, slots, item details, list, reader, prompts) stay on screen and do not
// cover each other, in English and in French.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Opens the inventory and then the diary in a Study for one screen size and language, and reads
/// the screen rectangles of the blocks by object name. AssertApart takes these rectangles, checks
/// them against the screen edges and then compares them in pairs. Union first folds the nine slots
/// into one block, so the slots are not tested against their neighbours. Whether a text fits its
/// own box is a separate check of preferred height against box height.
/// </summary>
public class InteractionLayoutTests
{
    /// <summary>
    /// Width, height, language index. 2048x1536 runs with language 1 alone and 1920x1080 with 0
    /// alone.
    /// </summary>
    public static TheoryData<int, int, int> Screens => new()
    {
        { 1280, 720, 0 }, { 1280, 720, 1 }, { 2400, 1080, 0 }, { 2400, 1080, 1 }, { 2048, 1536, 1 }, { 1920, 1080, 0 },
    };

    static ScreenRect RectOf(string name) => SceneObject.Find(name).GetComponent<UIRect>().screenRect;

    /// <summary>
    /// Needs at least one rectangle, since Min and Max throw on an empty list. The gaps between the
    /// rectangles count as covered.
    /// </summary>
    static ScreenRect Union(IEnumerable<ScreenRect> rects)
    {
        var list = rects.ToList();
        var min = new Vector2(list.Min(r => r.xMin), list.Min(r => r.yMin));
        var max = new Vector2(list.Max(r => r.xMax), list.Max(r => r.yMax));
        return ScreenRect.FromMinMax(min, max);
    }

    static void AssertApart(Dictionary<string, ScreenRect> blocks, int w, int h)
    {
        foreach (var (name, r) in blocks)
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{name} {r} leaves the {w}x{h} screen");
        var names = blocks.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                // Blocks collide when the shared area exceeds half a pixel in both directions, so
                // a strip 300 wide and 0.4 high passes as a common edge.
                var o = blocks[names[i]].Intersect(blocks[names[j]]);
                Assert.True(o.width <= 0.5f || o.height <= 0.5f, $"{names[i]} {blocks[names[i]]} and {names[j]} {blocks[names[j]]} overlap");
            }
    }

    [Theory, MemberData(nameof(Screens))]
    public void The_pages_fit_the_screen_without_covering_each_other(int w, int h, int language)
    {
        using var s = new Study(2);
        s.F.Loop.App.ScreenWidth = w;
        s.F.Loop.App.ScreenHeight = h;
        s.Gm.currentLanguage = language;
        s.Gm.updateUITexts();
        s.Gm.currentPlayerInventoryList.AddRange(new[] { 0, 1, 2 });
        // Runs parallel to the list above: flag k belongs to the item at position k.
        s.Gm.currentPlayerInventoryObjectVisibleList.AddRange(new[] { true, true, true });
        s.Gm.currentPlayerDiaryList.AddRange(new[] { 4, 5 });

        s.Press(KeyCode.I);
        var inv = SceneObject.FindWithTag("inventoryEntry").GetComponent<inventoryALLEntry>();
        inv.showinventoryEntry(2);
        s.F.Frames(1);
        var slots = Union(Enumerable.Range(0, 9).Select(k => RectOf("Slot_" + k)));
        AssertApart(new()
        {
            ["title"] = RectOf("TitleBar"), ["slots"] = slots, ["details"] = RectOf("Details"), ["back prompt"] = RectOf("Prompt_MouseBack"),
        }, w, h);
        foreach (var t in new[] { inv.inventoryTitleTxt, inv.inventoryDescriptionTxt })
            Assert.True(t.preferredSize.Y <= t.screenRect.height + 1f, $"\"{t.text}\" does not fit its box");

        s.Press(KeyCode.J);
        var diary = SceneObject.Find("diaryAllEntryManager").GetComponent<diaryALLEntry>();
        diary.showDiaryEntry(1);
        s.F.Frames(1);
        // The inventory has a TitleBar too, so the diary's is looked up under its own page.
        AssertApart(new()
        {
            ["title"] = SceneObject.Find("Diary_All_Entry").transform.Find("TitleBar").GetComponent<UIRect>().screenRect,
            ["list"] = RectOf("List"), ["reader"] = RectOf("Reader"), ["back prompt"] = RectOf("Prompt_MouseBack"),
        }, w, h);
        Assert.True(diary.diaryReaderTxt.preferredSize.Y <= diary.diaryReaderTxt.screenRect.height + 1f, "the diary page does not fit");
    }
}
