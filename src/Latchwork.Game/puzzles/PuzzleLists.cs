// PuzzleLists: the content checks the lever, cylinder and pipes puzzles share: a per-piece list that must
// hold one entry per piece, values that must lie in a range, and link lists that must name existing pieces.
// Each refusal stops the load with the usual file, object path and field.
using Latchwork.Engine;

namespace Latchwork.Game;

internal static class PuzzleLists
{
    public static void RequireCount(ContentCheck check, string field, int count, int pieces, string what)
    {
        if (count != pieces) check.Fail(field, $"has {count} {(count == 1 ? "entry" : "entries")} for {pieces} {what}");
    }

    /// <summary>Every value of <paramref name="values"/> from 0 to <paramref name="count"/> − 1 (<paramref name="what"/>: "notches", "positions").</summary>
    public static void RequireRange(ContentCheck check, string field, IList<int> values, int count, string what)
    {
        for (int i = 0; i < values.Count; i++)
            if (values[i] < 0 || values[i] >= count)
                check.Fail(field, $"entry {i} is {values[i]}; {what} run from 0 to {count - 1}");
    }

    /// <summary>Entry n of <paramref name="links"/> lists the pieces that move with piece n: each a piece number.</summary>
    public static void RequireLinks(ContentCheck check, string field, IList<List<int>> links, int pieces, string what)
    {
        if (links.Count > pieces) check.Fail(field, $"has {links.Count} entries for {pieces} {what}s (one per {what})");
        for (int n = 0; n < links.Count; n++)
        {
            if (links[n] == null) continue;
            foreach (var m in links[n])
                if (m < 0 || m >= pieces) check.Fail(field, $"entry {n} links {what} {m}; the {what}s are numbered 0 to {pieces - 1}");
        }
    }
}
