// PhysicsWorld, queries: ray casts (first hit, all hits), line casts and sphere overlaps against the
// live colliders, filtered by a layer mask and by whether triggers count. A ray that starts inside a
// collider does not report that collider (so a ground ray cast from inside the player's own capsule
// finds the floor, not the capsule). Results come in a fixed order: by distance, then by collider.
// The first-hit search keeps colliders without a body in a tree of its own (StaticRayTree), rebuilt when
// one of them appears, goes or changes shape and refitted when one moves, and tests body colliders by
// their current bounds.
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

    // ---- nearest hit ----

    /// <summary>Shapes of colliders without a body, in a tree of our own; rebuilt when one of them changes.</summary>
    readonly StaticRayTree staticTree = new();
    /// <summary>Shapes on bodies; few enough of them are scanned directly, more go through the simulation's tree.</summary>
    Collider[] bodyShapeOwners = new Collider[8];
    RigidBodyShape[] bodyShapes = new RigidBodyShape[8];
    int bodyShapeCount;
    /// <summary>Set when a collider's shapes are added, removed or a static one moves; the next ray rebuilds both lists.</summary>
    bool queryShapesStale = true;
    const int BodyScanLimit = 64;

    /// <summary>A static collider moved (same shapes, new pose): refit it in the tree, or rebuild at the next query.</summary>
    void StaticMoved(Collider c)
    {
        if (queryShapesStale) return; // the next query rebuilds anyway
        if (!staticTree.Refit(c)) queryShapesStale = true;
    }

    void RefreshQueryShapes()
    {
        if (!queryShapesStale) return;
        queryShapesStale = false;
        staticTree.Clear();
        Array.Clear(bodyShapeOwners, 0, bodyShapeCount);
        Array.Clear(bodyShapes, 0, bodyShapeCount);
        bodyShapeCount = 0;
        foreach (var c in colliders)
        {
            if (!c.live) continue;
            foreach (var s in c.shapes)
            {
                if (c.owner == null) { staticTree.Add(c, s); continue; }
                if (bodyShapeCount == bodyShapes.Length)
                {
                    Array.Resize(ref bodyShapes, bodyShapes.Length * 2);
                    Array.Resize(ref bodyShapeOwners, bodyShapes.Length);
                }
                bodyShapeOwners[bodyShapeCount] = c;
                bodyShapes[bodyShapeCount++] = s;
            }
        }
        staticTree.Build();
    }

    /// <summary>One nearest-hit search: the ray, its filters and the best hit so far (which bounds the search).</summary>
    struct RaySearch
    {
        public Vector3 origin, dir, inverseDir;
        public JVector o, d;
        public int layerMask;
        public QueryTriggerInteraction triggers;
        public float best;
        public Collider hit;
        public Vector3 normal;
    }

    /// <summary>
    /// The nearest accepted hit: static colliders through our own tree, then body colliders (scanned by
    /// their current bounds, or through the simulation's tree when there are many), nearest hit so far
    /// bounding each search. Shapes are tested exactly (closed form for boxes, spheres and capsules).
    /// </summary>
    bool NearestHit(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        out Collider hitCollider, out float hitT, out Vector3 hitNormal)
    {
        RefreshQueryShapes();
        var r = new RaySearch
        {
            origin = origin, dir = dir, inverseDir = StaticRayTree.InverseDirection(dir),
            o = origin.ToJ(), d = dir.ToJ(), layerMask = layerMask, triggers = triggers, best = maxDistance,
        };
        WalkStatic(ref r);
        if (bodyShapeCount <= BodyScanLimit)
        {
            for (int i = 0; i < bodyShapeCount; i++)
            {
                var s = bodyShapes[i];
                var box = s.WorldBoundingBox;
                if (StaticRayTree.Slab(box.Min.ToN(), box.Max.ToN(), origin, r.inverseDir, r.best, out _))
                    TestShape(ref r, bodyShapeOwners[i], s);
            }
        }
        else WalkSimulationTree(ref r);
        hitCollider = r.hit; hitT = r.best; hitNormal = r.normal;
        return r.hit != null;
    }

    void WalkStatic(ref RaySearch r)
    {
        var tree = staticTree;
        if (tree.nodeCount == 0) return;
        var nodes = tree.nodes;
        var items = tree.items;
        if (!StaticRayTree.Slab(nodes[0].min, nodes[0].max, r.origin, r.inverseDir, r.best, out float rootEnter)) return;
        Span<int> stack = stackalloc int[64];
        Span<float> enters = stackalloc float[64];
        int sp = 0;
        stack[sp] = 0; enters[sp++] = rootEnter;
        while (sp > 0)
        {
            sp--;
            if (enters[sp] > r.best) continue; // a nearer hit was found since this node was queued
            ref readonly var node = ref nodes[stack[sp]];
            if (node.count > 0)
            {
                for (int i = node.first; i < node.first + node.count; i++)
                {
                    ref readonly var item = ref items[i];
                    if (StaticRayTree.Slab(item.min, item.max, r.origin, r.inverseDir, r.best, out _))
                        TestShape(ref r, item.collider, item.shape);
                }
                continue;
            }
            int left = node.first;
            bool hl = StaticRayTree.Slab(nodes[left].min, nodes[left].max, r.origin, r.inverseDir, r.best, out float el);
            bool hr = StaticRayTree.Slab(nodes[left + 1].min, nodes[left + 1].max, r.origin, r.inverseDir, r.best, out float er);
            if (sp + 2 > stack.Length)
            {
                var s1 = new int[stack.Length * 2]; stack.CopyTo(s1); stack = s1;
                var e1 = new float[enters.Length * 2]; enters.CopyTo(e1); enters = e1;
            }
            // Queue the nearer child last, so it is visited first and its hits prune the farther one.
            if (hl && hr && el > er) { stack[sp] = left; enters[sp++] = el; stack[sp] = left + 1; enters[sp++] = er; }
            else
            {
                if (hr) { stack[sp] = left + 1; enters[sp++] = er; }
                if (hl) { stack[sp] = left; enters[sp++] = el; }
            }
        }
    }

    /// <summary>Body colliders through the simulation's broad-phase tree (static shapes there are skipped: our tree had them).</summary>
    void WalkSimulationTree(ref RaySearch r)
    {
        var tree = world.DynamicTree;
        int root = tree.Root;
        if (root == Jitter2.Collision.DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        if (!Slab(nodes[root].ExpandedBox, r.origin, r.inverseDir, r.best, out float rootEnter)) return;
        Span<int> stack = stackalloc int[128];
        Span<float> enters = stackalloc float[128];
        int sp = 0;
        stack[sp] = root; enters[sp++] = rootEnter;
        while (sp > 0)
        {
            sp--;
            if (enters[sp] > r.best) continue;
            int index = stack[sp];
            ref readonly var node = ref nodes[index];
            if (!node.IsLeaf)
            {
                bool hl = Slab(nodes[node.Left].ExpandedBox, r.origin, r.inverseDir, r.best, out float el);
                bool hr = Slab(nodes[node.Right].ExpandedBox, r.origin, r.inverseDir, r.best, out float er);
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
            if (node.Proxy is not RigidBodyShape s) continue;
            var c = ColliderOf(s);
            if (c == null || c.owner == null) continue;
            TestShape(ref r, c, s);
        }
    }

    /// <summary>Tests one shape exactly; a nearer accepted hit (or an equally near one of an older collider) becomes the best.</summary>
    void TestShape(ref RaySearch r, Collider c, RigidBodyShape s)
    {
        if (!Accepts(c, r.layerMask, r.triggers)) return;
        float t; Vector3 n;
        if (c.shapes.Count == 1 && c.rayPrimitive.kind != RayPrimitive.Kind.None && s.RigidBody is { } body)
        {
            if (!c.rayPrimitive.Raycast(body.Position.ToN(), body.Orientation.ToN(), r.origin, r.dir, out t, out n)) return;
        }
        else
        {
            if (!s.RayCast(in r.o, in r.d, out var jn, out t)) return;
            n = jn.ToN();
        }
        if (!(t > 0f) || t > r.best) return; // a ray from inside a shape does not hit that shape
        if (t == r.best && r.hit != null && r.hit.serial < c.serial) return;
        r.best = t; r.hit = c; r.normal = n;
    }

    /// <summary>Whether the ray enters the box before <paramref name="limit"/>; <paramref name="enter"/> is 0 from inside.</summary>
    static bool Slab(in TreeBox box, Vector3 origin, Vector3 inverseDir, float limit, out float enter)
    {
        var b = box.AsJBoundingBox();
        return StaticRayTree.Slab(b.Min.ToN(), b.Max.ToN(), origin, inverseDir, limit, out enter);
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
        world.DynamicTree.Query(queryBuffer, in o, in d);
        var best = new Dictionary<Collider, RaycastHit>();
        foreach (var proxy in queryBuffer)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c, layerMask, triggers) || proxy is not RigidBodyShape s) continue;
            if (!s.RayCast(in o, in d, out var normal, out var lambda)) continue;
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
        world.DynamicTree.Query(queryBuffer, in box);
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
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in ob, in pos, in pb)) found.Add(c);
        }
        found.Sort((x, y) => x.serial.CompareTo(y.serial));
        return found.ToArray();
    }
}
