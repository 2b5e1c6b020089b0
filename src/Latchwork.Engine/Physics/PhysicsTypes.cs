// Small value types of the physics layer: how a force is applied, how a body detects collisions,
// which axes a body may move on, how triggers take part in queries, and how two surfaces combine.
namespace Latchwork.Engine;

/// <summary>How <see cref="PhysicsBody.AddForce(System.Numerics.Vector3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons), integrated over the next physics step and scaled by the mass.</summary>
    Force,
    /// <summary>A continuous acceleration, independent of the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (newton seconds).</summary>
    Impulse,
    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange,
}

/// <summary>Discrete bodies are tested once per step; continuous ones are swept so fast bodies do not tunnel.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>World axes on which a body may not move or turn. Flags combine.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// How the friction or bounciness of two touching surfaces combine. When the two surfaces ask for
/// different rules, the later one in this list wins (Average &lt; Minimum &lt; Multiply &lt; Maximum).
/// </summary>
public enum SurfaceCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
