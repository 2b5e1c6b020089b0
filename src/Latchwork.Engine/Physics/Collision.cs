// Collision and ContactPoint: what a behaviour is told about a contact between two colliders. Each side
// gets its own Collision: `collider` is always the other one, normals point from the other collider
// towards this one (the direction this object is pushed), and `relativeVelocity` is this object's
// velocity minus the other's.
using System.Numerics;

namespace Latchwork.Engine;

public readonly struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public readonly Vector3 point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public readonly Vector3 normal;
    /// <summary>Signed distance of the surfaces (negative while they overlap).</summary>
    public readonly float separation;
    public readonly Collider thisCollider;
    public readonly Collider otherCollider;

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }
}

/// <summary>
/// One side of a contact, handed to collision callbacks. The engine keeps it with the pair and refills it
/// every step while the contact lasts (enter and stay): read it during the callback, copy what must be kept.
/// The exit's Collision is the listener's to keep.
/// </summary>
public sealed class Collision
{
    static readonly ContactPoint[] None = Array.Empty<ContactPoint>();
    ContactPoint[][] byCount;

    /// <summary>A point array of <paramref name="count"/> elements kept for refilling (a contact has at most four).</summary>
    internal ContactPoint[] PointsFor(int count)
    {
        if (count == 0) return None;
        byCount ??= new ContactPoint[5][];
        if (count >= byCount.Length) return new ContactPoint[count];
        return byCount[count] ??= new ContactPoint[count];
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }
    /// <summary>This side's own collider.</summary>
    public Collider thisCollider { get; internal set; }
    public SceneObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    /// <summary>The other collider's body (null for a static collider).</summary>
    public PhysicsBody body { get; internal set; }
    /// <summary>This object's velocity minus the other's at the time of the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse the contact applied to this object in the step.</summary>
    public Vector3 impulse { get; internal set; }
    public ContactPoint[] contacts { get; internal set; } = None;
    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many there are.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        into.AddRange(contacts);
        return contacts.Length;
    }

    public override string ToString() => $"Collision with {collider?.gameObject?.name} ({contactCount} contacts)";
}

/// <summary>The result of a ray or line cast.</summary>
public struct RaycastHit
{
    public Collider collider;
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 point;
    /// <summary>Surface normal at the point (facing the ray's origin).</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin to the point.</summary>
    public float distance;

    public SceneObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public PhysicsBody body => collider?.attachedBody;

    public override string ToString() => $"RaycastHit({gameObject?.name} at {distance})";
}
