// MessageText: how a value from outside (a file, a script, a command line) is quoted in a message: in double
// quotes, cut to a short prefix, with control characters escaped, so a broken or hostile file can neither
// flood the log nor write terminal control sequences into it.
using System.Globalization;
using System.Text;

namespace Latchwork.Engine;

public static class MessageText
{
    /// <summary>Characters of a value kept in a message; the rest is replaced by "...".</summary>
    public const int MaxQuoted = 40;

    /// <summary>The value in double quotes, at most <see cref="MaxQuoted"/> characters of it, with "\", the quote
    /// and every control character escaped ("\n", "\t", "\r", "\xHH", "\u{HHHH}").</summary>
    public static string Quote(string value) => Quote(value, MaxQuoted);

    /// <summary>A path or name the user gave (a command-line value): quoted and escaped like
    /// <see cref="Quote(string)"/>, but whole, so the message names the very file.</summary>
    public static string QuotePath(string value) => Quote(value, int.MaxValue);

    /// <summary>The value quoted and escaped like <see cref="Quote(string)"/>, at most <paramref name="max"/> characters of it.</summary>
    public static string Quote(string value, int max)
    {
        value ??= "";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 8);
        sb.Append('"');
        int n = 0;
        foreach (var c in value)
        {
            if (n == max) { sb.Append("..."); break; }
            n++;
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == 0x7F) sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
                        sb.Append("\\u{").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)).Append('}');
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
