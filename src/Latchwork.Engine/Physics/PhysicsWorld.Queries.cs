// PhysicsWorld, queries: ray casts (first hit, all hits), line casts and sphere overlaps against the
// live colliders, filtered by a layer mask and by whether triggers count. A ray that starts inside a
// collider does not report that collider (so a ground ray cast from inside the player's own capsule
// finds the floor, not the capsule). Results come in a fixed order: by distance, then by collider.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Latchwork.Engine;

public sealed partial class PhysicsWorld
{
    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (c == null || !c.live) return false;
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.appliedTrigger)
        {
            bool hit = triggers switch
            {
                QueryTriggerInteraction.Collide => true,
                QueryTriggerInteraction.Ignore => false,
                _ => queriesHitTriggers,
            };
            if (!hit) return false;
        }
        return true;
    }

    static bool Valid(Vector3 origin, Vector3 direction, float maxDistance) =>
        JitterMath.IsFinite(origin) && JitterMath.IsFinite(direction) && direction.LengthSquared() > 1e-20f && !(maxDistance < 0f) && !float.IsNaN(maxDistance);

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Valid(origin, direction, maxDistance)) return false;
        EnsureSynced();
        var dir = Vector3.Normalize(direction);
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit,
            proxy => Accepts(ColliderOf(proxy), layerMask, triggers),
            result => result.Lambda > 0f, // a ray from inside a shape does not hit that shape
            out var proxyHit, out var normal, out var lambda);
        if (!found || lambda > maxDistance) return false;
        hit = new RaycastHit { collider = ColliderOf(proxyHit), distance = lambda, point = origin + dir * lambda, normal = SafeNormal(normal.ToN()) };
        return hit.collider != null;
    }

    static Vector3 SafeNormal(Vector3 n) => n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Valid(origin, direction, maxDistance)) return Array.Empty<RaycastHit>();
        EnsureSynced();
        var dir = Vector3.Normalize(direction);
        var o = origin.ToJ();
        var d = dir.ToJ();
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, ref o, ref d);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in queryBuffer)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c, layerMask, triggers) || proxy is not RigidBodyShape s) continue;
            if (!s.RayCast(ref o, ref d, out var normal, out var lambda)) continue;
            if (!(lambda > 0f) || lambda > maxDistance) continue;
            if (best.TryGetValue(c, out var old) && old.distance <= lambda) continue;
            best[c] = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = SafeNormal(normal.ToN()) };
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, (x, y) => x.distance != y.distance ? x.distance.CompareTo(y.distance) : x.collider.serial.CompareTo(y.collider.serial));
        return hits;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask, QueryTriggerInteraction triggers)
    {
        var delta = end - start;
        float length = delta.Length();
        if (!(length > 1e-10f)) { hit = default; return false; }
        return Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    /// <summary>Every collider that touches or lies inside the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return Array.Empty<Collider>();
        EnsureSynced();
        var r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        queryBuffer.Clear();
        world.DynamicTree.Query(queryBuffer, ref box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var found = new List<Collider>();
        var identity = JQuaternion.Identity;
        var pos = center.ToJ();
        foreach (var proxy in queryBuffer)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c, layerMask, triggers) || proxy is not RigidBodyShape s || found.Contains(c)) continue;
            var body = s.RigidBody;
            if (body == null) continue;
            var ob = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(ref sphere, ref s, ref identity, ref ob, ref pos, ref pb)) found.Add(c);
        }
        found.Sort((x, y) => x.serial.CompareTo(y.serial));
        return found.ToArray();
    }
}
