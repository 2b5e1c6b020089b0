// Benchmarks: `dotnet run -c Release --project bench/Latchwork.Bench -- --filter *` runs them all
// (BenchmarkDotNet); each benchmark class says what figure it stands for.
// `-- window [FRAMES]` runs the whole-frame window benchmark instead (needs a display: see bench/window-fps);
// `-- player-screens DIR` saves the gamepad cursor and subtitle screens of the study (see Window/PlayerScreens.cs).
// `-- physics-pair [ROUNDS]` times the engine's step against bare Jitter2's with 1,000 awake boxes, in
// alternating rounds (so a busy machine weighs on both alike), and prints the medians and the median ratio.
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "window")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 600;
    var r = Latchwork.Bench.Window.RoomBenchmark.Run(frames, Console.Out);
    return r.EngineFps >= 60 && r.Ratio >= 0.9 ? 0 : 3;
}
if (args.Length > 2 && args[0] == "check-screenshot")
{
    // Used by .ci/window-check: `check-screenshot PNG CONTENT` (the content folder the window run drew).
    var problems = Latchwork.Bench.Window.ScreenshotCheck.Check(args[1], args[2]);
    foreach (var p in problems) Console.Error.WriteLine("screenshot check: " + p);
    if (problems.Count == 0) Console.WriteLine($"screenshot check: {args[1]} shows the test scene with its panel and text");
    return problems.Count == 0 ? 0 : 1;
}
if (args.Length > 1 && args[0] == "player-screens")
    return Latchwork.Bench.Window.PlayerScreens.Run(args[1], Console.Out);
if (args.Length > 0 && args[0] == "physics-pair")
{
    int rounds = args.Length > 1 && int.TryParse(args[1], out var rn) ? rn : 41;
    return Latchwork.Bench.PhysicsStepBench.Paired(rounds, Console.Out);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
