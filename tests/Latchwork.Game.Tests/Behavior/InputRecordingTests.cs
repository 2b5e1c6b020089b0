// Input recording: a game played in the study by a player that reacts to what it sees (it turns towards the
// brass key, walks up, aims until the key's icon sits under the reticule, clicks, leaves the viewer, walks
// off, and quits once the save through the save manager is done) is recorded, at uneven frame lengths the way
// a window plays, and in a real window under Xvfb (a child process, as the window needs a display); the
// recording replayed by the headless host comes to the very same state: the player's position and view, the
// owned lists, the key's state and every stored record.
using System.Diagnostics;
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Raylib;

namespace Latchwork.Game.Tests.Behavior;

public class InputRecordingTests
{
    internal const float Fixed = 1f / 60f;

    /// <summary>One run of the demo (the study unless told another scene) with its own data folder, a fixed
    /// clock and a seeded random source, so that two runs given the same input come to the same state.</summary>
    internal sealed class StudyRun : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly string Data = Path.Combine(Path.GetTempPath(), "latchwork-record-" + Guid.NewGuid().ToString("N"));

        public StudyRun(int scene = 1, int seed = 11)
        {
            F.Loop.App.UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            F.Loop.App.Random = new Random(seed);
            DataFolders.Use(F.Loop, Data);
            ContentProject.Open(DemoContentTests.ContentDir(), F.Loop);
            F.Loop.Scenes.Load(scene);
        }

        /// <summary>What the run came to: scene, player, owned lists, the key, and every stored save record.</summary>
        public string State()
        {
            var gm = ingameGlobalManager.instance;
            var player = SceneObject.Find("/Character");
            var key = SceneObject.Find("/StudyItems/Key");
            var records = new StringWriter();
            Assert.Equal(0, SavesShow.Show(F.Loop, records, TextWriter.Null));
            Assert.True(gm.saveAndLoadManager.b_saveProcessFinished, "the save finished");
            return string.Join("\n",
                "scene " + F.Loop.ActiveScene.name,
                "player " + player.transform.position.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                "head " + SceneObject.Find("/Character").GetComponent<characterMovement>().objCamera.eulerAngles.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                "inventory " + string.Join(",", gm.currentPlayerInventoryList) + " / " + string.Join(",", gm.currentPlayerInventoryObjectVisibleList),
                "diary " + string.Join(",", gm.currentPlayerDiaryList),
                "navigation " + string.Join(",", gm.navigationList),
                "key shown " + key.GetComponent<Renderer>().enabled,
                records.ToString());
        }

        public void Dispose()
        {
            F.Dispose();
            try { Directory.Delete(Data, true); } catch (IOException) { }
        }
    }

    /// <summary>Asks the save manager for a save in step 1 of frame <c>at()</c>: the same call at the same point of
    /// the same frame in a run and in its replay.</summary>
    internal sealed class Saver(Func<int> at) : IInputSource
    {
        public void Sample(InputDevices d, int frame)
        {
            if (frame == at()) ingameGlobalManager.instance.saveAndLoadManager.F_SaveProcess();
        }
    }

    /// <summary>The frame lengths of a window: mostly the fixed one, some longer, one stall.</summary>
    sealed class UnevenFrames : IFrameTimeSource
    {
        static readonly float[] Pattern = { Fixed, Fixed, 0.0213f, Fixed, 1f / 30f, Fixed, 0.0169f };
        public bool TryGetFrameSeconds(int frame, out float seconds)
        {
            seconds = frame == 150 ? 0.25f : Pattern[frame % Pattern.Length];
            return true;
        }
    }

    /// <summary>A player at the keyboard and mouse who looks at the game before each frame's input, and quits
    /// once the save it asked for is done.</summary>
    internal sealed class KeyTaker(AppServices app) : IInputSource
    {
        enum Phase { Wait, Walk, Aim, Viewer, Leave, Done }
        Phase phase;
        int phaseFrame;
        public int SaveAt = int.MaxValue;
        public bool TookKey;
        public string Seen = "";
        public override string ToString() => phase + " " + Seen;

        static float Wrap(float deg) { while (deg > 180f) deg -= 360f; while (deg < -180f) deg += 360f; return deg; }

        public void Sample(InputDevices d, int frame)
        {
            var gm = ingameGlobalManager.instance;
            var head = SceneObject.Find("/Character")?.GetComponent<characterMovement>()?.objCamera;
            var key = SceneObject.Find("/StudyItems/Key");
            if (gm == null || head == null || key == null) return;
            var fwd = head.forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
            float pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
            void Turn(Vector3 target, float gain)
            {
                var to = target - head.position;
                float wantYaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                float wantPitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
                float dx = Math.Clamp(Wrap(wantYaw - yaw) * gain, -25f, 25f);
                float dy = Math.Clamp(-(wantPitch - pitch) * gain, -25f, 25f);
                if (MathF.Abs(dx) > 0.05f || MathF.Abs(dy) > 0.05f) d.MoveMouse(dx, dy);
            }
            var stand = new Vector3(-1.8f, head.position.Y, 0.62f);
            Seen = $"f{frame} head {head.position} yaw {yaw} pitch {pitch}";
            switch (phase)
            {
                case Phase.Wait:
                    // Mouse look starts with the first vertical mouse move.
                    if (frame >= 30 && gm.saveAndLoadManager.b_IngameDataHasBeenLoaded) { d.MoveMouse(0f, 1f); phase = Phase.Walk; phaseFrame = frame; }
                    break;
                case Phase.Walk:
                {
                    Turn(stand, 0.6f);
                    var to = stand - head.position;
                    float dist = new Vector2(to.X, to.Z).Length();
                    float err = MathF.Abs(Wrap(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI - yaw));
                    d.SetKey(KeyCode.W, dist > 0.3f && err < 15f);
                    if (dist <= 0.3f) { d.SetKey(KeyCode.W, false); phase = Phase.Aim; phaseFrame = frame; }
                    break;
                }
                case Phase.Aim:
                {
                    if (frame - phaseFrame < 20) break; // let the body come to rest
                    Turn(key.transform.position, 0.5f);
                    int i = gm.canvasPlayerInfos.gameobjectList.IndexOf(key);
                    if (i < 0 || !gm.canvasPlayerInfos.objrefList[i].activeSelf) break;
                    var at = gm.canvasPlayerInfos.objrefList[i].GetComponent<UIRect>().screenRect.center;
                    if (Vector2.Distance(at, new Vector2(Screen.width / 2f, Screen.height / 2f)) < 6f)
                    {
                        d.SetKey(KeyCode.Mouse0, true);
                        phase = Phase.Viewer;
                        phaseFrame = frame;
                    }
                    break;
                }
                case Phase.Viewer:
                    if (frame == phaseFrame + 1) d.SetKey(KeyCode.Mouse0, false);
                    if (frame == phaseFrame + 2) TookKey = gm.currentPlayerInventoryList.Count > 0;
                    if (frame == phaseFrame + 60) d.SetKey(KeyCode.Backspace, true);
                    if (frame == phaseFrame + 61) { d.SetKey(KeyCode.Backspace, false); phase = Phase.Leave; phaseFrame = frame; }
                    break;
                case Phase.Leave:
                    d.SetKey(KeyCode.S, frame - phaseFrame is > 20 and < 70);
                    if (frame - phaseFrame == 40) d.MoveMouse(-12f, 3f);
                    if (frame - phaseFrame == 90) { phase = Phase.Done; SaveAt = frame + 5; }
                    break;
                case Phase.Done:
                    var saves = gm.saveAndLoadManager;
                    if (frame > SaveAt + 30 && saves.b_saveProcessFinished && saves.runningSequence == null) app.Quit();
                    break;
            }
        }
    }

    /// <summary>Replays <paramref name="file"/> with the headless host, saving before frame <paramref name="saveAt"/>,
    /// and answers the state it comes to.</summary>
    static string Replay(string file, int saveAt)
    {
        using var b = new StudyRun();
        var script = ScriptInputSource.Load(file, b.F.Loop.App);
        b.F.Loop.Input.AddSource(script);
        b.F.Loop.Input.AddSource(new Saver(() => saveAt));
        Assert.Equal(0, new HeadlessHost().Run(b.F.Loop, new HostOptions { FrameTimes = script, Frames = MaxFrames + 10 }));
        Assert.True(b.F.Loop.App.QuitRequested, "the recording's quit line ends the replay");
        return b.State();
    }

    const int MaxFrames = 3000;

    [Fact]
    public void A_recorded_study_game_replays_to_the_same_state_and_save_records()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "game.txt");
        try
        {
            string recorded;
            int saveAt;
            using (var a = new StudyRun())
            {
                var player = new KeyTaker(a.F.Loop.App);
                a.F.Loop.Input.AddSource(player);
                a.F.Loop.Input.AddSource(new Saver(() => player.SaveAt));
                var recorder = new InputRecorder(file, Fixed);
                a.F.Loop.Input.Recorder = recorder;
                new HeadlessHost().Run(a.F.Loop, new HostOptions { FrameTimes = new UnevenFrames(), Frames = MaxFrames });
                recorder.Finish();
                Assert.True(player.TookKey, "the player took the key: " + player);
                Assert.True(a.F.Loop.App.QuitRequested, "the player was done in time: " + player);
                saveAt = player.SaveAt;
                recorded = a.State();
            }
            Assert.False(File.Exists(InputRecorder.PartialPathOf(file)));
            var text = File.ReadAllText(file);
            Assert.Matches(@"\n\d+ dt 0\.0213\n", text);
            Assert.Contains("\n150 dt 0.25\n", text);
            Assert.DoesNotMatch(@" dt 0\.016666668\n", text); // the fixed length is not written
            Assert.Contains(" mouse-down 0\n", text);
            Assert.Contains(" key-down Backspace\n", text);
            Assert.DoesNotContain(",", text); // "." decimal points only
            Assert.Contains("1:0:T", recorded); // the key is in the stored inventory

            Assert.Equal(recorded, Replay(file, saveAt));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The same game in a real window under Xvfb (a child process of this test assembly, so the display
    /// is its own), with the window's measured frame lengths, replays headless to the same state.</summary>
    [Fact]
    public async Task A_study_game_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        if (!Support.XvfbRun.Available)
        {
            Console.WriteLine("skipped: the window recording needs xvfb-run (Debian's xvfb)");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-winrec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            await Support.XvfbRun.Dotnet(TimeSpan.FromMinutes(5), typeof(WindowRecordChild).Assembly.Location, WindowRecordChild.Argument, dir);
            var text = File.ReadAllText(Path.Combine(dir, "window.txt"));
            Assert.Matches(@"\n\d+ dt \d", text); // the window's own frame lengths are in the recording
            var recorded = File.ReadAllText(Path.Combine(dir, "state.txt"));
            Assert.Contains("1:0:T", recorded);
            Assert.Equal(recorded, Replay(Path.Combine(dir, "window.txt"), int.Parse(File.ReadAllText(Path.Combine(dir, "saveat.txt")))));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The window half of the window recording test, run under xvfb-run as `dotnet Latchwork.Game.Tests.dll
/// --window-record-child DIR`: the study in a real window, played by the key-taking player (the devices are
/// muted, as when a script drives the window), recorded to DIR/window.txt; the state it came to goes to
/// DIR/state.txt and the save's frame to DIR/saveat.txt.
/// </summary>
static class WindowRecordChild
{
    public const string Argument = "--window-record-child";

    public static int Run(string dir)
    {
        using var run = new InputRecordingTests.StudyRun();
        var loop = run.F.Loop;
        var player = new InputRecordingTests.KeyTaker(loop.App);
        loop.Input.AddSource(player);
        loop.Input.AddSource(new InputRecordingTests.Saver(() => player.SaveAt));
        loop.Input.DevicesEnabled = false;
        var recorder = new InputRecorder(Path.Combine(dir, "window.txt"), 1f / 60f);
        loop.Input.Recorder = recorder;
        int code = new WindowRunner().Run(loop, new WindowRunOptions { Frames = 3000, VSync = false, ContentDir = DemoContentTests.ContentDir() });
        recorder.Finish();
        if (code != 0) return code;
        if (!player.TookKey || !loop.App.QuitRequested) { Console.Error.WriteLine("the player did not finish: " + player); return 1; }
        File.WriteAllText(Path.Combine(dir, "state.txt"), run.State());
        File.WriteAllText(Path.Combine(dir, "saveat.txt"), player.SaveAt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
