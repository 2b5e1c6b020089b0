// Behaviour contact callbacks: trigger and collision messages delivered by the physics world in the
// frame's fixed step, right after the world has stepped (step 3 of the frame). Every enabled behaviour
// on the objects of both colliders (and on the object of a collider's body, when that is another one)
// receives them. Enter comes in the first step two colliders touch, stay in every step after that
// (sleeping bodies included), exit in the first step they no longer do, or when one collider is
// disabled, its object deactivated, or either is destroyed (then at the end of that frame, while the
// destroyed object can still be read). A callback may move, enable, disable or destroy anything; such
// changes take effect at the next physics step.
namespace Latchwork.Engine;

public abstract partial class Behaviour
{
    /// <summary>Which contact callbacks this behaviour's class overrides (-1 until the physics world asks).</summary>
    internal int contactHooks = -1;

    /// <summary>Another collider began to overlap a trigger of this object (or this object's collider overlaps a trigger).</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the overlap lasts.</summary>
    public virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended, or one collider was disabled, deactivated or destroyed.</summary>
    public virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid collider of this object began to touch another solid collider.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the contact lasts.</summary>
    public virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The contact ended, or one collider was disabled, deactivated or destroyed.</summary>
    public virtual void OnCollisionExit(Collision collision) { }
}
