// PhysicsWorld, callbacks: after each step, finds which collider pairs overlap (triggers) or touch
// (solid colliders) and tells the behaviours of both sides: enter for a new pair, stay for a pair that
// lasts, exit for a pair that ended. Pairs are delivered in a fixed order (by the colliders'
// registration order), so the same scene gives the same callbacks on every run.
// Triggers are overlap tests of the trigger's shapes against the world (the simulation itself has no
// trigger notion); contacts come from the simulation's contact pairs. Pairs of bodies that sleep keep
// their last state, so a body resting inside a trigger or on a floor neither exits nor re-enters.
// Only pairs that someone listens to are followed: when neither side has a behaviour that overrides a
// trigger (or collision) callback, the pair is skipped before any overlap test or bookkeeping. Pairs
// that are followed live in a table kept sorted across steps, so a step where nothing begins sorts and
// copies nothing. Who listens is worked out when a collider is synced (its receivers are kept with it),
// and the pass walks only live triggers, awake or listening bodies and listening static colliders: idle
// colliders cost it nothing. A pair's Collision objects are kept and refilled each step, so a resting
// contact that is followed allocates nothing.
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Latchwork.Engine;

public sealed partial class PhysicsWorld
{
    sealed class Pair
    {
        public Collider a, b;          // a has the lower serial
        public long key;
        public Collision forA, forB;   // contact pairs only
        public int seen;               // the callback pass that last found the pair
        public bool began;             // its enter went out
        public bool ended;             // its exit went out (or it ended before it began)
    }

    /// <summary>The pairs of one kind (triggers or contacts) being followed, by key and in key order.</summary>
    sealed class PairTable
    {
        public readonly Dictionary<long, Pair> byKey = new();
        public readonly List<Pair> ordered = new();   // sorted by key; pairs found this pass join at Deliver
        public readonly List<Pair> added = new();     // found this pass, not yet in `ordered`

        public Pair Find(Collider x, Collider y, int pass, out bool fresh)
        {
            long key = KeyOf(x, y);
            if (byKey.TryGetValue(key, out var p)) { fresh = false; return p; }
            p = x.serial < y.serial ? new Pair { a = x, b = y } : new Pair { a = y, b = x };
            p.key = key;
            p.seen = pass - 1;
            byKey.Add(key, p);
            added.Add(p);
            fresh = true;
            return p;
        }
    }

    readonly PairTable triggerTable = new(), contactTable = new();
    int callbackPass;
    /// <summary>Live colliders whose side hears trigger (collision) callbacks.</summary>
    int triggerHookCount, collisionHookCount;
    /// <summary>Live trigger colliders, and live static colliders whose side hears collisions.</summary>
    readonly List<Collider> liveTriggers = new(), staticListeners = new();
    /// <summary>Bodies whose colliders hear collisions (scanned even while they sleep).</summary>
    readonly List<PhysicsBody> listeningBodies = new();
    readonly List<IDynamicTreeProxy> queryBuffer = new();
    readonly List<Pair> exitBuffer = new();
    readonly List<Pair> batchBuffer = new();
    bool delivering;
    readonly List<Behaviour> receiverBuffer = new();
    static readonly Comparison<Pair> byPairKey = static (x, y) => x.key.CompareTo(y.key);

    static long KeyOf(Collider x, Collider y) =>
        x.serial < y.serial ? ((long)x.serial << 32) | (uint)y.serial : ((long)y.serial << 32) | (uint)x.serial;

    /// <summary>Collider pairs with a listener overlapping as triggers after the last step (for tests and tools).</summary>
    public int TriggerPairCount => triggerTable.byKey.Count;
    /// <summary>Collider pairs with a listener touching after the last step.</summary>
    public int ContactPairCount => contactTable.byKey.Count;

    void DeliverCallbacks()
    {
        callbackPass++;
        if (triggerHookCount > 0) FindTriggers();
        if (collisionHookCount > 0) FindContacts();
        Deliver(triggerTable, trigger: true);
        Deliver(contactTable, trigger: false);
    }

    // ---- who listens ----

    /// <summary>
    /// Works out which callbacks a collider's side of a pair can receive (behaviours on its object and on its
    /// body's object), keeps those behaviours with it, and files it in the lists the pass walks. Runs when the
    /// collider is synced; the body's union over its colliders follows at the end of the sync.
    /// </summary>
    void RefreshHooks(Collider c)
    {
        // Receivers are kept even for a collider out of the world: its pairs' exits still reach them.
        receiverBuffer.Clear();
        int r = CollectReceivers(c.gameObject);
        var bodyObject = c.owner?.gameObject;
        if (bodyObject != null && bodyObject != c.gameObject) r |= CollectReceivers(bodyObject);
        if (!SameReceivers(c.receivers, receiverBuffer)) c.receivers = receiverBuffer.Count == 0 ? Array.Empty<Behaviour>() : receiverBuffer.ToArray();
        receiverBuffer.Clear();
        c.receiverHooks = r;
        int h = c.live ? r : 0;
        if (h != c.hooks) MarkHooksStale(c.owner);
        int was = c.countedHooks, now = h;
        if ((was & TriggerHooks) != 0) triggerHookCount--;
        if ((was & CollisionHooks) != 0) collisionHookCount--;
        if ((now & TriggerHooks) != 0) triggerHookCount++;
        if ((now & CollisionHooks) != 0) collisionHookCount++;
        c.hooks = h;
        c.countedHooks = now;
        File(liveTriggers, c, ref c.inTriggers, c.live && c.appliedTrigger);
        File(staticListeners, c, ref c.inStaticListeners, c.live && c.owner == null && c.staticBody != null && (h & CollisionHooks) != 0);
    }

    static void File(List<Collider> list, Collider c, ref bool listed, bool want)
    {
        if (want == listed) return;
        listed = want;
        if (want) list.Add(c); else list.Remove(c);
    }

    static bool SameReceivers(Behaviour[] kept, List<Behaviour> now)
    {
        if (kept.Length != now.Count) return false;
        for (int i = 0; i < kept.Length; i++) if (!ReferenceEquals(kept[i], now[i])) return false;
        return true;
    }

    /// <summary>Adds the behaviours of <paramref name="o"/> that override a contact callback; returns their hooks.</summary>
    int CollectReceivers(SceneObject o)
    {
        if (o == null) return 0;
        int h = 0;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b && !b.destroyed && HooksOf(b) is var bh and not 0) { h |= bh; receiverBuffer.Add(b); }
        return h;
    }

    static int ObjectHooks(SceneObject o)
    {
        if (o == null) return 0;
        int h = 0;
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) h |= HooksOf(b);
        return h;
    }

    /// <summary>Which callbacks the simulation body (or static collider) behind a contact may hear.</summary>
    static int BodyHooks(object tag) => tag switch
    {
        PhysicsBody pb => pb.hooks,
        Collider c => c.hooks,
        _ => 0,
    };

    // ---- finding pairs ----

    void FindTriggers()
    {
        var table = triggerTable;
        int pass = callbackPass;
        foreach (var c in liveTriggers)
        {
            foreach (var s in c.shapes)
            {
                var box = s.WorldBoundingBox;
                queryBuffer.Clear();
                world.DynamicTree.Query(queryBuffer, in box);
                foreach (var proxy in queryBuffer)
                {
                    var other = ColliderOf(proxy);
                    if (other == null || other == c || !other.live) continue;
                    if (((c.hooks | other.hooks) & TriggerHooks) == 0) continue;   // nobody listens
                    if (other.appliedTrigger && other.serial < c.serial) continue; // found from the other side
                    if (c.owner == null && other.owner == null) continue;          // a trigger needs a body on one side
                    if (c.owner != null && c.owner == other.owner) continue;
                    if (!LayersCollide(c.gameObject.layer, other.gameObject.layer)) continue;
                    if (table.byKey.TryGetValue(KeyOf(c, other), out var known) && known.seen == pass) continue;
                    if (!Overlap(s, (RigidBodyShape)proxy)) continue;
                    var pair = known ?? table.Find(c, other, pass, out _);
                    pair.seen = pass;
                }
            }
        }
    }

    static bool Overlap(RigidBodyShape x, RigidBodyShape y)
    {
        var bx = x.RigidBody; var by = y.RigidBody;
        if (bx == null || by == null) return false;
        var ox = bx.Orientation; var oy = by.Orientation;
        var px = bx.Position; var py = by.Position;
        return NarrowPhase.Overlap(in x, in y, in ox, in oy, in px, in py);
    }

    void FindContacts()
    {
        var table = contactTable;
        int pass = callbackPass;
        // Awake bodies, then sleeping ones that listen themselves (a listener may have just arrived).
        var active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody body && body.live && body.world == this) Scan(body.rb);
        foreach (var body in listeningBodies)
            if (body.live && body.rb != null && !body.rb.IsActive) Scan(body.rb);
        // A listening static collider may touch sleeping bodies nobody else asks about.
        foreach (var c in staticListeners) Scan(c.staticBody);
        // Pairs whose bodies all sleep produce no fresh contact data: they go on touching as they were.
        foreach (var pair in table.ordered)
        {
            if (pair.seen == pass) continue;
            if (!pair.a.live || !pair.b.live || pair.a.appliedTrigger || pair.b.appliedTrigger) continue;
            if (((pair.a.hooks | pair.b.hooks) & CollisionHooks) == 0) continue;
            if (Awake(pair.a) || Awake(pair.b)) continue;
            pair.seen = pass;
        }

        void Scan(RigidBody rb)
        {
            foreach (var arbiter in rb.Contacts)
            {
                // Cheap test first: neither simulation body carries a listening collider.
                if (((BodyHooks(arbiter.Body1.Tag) | BodyHooks(arbiter.Body2.Tag)) & CollisionHooks) == 0) continue;
                ref var cd = ref arbiter.Handle.Data;
                if (cd.UsageMask == 0) continue;
                if (!shapeById.TryGetValue(cd.Key.Key1, out var x) || !shapeById.TryGetValue(cd.Key.Key2, out var y)) continue;
                if (!x.live || !y.live || x.appliedTrigger || y.appliedTrigger || x == y) continue;
                if (((x.hooks | y.hooks) & CollisionHooks) == 0) continue;
                var pair = table.Find(x, y, pass, out bool fresh);
                if (pair.seen == pass) continue;
                // A known pair of sleeping bodies keeps its last description (carried over above).
                if (!fresh && !arbiter.Body1.IsActive && !arbiter.Body2.IsActive) continue;
                pair.seen = pass;
                Describe(pair, arbiter);
            }
        }
    }

    static bool Awake(Collider c) => c.owner?.rb is { } rb && rb.IsActive;

    /// <summary>Fills in both sides' Collision from the simulation's contact data.</summary>
    void Describe(Pair pair, Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Which of the pair sits on the arbiter's first body.
        bool aIsFirst = pair.a.shapes.Count > 0 && pair.a.shapes[0].RigidBody == b1;
        var first = aIsFirst ? pair.a : pair.b;
        var second = aIsFirst ? pair.b : pair.a;
        int count = BitOperations.PopCount(cd.UsageMask & 0xFu);
        // Each side's Collision is kept with the pair and refilled (its point arrays are kept by count).
        var c1 = aIsFirst ? (pair.forA ??= new Collision()) : (pair.forB ??= new Collision());
        var c2 = aIsFirst ? (pair.forB ??= new Collision()) : (pair.forA ??= new Collision());
        var points1 = c1.PointsFor(count);
        var points2 = c2.PointsFor(count);
        var impulse = Vector3.Zero;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            var p1 = (b1.Position + c.RelativePosition1).ToN();
            var p2 = (b2.Position + c.RelativePosition2).ToN();
            var n = c.Normal.ToN();                    // pushes the second body along it
            float separation = Vector3.Dot(p2 - p1, n);
            var point = (p1 + p2) * 0.5f;
            points2[k] = new ContactPoint(point, n, separation, second, first);
            points1[k] = new ContactPoint(point, -n, separation, first, second);
            k++;
            impulse += n * c.Impulse;
        }
        var v1 = b1.Velocity.ToN();
        var v2 = b2.Velocity.ToN();
        c1.collider = second; c1.thisCollider = first; c1.body = second.owner; c1.relativeVelocity = v1 - v2; c1.impulse = -impulse; c1.contacts = points1;
        c2.collider = first; c2.thisCollider = second; c2.body = first.owner; c2.relativeVelocity = v2 - v1; c2.impulse = impulse; c2.contacts = points2;
    }

    // ---- delivering ----

    enum Phase { Enter, Stay, Exit }

    void Deliver(PairTable table, bool trigger)
    {
        int pass = callbackPass;
        // Pairs not found this pass ended: out of the table, keeping the order of the rest.
        var exits = delivering ? new List<Pair>() : exitBuffer;
        var ordered = table.ordered;
        int kept = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            var p = ordered[i];
            if (p.seen == pass) { ordered[kept++] = p; continue; }
            table.byKey.Remove(p.key);
            exits.Add(p);
        }
        if (kept < ordered.Count) ordered.RemoveRange(kept, ordered.Count - kept);
        var added = table.added;
        for (int i = added.Count - 1; i >= 0; i--)
            if (added[i].seen != pass) { table.byKey.Remove(added[i].key); added.RemoveAt(i); }
        if (added.Count > 0)
        {
            ordered.AddRange(added);
            added.Clear();
            ordered.Sort(byPairKey);
        }
        if (exits.Count == 0 && ordered.Count == 0) return;

        bool outer = !delivering;
        delivering = true;
        try
        {
            // Exits first (pairs that ended), then enters and stays, each in key order. A callback may end
            // pairs or start new ones while this runs: the batch is a snapshot and ended pairs are skipped.
            foreach (var pair in exits)
            {
                if (pair.ended) continue;
                pair.ended = true;
                if (pair.began) Send(pair, Phase.Exit, trigger);
            }
            exits.Clear();
            var batch = outer ? batchBuffer : new List<Pair>(ordered.Count);
            batch.Clear();
            batch.AddRange(ordered);
            foreach (var pair in batch)
            {
                if (pair.ended) continue;
                var phase = pair.began ? Phase.Stay : Phase.Enter;
                pair.began = true;
                Send(pair, phase, trigger);
            }
            batch.Clear();
        }
        finally { if (outer) delivering = false; }
    }

    void Send(Pair pair, Phase phase, bool trigger)
    {
        SendSide(pair.a, pair.b, trigger ? null : pair.forA ??= new Collision { collider = pair.b, thisCollider = pair.a, body = pair.b.owner }, phase, trigger);
        SendSide(pair.b, pair.a, trigger ? null : pair.forB ??= new Collision { collider = pair.a, thisCollider = pair.b, body = pair.a.owner }, phase, trigger);
    }

    void SendSide(Collider self, Collider other, Collision info, Phase phase, bool trigger)
    {
        if ((self.receiverHooks & (trigger ? TriggerHooks : CollisionHooks)) == 0) return;
        // An exit gets a Collision of its own (a listener may keep it); enter and stay reuse the pair's.
        if (!trigger && phase == Phase.Exit)
            info = new Collision { collider = other, thisCollider = self, body = other.owner, relativeVelocity = info.relativeVelocity };
        // The kept array is replaced, never changed, when receivers come or go: walking it is a snapshot.
        var list = self.receivers;
        foreach (var b in list)
        {
            if (b.destroyed || !b.enabledFlag || b.gameObject == null || !b.gameObject.activeInHierarchyFlag) continue;
            try
            {
                switch (phase, trigger)
                {
                    case (Phase.Enter, true): b.OnTriggerEnter(other); break;
                    case (Phase.Stay, true): b.OnTriggerStay(other); break;
                    case (Phase.Exit, true): b.OnTriggerExit(other); break;
                    case (Phase.Enter, false): b.OnCollisionEnter(info); break;
                    case (Phase.Stay, false): b.OnCollisionStay(info); break;
                    case (Phase.Exit, false): b.OnCollisionExit(info); break;
                }
            }
            catch (Exception e) { loop.Log.Error($"{b.GetType().Name} on \"{b.gameObject?.name}\": {e}"); }
        }
    }

    const int TriggerHooks = 1, CollisionHooks = 2;
    static readonly ConcurrentDictionary<Type, int> hookCache = new();

    /// <summary>Whether a behaviour overrides any trigger (1) or collision (2) callback; kept on the behaviour once known.</summary>
    static int HooksOf(Behaviour b)
    {
        int h = b.contactHooks;
        if (h < 0) b.contactHooks = h = HooksOf(b.GetType());
        return h;
    }

    static int HooksOf(Type t) => hookCache.GetOrAdd(t, static type =>
    {
        int h = 0;
        bool Overrides(string name, Type arg)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, new[] { arg }, null);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        if (Overrides("OnTriggerEnter", typeof(Collider)) || Overrides("OnTriggerStay", typeof(Collider)) || Overrides("OnTriggerExit", typeof(Collider))) h |= TriggerHooks;
        if (Overrides("OnCollisionEnter", typeof(Collision)) || Overrides("OnCollisionStay", typeof(Collision)) || Overrides("OnCollisionExit", typeof(Collision))) h |= CollisionHooks;
        return h;
    });

    /// <summary>A collider leaves for good (destroyed): its pairs end now, while its object can still be read.</summary>
    void DeliverExitsOf(Collider c)
    {
        foreach (var trigger in new[] { true, false })
        {
            var table = trigger ? triggerTable : contactTable;
            var ended = new List<Pair>();
            foreach (var pair in table.byKey.Values) if (pair.a == c || pair.b == c) ended.Add(pair);
            if (ended.Count == 0) continue;
            foreach (var pair in ended) table.byKey.Remove(pair.key);
            table.ordered.RemoveAll(p => p.a == c || p.b == c);
            table.added.RemoveAll(p => p.a == c || p.b == c);
            ended.Sort(byPairKey);
            foreach (var pair in ended)
            {
                if (pair.ended) continue;
                pair.ended = true;
                if (pair.began) Send(pair, Phase.Exit, trigger);
            }
        }
    }
}
