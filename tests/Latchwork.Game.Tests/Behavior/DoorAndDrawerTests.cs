// Doors and drawers on small fixtures: a drawer locked by an item stays shut (with its feedback notice) until
// the item is owned, then slides open, uses the item up and saves "T_T", which a load restores; a hinge door
// swings to its limit and back outside focus mode, and inside focus mode the camera glides to the door's
// view and back while the back key closes it; the focus camera freezes during the pause and saves "null"
// before it ever had a target; a door needing two items stays locked with one (the debug switch opens it),
// a saved "F_T" closes a hinge and keeps it unlocked, and a drawer without saved data can start open.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Drives objTranslateRotate and focusCamEffect through small scenes built in code, so that each
/// test controls the items, limits and markers involved. A test creates a GameFixture, calls
/// Manager to set up the game state, then builds a Drawer, a DoorRoom or a DoorRoomIn around it;
/// DoorRoom calls Manager itself. Two frames must run after building before the door or drawer is
/// used, which the room helpers do themselves and the drawer tests do by hand. MoveObject then
/// toggles the state, FramesUntil steps the game until it settles, and the asserts read positions,
/// flags and the save string.
/// </summary>
public class DoorAndDrawerTests
{
    const int FrameLimit = 600;

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame. A condition
    /// that first turns true after frame 600 still fails, because the loop ends without another
    /// check. Conditions must therefore describe the end of a movement, not something also true
    /// before it starts.
    /// </summary>
    static void FramesUntil(GameFixture f, Func<bool> done, string what)
    {
        for (int i = 0; i < FrameLimit; i++)
        {
            if (done()) return;
            f.Frames(1);
        }
        Assert.Fail("never happened within " + FrameLimit + " frames: " + what);
    }

    static ingameGlobalManager Manager(GameFixture f)
    {
        var gm = f.Manager();
        // One list of three entries, so the highest valid feedback ID is 2, the one Drawer uses;
        // its title reads "T0.2".
        gm.currentFeedback = GameFixture.List(1, 3);
        // The order matters, since the game looks keys up by position in this list. Backspace has
        // to stay in its slot for the focus test, which presses it to leave the door.
        gm.inputListOfStringKeyboardButton = new() { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.I, KeyCode.J, KeyCode.Backspace, KeyCode.P, KeyCode.C };
        var cam = gm.gameObject.AddComponent<focusCamEffect>();
        cam.b_Child = false;
        gm.gameObject.AddComponent<backInputs>();
        f.Make("UI_Infos", typeof(infoUI));
        return gm;
    }

    /// <summary>
    /// Body and both markers are children of the desk, so every position in the tests is local to
    /// it: closed is z 0, open is z -0.35. The caller must run frames before using the result.
    /// </summary>
    static objTranslateRotate Drawer(GameFixture f, string name)
    {
        var desk = f.Make(name + "_Desk");
        var drawer = SceneObject.CreateDetached(name);
        drawer.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.1f, 0.4f);
        var body = drawer.AddComponent<PhysicsBody>();
        body.useGravity = false;
        // The body rests kinematic and is kinematic again after a slide, so this flag alone can't
        // tell a finished slide from one that never began.
        body.isKinematic = true;
        drawer.transform.SetParent(desk.transform, false);
        var closed = SceneObject.CreateDetached("Closed");
        closed.transform.SetParent(desk.transform, false);
        var open = SceneObject.CreateDetached("Open");
        open.transform.SetParent(desk.transform, false);
        open.transform.localPosition = new Vector3(0, 0, -0.35f);
        var d = desk.AddComponent<objTranslateRotate>();
        d.movementType = 1;
        // X and Y are held and only Z is free, so the drawer slides along Z whatever X its end
        // marker has.
        d.constraintsAxisPosition = new() { true, true, false };
        d.targetPos = drawer.transform;
        d.targetStartPosition = closed.transform;
        d.targetEndPosition = open.transform;
        d.b_FocusMode_Desktop = false;
        d.b_feedbackActivated = true;
        // Default lock: item 4 is needed, and feedback entry 2 is shown without it. A test that
        // wants a free drawer empties inventoryIDList.
        d.feedbackIDList = new() { new idList { ID = 2 } };
        d.inventoryIDList = new() { new idList { ID = 4 } };
        return d;
    }

    [Fact]
    public void A_drawer_locked_by_its_key_opens_once_the_key_is_owned_uses_it_up_and_is_restored_by_a_load()
    {
        using var f = new GameFixture();
        var gm = Manager(f);
        var drawer = Drawer(f, "Drawer");
        f.Frames(2);
        var body = drawer.targetPos;
        var info = SceneObject.Find("UI_Infos").GetComponent<infoUI>();

        drawer.MoveObject();
        f.Frames(30);
        Assert.Equal(0f, body.localPosition.Z, 3);
        Assert.False(drawer.b_unlocked);
        Assert.Equal(new[] { "T0.2" }, info.listTitle); // the feedback line, once while on screen
        drawer.MoveObject();
        // The second refused attempt adds no second line while the first is still on screen.
        Assert.Single(info.listTitle);

        // The two lists run in parallel by index. Item 4 sits at index 1, so using it up turns
        // only that flag off and gives { true, false }; item 1 is untouched.
        gm.currentPlayerInventoryList.AddRange(new[] { 1, 4 });
        gm.currentPlayerInventoryObjectVisibleList.AddRange(new[] { true, true });
        drawer.MoveObject();
        Assert.Equal(new[] { true, false }, gm.currentPlayerInventoryObjectVisibleList);
        // All three parts are needed: the body was kinematic before the move too, so the open flag
        // and the cleared b_mo show that the slide really took place and is over.
        FramesUntil(f, () => body.GetComponent<PhysicsBody>().isKinematic && drawer.b_objStateOpen && !drawer.b_mo, "the drawer opened");
        Assert.Equal(-0.35f, body.localPosition.Z, 3);
        // The first letter is the open state, the second the unlocked state.
        Assert.Equal("T_T", drawer.ReturnSaveData());

        // A load in a fresh scene: the registered drawer takes its string and reports that it is done.
        var other = Drawer(f, "Drawer2");
        var registry = f.Make("LevelManager", typeof(LevelManager)).GetComponent<LevelManager>();
        registry.listOfGameObjectForSaveSystem.Add(other.gameObject);
        // Paired by index with the object added above. It starts false so that the later
        // allObjectsInitiliazed check can pass only if the load itself reports back.
        registry.listState.Add(false);
        gm._levelManager = registry;
        f.Frames(2);
        other.saveSystemInitGameObject("T_T");
        var otherBody = other.rb.transform;
        // No frame runs between the load and this check: a load puts the drawer in place at once
        // instead of sliding it.
        Assert.Equal(-0.35f, otherBody.localPosition.Z, 3);
        Assert.True(other.b_objStateOpen);
        Assert.True(other.b_unlocked);
        Assert.True(registry.allObjectsInitiliazed());
        other.MoveObject(); // unlocked once, it stays unlocked: it closes
        FramesUntil(f, () => !other.b_mo && other.rb.isKinematic && otherBody.localPosition.Z > -0.001f, "the loaded drawer closed");
        Assert.Equal("F_T", other.ReturnSaveData());
    }

    /// <summary>
    /// What a test needs to reach in a door scene. DoorRoomIn fills only Gm, Door and Hinge, so the
    /// camera transforms and PlayerBody stay null there.
    /// </summary>
    sealed class Room
    {
        public ingameGlobalManager Gm;
        public objTranslateRotate Door;
        public HingeJoint Hinge;
        public Transform Head, Rest, View;
        public PhysicsBody PlayerBody;
    }

    /// <summary>A hinge door (no focus view) in a scene that already has its manager.</summary>
    static Room DoorRoomIn(GameFixture f, string name = "Door")
    {
        // Needs Manager to have run, as the manager is taken from the static instance. The name
        // prefixes both objects, so one scene can hold several doors.
        var pivot = f.Make(name + "_Pivot", typeof(BoxCollider), typeof(PhysicsBody), typeof(HingeJoint));
        pivot.GetComponent<PhysicsBody>().useGravity = false;
        var hinge = pivot.GetComponent<HingeJoint>();
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        // The AudioSource lets a test read which clip the locked door played; DoorRoom's door has
        // none.
        var door = f.Make(name, typeof(AudioSource), typeof(objTranslateRotate)).GetComponent<objTranslateRotate>();
        door.objPivot = pivot.transform;
        door.endPosition = 90;
        door.inventoryIDList = new();
        door.b_FocusMode_Desktop = false;
        f.Frames(2);
        return new Room { Gm = ingameGlobalManager.instance, Door = door, Hinge = hinge };
    }

    /// <summary>
    /// The full scene: a player with a head, a door and a view to glide to. The focus argument
    /// decides whether opening the door also takes the camera there.
    /// </summary>
    static Room DoorRoom(GameFixture f, bool focus)
    {
        var r = new Room { Gm = Manager(f) };
        var player = f.Make("Character", typeof(CapsuleCollider), typeof(PhysicsBody));
        player.tag = "Player";
        r.PlayerBody = player.GetComponent<PhysicsBody>();
        r.PlayerBody.useGravity = false;
        player.transform.position = new Vector3(0, 0, -3);
        var head = SceneObject.CreateDetached("Head");
        head.tag = "Head";
        head.transform.SetParent(player.transform, false);
        head.transform.localPosition = new Vector3(0, 1.6f, 0);
        // Head and rest start at the same point. The head is what glides to the view, while the
        // rest stays with the player and marks where the head must return, so they have to be
        // separate objects.
        var rest = SceneObject.CreateDetached("HeadRest");
        rest.transform.SetParent(player.transform, false);
        rest.transform.localPosition = new Vector3(0, 1.6f, 0);
        r.Head = head.transform;
        r.Rest = rest.transform;
        r.Gm.currentPlayer = player;
        r.Gm.GetComponent<focusCamEffect>().objRef = rest.transform;

        var pivot = f.Make("Pivot", typeof(BoxCollider), typeof(PhysicsBody), typeof(HingeJoint));
        pivot.transform.position = new Vector3(1, 1, 0);
        // The hinge is at the panel's edge: with the pivot at x 1, an offset of -0.5 and a width
        // of 1, the panel spans x 0 to 1 and swings around its right side.
        pivot.GetComponent<BoxCollider>().center = new Vector3(-0.5f, 0, 0);
        pivot.GetComponent<BoxCollider>().size = new Vector3(1, 2, 0.05f);
        var body = pivot.GetComponent<PhysicsBody>();
        body.useGravity = false;
        body.mass = 20;
        r.Hinge = pivot.GetComponent<HingeJoint>();
        r.Hinge.axis = Vector3.UnitY;
        r.Hinge.useLimits = true;

        var doorObject = f.Make("Door", typeof(objTranslateRotate), typeof(focusCamEffect));
        r.View = f.Make("DoorView").transform;
        r.View.position = new Vector3(0, 1.5f, -1.5f);
        // The door's own focusCamEffect only supplies the view; the tests watch the manager's
        // component for the movement.
        doorObject.GetComponent<focusCamEffect>().targetFocusCamera = r.View;
        r.Door = doorObject.GetComponent<objTranslateRotate>();
        r.Door.objPivot = pivot.transform;
        r.Door.endPosition = 90;
        r.Door.inventoryIDList = new();
        r.Door.b_FocusMode_Desktop = focus;
        f.Frames(2);
        return r;
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.05f;

    [Fact]
    public void A_drawer_that_ends_its_slide_off_its_marker_still_brings_the_icons_back()
    {
        using var f = new GameFixture();
        var gm = Manager(f);
        var canvas = f.Make("Canvas_PlayerInfos", typeof(UIVariousFunctions)).GetComponent<UIVariousFunctions>();
        gm.canvasPlayerInfos = canvas;
        var drawer = Drawer(f, "Drawer");
        drawer.inventoryIDList = new();
        // X is held at 0, so the body never gets nearer than 0.2 to this marker, and arrival can't
        // be detected by distance alone.
        drawer.targetEndPosition.localPosition = new Vector3(0.2f, 0, -0.35f); // off the slide's line: never within 5 cm
        f.Frames(2);

        drawer.MoveObject();
        f.Frames(1);
        Assert.False(canvas.iconAvailable);                                    // hidden while it moves
        FramesUntil(f, () => drawer.b_objStateOpen && !drawer.b_mo && drawer.rb.isKinematic, "the drawer opened");
        FramesUntil(f, () => canvas.iconAvailable, "the icons came back");
    }

    [Fact]
    public void A_hinge_door_swings_to_its_limit_and_closes_again_outside_focus_mode()
    {
        using var f = new GameFixture();
        var r = DoorRoom(f, focus: false);
        // An endPosition of 90 becomes the range -90 to 0, so open is -90 and closed is 0.
        Assert.Equal(new JointLimits(-90, 0), r.Hinge.limits);
        r.Door.MoveObject();
        FramesUntil(f, () => r.Door.b_objStateOpen, "the door opened");
        // Checked with no frame after the wait, so the open flag must not turn before the swing
        // has reached its limit.
        Assert.InRange(r.Hinge.angle, -90.01f, -89.99f);
        Assert.True(r.Door.rb.isKinematic);
        Assert.False(r.Gm.b_focusModeIsActivated);
        Assert.Equal("T_T", r.Door.ReturnSaveData());

        r.Door.MoveObject();
        FramesUntil(f, () => !r.Door.b_objStateOpen, "the door closed");
        Assert.InRange(r.Hinge.angle, -0.01f, 0.01f);
        Assert.Equal("Close", r.Door.currentDoorState);
    }

    [Fact]
    public void In_focus_mode_the_camera_glides_to_the_door_and_the_back_key_closes_it_and_gives_walking_back()
    {
        using var f = new GameFixture();
        var r = DoorRoom(f, focus: true);
        var cam = r.Gm.GetComponent<focusCamEffect>();
        r.Gm.currentobjTranslateRotate = r.Door; // as the door's icon does when clicked
        r.Door.MoveObject();
        // The focus entry and the walking lock come from the MoveObject call itself, before any
        // frame runs.
        Assert.Equal(new[] { "Focus" }, r.Gm.navigationList);
        Assert.False(r.Gm.b_AllowCharacterMovment);
        FramesUntil(f, () => r.Door.b_objStateOpen && cam.b_MovementEnded, "the door opened in focus");
        Assert.True(Vector3.Distance(r.Head.position, r.View.position) < 0.001f);
        Assert.True(r.PlayerBody.isKinematic);
        Assert.True(r.Gm.b_focusModeIsActivated);

        f.Loop.Input.Devices.SetKey(KeyCode.Backspace, true);
        f.Frames(1);
        f.Loop.Input.Devices.SetKey(KeyCode.Backspace, false);
        Assert.Empty(r.Gm.navigationList);
        // The entry goes within the frame of the key press, but the door and the camera finish in
        // their own time and walking returns after that, so all three are awaited.
        FramesUntil(f, () => !r.Door.b_objStateOpen && cam.b_MovementEnded && r.Gm.b_AllowCharacterMovment, "the door closed and focus ended");
        Assert.InRange(r.Hinge.angle, -0.01f, 0.01f);
        Assert.True(Vector3.Distance(r.Head.position, r.Rest.position) < 0.001f);
        Assert.False(r.PlayerBody.isKinematic);
        Assert.False(r.Gm.b_focusModeIsActivated);
        Assert.Null(r.Gm.currentobjTranslateRotate);
    }

    [Fact]
    public void The_pause_freezes_a_glide_and_a_camera_without_target_saves_null()
    {
        using var f = new GameFixture();
        var r = DoorRoom(f, focus: true);
        var cam = r.Gm.GetComponent<focusCamEffect>();
        Assert.StartsWith("null,", cam.saveFocusModeInformations());
        // Eight comma-separated fields even without a target, so the saved string keeps its shape.
        Assert.Equal(8, cam.saveFocusModeInformations().Split(',').Length);

        cam.MoveCameraToFocusPosition(r.View, true);
        f.Frames(10);
        r.Gm.onlyPauseGame();
        var frozen = r.Head.position;
        f.Frames(60);
        Assert.Equal(frozen, r.Head.position);
        // Shows that the head stood still in mid-glide and not because it had already arrived.
        Assert.False(cam.b_MovementEnded);
        r.Gm.onlyUnPauseGame();
        FramesUntil(f, () => cam.b_MovementEnded, "the glide ended after the pause");
        Assert.True(Near(r.Head.position.Z, r.View.position.Z));
        Assert.StartsWith("DoorView,", cam.saveFocusModeInformations());
    }

    [Fact]
    public void Every_needed_item_must_be_owned_and_saved_states_restore_a_hinge_and_a_first_start_drawer()
    {
        using var f = new GameFixture();
        var gm = Manager(f);
        var r = DoorRoomIn(f);
        // Only item 5 of the two is owned below, so the door must refuse and leave item 5 unused.
        r.Door.inventoryIDList = new() { new idList { ID = 2 }, new idList { ID = 5 } };
        r.Door.a_Locked = AudioClip.FromLength("locked", 0.2f);
        gm.currentPlayerInventoryList.Add(5);
        gm.currentPlayerInventoryObjectVisibleList.Add(true);
        r.Door.MoveObject();
        f.Frames(20);
        Assert.False(r.Door.b_unlocked);
        Assert.Equal("locked", r.Door._audio.clip.name);
        Assert.Equal(new[] { true }, gm.currentPlayerInventoryObjectVisibleList); // nothing used up

        gm._D = true; // the debug switch opens it all the same, using up only what it finds
        r.Door.MoveObject();
        Assert.True(r.Door.b_unlocked);
        // Item 5 is used up although item 2 is missing.
        Assert.Equal(new[] { false }, gm.currentPlayerInventoryObjectVisibleList);
        gm._D = false;

        // Saved "F" then "T": the pivot at its closed angle 0, and unlocked.
        var other = DoorRoomIn(f, "Door2").Door;
        // Turned to the open angle first, so that the 0 checked below can only come from the load.
        other.objPivot.localEulerAngles = new Vector3(0, -90, 0);
        other.saveSystemInitGameObject("F_T");
        Assert.Equal(0f, other.objPivot.localEulerAngles.Y, 3);
        Assert.True(other.b_unlocked);
        Assert.Equal("F_T", other.ReturnSaveData());

        // A drawer without saved data starts open when it is not set to start closed.
        var drawer = Drawer(f, "Drawer");
        drawer.b_FirstTimeStartClose = false;
        f.Frames(2);
        drawer.saveSystemInitGameObject("");
        Assert.Equal(-0.35f, drawer.rb.transform.localPosition.Z, 3);
    }
}
