// Application services: focus and pause events, quit, screen size, UTC date and time, random numbers, and
// the folders where preferences, saves and settings live. Game code reads them through the static
// Application, Screen and Rng facades.
namespace Latchwork.Engine;

public sealed class AppServices
{
    readonly Queue<(bool focus, bool value)> pendingEvents = new();

    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool IsEditor { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool IsMobilePlatform { get; set; }

    /// <summary>The current UTC date and time; tests may set a fixed clock.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Folder of the save files (the persistent data folder).</summary>
    public string PersistentDataPath { get; set; } = DefaultDataFolder();
    /// <summary>Folder of application settings such as input.settings.</summary>
    public string ApplicationDataPath { get; set; } = DefaultDataFolder();

    public System.Random Random { get; set; } = new();

    public static string DefaultDataFolder()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(baseDir, "Latchwork");
    }

    /// <summary>Queues a focus change; behaviours receive it in step 1 of the next frame.</summary>
    public void SetFocus(bool hasFocus) => pendingEvents.Enqueue((true, hasFocus));

    /// <summary>Queues a platform pause or resume; behaviours receive it in step 1 of the next frame.</summary>
    public void SetPaused(bool paused) => pendingEvents.Enqueue((false, paused));

    public void Quit() => QuitRequested = true;

    /// <summary>The focus (true) and pause (false) events waiting for step 1, oldest first.</summary>
    internal IEnumerable<(bool focus, bool value)> PendingEvents => pendingEvents;

    internal bool TryDequeue(out (bool focus, bool value) ev)
    {
        if (pendingEvents.Count == 0) { ev = default; return false; }
        ev = pendingEvents.Dequeue();
        if (ev.focus) HasFocus = ev.value; else IsPaused = ev.value;
        return true;
    }
}

public static class Application
{
    static readonly AppServices Idle = new();
    static AppServices A => EngineLoop.Current?.App ?? Idle;

    public static void Quit() => A.Quit();
    public static bool isEditor => A.IsEditor;
    public static bool isFocused => A.HasFocus;
    public static bool isMobilePlatform => A.IsMobilePlatform;
    public static string persistentDataPath => A.PersistentDataPath;
    public static string dataPath => A.ApplicationDataPath;
    public static DateTime UtcNow => A.UtcNow();
}

public static class Screen
{
    static readonly AppServices Idle = new();
    static AppServices A => EngineLoop.Current?.App ?? Idle;

    public static int width => A.ScreenWidth;
    public static int height => A.ScreenHeight;
    public static float dpi => A.Dpi;
}

/// <summary>Random numbers from the engine's generator (seedable for repeatable runs).</summary>
public static class Rng
{
    static readonly AppServices Idle = new();
    static System.Random R => (EngineLoop.Current?.App ?? Idle).Random;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float value => (float)R.NextDouble();
}
