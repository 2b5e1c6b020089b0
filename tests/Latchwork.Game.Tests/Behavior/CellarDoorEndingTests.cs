// The end of the demo on the real cellar: the door between the logic lock and the cylinder lock stays shut
// while either lock holds, swings into the cellar once both are solved, and the passage behind it starts the
// ending screen, whose one key press leads to the main menu, unpaused. The great clock's dial carries the
// cylinder lock's solution, shown with the dial lamp once the clock runs.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class CellarDoorEndingTests
{
    static objTranslateRotate Door() => SceneObject.Find("Cellar_Door").GetComponent<objTranslateRotate>();
    static actionsWhenPuzzleIsSolved Solved(string board) => SceneObject.Find(board).GetComponent<actionsWhenPuzzleIsSolved>();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_door_refuses_while_a_lock_still_holds(bool logicSolved, bool cylinderSolved)
    {
        using var room = new DemoRoom(scene: 3);
        Solved("LogicBoard").b_actionsWhenPuzzleIsSolved = logicSolved;
        Solved("CylinderLock").b_actionsWhenPuzzleIsSolved = cylinderSolved;
        var door = Door();
        door.MoveObject();
        room.Frames(60);
        Assert.False(door.b_objStateOpen);
        Assert.False(door.b_unlocked);
        Assert.InRange(door.hinge.angle, -0.5f, 0.5f);
        var notices = SceneObject.Find("Canvas_PlayerInfos").transform.Find("UI_Infos").GetComponent<infoUI>();
        Assert.NotNull(door.info);
        Assert.Contains(door.gameObject, notices.listRefGameObject);          // "Both its locks still hold it"
        Assert.False(SceneObject.Find("Cellar_Ending").GetComponent<Wexa_TheEnd>().b_EndActivated);
    }

    [Fact]
    public void Both_locks_open_the_door_the_passage_starts_the_ending_and_one_key_returns_to_the_menu()
    {
        using var room = new DemoRoom(scene: 3);
        var gm = room.Gm;
        Solved("LogicBoard").b_actionsWhenPuzzleIsSolved = true;
        Solved("CylinderLock").b_actionsWhenPuzzleIsSolved = true;
        var door = Door();
        door.MoveObject();
        Assert.True(room.Until(() => door.b_objStateOpen && door.rb.isKinematic, 900), "the door never opened");
        Assert.InRange(MathF.Abs(door.hinge.angle), 94f, 96f);
        var leaf = door.transform.Find("Leaf_Pivot/Leaf").position;
        Assert.True(leaf.Z < 1.9f, $"the leaf swings into the cellar (centre at {leaf})");

        var end = SceneObject.Find("Cellar_Ending").GetComponent<Wexa_TheEnd>();
        Assert.False(end.b_EndActivated);
        Assert.Equal(CursorLockMode.Locked, room.F.Loop.Input.lockState);      // walking: the look holds the cursor
        room.Player.transform.eulerAngles = Vector3.Zero;
        room.Place(new Vector3(-0.6f, 0f, 1.6f));                               // facing the open door, north
        room.Hold(KeyCode.W, 120);
        Assert.True(room.Until(() => end.b_EndActivated, 600), $"the ending never started (player at {room.Player.transform.position})");
        Assert.False(gm.b_InputIsActivated);
        Assert.Equal("Level2", room.F.Loop.ActiveScene.name);

        room.Devices.SetKey(KeyCode.Space, true);
        room.Frames(1);
        room.Devices.SetKey(KeyCode.Space, false);
        Assert.True(room.Until(() => Scenes.IndexOf(room.F.Loop.ActiveScene.name) == 0, 900), "the main menu never came");
        room.Frames(10);
        Assert.False(gm.b_Ingame_Pause);
        Assert.True(gm.b_InputIsActivated);
        // Play had locked the cursor: the menu frees it, so the mouse can point at its buttons again.
        Assert.Equal(CursorLockMode.None, room.F.Loop.Input.lockState);
        Assert.True(room.F.Loop.Input.cursorVisible);
    }

    [Fact]
    public void The_running_clock_shows_the_cylinder_locks_solution_in_the_drums_order()
    {
        using var room = new DemoRoom(scene: 3);
        var lamp = SceneObject.Find("Cellar_GreatClock").transform.Find("Dial/Dial_Lamp").gameObject;
        Assert.False(lamp.activeInHierarchy);                                  // hidden until the clock runs
        var cylinders = SceneObject.Find("CylinderLock");
        var solution = cylinders.GetComponent<cylinderPuzzle>().CylinderSolutionList;
        for (int i = 0; i < solution.Count; i++)
        {
            var shown = lamp.transform.Find("Symbol_" + i).GetComponent<MeshRenderer>().material.color;
            var drum = cylinders.transform.Find(i.ToString()).Find("Symbol_" + solution[i]).GetComponent<MeshRenderer>().material.color;
            Assert.Equal(drum, shown);
        }
    }
}
