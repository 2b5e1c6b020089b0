// WindowHost: the desktop window host (draws, reads devices, plays sound). Placeholder until the window
// work lands: it says so and fails, so the executable still builds and --headless runs.
namespace Latchwork.Engine.Raylib;

public sealed class WindowHost : IHost
{
    public int Run(EngineLoop loop, HostOptions options)
    {
        (options?.Err ?? Console.Error).WriteLine("window host not built yet: use --headless");
        return 1;
    }
}
