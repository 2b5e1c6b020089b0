// The demo player in the first room, driven by device input: it walks where the view looks and stops dead when
// the key is let go, turns and pitches with the mouse within its limits, chooses its surface and gravity by
// the ground and the input, crouches under a ceiling it cannot stand up under, and is held still while
// movement is taken away. A second player brought by a scene removes itself.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives the movement code through a running game: each test that needs a player builds its own
/// Room, sets key, mouse or touch state, runs a counted number of frames and then reads
/// characterMovement, the body and the global manager. Input stays as set until it is changed, and
/// the game reacts to it only while frames run, so the order of set, run and read decides what is
/// measured. Expected distances and ramps count 60 frames to the second. Speeds and positions are
/// checked as ranges, since physics steps do not land on exact values.
/// </summary>
public class PlayerWalkTests
{
    sealed class Room : IDisposable
    {
        public readonly GameFixture F = new();
        /// <summary>
        /// Looked up by path at each use, so Move and Body follow whichever object is at that path
        /// now.
        /// </summary>
        public SceneObject Player => SceneObject.Find("/Character");
        public characterMovement Move => Player.GetComponent<characterMovement>();
        public PhysicsBody Body => Player.GetComponent<PhysicsBody>();
        public InputDevices Devices => F.Loop.Input.Devices;
        public ingameGlobalManager Gm => ingameGlobalManager.instance;

        /// <summary>
        /// The content must be open before scene 1 can load from it; the 60 frames then give the
        /// player a second to settle, as tests assert on the floor straight away.
        /// </summary>
        public Room()
        {
            ContentProject.Open(DemoContentTests.ContentDir(), F.Loop);
            F.Loop.Scenes.Load(1);
            F.Frames(60);
        }

        /// <summary>
        /// The release is set after the last frame, so the game has not seen it yet when this
        /// returns: velocity read right after Hold is still walking speed.
        /// </summary>
        public void Hold(KeyCode key, int frames)
        {
            Devices.SetKey(key, true);
            F.Frames(frames);
            Devices.SetKey(key, false);
        }

        /// <summary>A static box in the room, turned by <paramref name="euler"/>.</summary>
        public SceneObject Block(Vector3 position, Vector3 size, Vector3 euler = default)
        {
            // Built detached and added last, so the box enters the scene with its final pose and
            // size.
            var o = SceneObject.CreateDetached("TestBlock");
            o.transform.position = position;
            o.transform.eulerAngles = euler;
            o.AddComponent<BoxCollider>().size = size;
            F.Loop.AddToActiveScene(o);
            return o;
        }

        /// <summary>
        /// Clears the velocity so that earlier motion is not carried to the new spot. No frame runs
        /// here, so ground state and gravity are stale until the caller runs some.
        /// </summary>
        public void Place(Vector3 at)
        {
            Player.transform.position = at;
            Body.velocity = Vector3.Zero;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_player_walks_where_it_looks_and_stops_when_the_key_is_let_go()
    {
        using var r = new Room();
        var start = r.Player.transform.position;
        Assert.True(r.Move.isOnFloor);
        Assert.Equal(BodyConstraints.FreezeAll, r.Body.constraints); // standing still: frozen, no sliding

        r.Hold(KeyCode.W, 90);
        var walked = r.Player.transform.position - start;
        // 1.5 s at 1.6 m/s is 2.4 m; the lower bound leaves room for the speed to build up.
        Assert.InRange(walked.Z, 1.8f, 2.6f);            // 1.5 s at the 1.6 m/s cap
        Assert.InRange(MathF.Abs(walked.X), 0f, 0.01f);
        Assert.InRange(MathF.Abs(walked.Y), 0f, 0.02f);   // on the floor, not sinking or climbing
        Assert.InRange(r.Body.velocity.Length(), 0f, r.Move.MaxSpeed + 0.15f); // the cap, plus one step of drive

        r.F.Frames(30);
        var stopped = r.Player.transform.position;
        Assert.InRange(r.Body.velocity.Length(), 0f, 0.02f);
        Assert.Equal("pStop", r.Move.charCol.material.name);
        r.F.Frames(60);
        // A further second at rest catches a slow creep that the velocity check alone could let
        // through.
        Assert.InRange((r.Player.transform.position - stopped).Length(), 0f, 0.005f);

        // Mouse look comes back with the first vertical mouse move; then a move to the right turns the view 90 degrees.
        r.Devices.MoveMouse(0, 1);
        r.F.Frames(2);
        float yaw0 = r.Move.objCamera.localEulerAngles.Y;
        // Degrees of yaw per unit of mouse travel. The loop moves 10 units a frame, so at 0.11
        // degrees per unit, for example, 90 / 0.11 / 10 rounds to 82 steps, or 90.2 degrees.
        float perDot = 0.1f * 1.1f * r.Move.sensibilityMouse * r.Gm.inputListOfFloatKeyboardButton[0];
        int steps = (int)MathF.Round(90f / perDot / 10f);
        for (int i = 0; i < steps; i++) { r.Devices.MoveMouse(10, 0); r.F.Frames(1); }
        // Adding 360 before the remainder handles a turn across zero: from 300 to 30 gives 90, not
        // -270.
        float turned = (r.Move.objCamera.localEulerAngles.Y - yaw0 + 360f) % 360f;
        Assert.InRange(turned, 85f, 95f);

        var before = r.Player.transform.position;
        r.Hold(KeyCode.W, 30);
        var d = r.Player.transform.position - before;
        // A heading up to 5 degrees off still passes, as tan 5 is about 0.09, just under the tenth
        // allowed.
        Assert.True(d.X > 0.3f && MathF.Abs(d.Z) < 0.1f * d.X, $"walked {d} after turning right");
    }

    [Fact]
    public void The_keyboard_axis_ramps_restarts_with_both_keys_and_falls_back_twice_as_fast()
    {
        using var r = new Room();
        // The axis change of one frame at 60 frames a second.
        float s = r.Move.speedKeybordMovement / 60f;
        r.Devices.SetKey(KeyCode.A, true);
        r.Devices.SetKey(KeyCode.D, true);
        for (int i = 0; i < 5; i++)
        {
            r.F.Frames(1);
            Assert.Equal(s, r.Move.XAxis, 4); // the right key wins but restarts from 0 every frame
        }
        r.Devices.SetKey(KeyCode.A, false);
        r.F.Frames(4);
        // The last frame with both keys left the axis at s, and four more frames add 4s.
        Assert.Equal(5 * s, r.Move.XAxis, 4);
        r.Devices.SetKey(KeyCode.D, false);
        r.F.Frames(1);
        // One frame of release takes off 2s, twice the rise: 5s becomes 3s.
        Assert.Equal(3 * s, r.Move.XAxis, 4);
    }

    [Fact]
    public void Pitch_stays_within_its_limits()
    {
        using var r = new Room();
        r.Devices.MoveMouse(0, 1);
        r.F.Frames(2);
        // Forty large moves each way push far past the limit; positive vertical travel ends at
        // minimum, negative at maximum.
        foreach (var dy in new[] { 400f, -400f })
        {
            for (int i = 0; i < 40; i++) { r.Devices.MoveMouse(0, dy); r.F.Frames(1); }
            float pitch = r.Move.ClampAngle(r.Move.objCamera.localEulerAngles.X, -180f, 180f);
            Assert.Equal(dy > 0 ? r.Move.minimum : r.Move.maximum, r.Move.mouseY);
            // Euler angles read back as 0 to 360 while mouseY is signed, so a reading of 300 is
            // compared as -60.
            Assert.Equal(r.Move.mouseY, pitch > 180f ? pitch - 360f : pitch, 2);
        }
    }

    public static TheoryData<string, float, float, string> Grounds => new()
    {
        // ground, slope (degrees), expected gravity scale while walking forward, material
        { "flat floor", 0f, 1f, "pMove" },
        { "40 degree ramp", 40f, 0.5f, "pMove" },
        { "75 degree ramp", 75f, 20f, "pIce" },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Gravity_and_surface_follow_the_slope_under_a_walking_player(string ground, float slope, float gravity, string material)
    {
        using var r = new Room();
        if (slope > 0f)
        {
            // The negative X rotation makes the ramp rise towards +Z, the way the player walks.
            r.Block(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 0.2f, 6f), new Vector3(-slope, 0f, 0f));
            r.Place(new Vector3(0f, 0.62f / MathF.Cos(slope * MathF.PI / 180f), 0f));
        }
        r.Devices.SetKey(KeyCode.W, true);
        r.F.Frames(3);
        // The angle is 180 on flat ground and 140 on the 40 degree ramp; the steepest case is
        // judged by gravity and material only.
        if (slope < 70f) Assert.Equal(180f - slope, r.Move.currentAngle, 1);
        Assert.Equal(gravity, r.Move.gravityScale, 2);
        Assert.Equal(material, r.Move.charCol.material.name);
        // The label only names the case; reading it keeps the theory parameter in use, which
        // xUnit's analyzer asks for.
        Assert.True(ground.Length > 0);
    }

    [Fact]
    public void Sideways_walking_takes_no_gravity_and_the_air_takes_twenty_times()
    {
        using var r = new Room();
        r.Devices.SetKey(KeyCode.D, true);
        r.F.Frames(3);
        Assert.Equal(0f, r.Move.gravityScale);
        Assert.Equal("pMove", r.Move.charCol.material.name);
        r.Devices.SetKey(KeyCode.D, false);

        // D is released first, so the sideways rule for zero gravity does not mix with the
        // airborne one.
        r.Place(new Vector3(0f, 2f, -1f));
        r.F.Frames(3);
        Assert.False(r.Move.isOnFloor);
        Assert.Equal(20f, r.Move.gravityScale);
        Assert.Equal("pIce", r.Move.charCol.material.name);
        r.F.Frames(120);
        Assert.True(r.Move.isOnFloor);
        Assert.InRange(r.Player.transform.position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void A_low_ceiling_keeps_the_player_crouched_except_for_the_touch_button()
    {
        using var r = new Room();
        float standing = r.Player.transform.localScale.Y;
        // Crouch toggles on a press, so one frame of the key is enough, and the next 30 let the
        // scale reach its target.
        r.Hold(KeyCode.C, 1);
        r.F.Frames(30);
        Assert.True(r.Move.b_Crouch);
        Assert.Equal(r.Move.targetScaleCrouch, r.Player.transform.localScale.Y, 3);
        Assert.Equal(1.6f * r.Move.targetScaleCrouch, Camera.main.transform.position.Y, 2); // the eyes go down with the body

        // The underside is at 1.25 m, below the 1.6 m standing eye height, so the next press of C
        // must leave the player crouched.
        var ceiling = r.Block(new Vector3(0f, 1.3f, -1.7f), new Vector3(2f, 0.1f, 2f));
        r.Hold(KeyCode.C, 1);
        r.F.Frames(5);
        Assert.True(r.Move.b_Crouch);
        // The touch button's method clears the flag at once, without regard to the ceiling.
        r.Move.Tulm_Crouch();
        Assert.False(r.Move.b_Crouch);

        EngineObject.Destroy(ceiling);
        r.F.Frames(2);
        // Tulm_Crouch cleared the flag above, so it is set again to make the next key press a
        // request to stand up.
        r.Move.b_Crouch = true;
        r.Hold(KeyCode.C, 1);
        r.F.Frames(30);
        Assert.False(r.Move.b_Crouch);
        Assert.Equal(standing, r.Player.transform.localScale.Y, 3);
    }

    [Fact]
    public void Taking_movement_away_holds_the_body_and_ignores_the_keys()
    {
        using var r = new Room();
        r.Devices.SetKey(KeyCode.W, true);
        r.F.Frames(20);
        // Proves the body was moving; W stays down to the end, so only the two flags can hold it.
        Assert.True(r.Body.velocity.Z > 1f);
        r.Gm.b_AllowCharacterMovment = false;
        r.F.Frames(2);
        var held = r.Player.transform.position;
        r.F.Frames(30);
        Assert.InRange((r.Player.transform.position - held).Length(), 0f, 0.01f);
        r.Gm.b_AllowCharacterMovment = true;
        r.Gm.b_bodyMovement = false; // the view may turn, the body does not walk
        r.F.Frames(30);
        Assert.InRange((r.Player.transform.position - held).Length(), 0f, 0.01f);
    }

    [Fact]
    public void Touch_buttons_ramp_in_half_a_second_and_stop_resets_them()
    {
        using var r = new Room();
        r.Move.MoveForward();
        r.F.Frames(15);
        // 15 frames are a quarter of a second, half of the ramp.
        Assert.Equal(0.5f, r.Move.smoothStart, 3);
        r.Move.MoveLeft();
        Assert.True(r.Move.b_MoveLeft && !r.Move.b_MoveForward);
        r.F.Frames(1);
        // Changing direction swaps the flags but keeps the ramp, which goes on from 0.5 instead of
        // restarting.
        Assert.True(r.Move.smoothStart > 0.5f);
        r.Move.StopMoving();
        Assert.Equal(0f, r.Move.smoothStart);
        Assert.False(r.Move.b_MoveLeft);
    }

    [Fact]
    public void A_short_swipe_does_not_turn_the_view_and_a_long_one_does()
    {
        using var r = new Room();
        r.Gm.b_DesktopInputs = false;
        r.Move.b_MobileCamRotation_Stick = false;
        float yaw0 = r.Move.objCamera.localEulerAngles.Y;
        r.Devices.TouchDown(0, 400, 300);
        r.F.Frames(1);
        // 40 pixels from the touch-down point must not turn the view; the next move, to 120
        // pixels, must.
        r.Devices.TouchMove(0, 440, 300);
        r.F.Frames(1);
        Assert.Equal(yaw0, r.Move.objCamera.localEulerAngles.Y, 3);
        r.Devices.TouchMove(0, 520, 300);
        r.F.Frames(1);
        Assert.NotEqual(yaw0, r.Move.objCamera.localEulerAngles.Y, 3);
    }

    [Fact]
    public void A_second_player_brought_by_a_scene_removes_itself()
    {
        using var r = new Room();
        var first = Character.instance;
        var copy = Instantiate(r);
        r.F.Frames(2);
        // The variable still holds a reference; the comparison is true because a destroyed engine
        // object equals null.
        Assert.True(copy == null);
        Assert.Same(first, Character.instance);
        Assert.True(first.gameObject != null);
    }

    static SceneObject Instantiate(Room r)
    {
        var template = ContentProject.Of(r.F.Loop).LoadTemplate("templates/Character.json");
        return SceneObject.Instantiate(template);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(75f, 60f)]
    [InlineData(350f, 350f)]
    [InlineData(250f, 300f)]
    [InlineData(-20f, 340f)]
    public void ClampAngle_reads_pitch_as_0_to_360(float angle, float expected)
    {
        // Negative angles first gain 360, so -20 becomes 340. Angles in the upper half are then
        // held at 300 or more (250 gives 300), the others at 60 or less (75 gives 60).
        Assert.Equal(expected, new characterMovement().ClampAngle(angle, -60f, 60f));
    }
}
