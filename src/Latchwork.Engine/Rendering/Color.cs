// Color: a linear RGBA colour with float channels 0 to 1, written in content as "#RRGGBB" or "#RRGGBBAA".
using System.Globalization;

namespace Latchwork.Engine;

/// <summary>
/// Holds a colour as four independent floats and converts it to and from hex text. Neither the
/// constructor nor the multiply operators clamp, so channels above 1 survive arithmetic; ToHex
/// limits them to 0 to 1 when writing. Both TryParseHex overloads pack the digits into one 32-bit
/// number, red in the top byte, and ToHex writes the same order with alpha included.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Without the clamp, a t outside 0 to 1 would extrapolate past x or y.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: white * 0.5f is half transparent as well as darker.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// Exact comparison, so a colour that went through hex text may differ from its source.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so shift them up and append FF: "#FF8000" gives 0xFF8000,
        // then 0xFF8000FF, which is opaque.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The same as <see cref="TryParseHex(string, out Color)"/> for ASCII text in UTF-8 (a content file's bytes).</summary>
    internal static bool TryParseHex(ReadOnlySpan<byte> ascii, out Color color)
    {
        color = default;
        if (ascii.Length is not (7 or 9) || ascii[0] != (byte)'#') return false;
        // Parses the bytes directly, without building a string; accepted lengths and alpha
        // handling must match the string overload.
        if (!uint.TryParse(ascii[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (ascii.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public string ToHex()
    {
        // Rounds to the nearest step: 0.5 gives 127.5, then 128, written as "80".
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    }

    public override string ToString() => ToHex();
}
