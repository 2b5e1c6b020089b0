// PhysicsWorld: the engine's physics service. It owns the simulation world (Jitter2), keeps the bodies,
// colliders and joints of the loaded scenes, and runs inside the frame's fixed step:
//   PhysicsStep: apply changed settings and moved objects to the simulation, step it once (0.02 s,
//                two substeps, deterministic solve order), write simulated poses back to the objects;
//   AfterPhysicsStep: find trigger overlaps and contacts, and deliver enter, stay and exit callbacks.
// Game code reaches it through the static Physics facade; the files PhysicsWorld.*.cs hold the phases.
// Each step costs in proportion to what moves: colliders are synced only when they changed (a setting,
// their object's pose or active state, their body), the callback pass looks only at awake bodies, live
// triggers, listening static colliders and the pairs it follows, and a static collider that moves is
// refitted in the ray tree instead of rebuilding it.
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Latchwork.Engine;

public sealed partial class PhysicsWorld : IEngineService, IDisposable
{
    readonly EngineLoop loop;
    internal readonly World world;

    readonly List<PhysicsBody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Joint> joints = new();
    readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Collider> shapeById = new();
    int nextSerial;
    readonly uint[] ignoreMatrix = new uint[32];
    Vector3 gravityValue = new(0f, -9.81f, 0f);

    /// <summary>Step the simulation on several threads (faster; results may differ between runs).</summary>
    public bool multiThreaded;
    /// <summary>Whether queries report trigger colliders when they do not say.</summary>
    public bool queriesHitTriggers = true;
    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    internal EngineLoop Loop => loop;

    public PhysicsWorld(EngineLoop loop)
    {
        this.loop = loop;
        world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            Gravity = gravityValue.ToJ(),
        };
        pairFilter = new PairFilter(this);
        world.DynamicTree.Filter = KeepsPair;
    }

    /// <summary>
    /// Which overlapping proxies the broad phase keeps as candidate pairs: never two shapes of one body, and
    /// never two static bodies (they can never touch, and overlapping static geometry, such as rooms built
    /// over each other, would otherwise be kept and walked through every step). A body that stops being
    /// static is woken, and its pairs with static bodies are found again then.
    /// </summary>
    static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ra = sa.RigidBody; var rb = sb.RigidBody;
        if (ra == rb) return false;
        return ra == null || rb == null || ra.MotionType != MotionType.Static || rb.MotionType != MotionType.Static;
    }

    readonly PairFilter pairFilter;
    bool filterOn;

    /// <summary>
    /// The pair filter only has work when something is filtered (a trigger, an ignored layer pair, a joint
    /// whose bodies do not collide); otherwise the simulation runs without it, as fast as a bare world.
    /// </summary>
    void UpdatePairFilter()
    {
        bool needed = liveTriggers.Count > 0 || anyIgnoredLayers;
        if (!needed)
            foreach (var j in joints) if (!j.enableCollision) { needed = true; break; }
        if (needed == filterOn) return;
        filterOn = needed;
        world.BroadPhaseFilter = needed ? pairFilter : null;
    }

    bool anyIgnoredLayers;

    public Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            gravityValue = value;
            world.Gravity = value.ToJ();
            foreach (var b in bodies) if (b.live && b.useGravity) b.rb.SetActivationState(true);
        }
    }

    // ---- layer collision matrix ----

    /// <summary>Colliders on layers <paramref name="a"/> and <paramref name="b"/> stop (or start again) colliding with each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore) { ignoreMatrix[a] |= 1u << b; ignoreMatrix[b] |= 1u << a; }
        else { ignoreMatrix[a] &= ~(1u << b); ignoreMatrix[b] &= ~(1u << a); }
        anyIgnoredLayers = false;
        foreach (var row in ignoreMatrix) anyIgnoredLayers |= row != 0;
        // Pairs already touching let go at the next step; wake everything so resting pairs notice.
        foreach (var body in bodies) if (body.live) body.rb.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (ignoreMatrix[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (ignoreMatrix[a] & (1u << b)) == 0;

    // ---- the frame ----

    void IEngineService.PhysicsStep(float fixedDelta) => Step(fixedDelta);

    void IEngineService.AfterPhysicsStep() => DeliverCallbacks();

    /// <summary>One physics step: settings and moved objects in, simulate, poses out.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        SyncIn(dt);
        UpdatePairFilter();
        UpdateFriction();
        world.Step(dt, multiThreaded);
        SyncOut();
        StepCount++;
        syncStamp = -1;
    }

    public void Dispose() => world.Dispose();

    // ---- registry ----

    internal void Register(PhysicsBody b)
    {
        if (b.world != null) return;
        b.world = this;
        b.serial = nextSerial++;
        b.rb = world.CreateRigidBody();
        b.rb.Tag = b;
        b.rb.BeginCollide += OnBeginCollide;
        b.rb.Damping = (0f, 0f);
        var t = b.transform;
        b.rb.Position = t.position.ToJ();
        b.rb.Orientation = t.rotation.ToJ();
        b.writtenVersion = t.Version;
        b.preWriteVersion = -2; // not a simulated pose
        bodies.Add(b);
        ApplyBodySettings(b, force: true);
        t.physicsWorld = this;
        b.Changed();
        // Colliders at and below it now belong to it.
        foreach (var c in b.gameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Changed();
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.world != this) return;
        foreach (var c in b.attached.ToArray())
        {
            RemoveShapes(c, deliverExits: true);
            c.Changed(); // it goes to the next body above, or becomes static
        }
        foreach (var j in joints.ToArray())
            if (j.body == b || j.connectedBody == b) j.DestroyConstraint();
        bodies.Remove(b);
        if (b.inListeners) { b.inListeners = false; listeningBodies.Remove(b); }
        if (b.rb != null && !world.IsDisposed) world.Remove(b.rb);
        b.rb = null;
        b.live = false;
        b.world = null;
        b.queued = false; // a stale entry in the queue is skipped
    }

    internal void Register(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        c.serial = nextSerial++;
        c.index = colliders.Count;
        colliders.Add(c);
        c.transform.physicsWorld = this;
        c.Changed();
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        RemoveShapes(c, deliverExits: true);
        // Swap with the last one: a level unloading many thousand colliders must not shift the list each time.
        var last = colliders[^1];
        colliders[c.index] = last;
        last.index = c.index;
        colliders.RemoveAt(colliders.Count - 1);
        c.world = null;
        c.queued = false; // a stale entry in the queue is skipped (its world is no longer this one)
    }

    internal void Register(Joint j)
    {
        if (j.world != null) return;
        j.world = this;
        joints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        if (j.world != this) return;
        j.DestroyConstraint();
        joints.Remove(j);
        j.world = null;
    }

    internal Collider ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        // A static collider's own body names it; shapes on a PhysicsBody are looked up.
        if (s.RigidBody?.Tag is Collider own && own.staticBody == s.RigidBody) return own.shapes.Count > 0 ? own : null;
        return shapeOwner.TryGetValue(s, out var c) ? c : null;
    }

    /// <summary>Which shape pairs the simulation may test: no triggers, no ignored layers, no joined bodies.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld w;
        public PairFilter(PhysicsWorld w) { this.w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = w.ColliderOf(proxyA);
            var b = w.ColliderOf(proxyB);
            if (a == null || b == null) return true;
            if (a.appliedTrigger || b.appliedTrigger) return false;
            if (!w.LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
            if (a.owner != null && b.owner != null && w.JointSkipsCollision(a.owner, b.owner)) return false;
            return true;
        }
    }

    bool JointSkipsCollision(PhysicsBody a, PhysicsBody b)
    {
        foreach (var j in joints)
            if (!j.enableCollision && ((j.body == a && j.connectedBody == b) || (j.body == b && j.connectedBody == a)))
                return true;
        return false;
    }
}
