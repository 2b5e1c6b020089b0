// Benchmarks: `dotnet run -c Release --project bench/Latchwork.Bench -- --filter *` runs them all
// (BenchmarkDotNet); each benchmark class says what figure it stands for.
// `-- window [FRAMES] [study|cellar|all|SCENE:VIEW|room] [RUNS]` runs the whole-frame window benchmark instead
// (needs a display: see bench/window-fps and Window/ViewBenchmark.cs);
// `-- overlap [COPIES] [FRAMES]` the headless frame of overlapping against spread-apart copies of the study;
// `-- startup [RUNS] [GAME] [EARLIER_GAME]` launch to first frame against a bare raylib window (and an earlier build), `-- loading` the frames of the
// menu -> study change (see StartupBench; bench/startup runs both);
// `-- touch-screens DIR` saves the in-game pages as a touch and a gamepad player see them (Window/TouchScreens.cs);
// `-- check-screenshot PNG CONTENT` checks the window check's screenshot of its test scene, and
// `-- check-screenshot --shots PNG...` the screenshots of a window run: none blank, no two of the same screen;
// `-- player-screens DIR` saves the gamepad cursor and subtitle screens of the study (see Window/PlayerScreens.cs);
// `-- puzzle-screens DIR [fr]` plays the keypad safe and its clue screen on each device and saves what they show;
// `-- board-screens DIR` the cellar's gears board and door lock carried by each device (Window/BoardScreens.cs);
// `-- physics-pair [ROUNDS]` times the engine's step against bare Jitter2's with 1,000 awake boxes, in
// alternating rounds (so a busy machine weighs on both alike), and prints the medians and the median ratio.
using BenchmarkDotNet.Running;

// The bare window comes first: its launch must do no more than a bare raylib program does.
if (args.Length > 0 && args[0] == "bare-window") return Latchwork.Bench.StartupBench.BareWindow(args.Length > 1 && int.TryParse(args[1], out var bareFrames) ? bareFrames : 1);
if (args.Length > 0 && args[0] == "startup")
    return Latchwork.Bench.StartupBench.Startup(args.Length > 1 && int.TryParse(args[1], out var startupRuns) ? startupRuns : 5,
        args.Length > 2 ? args[2] : null, Console.Out, args.Length > 3 ? args[3] : null);
if (args.Length > 0 && args[0] == "loading") return Latchwork.Bench.StartupBench.Loading(Console.Out);

if (args.Length > 0 && args[0] == "window")
{
    // `window [FRAMES] [VIEWS] [RUNS]`: FRAMES per run, RUNS paired runs (medians printed) for each view.
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 300;
    string which = args.Length > 2 ? args[2] : "all";
    int runs = args.Length > 3 && int.TryParse(args[3], out var k) ? k : 5;
    return Latchwork.Bench.Window.ViewBenchmark.Run(frames, which, runs, Console.Out);
}
if (args.Length > 0 && args[0] == "overlap")
{
    int copies = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 200;
    int frames = args.Length > 2 && int.TryParse(args[2], out var f) ? f : 30;
    return Latchwork.Bench.OverlapBench.Run(copies, frames, Console.Out);
}
if (args.Length > 2 && args[0] == "check-screenshot" && args[1] == "--shots")
{
    // Used by .ci/window-check: `check-screenshot --shots PNG...` (the screenshots of the chapter's window run).
    var problems = Latchwork.Bench.Window.ScreenshotCheck.CheckShots(args[2..], Console.Out);
    foreach (var p in problems) Console.Error.WriteLine("screenshot check: " + p);
    if (problems.Count == 0) Console.WriteLine($"screenshot check: {args.Length - 2} shots, none blank, no two of the same screen");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Length > 2 && args[0] == "check-screenshot")
{
    // Used by .ci/window-check: `check-screenshot PNG CONTENT` (the content folder the window run drew).
    var problems = Latchwork.Bench.Window.ScreenshotCheck.Check(args[1], args[2]);
    foreach (var p in problems) Console.Error.WriteLine("screenshot check: " + p);
    if (problems.Count == 0) Console.WriteLine($"screenshot check: {args[1]} shows the test scene with its panel and text");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Length > 1 && args[0] == "board-screens")
    return Latchwork.Bench.Window.BoardScreens.Run(args[1], Console.Out);
if (args.Length > 1 && args[0] == "touch-screens")
    return Latchwork.Bench.Window.TouchScreens.Run(args[1], Console.Out);
if (args.Length > 1 && args[0] == "player-screens")
    return Latchwork.Bench.Window.PlayerScreens.Run(args[1], Console.Out);
if (args.Length > 1 && args[0] == "puzzle-screens")
    return Latchwork.Bench.Window.PuzzleScreens.Run(args[1], Console.Out, args.Length > 2 && args[2] == "fr");
if (args.Length > 0 && args[0] == "physics-pair")
{
    int rounds = args.Length > 1 && int.TryParse(args[1], out var rn) ? rn : 41;
    return Latchwork.Bench.PhysicsStepBench.Paired(rounds, Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
