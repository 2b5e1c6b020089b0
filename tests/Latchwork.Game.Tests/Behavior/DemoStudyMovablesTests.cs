// The study's doors, drawers and lids on the demo content: the desk drawer stays shut without the brass key
// and slides out with it; the hall door never opens; the trapdoor lid swings up along the wall and back;
// the writing box opens inside the focus view of the desk and closes when the player steps back; a save
// keeps the drawer open and unlocked in the scene's object record.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class DemoStudyMovablesTests
{
    /// <summary>
    /// A running study room with its own save folder under a unique name, so that saves of
    /// different tests or runs never meet.
    /// </summary>
    sealed class Study : IDisposable
    {
        public readonly GameFixture F = new();
        readonly string data = Path.Combine(Path.GetTempPath(), "latchwork-study-" + Guid.NewGuid().ToString("N"));
        public ingameGlobalManager Gm => ingameGlobalManager.instance;

        public Study()
        {
            // The data folder is chosen before the content is opened and the scene loaded, so that
            // both already work with the temporary one.
            DataFolders.Use(F.Loop, data);
            ContentProject.Open(DemoContentTests.ContentDir(), F.Loop);
            F.Loop.Scenes.Load(1);
            F.Frames(10);
        }

        public objTranslateRotate Mover(string name) => SceneObject.Find(name).GetComponent<objTranslateRotate>();

        /// <summary>
        /// Tests the condition before running each frame, so a state already reached costs no
        /// frame. If it does not come about, the test fails with the description.
        /// </summary>
        public void Until(Func<bool> done, string what)
        {
            for (int i = 0; i < 600; i++)
            {
                if (done()) return;
                F.Frames(1);
            }
            Assert.Fail("never happened within 600 frames: " + what);
        }

        /// <summary>
        /// The fixture goes first, then its folder. An IOException while deleting is swallowed, so
        /// a file still in use leaves a folder behind but does not fail the test.
        /// </summary>
        public void Dispose()
        {
            F.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_desk_drawer_opens_only_with_the_brass_key_and_the_hall_door_stays_shut()
    {
        using var s = new Study();
        var drawer = s.Mover("Study_DeskDrawer");
        // What slides is the transform of the rigidbody, so the position is measured there and
        // compared with its own closed value.
        var body = drawer.rb.transform;
        float closedZ = body.localPosition.Z;
        // First attempt without the key: after 60 frames the drawer has neither moved nor been
        // unlocked.
        drawer.MoveObject();
        s.F.Frames(60);
        Assert.Equal(closedZ, body.localPosition.Z, 3);
        Assert.False(drawer.b_unlocked);

        var door = s.Mover("Study_HallDoor");
        door.MoveObject();
        s.F.Frames(30);
        Assert.False(door.b_unlocked);
        Assert.False(door.b_objStateOpen);

        // The two inventory lists run in parallel, one with IDs and one with visibility, so an
        // item has to be added to both at the same index.
        s.Gm.currentPlayerInventoryList.Add(0); // the brass key
        s.Gm.currentPlayerInventoryObjectVisibleList.Add(true);
        drawer.MoveObject();
        // Waits for the open state and for the body to be kinematic again, so that the position is
        // read at rest.
        s.Until(() => drawer.b_objStateOpen && drawer.rb.isKinematic, "the drawer slid out");
        // Opening runs towards negative Z: a drawer closed at 0 would end at -0.34.
        Assert.Equal(closedZ - 0.34f, body.localPosition.Z, 3);
        // Using the key hides it but keeps its entry, as the saved inventory below also shows.
        Assert.False(s.Gm.currentPlayerInventoryObjectVisibleList[0]);

        s.Gm.saveAndLoadManager.F_SaveProcess();
        s.Until(() => s.Gm.saveAndLoadManager.b_saveProcessFinished && s.Gm.saveAndLoadManager.runningSequence == null, "the save ended");
        var objs = Preferences.GetString("0_Level1_Objs", "").Split(':');
        // The records between the colons stand in the order of the level manager's list, so the
        // drawer's index there picks its record.
        int at = s.Gm._levelManager.listOfGameObjectForSaveSystem.IndexOf(drawer.gameObject);
        Assert.Equal("T_T", objs[at]);
        Assert.Equal("1:0:F", Preferences.GetString("0_Inventory", "")[..5]);
    }

    [Fact]
    public void The_trapdoor_lid_swings_up_along_the_wall_and_back()
    {
        using var s = new Study();
        var lid = s.Mover("Study_TrapdoorLid");
        // The flag is set by hand, which spares the test from playing the picture puzzle.
        SceneObject.Find("SlidingPicture").GetComponent<actionsWhenPuzzleIsSolved>().b_actionsWhenPuzzleIsSolved = true; // the picture frees its latch
        lid.MoveObject();
        s.Until(() => lid.b_objStateOpen, "the lid opened");
        Assert.InRange(lid.hinge.angle, 87.9f, 88.1f);
        // The ring's height confirms that the lid itself has swung, not just the angle reported by
        // the hinge.
        var ring = SceneObject.Find("Study_TrapdoorLid").transform.Find("Lid_Pivot/Ring");
        Assert.True(ring.position.Y > 0.7f, "the lid stands up");
        // The same call closes the lid, since MoveObject works from the current state.
        lid.MoveObject();
        s.Until(() => !lid.b_objStateOpen, "the lid closed");
        Assert.InRange(lid.hinge.angle, -0.1f, 0.1f);
    }

    [Fact]
    public void The_writing_box_opens_in_the_focus_view_of_the_desk_and_closes_when_the_player_steps_back()
    {
        using var s = new Study();
        var box = s.Mover("Study_WritingBox");
        var view = SceneObject.Find("Study_WritingBox").transform.Find("FocusView");
        var head = SceneObject.FindWithTag("Head").transform;
        s.Gm.currentobjTranslateRotate = box; // as its icon does when clicked
        box.MoveObject();
        var cam = s.Gm._focusCamEffect;
        // Box and camera move independently, so both have to finish before the head is compared
        // with the view.
        s.Until(() => box.b_objStateOpen && cam.b_MovementEnded, "the box opened in focus");
        Assert.True(Vector3.Distance(head.position, view.position) < 0.001f, $"head {head.position}, view {view.position}");
        Assert.Equal(new[] { "Focus" }, s.Gm.navigationList);
        Assert.False(s.Gm.b_AllowCharacterMovment);

        s.Gm._backInputs.ExitFocusMode();
        // Leaving focus closes the box, brings the camera back and frees the character. All three
        // are awaited, because the head is back at HeadRest only after the glide.
        s.Until(() => !box.b_objStateOpen && cam.b_MovementEnded && s.Gm.b_AllowCharacterMovment, "the box closed and the view came back");
        Assert.True(Vector3.Distance(head.position, SceneObject.Find("HeadRest").transform.position) < 0.001f, $"head {head.position}");
        Assert.False(s.Gm.b_focusModeIsActivated);
    }
}
