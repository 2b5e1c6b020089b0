// Quote: makes a value from a file safe to quote in a message: control characters are escaped ("\n",
// "\x07") and anything past a short prefix is cut, so a hostile or broken file can neither flood the debug
// log nor break its lines.
using System.Text;

namespace Latchwork.Engine;

public static class Quote
{
    /// <summary>The longest part of a value a message quotes: enough to recognise it, short enough for one line.</summary>
    public const int MaxLength = 80;

    /// <summary>The longest object or field path a message shows: deep scenes have long paths, and their end matters.</summary>
    public const int MaxPathLength = 240;

    /// <summary><paramref name="value"/> with control characters escaped, cut to <see cref="MaxLength"/> characters ("..." marks the cut).</summary>
    public static string Short(string value) => Short(value, MaxLength);

    /// <summary>A path (object or field) as a message shows it: escaped, and only a very long one is cut.</summary>
    public static string Path(string value) => Short(value, MaxPathLength);

    static string Short(string value, int max)
    {
        if (value == null) return "";
        bool plain = value.Length <= max;
        if (plain)
            foreach (var ch in value)
                if (char.IsControl(ch) || char.IsSurrogate(ch)) { plain = false; break; }
        if (plain) return value;
        var sb = new StringBuilder(Math.Min(value.Length, max) + 8);
        int i = 0;
        for (int taken = 0; i < value.Length && taken < max; i++, taken++)
        {
            char ch = value[i];
            switch (ch)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsHighSurrogate(ch) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { sb.Append(ch).Append(value[++i]); }
                    else if (char.IsControl(ch) || char.IsSurrogate(ch)) sb.Append("\\x").Append(((int)ch).ToString(ch > 0xFF ? "X4" : "X2"));
                    else sb.Append(ch);
                    break;
            }
        }
        if (i < value.Length) sb.Append("...");
        return sb.ToString();
    }
}
