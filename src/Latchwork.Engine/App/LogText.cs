// LogText: how outside values appear inside log lines and messages. A value from a file (a record, a key, a
// name) is quoted cut to a short prefix, with control characters escaped, so a damaged 100 MB record or a
// value holding line breaks or terminal escapes can neither flood the log nor forge lines in it.
using System.Globalization;
using System.Text;

namespace Latchwork.Engine;

public static class LogText
{
    /// <summary>Characters of a value shown in a message; the rest is counted, not copied.</summary>
    public const int DefaultPrefix = 80;

    /// <summary>
    /// <paramref name="value"/> cut to <paramref name="max"/> characters (then "…(N chars)"), with "\" and control
    /// characters written as escapes ("\n", "\t", "\x1B"). Null gives "null".
    /// </summary>
    public static string Clip(string value, int max = DefaultPrefix)
    {
        if (value == null) return "null";
        int n = Math.Min(value.Length, max);
        if (n > 0 && n < value.Length && char.IsHighSurrogate(value[n - 1])) n--; // never cut a pair in two
        bool plain = n == value.Length;
        for (int i = 0; i < n && plain; i++)
        {
            char c = value[i];
            plain = c >= ' ' && c != '\\' && c != '\x7F' && !char.IsSurrogate(c) && !(c >= '\x80' && c < '\xA0');
        }
        if (plain) return value;
        var sb = new StringBuilder(n + 24);
        for (int i = 0; i < n; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ' || c == '\x7F' || (c >= '\x80' && c < '\xA0') || (char.IsSurrogate(c) && !IsPair(value, i)))
                        sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (n < value.Length) sb.Append("…(").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }

    static bool IsPair(string s, int i) =>
        char.IsHighSurrogate(s[i]) ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) : i > 0 && char.IsHighSurrogate(s[i - 1]);
}
