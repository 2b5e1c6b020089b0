// Latchwork: the executable. Reads the command line, boots the engine (log, data folder and preferences,
// the game's component classes, the content, the first scene) and hands it to the headless or window host.
// With a window, the engine is loaded on a second thread while the window opens on the main one.
// Exit codes: 0 clean run, 1 broken content or script (or a host failure), 2 bad command line. Every message
// starts with "Latchwork:"; values from outside are quoted short, with control characters escaped.
using Latchwork.Engine;
using Latchwork.Engine.Raylib;
using System.Runtime.ExceptionServices;
using Latchwork.Game;

namespace Latchwork;

public static class Program
{
    public const int Ok = 0, Failed = 1, BadUsage = 2;

    /// <summary>Prints every stored save record of <paramref name="loop"/>'s data folder (its preference store and
    /// persistent data folder are set up and its content is open) and answers the exit code.</summary>
    public delegate int SavesShowCall(EngineLoop loop, TextWriter output, TextWriter errors);

    /// <summary>
    /// The `saves show` command. The save system fills this registration point; while it is null the command
    /// answers "saves show: not available" and exit code 2.
    /// </summary>
    public static SavesShowCall SavesShow = Latchwork.Game.SavesShow.Show;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the command line with the given output and error writers; answers the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Settings settings;
        try
        {
            settings = CommandLine.Parse(args ?? Array.Empty<string>());
            if (settings.Command != Command.Help)
            {
                CommandLine.CheckDataDir(settings);
                CommandLine.CheckRecordPath(settings);
            }
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"Latchwork: {e.Message}");
            stderr.WriteLine("Latchwork: --help lists the flags");
            return BadUsage;
        }
        if (settings.Command == Command.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return Ok;
        }
        try { return Boot(settings, stdout, stderr); }
        catch (Exception e) when (e is ContentException or ScriptException)
        {
            stderr.WriteLine($"Latchwork: {e.Message}");
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Latchwork: {e.Message}");
            return Failed;
        }
        catch (Exception e)
        {
            // A fault of the program itself: still one message and a failing exit code, with the details.
            stderr.WriteLine($"Latchwork: unexpected error: {e}");
            return Failed;
        }
    }

    static readonly object registerGate = new();
    static bool gameRegistered;

    /// <summary>Once per process (Run may be called many times, as tests do).</summary>
    static void RegisterGame()
    {
        lock (registerGate)
        {
            if (gameRegistered) return;
            ContentProject.RegisterComponentAssembly(typeof(GameAssembly).Assembly);
            gameRegistered = true;
        }
    }

    static int Boot(Settings s, TextWriter stdout, TextWriter stderr)
    {
        var content = s.ContentDir != null ? Path.GetFullPath(s.ContentDir) : FindContentFolder();
        if (content == null)
        {
            stderr.WriteLine("Latchwork: no content folder found next to the program or above the current folder: use --content DIR");
            return Failed;
        }
        if (!Directory.Exists(content))
        {
            stderr.WriteLine($"Latchwork: content folder {MessageText.QuotePath(content)} does not exist");
            return Failed;
        }

        if (s.Command == Command.Check)
        {
            RegisterGame();
            var problems = ContentProject.Check(content);
            foreach (var p in problems) stdout.WriteLine(p);
            if (problems.Count > 0)
            {
                stderr.WriteLine($"Latchwork: {problems.Count} content problem(s)");
                return Failed;
            }
            stdout.WriteLine("content ok");
            return Ok;
        }

        if (s.Command == Command.Play && !s.Headless) return PlayInWindow(s, content, stdout, stderr);
        using var loop = new EngineLoop();
        if (s.LogPath != null) loop.Log.OpenFile(s.LogPath);
        if (s.Command == Command.SavesShow) return ShowSaves(s, content, loop, stdout, stderr);
        SetScreenSize(s, loop);
        var options = Options(s, stdout, stderr);
        int code = LoadEngine(s, content, loop, stderr, out var script);
        if (code != Ok) return code;
        return RunHost(new HeadlessHost(), loop, options, script, s, stderr);
    }

    static HostOptions Options(Settings s, TextWriter stdout, TextWriter stderr)
    {
        var options = new HostOptions { Frames = s.Frames, Stats = s.Stats, Out = stdout, Err = stderr, FixedStep = s.FixedStep };
        options.Screenshots.AddRange(s.Screenshots);
        return options;
    }

    static void SetScreenSize(Settings s, EngineLoop loop)
    {
        if (s.WindowSize is not var (w, h)) return;
        loop.App.ScreenWidth = w;
        loop.App.ScreenHeight = h;
    }

    /// <summary>
    /// The window opens on this thread while the engine is made and loads its content and first scene on
    /// another: both take about as long, and neither needs the other until the first frame. Once the window
    /// is open (and the engine made), the scene drawer and the sound device are set up here too.
    /// </summary>
    static int PlayInWindow(Settings s, string content, TextWriter stdout, TextWriter stderr)
    {
        StartJitProfile(s);
        var options = Options(s, stdout, stderr);
        var window = new WindowHost { ContentDir = content };
        if (s.WindowSize is var (w, h)) { window.Width = w; window.Height = h; }
        EngineLoop loop = null;
        ScriptInputSource script = null;
        int code = Failed;
        ExceptionDispatchInfo fault = null;
        using var made = new ManualResetEventSlim();
        // The reader's compiled field code waits for the first frame (the window host then releases it).
        ContentProject.HoldFieldCompiles();
        var boot = new Thread(() =>
        {
            try
            {
                // The game's classes are registered while the engine is made (nothing else needs them yet).
                _ = Task.Run(RegisterGame);
                var l = new EngineLoop();
                loop = l;
                made.Set();
                if (s.LogPath != null) l.Log.OpenFile(s.LogPath);
                SetScreenSize(s, l);
                code = LoadEngine(s, content, l, stderr, out var loaded);
                script = loaded;
                if (code == Ok) window.Prepare(l, options);
            }
            catch (Exception e) { fault = ExceptionDispatchInfo.Capture(e); }
            finally { made.Set(); }
        }, BootStackBytes) { Name = "Latchwork start" };
        boot.Start();
        try
        {
            if (window.Open(options))
            {
                made.Wait();
                if (loop != null) window.OpenDrawing(loop, options);
            }
        }
        finally { boot.Join(); }
        try
        {
            if (loop == null || fault != null || code != Ok)
            {
                window.Close();
                fault?.Throw();
                return code;
            }
            loop.MakeCurrent();
            return RunHost(window, loop, options, script, s, stderr);
        }
        finally
        {
            ContentProject.ReleaseFieldCompiles();
            loop?.Dispose();
        }
    }

    static int RunHost(IHost host, EngineLoop loop, HostOptions options, ScriptInputSource script, Settings s, TextWriter stderr)
    {
        if (script != null)
        {
            loop.Input.AddSource(script);
            loop.Input.DevicesEnabled = false; // the script drives the game
        }
        options.FrameTimes = script;
        if (s.RecordPath == null) return host.Run(loop, options);
        return RunRecorded(host, loop, options, s.RecordPath, stderr);
    }

    /// <summary>The file in the data folder where the runtime notes what a window run's start compiled.</summary>
    public const string JitProfileFileName = "start.jitprofile";

    /// <summary>
    /// From one launch to the next, the runtime notes which methods the start had to compile (the generic code
    /// the precompiled images cannot hold, about a thousand methods, a file in the data folder) and, at the next
    /// launch, compiles them ahead on other cores while the start runs, so the loading and the first frame wait on
    /// far fewer compilations. Nothing is noted on a first launch (no data folder yet); a note from another build
    /// of the game is passed over by the runtime, and one that cannot be written only costs that gain.
    /// </summary>
    static void StartJitProfile(Settings s)
    {
        try
        {
            var dir = Path.GetFullPath(string.IsNullOrEmpty(s.DataDir) ? AppServices.DefaultDataFolder() : s.DataDir);
            if (!Directory.Exists(dir)) return;
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    /// <summary>The loading thread's stack: the size of the main thread's, as deep content nesting was always read there.</summary>
    const int BootStackBytes = 8 << 20;

    /// <summary>Reads the script, sets up the data folder, opens the content and loads the first scene;
    /// answers Ok or the exit code to stop with (the message is written).</summary>
    static int LoadEngine(Settings s, string content, EngineLoop loop, TextWriter stderr, out ScriptInputSource script)
    {
        script = null;
        // A bad script is found before anything else is loaded.
        if (s.ScriptPath != null && s.Command == Command.Play)
        {
            if (!File.Exists(s.ScriptPath) && !Directory.Exists(s.ScriptPath))
            {
                stderr.WriteLine($"Latchwork: script {MessageText.QuotePath(s.ScriptPath)} not found");
                return Failed;
            }
            script = ScriptInputSource.Load(s.ScriptPath, loop.App);
        }
        try { DataFolders.Use(loop, s.DataDir); }
        catch (Exception e) when (s.DataDir != null && e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Latchwork: --data-dir {MessageText.QuotePath(s.DataDir)} cannot be used: {e.Message}");
            return BadUsage;
        }
        RegisterGame();
        ContentProject.Open(content, loop);
        if (!LoadFirstScene(loop, s.SceneName, stderr)) return Failed;
        return Ok;
    }

    /// <summary>
    /// Runs the host with the input written to <paramref name="path"/> (--record). An interrupt or termination
    /// signal asks the game to quit at the end of its frame, so the recording is finished as at any other end (a
    /// second signal ends the process at once, leaving the partial file). A run that fails still finishes the
    /// recording of the frames it played.
    /// </summary>
    static int RunRecorded(IHost host, EngineLoop loop, HostOptions options, string path, TextWriter stderr)
    {
        InputRecorder recorder;
        try { recorder = new InputRecorder(path, options.FrameSeconds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Latchwork: --record {MessageText.QuotePath(path)} cannot be written: {e.Message}");
            return BadUsage;
        }
        int signals = 0;
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext c)
        {
            if (Interlocked.Increment(ref signals) > 1) return;
            c.Cancel = true;
            loop.App.Quit();
        }
        var handlers = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try { handlers.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        loop.Input.Recorder = recorder;
        int code = Failed;
        bool recorded = false;
        try { code = host.Run(loop, options); }
        finally
        {
            loop.Input.Recorder = null;
            foreach (var h in handlers) h.Dispose();
            try { recorder.Finish(); recorded = true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"Latchwork: {e.Message} (the frames recorded so far are in {MessageText.QuotePath(recorder.PartialPath)})");
            }
            recorder.Dispose();
        }
        if (!recorded) return Failed;
        if (recorder.Length > ScriptInputSource.MaxScriptBytes)
            stderr.WriteLine($"Latchwork: the recording {MessageText.QuotePath(path)} is larger than a script may be ({ScriptInputSource.MaxScriptBytes} bytes): --script will refuse it");
        return code;
    }

    /// <summary>
    /// `saves show` only reads: a missing data folder is not created (it is said that there are no saves), and
    /// a damaged preference file is reported and left where it is (no store is opened for writing).
    /// </summary>
    static int ShowSaves(Settings s, string content, EngineLoop loop, TextWriter stdout, TextWriter stderr)
    {
        var show = SavesShow;
        if (show == null)
        {
            stderr.WriteLine("Latchwork: saves show: not available");
            return BadUsage;
        }
        var dir = Path.GetFullPath(string.IsNullOrEmpty(s.DataDir) ? AppServices.DefaultDataFolder() : s.DataDir);
        if (!Directory.Exists(dir))
        {
            stdout.WriteLine($"Latchwork: no saves in {MessageText.QuotePath(dir)} (the folder does not exist)");
            return Ok;
        }
        loop.App.PersistentDataPath = dir;
        loop.App.ApplicationDataPath = dir;
        loop.Prefs = PreferenceStore.LoadReadOnly(Path.Combine(dir, DataFolders.PreferencesFileName), loop.Log);
        RegisterGame();
        ContentProject.Open(content, loop);
        var rows = new StringWriter();
        int code = show(loop, rows, stderr);
        var text = rows.ToString();
        if (text.Length == 0 && code == Ok) stdout.WriteLine($"Latchwork: no saves in {MessageText.QuotePath(dir)}");
        else stdout.Write(text);
        return code;
    }

    static bool LoadFirstScene(EngineLoop loop, string sceneName, TextWriter stderr)
    {
        if (loop.Scenes.Count == 0)
        {
            stderr.WriteLine("Latchwork: the content lists no scenes");
            return false;
        }
        int index = sceneName == null ? 0 : loop.Scenes.IndexOf(sceneName);
        if (index < 0)
        {
            stderr.WriteLine($"Latchwork: no scene named {MessageText.QuotePath(sceneName)} (scenes: {string.Join(", ", loop.Scenes.Names)})");
            return false;
        }
        // The load answers with its outcome; the exit code follows from it, not from the log.
        var load = loop.Scenes.LoadNow(index);
        if (load == null || load.Failure != null || loop.ActiveScene.buildIndex != index)
        {
            stderr.WriteLine($"Latchwork: {(load?.Failure is { } f ? $"scene \"{load.sceneName}\" could not be loaded: {f}" : $"scene {index} did not load")}");
            return false;
        }
        return true;
    }

    /// <summary>The repository's content/ folder: looked for above the program's folder, then above the current folder.</summary>
    static string FindContentFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate) && (File.Exists(Path.Combine(dir.FullName, "Latchwork.slnx")) || File.Exists(Path.Combine(candidate, "scenes.json"))))
                    return candidate;
            }
        }
        return null;
    }
}
