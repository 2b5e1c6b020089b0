// scPreventClimbing: sits on a trigger volume of the player. While the volume touches a collider tagged
// "DoNotClimb" its flag is set, and the player's walking step drops the vertical part of its drive force,
// so the player cannot push itself up such geometry; leaving the collider clears the flag.
using Latchwork.Engine;

namespace Latchwork.Game;

public class scPreventClimbing : Behaviour
{
    public bool b_preventClimbing;

    const string DoNotClimb = "DoNotClimb";

    public override void OnTriggerStay(Collider other)
    {
        if (other != null && other.CompareTag(DoNotClimb)) b_preventClimbing = true;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (b_preventClimbing && other != null && other.CompareTag(DoNotClimb)) b_preventClimbing = false;
    }
}
