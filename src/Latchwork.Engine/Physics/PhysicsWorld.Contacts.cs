// PhysicsWorld, callbacks: after each step, finds which collider pairs overlap (triggers) or touch
// (solid colliders) and tells the behaviours of both sides: enter for a new pair, stay for a pair that
// lasts, exit for a pair that ended. Pairs are delivered in a fixed order (by the colliders'
// registration order), so the same scene gives the same callbacks on every run.
// Triggers are overlap tests of the trigger's shapes against the world (the simulation itself has no
// trigger notion); contacts come from the simulation's contact pairs. Pairs of bodies that sleep keep
// their last state, so a body resting inside a trigger or on a floor neither exits nor re-enters.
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
        public Collision forA, forB;   // contact pairs only
    }

    Dictionary<long, Pair> triggers = new(), triggersNext = new();
    Dictionary<long, Pair> contacts = new(), contactsNext = new();
    readonly List<IDynamicTreeProxy> queryBuffer = new();
    readonly List<long> keyBuffer = new();
    readonly List<Pair> pairBuffer = new();
    readonly List<Behaviour> receiverBuffer = new();
    readonly List<(Pair, Phase)> phaseBuffer = new();

    static long KeyOf(Collider x, Collider y) =>
        x.serial < y.serial ? ((long)x.serial << 32) | (uint)y.serial : ((long)y.serial << 32) | (uint)x.serial;

    static Pair NewPair(Collider x, Collider y) => x.serial < y.serial ? new Pair { a = x, b = y } : new Pair { a = y, b = x };

    /// <summary>Collider pairs overlapping as triggers after the last step (for tests and tools).</summary>
    public int TriggerPairCount => triggers.Count;
    public int ContactPairCount => contacts.Count;

    void DeliverCallbacks()
    {
        FindTriggers();
        FindContacts();
        Deliver(triggers, triggersNext, trigger: true);
        Deliver(contacts, contactsNext, trigger: false);
        (triggers, triggersNext) = (triggersNext, triggers);
        (contacts, contactsNext) = (contactsNext, contacts);
        triggersNext.Clear();
        contactsNext.Clear();
    }

    // ---- finding pairs ----

    void FindTriggers()
    {
        var next = triggersNext;
        foreach (var c in colliders)
        {
            if (!c.live || !c.appliedTrigger) continue;
            foreach (var s in c.shapes)
            {
                var box = s.WorldBoundingBox;
                queryBuffer.Clear();
                world.DynamicTree.Query(queryBuffer, ref box);
                foreach (var proxy in queryBuffer)
                {
                    var other = ColliderOf(proxy);
                    if (other == null || other == c || !other.live) continue;
                    if (other.appliedTrigger && other.serial < c.serial) continue; // found from the other side
                    if (c.owner == null && other.owner == null) continue;          // a trigger needs a body on one side
                    if (c.owner != null && c.owner == other.owner) continue;
                    if (!LayersCollide(c.gameObject.layer, other.gameObject.layer)) continue;
                    long key = KeyOf(c, other);
                    if (next.ContainsKey(key)) continue;
                    if (Overlap(s, (RigidBodyShape)proxy)) next[key] = triggers.TryGetValue(key, out var p) ? p : NewPair(c, other);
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
        return NarrowPhase.Overlap(ref x, ref y, ref ox, ref oy, ref px, ref py);
    }

    void FindContacts()
    {
        var next = contactsNext;
        foreach (var body in bodies)
        {
            if (!body.live || body.rb == null || !body.rb.IsActive) continue;
            foreach (var arbiter in body.rb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (cd.UsageMask == 0) continue;
                if (!shapeById.TryGetValue(cd.Key.Key1, out var x) || !shapeById.TryGetValue(cd.Key.Key2, out var y)) continue;
                if (!x.live || !y.live || x.appliedTrigger || y.appliedTrigger || x == y) continue;
                long key = KeyOf(x, y);
                if (next.ContainsKey(key)) continue;
                var pair = contacts.TryGetValue(key, out var p) ? p : NewPair(x, y);
                next[key] = pair;
                if (HasReceivers(pair.a, collision: true) || HasReceivers(pair.b, collision: true)) Describe(pair, arbiter);
            }
        }
        // Pairs whose bodies all sleep produce no fresh contact data: they go on touching as they were.
        foreach (var (key, pair) in contacts)
        {
            if (next.ContainsKey(key)) continue;
            if (!pair.a.live || !pair.b.live || pair.a.appliedTrigger || pair.b.appliedTrigger) continue;
            if (Awake(pair.a) || Awake(pair.b)) continue;
            next[key] = pair;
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
        var points1 = new List<ContactPoint>(4);
        var points2 = new List<ContactPoint>(4);
        var impulse = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            var p1 = (b1.Position + c.RelativePosition1).ToN();
            var p2 = (b2.Position + c.RelativePosition2).ToN();
            var n = c.Normal.ToN();                    // pushes the second body along it
            float separation = Vector3.Dot(p2 - p1, n);
            var point = (p1 + p2) * 0.5f;
            points2.Add(new ContactPoint(point, n, separation, second, first));
            points1.Add(new ContactPoint(point, -n, separation, first, second));
            impulse += n * c.Impulse;
        }
        var v1 = b1.Velocity.ToN();
        var v2 = b2.Velocity.ToN();
        var c1 = new Collision { collider = second, thisCollider = first, body = second.owner, relativeVelocity = v1 - v2, impulse = -impulse, contacts = points1.ToArray() };
        var c2 = new Collision { collider = first, thisCollider = second, body = first.owner, relativeVelocity = v2 - v1, impulse = impulse, contacts = points2.ToArray() };
        pair.forA = aIsFirst ? c1 : c2;
        pair.forB = aIsFirst ? c2 : c1;
    }

    // ---- delivering ----

    enum Phase { Enter, Stay, Exit }

    void Deliver(Dictionary<long, Pair> previous, Dictionary<long, Pair> current, bool trigger)
    {
        // Exits first (pairs that ended), then enters and stays, each in serial order.
        keyBuffer.Clear();
        foreach (var key in previous.Keys) if (!current.ContainsKey(key)) keyBuffer.Add(key);
        keyBuffer.Sort();
        pairBuffer.Clear();
        foreach (var key in keyBuffer) pairBuffer.Add(previous[key]);
        foreach (var pair in pairBuffer) Send(pair, Phase.Exit, trigger);

        keyBuffer.Clear();
        keyBuffer.AddRange(current.Keys);
        keyBuffer.Sort();
        var phases = phaseBuffer;
        phases.Clear();
        foreach (var key in keyBuffer) phases.Add((current[key], previous.ContainsKey(key) ? Phase.Stay : Phase.Enter));
        var batch = phases.ToArray(); // a callback may end pairs (and reuse the buffers) while this runs
        phases.Clear();
        foreach (var (pair, phase) in batch) Send(pair, phase, trigger);
    }

    void Send(Pair pair, Phase phase, bool trigger)
    {
        SendSide(pair.a, pair.b, pair.forA, phase, trigger);
        SendSide(pair.b, pair.a, pair.forB, phase, trigger);
    }

    void SendSide(Collider self, Collider other, Collision info, Phase phase, bool trigger)
    {
        if (!HasReceivers(self, !trigger)) return;
        if (!trigger)
        {
            info ??= new Collision { collider = other, thisCollider = self, body = other.owner };
            if (phase == Phase.Exit) info = new Collision { collider = other, thisCollider = self, body = other.owner, relativeVelocity = info.relativeVelocity };
        }
        CollectReceivers(self);
        var list = receiverBuffer.ToArray();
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

    /// <summary>The behaviours that hear about a collider: those on its object and on its body's object.</summary>
    void CollectReceivers(Collider c)
    {
        receiverBuffer.Clear();
        Add(c.gameObject);
        var bodyObject = c.owner?.gameObject;
        if (bodyObject != null && bodyObject != c.gameObject) Add(bodyObject);

        void Add(SceneObject o)
        {
            if (o == null) return;
            foreach (var comp in o.Components)
                if (comp is Behaviour b && HooksOf(b.GetType()) != 0) receiverBuffer.Add(b);
        }
    }

    bool HasReceivers(Collider c, bool collision)
    {
        int mask = collision ? CollisionHooks : TriggerHooks;
        if (Has(c.gameObject, mask)) return true;
        var bodyObject = c.owner?.gameObject;
        return bodyObject != null && bodyObject != c.gameObject && Has(bodyObject, mask);

        static bool Has(SceneObject o, int mask)
        {
            if (o == null) return false;
            foreach (var comp in o.Components)
                if (comp is Behaviour b && (HooksOf(b.GetType()) & mask) != 0) return true;
            return false;
        }
    }

    const int TriggerHooks = 1, CollisionHooks = 2;
    static readonly ConcurrentDictionary<Type, int> hookCache = new();

    /// <summary>Whether a behaviour class overrides any trigger (1) or collision (2) callback.</summary>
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
            var dicts = trigger ? new[] { triggers, triggersNext } : new[] { contacts, contactsNext };
            var ended = new SortedDictionary<long, Pair>();
            foreach (var dict in dicts)
            {
                keyBuffer.Clear();
                foreach (var (key, pair) in dict) if (pair.a == c || pair.b == c) keyBuffer.Add(key);
                foreach (var key in keyBuffer) { ended[key] = dict[key]; dict.Remove(key); }
            }
            foreach (var pair in ended.Values) Send(pair, Phase.Exit, trigger);
        }
    }
}
