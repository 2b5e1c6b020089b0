// Fault injection: a child process saving `.dat` records in a loop is killed at random moments, 100 times.
// After every kill each record must read as one whole generation (the old one or the new one), never a mix,
// and no record may go back to an older generation.
using System.Diagnostics;

namespace Latchwork.Game.Tests.Robustness;

public class SaveCrashTests
{
    [Fact]
    public async Task Records_survive_a_hundred_kills_wholly_old_or_wholly_new()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var dll = typeof(SaveCrashChild).Assembly.Location;
            var rng = new Random(8);
            var store = new DatRecordStore(dir);
            var last = SaveCrashChild.Keys.ToDictionary(k => k, _ => -1);
            var clock = Stopwatch.StartNew();
            for (int kill = 0; kill < 100; kill++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll); psi.ArgumentList.Add(SaveCrashChild.Argument); psi.ArgumentList.Add(dir);
                using var child = Process.Start(psi);
                var ready = Task.Run(() => child.StandardOutput.ReadLine());
                var first = await Task.WhenAny(ready, Task.Delay(TimeSpan.FromSeconds(20)));
                if (first != ready || await ready != "ready")
                {
                    child.Kill();
                    Assert.Fail("the child did not start saving: " + child.StandardError.ReadToEnd());
                }
                await Task.Delay(rng.Next(0, 25));
                child.Kill();
                child.WaitForExit();

                foreach (var key in SaveCrashChild.Keys)
                {
                    Assert.True(store.TryRead(key, out var text, out var error), $"kill {kill}: {key} unreadable: {error}");
                    int g = SaveCrashChild.GenerationOf(key, text);
                    Assert.True(g >= 0, $"kill {kill}: {key} holds a mixed or partial record");
                    Assert.True(g >= last[key], $"kill {kill}: {key} went back from generation {last[key]} to {g}");
                    last[key] = g;
                }
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"took {clock.Elapsed}");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>
/// Fault injection across whole save sequences: a child process saving its slot again and again with the real
/// save sequence is killed at random moments, 100 times. After each kill, once the next start has recovered the
/// folder, every record of the slot comes from one save (old or new, never a mix) and no save is lost backwards.
/// </summary>
public class SaveSequenceCrashTests
{
    [Fact]
    public async Task A_slot_killed_during_its_save_sequence_holds_one_save_every_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-slotcrash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var dll = typeof(SaveSequenceChild).Assembly.Location;
            var rng = new Random(12);
            var store = new DatRecordStore(dir);
            int last = -1, rolledForward = 0;
            var clock = Stopwatch.StartNew();
            for (int kill = 0; kill < 100; kill++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(dll); psi.ArgumentList.Add(SaveSequenceChild.Argument); psi.ArgumentList.Add(dir);
                using var child = Process.Start(psi);
                var ready = child.StandardOutput.ReadLineAsync();
                var first = await Task.WhenAny(ready, Task.Delay(TimeSpan.FromSeconds(30)));
                if (first != ready || await ready != "ready")
                {
                    child.Kill();
                    Assert.Fail("the child did not start saving: " + await child.StandardError.ReadToEndAsync());
                }
                await Task.Delay(rng.Next(0, 40));
                child.Kill();
                await child.WaitForExitAsync();

                var log = new Latchwork.Engine.DebugLog();
                Latchwork.Engine.StoredFile.Recover(dir, log);          // what the next start does first
                if (log.Contains("finished an interrupted save")) rolledForward++;
                int g = SaveSequenceChild.GenerationOf(store, out var problem);
                Assert.True(g >= 0, $"kill {kill}: {problem}");
                Assert.True(g >= last, $"kill {kill}: the slot went back from save {last} to {g}");
                last = g;
                Assert.DoesNotContain(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith('.'));  // nothing stale left
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(150), $"took {clock.Elapsed}");
            Assert.True(last > 100, $"only {last} saves in 100 runs ({rolledForward} commits rolled forward at a start)");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
