// Footsteps: on a tagged ground, a body moving at 1 unit/s hears a step each time the previous sample has
// ended and a further 0.3 s of physics time has passed (0.1 s running); standing still, an unknown ground
// and the air play nothing (the velocity measurement still follows an unknown ground). In the study the
// demo player's steps are the wood samples.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class FootstepTests
{
    /// <summary>Moves its object by a fixed velocity every physics step.</summary>
    public sealed class Glide : Behaviour
    {
        public Vector3 velocity;
        public override void FixedUpdate() => transform.position += velocity * Time.fixedDeltaTime;
    }

    /// <summary>Notes the physics time of every new sample the footsteps choose.</summary>
    public sealed class StepLog : Behaviour
    {
        public footstepSystem steps;
        public readonly List<float> times = new();
        int last = -1;
        public override void FixedUpdate()
        {
            if (steps._audio.isPlaying && steps._audio.time < 0.02f && steps.currentSample != last)
            {
                last = steps.currentSample;
                times.Add(Time.fixedTime);
            }
        }
    }

    const float Sample = 0.1f;

    public static TheoryData<string, float, bool, bool, float> Cases => new()
    {
        // ground tag, speed, running, on the floor, expected seconds between steps (0: no step at all)
        { "Wood", 1f, false, true, Sample + 0.3f },
        { "Wood", 1f, true, true, Sample + 0.1f },
        { "Wood", 0f, false, true, 0f },
        { "Wood", 0.3f, false, true, 0f },     // slower than the threshold
        { "Carpet", 1f, false, true, 0f },     // a ground with no surface entry
        { "Wood", 1f, false, false, 0f },      // in the air
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_step_follows_the_end_of_the_last_sample_by_the_interval_of_the_speed(string ground, float speed, bool running, bool onFloor, float interval)
    {
        using var f = new GameFixture();
        f.Loop.App.Random = new Random(7);
        var floor = SceneObject.CreateDetached("Ground");
        floor.tag = ground;
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        f.Loop.AddToActiveScene(floor);

        var walker = SceneObject.CreateDetached("Walker");
        var move = walker.AddComponent<characterMovement>();
        move.enabled = false; // only its two flags are read
        move.isOnFloor = onFloor;
        move.isRunning = running;
        walker.AddComponent<Glide>().velocity = new Vector3(speed, 0, 0);
        var source = walker.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var steps = walker.AddComponent<footstepSystem>();
        steps._audio = source;
        steps.listFootstepSystem.Add(new footstepSystem.Footsteps
        {
            MaterialTag = "Wood",
            footstepSamples = { AudioClip.Create("a", (int)(Sample * 22050), 1, 22050), AudioClip.Create("b", (int)(Sample * 22050), 1, 22050) },
        });
        steps.listCompareMangnitude.Add(new footstepSystem.compareCharacterMagnitude());
        var log = walker.AddComponent<StepLog>();
        log.steps = steps;
        f.Loop.AddToActiveScene(walker);

        f.Frames(240); // 4 s
        if (interval == 0f)
        {
            Assert.Empty(log.times);
            Assert.False(source.isPlaying);
            if (onFloor) Assert.Equal(speed, steps.bodyVelocity.X, 3);
            return;
        }
        Assert.True(log.times.Count >= 5, $"{log.times.Count} steps in 4 s");
        // The samples play in turn, with a pitch of 1 ± 0.05 and a start up to 8 ms in; the audio clock
        // ticks per frame and the timer per physics step.
        for (int i = 1; i < log.times.Count; i++)
            Assert.InRange(log.times[i] - log.times[i - 1], interval - 0.03f, interval + 0.05f);
    }

    [Fact]
    public void The_demo_player_walking_the_study_plays_the_wood_samples_in_turn()
    {
        using var r = new DemoRoom();
        var steps = r.Player.GetComponent<footstepSystem>();
        var heard = new HashSet<string>();
        r.Devices.SetKey(KeyCode.W, true);
        for (int i = 0; i < 120; i++)
        {
            r.Frames(1);
            if (steps._audio.isPlaying) heard.Add(steps._audio.clip.path);
        }
        r.Devices.SetKey(KeyCode.W, false);
        Assert.True(heard.Count >= 2, string.Join(", ", heard));
        Assert.All(heard, p => Assert.Contains("footsteps/wood_", p));
    }
}
