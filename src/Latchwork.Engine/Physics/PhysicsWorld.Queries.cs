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
        bool found = NearestHit(origin, dir, maxDistance, layerMask, triggers, out var hitCollider, out var lambda, out var normal);
        if (!found || lambda > maxDistance) return false;
        hit = new RaycastHit { collider = hitCollider, distance = lambda, point = origin + dir * lambda, normal = SafeNormal(normal) };
        return hit.collider != null;
    }

    /// <summary>
    /// Walks the broad-phase tree along the ray, nearest hit so far bounding the search, and tests the
    /// accepted shapes exactly (closed form for boxes, spheres and capsules).
    /// </summary>
    bool NearestHit(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        out Collider hitCollider, out float hitT, out Vector3 hitNormal)
    {
        hitCollider = null; hitT = 0f; hitNormal = Vector3.Zero;
        var tree = world.DynamicTree;
        int root = tree.Root;
        if (root == Jitter2.Collision.DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var o = origin.ToJ();
        var d = dir.ToJ();
        float best = maxDistance;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        if (!Slab(nodes[root].ExpandedBox, origin, inv, best, out float rootEnter)) return false;
        Span<int> stack = stackalloc int[128];
        Span<float> enters = stackalloc float[128];
        int sp = 0;
        stack[sp] = root; enters[sp++] = rootEnter;
        while (sp > 0)
        {
            sp--;
            if (enters[sp] > best) continue; // a nearer hit was found since this node was queued
            int index = stack[sp];
            ref readonly var node = ref nodes[index];
            if (!node.IsLeaf)
            {
                // Queue the nearer child last, so it is visited first and its hits prune the farther one.
                bool hl = Slab(nodes[node.Left].ExpandedBox, origin, inv, best, out float el);
                bool hr = Slab(nodes[node.Right].ExpandedBox, origin, inv, best, out float er);
                if (sp + 2 > stack.Length)
                {
                    var s1 = new int[stack.Length * 2]; stack.CopyTo(s1); stack = s1;
                    var e1 = new float[enters.Length * 2]; enters.CopyTo(e1); enters = e1;
                }
                if (hl && hr && el > er) { stack[sp] = node.Left; enters[sp++] = el; stack[sp] = node.Right; enters[sp++] = er; }
                else
                {
                    if (hr) { stack[sp] = node.Right; enters[sp++] = er; }
                    if (hl) { stack[sp] = node.Left; enters[sp++] = el; }
                }
                continue;
            }
            var proxy = node.Proxy;
            var c = ColliderOf(proxy);
            if (!Accepts(c, layerMask, triggers) || proxy is not RigidBodyShape s) continue;
            float t; Vector3 n;
            if (c.shapes.Count == 1 && c.rayPrimitive.kind != RayPrimitive.Kind.None && s.RigidBody is { } body)
            {
                if (!c.rayPrimitive.Raycast(body.Position.ToN(), body.Orientation.ToN(), origin, dir, out t, out n)) continue;
            }
            else
            {
                if (!s.RayCast(ref o, ref d, out var jn, out t)) continue;
                n = jn.ToN();
            }
            if (!(t > 0f) || t > best) continue; // a ray from inside a shape does not hit that shape
            if (t == best && hitCollider != null && hitCollider.serial < c.serial) continue;
            best = t; hitT = t; hitNormal = n; hitCollider = c;
        }
        return hitCollider != null;
    }

    /// <summary>Whether the ray enters the box before <paramref name="limit"/>; <paramref name="enter"/> is 0 from inside.</summary>
    static bool Slab(in TreeBox box, Vector3 origin, Vector3 inverseDir, float limit, out float enter)
    {
        var b = box.AsJBoundingBox();
        var t1 = (b.Min.ToN() - origin) * inverseDir;
        var t2 = (b.Max.ToN() - origin) * inverseDir;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        // NaN (a zero direction component on the box's face) counts as a hit: the exact test decides.
        return !(enter > exit) && !(enter > limit);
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
