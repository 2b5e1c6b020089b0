// Logic and LogicCheckCollision: the two components of a logics-board piece. Logic (on the piece's home
// object) holds the piece's logic type and axis type. LogicCheckCollision (on the piece itself) only reports
// another piece overlapping it in the debug log: the logics board does not reject overlapping pieces.
using Latchwork.Engine;

namespace Latchwork.Game;

public class Logic : Behaviour
{
    public int i_LogicType;
    public int i_AxisType;
    public SceneObject theParent;
}

public class LogicCheckCollision : Behaviour
{
    // The overlaps already reported: one line when an overlap begins, not one every physics step it lasts.
    readonly HashSet<Collider> reported = new();

    public override void OnTriggerStay(Collider other)
    {
        if (other == null || other.gameObject == null || other.gameObject.tag != "PuzzleObject") return;
        if (reported.Add(other)) Debug.Log(other.gameObject.name + " : " + gameObject.name);
    }

    public override void OnTriggerExit(Collider other) => reported.Remove(other);
}
