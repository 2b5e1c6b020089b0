// Text measuring for wrapping and best fit. The layer needs only glyph advances and a line height; the
// default model is a simple per-character estimate, and the window host replaces it (UISystem.TextMeasurer)
// with the real metrics of the loaded font so that wrapping matches what is drawn.
namespace Latchwork.Engine;

public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at <paramref name="fontSize"/> pixels.</summary>
    float Advance(Font font, float fontSize, char c);
    /// <summary>Height of one line (before line spacing) at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(Font font, float fontSize);
}

/// <summary>Average advances: 0.55 × size, narrow letters and marks 0.3, wide letters 0.85, spaces 0.32.</summary>
public sealed class AdvanceTextMeasurer : ITextMeasurer
{
    public static readonly AdvanceTextMeasurer Instance = new();

    public float Advance(Font font, float fontSize, char c) => fontSize * c switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or '1' => 0.3f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.4f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
        _ when char.IsUpper(c) => 0.65f,
        _ => 0.55f,
    };

    public float LineHeight(Font font, float fontSize) => fontSize * 1.2f;
}
