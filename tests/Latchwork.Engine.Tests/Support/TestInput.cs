// Test input helpers: an input source that runs scripted device actions at given frames, and the path of
// the repository's content folder.
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Support;

public sealed class ScriptedInput : IInputSource
{
    readonly Dictionary<int, List<Action<InputDevices>>> byFrame = new();

    public ScriptedInput At(int frame, Action<InputDevices> action)
    {
        if (!byFrame.TryGetValue(frame, out var list)) byFrame[frame] = list = new();
        list.Add(action);
        return this;
    }

    public void Sample(InputDevices devices, int frame)
    {
        if (byFrame.TryGetValue(frame, out var list)) foreach (var a in list) a(devices);
    }
}

public static class Repo
{
    /// <summary>The folder that holds Latchwork.slnx.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Latchwork.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("Latchwork.slnx not found above the test folder");
        }
    }

    public static string Content(string relative) => Path.Combine(Root, "content", relative);
}
