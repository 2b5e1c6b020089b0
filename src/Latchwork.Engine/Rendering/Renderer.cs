// Renderer: the common part of everything drawn in the world — the enabled flag that game code switches to
// hide and show objects, the material, and world bounds for culling. Renderers register with the
// rendering system when their object joins a scene and leave it when they are destroyed.
using System.Numerics;

namespace Latchwork.Engine;

public abstract class Renderer : Behaviour
{
    public Material material = new();
    /// <summary>Transform whose position lights this renderer instead of its own (object viewer copies).</summary>
    public Transform probeAnchor;
    /// <summary>Among transparent renderers, higher orders draw later (over lower ones).</summary>
    public int sortingOrder;

    internal RenderingSystem system;

    /// <summary>The shared material (one per renderer in this engine).</summary>
    public Material sharedMaterial { get => material; set => material = value; }

    /// <summary>Drawn when enabled and on an active object.</summary>
    public bool isVisibleToCameras => enabledFlag && gameObject != null && gameObject.activeInHierarchy && !destroyed;

    /// <summary>The box around the renderer in its object's own space; null when unknown (never culled).</summary>
    public abstract Bounds? localBounds { get; }

    /// <summary>The box around the renderer in world space (a point at the object when the shape is unknown).</summary>
    public Bounds bounds
    {
        get
        {
            var lb = localBounds;
            if (lb == null) return new Bounds(transform.position, Vector3.Zero);
            return lb.Value.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void OnAttached()
    {
        system = RenderingSystem.Of(gameObject.Scene?.loop);
        system?.Add(this);
    }

    internal override void OnDetached() { system?.Remove(this); system = null; }
}
