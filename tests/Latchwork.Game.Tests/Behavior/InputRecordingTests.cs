// Input recording: a game played in the study by a player that reacts to what it sees (it turns towards the
// brass key, walks up, aims until the key's icon sits under the reticule, clicks, leaves the viewer and walks
// off), at uneven frame lengths the way a window plays, is recorded; the recording replayed on a fresh engine
// with the frame lengths it gives comes to the very same state: the player's position, the owned lists, the
// key's state and every stored record after a save through the save manager.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class InputRecordingTests
{
    const float Fixed = 1f / 60f;

    /// <summary>One run of the study with its own data folder; the save is asked for before frame SaveAt.</summary>
    sealed class StudyRun : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly string Data = Path.Combine(Path.GetTempPath(), "latchwork-record-" + Guid.NewGuid().ToString("N"));

        public StudyRun()
        {
            F.Loop.App.UtcNow = () => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
            F.Loop.App.Random = new Random(11);
            DataFolders.Use(F.Loop, Data);
            ContentProject.Open(DemoContentTests.ContentDir(), F.Loop);
            F.Loop.Scenes.Load(1);
        }

        /// <summary>Runs frames 1 to <paramref name="frames"/>, each of the length <paramref name="length"/> gives,
        /// saving before frame <paramref name="saveAt"/> (once the player's input says it is time).</summary>
        public void Play(int frames, Func<int, float> length, Func<int> saveAt)
        {
            for (int frame = 1; frame <= frames; frame++)
            {
                if (frame == saveAt()) ingameGlobalManager.instance.saveAndLoadManager.F_SaveProcess();
                F.Loop.Tick(length(frame));
            }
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

    /// <summary>A player at the keyboard and mouse who looks at the game before each frame's input.</summary>
    sealed class KeyTaker : IInputSource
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
            }
        }
    }

    [Fact]
    public void A_recorded_study_game_replays_to_the_same_state_and_save_records()
    {
        var dir = Path.Combine(Path.GetTempPath(), "latchwork-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "game.txt");
        const int frames = 900;
        // Frame lengths of a window: mostly the fixed one, some longer, one stall; each stands in the recording.
        var pattern = new[] { Fixed, Fixed, 0.0213f, Fixed, 1f / 30f, Fixed, 0.0169f };
        float Length(int frame) => frame == 400 ? 0.25f : pattern[frame % pattern.Length];
        string recorded, replayed;
        int saveAt;
        try
        {
            using (var a = new StudyRun())
            {
                var player = new KeyTaker();
                a.F.Loop.Input.AddSource(player);
                var recorder = new InputRecorder(file, Fixed);
                a.F.Loop.Input.Recorder = recorder;
                a.Play(frames, Length, () => player.SaveAt);
                recorder.Finish();
                Assert.True(player.TookKey, "the player took the key: " + player);
                Assert.True(player.SaveAt < frames - 200, $"the player was done in time (save at {player.SaveAt})");
                saveAt = player.SaveAt;
                recorded = a.State();
            }
            Assert.False(File.Exists(InputRecorder.PartialPathOf(file)));
            var text = File.ReadAllText(file);
            Assert.Matches(@"\n\d+ dt 0\.0213\n", text);
            Assert.DoesNotMatch(@"\n\d+ dt 0\.016666668\n", text); // the fixed length is not written
            Assert.Contains("\n400 dt 0.25\n", text);
            Assert.Contains(" mouse-down 0\n", text);
            Assert.Contains(" key-down Backspace\n", text);
            Assert.EndsWith($"\n{frames} quit\n", text);
            Assert.DoesNotContain(",", text); // "." decimal points only

            using (var b = new StudyRun())
            {
                var script = ScriptInputSource.Load(file, b.F.Loop.App);
                b.F.Loop.Input.AddSource(script);
                b.Play(frames, f => script.TryGetFrameSeconds(f, out var s) ? s : Fixed, () => saveAt);
                Assert.True(b.F.Loop.App.QuitRequested, "the recording's quit line ends the replay");
                replayed = b.State();
            }
            Assert.Contains("1:0:T", recorded); // the key is in the stored inventory
            Assert.Equal(recorded, replayed);
        }
        finally { Directory.Delete(dir, true); }
    }
}
