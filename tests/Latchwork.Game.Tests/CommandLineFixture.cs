// A small content folder written by a test (two scenes, layers and tags) and a way to run the executable's
// command line in-process with captured output.
namespace Latchwork.Game.Tests;

/// <summary>
/// Lays out a throwaway folder under the system temp path, with the content in one subfolder, and
/// calls the program's Run method directly. The constructor writes the starting content, and a test
/// may then overwrite or add files before calling Run. Dispose removes the whole folder.
/// </summary>
public sealed class CommandLineFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "latchwork-cli-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(Root, "content");
    public string Data => Path.Combine(Root, "data");

    public CommandLineFixture()
    {
        // Creates Root and Content on the way down to scenes; File.WriteAllText makes no folders,
        // so this must come before the first Write.
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        Write("scenes.json", """{ "scenes": ["scenes/MainMenu.json", "scenes/Level1.json"] }""");
        var layers = new string[32];
        Array.Fill(layers, "");
        layers[0] = "Default";
        // With two dollar signs only doubled braces interpolate, so single ones stay literal JSON.
        // The list becomes "Default" followed by 31 empty names.
        Write("layers.json", $$"""{ "layers": [{{string.Join(", ", layers.Select(l => $"\"{l}\""))}}], "tags": ["Player"] }""");
        Write("scenes/MainMenu.json", """{ "objects": [ { "name": "Menu" } ] }""");
        Write("scenes/Level1.json", """{ "objects": [ { "name": "Props", "children": [ { "name": "Key" } ] } ] }""");
    }

    /// <summary>Writes a file under the content folder.</summary>
    public void Write(string relative, string text) => File.WriteAllText(Path.Combine(Content, relative), text);

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(Root, name);
        File.WriteAllText(path, text);
        return path;
    }

    public (int code, string stdout, string stderr) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Latchwork.Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
