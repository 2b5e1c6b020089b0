// The study stretches of the chapter playthrough: from the continued slot to the way down into the cellar.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    private static partial IEnumerable<(string, Step)> StudyStretches(EngineLoop loop)
    {
        yield break;
    }
}
