// The cellar stretches of the chapter playthrough: from the foot of the ladder to the ending and the main menu.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    private static partial IEnumerable<(string, Step)> CellarStretches(EngineLoop loop)
    {
        yield break;
    }
}
