// Runs a program in a real window under xvfb-run (software GL, 1280x720) for the tests that need a display.
// Other runs may start an X server at the same moment: each try looks for a free display number somewhere else,
// and a try that lost the race for its display is made again.
using System.Diagnostics;
using Latchwork.Engine.Raylib;

namespace Latchwork.Game.Tests.Support;

internal static class XvfbRun
{
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/xvfb-run");

    /// <summary>Runs <c>dotnet</c> with <paramref name="args"/> under xvfb-run; fails the test when the run fails
    /// or does not end within <paramref name="limit"/>.</summary>
    public static async Task Dotnet(TimeSpan limit, params string[] args)
    {
        int exit = -1;
        string said = "";
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-n", Random.Shared.Next(200, 9000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                         "-s", "-screen 0 1280x720x24", "dotnet" }.Concat(args))
                psi.ArgumentList.Add(a);
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var child = Process.Start(psi);
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            using (var cancel = new CancellationTokenSource(limit))
            {
                try { await child.WaitForExitAsync(cancel.Token); }
                catch (OperationCanceledException) { child.Kill(entireProcessTree: true); Assert.Fail($"the window run did not end in {limit.TotalMinutes:0} minutes"); }
            }
            exit = child.ExitCode;
            said = await output + await errors;
            if (exit == 0 || !(said.Contains("open display") || said.Contains(WindowRunner.NoDisplayMessage))) break;
        }
        Assert.True(exit == 0, $"the window run failed ({exit}): {said}");
    }
}
