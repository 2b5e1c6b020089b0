// Quote: a value from a content file as a content message shows it, inside the message's own quotes: escaped
// and cut by MessageText's one rule (control characters escaped, a short prefix kept), so a hostile or broken
// file can neither flood the debug log nor break its lines.
namespace Latchwork.Engine;

public static class Quote
{
    /// <summary>The longest part of a value a content message quotes: enough to recognise it, short enough for one line.</summary>
    public const int MaxLength = 80;

    /// <summary>The longest object or field path a message shows: deep scenes have long paths, and their end matters.</summary>
    public const int MaxPathLength = 240;

    /// <summary><paramref name="value"/> escaped and cut to <see cref="MaxLength"/> characters ("..." marks the cut), without quotes around it.</summary>
    public static string Short(string value) => Bare(value, MaxLength);

    /// <summary>A path (object or field) as a message shows it: escaped, and only a very long one is cut.</summary>
    public static string Path(string value) => Bare(value, MaxPathLength);

    static string Bare(string value, int max)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var quoted = MessageText.Quote(value, max);
        return quoted[1..^1];
    }
}
