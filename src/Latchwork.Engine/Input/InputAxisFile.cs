// InputAxisFile: reads the named axis definitions of a content folder (content/input_axes.json), a JSON
// list of InputAxis objects by their public field names, enums and key codes written by name. A broken
// file stops with one ContentException that names the file and the entry.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Latchwork.Engine;

public static class InputAxisFile
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    static readonly string[] MouseAxes = { "X", "Y", "Wheel" };

    /// <summary>Reads and checks the axis list at <paramref name="path"/>.</summary>
    public static List<InputAxis> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot read the input axes ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Reads and checks an axis list from JSON text; <paramref name="fileName"/> names it in messages.</summary>
    public static List<InputAxis> Parse(string json, string fileName)
    {
        List<InputAxis> list;
        try { list = JsonSerializer.Deserialize<List<InputAxis>>(json, Options); }
        catch (JsonException e)
        {
            var where = e.Path != null ? $" at {e.Path}" : "";
            throw new ContentException($"{fileName}: broken input axes{where}: {FirstLine(e.Message)}");
        }
        if (list == null) throw new ContentException($"{fileName}: the input axes must be a list");
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            string entry = $"{fileName}: axis {i}";
            if (a == null) throw new ContentException($"{entry} is empty");
            if (string.IsNullOrWhiteSpace(a.name)) throw new ContentException($"{entry} has no name");
            entry += $" \"{a.name}\"";
            a.axis ??= "";
            if (a.type == AxisKind.MouseMovement && Array.IndexOf(MouseAxes, a.axis) < 0)
                throw new ContentException($"{entry}: field \"axis\" must be one of {string.Join(", ", MouseAxes)}, not \"{a.axis}\"");
            if (a.type == AxisKind.GamepadAxis && Array.IndexOf(InputDevices.PadAxisNames, a.axis) < 0)
                throw new ContentException($"{entry}: field \"axis\" must be one of {string.Join(", ", InputDevices.PadAxisNames)}, not \"{a.axis}\"");
            if (!float.IsFinite(a.gravity) || !float.IsFinite(a.sensitivity) || !float.IsFinite(a.dead) || a.gravity < 0 || a.sensitivity < 0 || a.dead < 0 || a.dead >= 1)
                throw new ContentException($"{entry}: gravity and sensitivity must be 0 or more and dead between 0 and 1");
        }
        return list;
    }

    static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n].TrimEnd();
    }
}
