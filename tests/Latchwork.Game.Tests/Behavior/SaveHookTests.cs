// Object save hooks: isObjectActivated's string and how it applies one (renderer and active modes, waits for
// bool methods, voice flag, extensions), and savePlayerInformations's player body record.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>A bool method that answers false a given number of times, then true.</summary>
public class SlowGate : Behaviour
{
    /// <summary>
    /// Number of calls that Open turns down. With 3, calls 1 to 3 answer false and call 4 is the
    /// first to answer true.
    /// </summary>
    public int refusals = 3;
    public int calls;
    public bool Open() { calls++; return calls > refusals; }
    public string Clue() => "clue3";
    /// <summary>
    /// Stays null until LoadClue runs, then keeps the exact string it was given, so a test can see
    /// how much of the record an extension receives.
    /// </summary>
    public string lastLoaded;
    public void LoadClue(string s) => lastLoaded = s;
}

public class SaveHookTests
{
    /// <summary>Stand-ins for the player's physics body, capsule and controller (reached by class and member name);
    /// private, so their names stay out of the component catalogue where the real classes have them.</summary>
    static class PlayerParts
    {
        public enum Detection { Discrete, Continuous }
        /// <summary>
        /// Starts as Discrete so that a switch to Continuous shows up: the teleport test expects
        /// the switch, the round trip of a kinematic body expects none.
        /// </summary>
        public class PhysicsBody : Behaviour { public bool isKinematic; public Detection collisionDetectionMode = Detection.Discrete; }
        public class CapsuleCollider : Behaviour { public bool isTrigger = false; }
        /// <summary>
        /// isOnFloor starts true because the load tests expect it to turn false, and
        /// targetScaleCrouch is the Y scale that a crouching player must have after a load.
        /// </summary>
        public class characterMovement : Behaviour { public float mouseY; public bool b_Crouch; public float targetScaleCrouch = 0.5f; public bool isOnFloor = true; }
    }

    static EditorMethodsList.MethodsList Entry(SceneObject o, string cls, string method) =>
        new() { obj = o, scriptRef = cls, methodInfoName = method };

    /// <summary>
    /// The renderer argument selects the mode under test: with a MeshRenderer on the object, hiding
    /// switches renderers off; without one, the object itself is deactivated. The types in more are
    /// added last, on the same object.
    /// </summary>
    static (SceneObject obj, isObjectActivated act) Activated(GameFixture f, bool renderer, params Type[] more)
    {
        var types = new List<Type>();
        if (renderer) types.Add(typeof(MeshRenderer));
        types.Add(typeof(isObjectActivated));
        types.AddRange(more);
        var o = f.Make("Thing", types.ToArray());
        return (o, o.GetComponent<isObjectActivated>());
    }

    [Fact]
    public void Renderer_mode_F_waits_for_the_bool_methods_then_hides_renderers_and_plain_children()
    {
        using var f = new GameFixture();
        var (o, act) = Activated(f, renderer: true, typeof(SlowGate));
        // The two children differ only in having a renderer. The Lid must stay active with its
        // renderer off, while the Label, which has no renderer to switch off, must be deactivated.
        var withRenderer = new SceneObject("Lid"); withRenderer.AddComponent<MeshRenderer>(); withRenderer.transform.SetParent(o.transform);
        var plain = new SceneObject("Label"); plain.transform.SetParent(o.transform);
        act.methodsListObjDeactivated.Add(Entry(o, "SlowGate", "Open"));
        f.Frames(1);

        act.saveSystemInitGameObject("F");
        // Two frames do not use up the gate's three refusals. The six frames that follow leave
        // room for the fourth call, which accepts.
        f.Frames(2);
        Assert.True(o.GetComponent<MeshRenderer>().enabled); // the gate still refuses
        f.Frames(6);
        Assert.False(o.GetComponent<MeshRenderer>().enabled);
        Assert.False(withRenderer.GetComponent<MeshRenderer>().enabled);
        Assert.True(withRenderer.activeSelf);
        Assert.False(plain.activeSelf);
        Assert.True(o.activeSelf);
        // The object is still active here, so the F in the first field reflects the disabled
        // renderer and not activeSelf.
        Assert.Equal("F", act.ReturnSaveData().Split('_')[0]);
    }

    /// <summary>
    /// An empty string falls back to firstTimeEnabledObject, whereas T and F override it: T with a
    /// false default ends active, F with a true default ends inactive.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("", true, true)]
    [InlineData("T", false, true)]
    [InlineData("F", true, false)]
    [InlineData("X", false, true)]   // neither T nor F: left as it is
    public void Active_mode_string_or_default(string saved, bool firstTime, bool activeAfter)
    {
        using var f = new GameFixture();
        var m = f.Manager();
        var lmObject = f.Make("LevelManager", typeof(LevelManager));
        var (o, act) = Activated(f, renderer: false);
        act.firstTimeEnabledObject = firstTime;
        var lm = lmObject.GetComponent<LevelManager>();
        // The object and its state share an index in the two lists. The state starts false, so
        // allObjectsInitiliazed can only become true once the object has reported in.
        lm.listOfGameObjectForSaveSystem.Add(o); lm.listState.Add(false);
        f.Frames(2);

        act.saveSystemInitGameObject(saved);
        Assert.True(lm.allObjectsInitiliazed()); // the signal goes at once, before the routine ends
        f.Frames(4);
        Assert.Equal(activeAfter, o.activeSelf);
    }

    [Fact]
    public void Voice_flag_is_saved_only_with_a_VoiceProperties_and_extensions_follow()
    {
        using var f = new GameFixture();
        var (o, act) = Activated(f, renderer: false, typeof(SlowGate));
        act.methodsListSaveExtend.Add(Entry(o, "SlowGate", "Clue"));
        // The entry without a target still takes up its place, which is why the expected strings
        // end in an underscore with nothing after it.
        act.methodsListSaveExtend.Add(Entry(null, "SlowGate", "Clue")); // no target: an empty field
        act.methodsListSaveExtendLoadProcess.Add(Entry(o, "SlowGate", "LoadClue"));
        Assert.Equal("T_clue3_", act.ReturnSaveData());

        var voice = o.AddComponent<VoiceProperties>();
        voice.b_alreadyPlayed = true;
        // The voice flag goes in as the second field and pushes the extension fields one place to
        // the right, so the layout depends on which components the object has.
        Assert.Equal("T_T_clue3_", act.ReturnSaveData());
        act.saveSystemInitGameObject("T_F_clue1_");
        Assert.False(voice.b_alreadyPlayed);
        // The load extension receives the whole record, not just its own field, and has to pick
        // its part out itself.
        Assert.Equal("T_F_clue1_", o.GetComponent<SlowGate>().lastLoaded);
    }

    /// <summary>
    /// Builds a player whose camera is a child, while the head is a separate object carrying the
    /// Head tag. The caller receives the fixture and must dispose it.
    /// </summary>
    static (GameFixture f, SceneObject player, savePlayerInformations spi, SceneObject head) Player()
    {
        var f = new GameFixture();
        var player = f.Make("Character", typeof(PlayerParts.PhysicsBody), typeof(PlayerParts.CapsuleCollider), typeof(PlayerParts.characterMovement), typeof(savePlayerInformations));
        var cam = new SceneObject("Cam");
        cam.transform.SetParent(player.transform);
        var head = f.Make("Head");
        head.tag = "Head";
        var spi = player.GetComponent<savePlayerInformations>();
        spi.character = player;
        spi.playerCamera = cam.transform;
        return (f, player, spi, head);
    }

    [Fact]
    public void Player_body_round_trip_restores_pose_flags_look_and_crouch()
    {
        var (f, player, spi, head) = Player();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the fixture at the end of the test.
        using var fx = f;
        player.transform.localPosition = new Vector3(1.5f, 0.25f, -3);
        player.transform.localEulerAngles = new Vector3(0, 45, 0);
        player.GetComponent<PlayerParts.PhysicsBody>().isKinematic = true;
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        head.transform.localEulerAngles = new Vector3(10, 0, 0);
        var ctl = player.GetComponent<PlayerParts.characterMovement>();
        ctl.mouseY = -12.5f; ctl.b_Crouch = true;
        var record = spi.saveChararcterParams();
        Assert.True(CharaRecord.TryParse(record, out var r, out _));
        Assert.Equal(new Vector3(1.5f, 0.25f, -3), r.position);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), r.headEuler) < 1e-3f);
        // Six numbers come before the two flags, so these are fields 6 and 7, the first being the
        // isKinematic set above. The record closes with mouseY and the crouch letter.
        Assert.Equal("True_False", string.Join("_", record.Split('_')[6..8]));
        Assert.EndsWith("_-12.5_T", record);

        // Overwrites the saved values first; otherwise the assertions after the load would pass
        // even if it restored nothing.
        player.transform.localPosition = Vector3.Zero;
        ctl.mouseY = 0; ctl.b_Crouch = false;
        player.GetComponent<PlayerParts.PhysicsBody>().isKinematic = false;
        Assert.True(spi.loadChararcterParams(record));
        Assert.Equal(new Vector3(1.5f, 0.25f, -3), player.transform.localPosition);
        Assert.True(ctl.b_Crouch);
        Assert.Equal(0.5f, player.transform.localScale.Y);
        Assert.Equal(-12.5f, ctl.mouseY);
        Assert.False(ctl.isOnFloor);
        Assert.True(player.GetComponent<PlayerParts.PhysicsBody>().isKinematic);
        Assert.Equal(PlayerParts.Detection.Discrete, player.GetComponent<PlayerParts.PhysicsBody>().collisionDetectionMode);
        // The head is not a parent of the camera, so equal positions mean that the load moved the
        // camera to the head.
        Assert.True(Vector3.Distance(head.transform.position, spi.playerCamera.position) < 1e-5f);
    }

    /// <summary>
    /// The first record has too few fields, the second has all sixteen but letters where the
    /// position belongs, and the last is empty. Each ends at the spawn position.
    /// </summary>
    [Theory]
    [InlineData("1_2_3")]
    [InlineData("a_b_c_0_0_0_True_False_0_0_0_0_0_0_0_F")]
    [InlineData("")]
    public void Empty_or_corrupt_body_record_places_the_player_at_the_spawn_position(string record)
    {
        var (f, player, spi, _) = Player();
        using var fx = f;
        var spawn = f.Make("Start");
        spawn.tag = "spawnPosition";
        spawn.transform.position = new Vector3(7, 0, 2);
        Assert.True(spi.loadChararcterParams(record));
        Assert.Equal(new Vector3(7, 0, 2), player.transform.position);
        // Only a damaged record is reported; an empty one counts as no record and is handled
        // silently.
        Assert.Equal(record != "", f.Logged("corrupt _Chara record"));
    }

    [Fact]
    public void No_body_record_and_no_spawn_position_leaves_player_and_camera_alone()
    {
        var (f, player, spi, head) = Player();
        using var fx = f;
        player.transform.position = new Vector3(1, 1, 1);
        // Puts the head far from the camera, so a load that still aligned the two would visibly
        // move the camera.
        head.transform.position = new Vector3(9, 9, 9);
        var camBefore = spi.playerCamera.position;
        Assert.True(spi.loadChararcterParams(""));
        Assert.Equal(new Vector3(1, 1, 1), player.transform.position);
        Assert.Equal(camBefore, spi.playerCamera.position);
        Assert.False(player.GetComponent<PlayerParts.characterMovement>().isOnFloor);
    }

    [Fact]
    public void Teleport_levels_the_head_zeroes_the_look_and_frees_the_body()
    {
        var (f, player, spi, head) = Player();
        using var fx = f;
        // Movement, look, kinematic flag and capsule all start in the opposite state to the one
        // expected, so each assertion needs the teleport to have acted.
        var m = f.Manager(x => x.b_AllowCharacterMovment = false);
        var spawn = f.Make("Spawn");
        spawn.transform.position = new Vector3(4, 0, 4);
        head.transform.localEulerAngles = new Vector3(30, 0, 0);
        player.GetComponent<PlayerParts.characterMovement>().mouseY = 30;
        player.GetComponent<PlayerParts.PhysicsBody>().isKinematic = true;
        player.GetComponent<PlayerParts.CapsuleCollider>().enabled = false;

        Assert.True(spi.initChararcterParamsTeleport(spawn.transform));
        Assert.Equal(new Vector3(4, 0, 4), player.transform.position);
        Assert.Equal(Vector3.Zero, head.transform.localEulerAngles);
        Assert.Equal(0, player.GetComponent<PlayerParts.characterMovement>().mouseY);
        Assert.False(player.GetComponent<PlayerParts.PhysicsBody>().isKinematic);
        Assert.Equal(PlayerParts.Detection.Continuous, player.GetComponent<PlayerParts.PhysicsBody>().collisionDetectionMode);
        Assert.True(player.GetComponent<PlayerParts.CapsuleCollider>().enabled);
        Assert.True(m.b_AllowCharacterMovment);
    }
}
