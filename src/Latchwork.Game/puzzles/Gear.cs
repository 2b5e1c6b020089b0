// Gear and GearCheckCollision: the two components of a gears-board piece. Gear (on the piece's home object)
// holds the piece's gear type and axis type. GearCheckCollision (on the piece itself) is its overlap
// detector: while the piece stands away from its home, another piece ("PuzzleObject") or a fixed gear
// ("GearFixed") inside its trigger volume raises b_CollisionWithOtherGear, which a drop reads three physics
// steps after it put the piece on a slot, to send it home instead.
using Latchwork.Engine;

namespace Latchwork.Game;

public class Gear : Behaviour
{
    public int i_GearType;
    public int i_AxisType;
    public SceneObject theParent;
}

public class GearCheckCollision : Behaviour
{
    public bool b_CollisionWithOtherGear = false;
    public int counter;

    public bool returnCheckCollision() => b_CollisionWithOtherGear;

    static bool IsPiece(Collider other) =>
        other != null && other.gameObject != null && (other.gameObject.tag == "PuzzleObject" || other.gameObject.tag == "GearFixed");

    /// <summary>At home the piece's local position is zero.</summary>
    bool AwayFromHome => transform.localPosition.LengthSquared() >= 1e-10f;

    public override void OnTriggerEnter(Collider other)
    {
        if (IsPiece(other) && AwayFromHome) b_CollisionWithOtherGear = true;
    }

    public override void OnTriggerStay(Collider other)
    {
        if (IsPiece(other) && AwayFromHome) b_CollisionWithOtherGear = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPiece(other)) b_CollisionWithOtherGear = false;
    }
}
