// StaticRayTree: a bounding-volume tree over the shapes of colliders that have no body (walls, floors,
// props that never simulate), built for ray casts. The simulation's own tree is tuned for moving
// bodies and keeps big static boxes high up, so a ray walks many nodes; this one is built once over
// world bounds (binned surface-area split, compact nodes) and rebuilt whenever a static collider
// appears, goes or changes shape (the physics world marks it stale; queries rebuild it first). A static
// collider that only moves is refitted in place: its items take their new bounds and the nodes above
// them grow or shrink to fit, a walk of the tree's depth. Many refits loosen the tree, so after a
// quarter of the items (at least 64) have been refitted it asks for a rebuild.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;

namespace Latchwork.Engine;

internal sealed class StaticRayTree
{
    /// <summary>A node: a leaf holds items [first, first + count); an inner node's children are first and first + 1.</summary>
    internal struct Node
    {
        public Vector3 min;
        public int first;
        public Vector3 max;
        public int count;
    }

    internal struct Item
    {
        public Vector3 min, max;
        public Collider collider;
        public RigidBodyShape shape;
        public int leaf;
    }

    const int LeafSize = 2;
    const int Bins = 12;
    const int MaxCostDepth = 40;

    internal Node[] nodes = new Node[16];
    internal Item[] items = new Item[8];
    internal int nodeCount;
    internal int itemCount;
    Vector3[] centroids = new Vector3[8];
    int[] parents = new int[16];
    int refits;

    public void Clear() { nodeCount = 0; itemCount = 0; Array.Clear(items); }

    public void Add(Collider c, RigidBodyShape s)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        var box = s.WorldBoundingBox;
        items[itemCount++] = new Item { min = box.Min.ToN(), max = box.Max.ToN(), collider = c, shape = s };
    }

    /// <summary>Builds the tree over the items added since <see cref="Clear"/>.</summary>
    public void Build()
    {
        nodeCount = 0;
        if (itemCount == 0) return;
        if (centroids.Length < itemCount) centroids = new Vector3[items.Length];
        for (int i = 0; i < itemCount; i++) centroids[i] = (items[i].min + items[i].max) * 0.5f;
        int needed = 2 * itemCount;
        if (nodes.Length < needed) { nodes = new Node[needed]; parents = new int[needed]; }
        nodeCount = 1;
        parents[0] = -1;
        Split(0, 0, itemCount, 0);
        refits = 0;
        // Where each collider's shapes ended up, for refits.
        for (int i = 0; i < itemCount; i++) items[i].collider.rayItemCount = 0;
        for (int i = 0; i < itemCount; i++)
        {
            var c = items[i].collider;
            if (c.rayItemCount == c.rayItems.Length) Array.Resize(ref c.rayItems, Math.Max(1, c.rayItems.Length * 2));
            c.rayItems[c.rayItemCount++] = i;
        }
    }

    /// <summary>
    /// Takes the current bounds of a static collider that moved; false when the tree should be rebuilt
    /// instead (the collider is not in it, or enough refits have loosened it).
    /// </summary>
    public bool Refit(Collider c)
    {
        if (c.rayItemCount == 0 || ++refits > Math.Max(64, itemCount / 4)) return false;
        for (int k = 0; k < c.rayItemCount; k++)
        {
            int i = c.rayItems[k];
            if (i >= itemCount || items[i].collider != c) return false;
            var box = items[i].shape.WorldBoundingBox;
            items[i].min = box.Min.ToN();
            items[i].max = box.Max.ToN();
            int node = items[i].leaf;
            ref var leaf = ref nodes[node];
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int j = leaf.first; j < leaf.first + leaf.count; j++)
            {
                min = Vector3.Min(min, items[j].min);
                max = Vector3.Max(max, items[j].max);
            }
            leaf.min = min; leaf.max = max;
            for (node = parents[node]; node >= 0; node = parents[node])
            {
                ref var n = ref nodes[node];
                ref var l = ref nodes[n.first];
                ref var r = ref nodes[n.first + 1];
                n.min = Vector3.Min(l.min, r.min);
                n.max = Vector3.Max(l.max, r.max);
            }
        }
        return true;
    }

    void Split(int nodeIndex, int first, int count, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cmin = min;
        var cmax = max;
        for (int i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, items[i].min);
            max = Vector3.Max(max, items[i].max);
            cmin = Vector3.Min(cmin, centroids[i]);
            cmax = Vector3.Max(cmax, centroids[i]);
        }
        ref var node = ref nodes[nodeIndex];
        node.min = min;
        node.max = max;
        // Past a depth no sane scene needs, halve the list: the tree stays shallow whatever the input.
        int mid = count <= LeafSize ? -1 : depth >= MaxCostDepth ? first + count / 2 : ChooseSplit(first, count, cmin, cmax);
        if (mid < 0)
        {
            node.first = first;
            node.count = count;
            for (int i = first; i < first + count; i++) items[i].leaf = nodeIndex;
            return;
        }
        int left = nodeCount;
        nodeCount += 2;
        parents[left] = nodeIndex;
        parents[left + 1] = nodeIndex;
        node.first = left;
        node.count = 0;
        Split(left, first, mid - first, depth + 1);
        Split(left + 1, mid, first + count - mid, depth + 1);
    }

    /// <summary>Partitions the items along the cheapest of a few planes; the first index of the right half, or -1 for a leaf.</summary>
    int ChooseSplit(int first, int count, Vector3 cmin, Vector3 cmax)
    {
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float lo = Axis(cmin, axis), span = Axis(extent, axis);
        if (!(span > 1e-6f)) return first + count / 2; // every centre in one place: halve the list

        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        binMin.Fill(new Vector3(float.PositiveInfinity));
        binMax.Fill(new Vector3(float.NegativeInfinity));
        float scale = Bins / span;
        for (int i = first; i < first + count; i++)
        {
            int b = Math.Min(Bins - 1, (int)((Axis(centroids[i], axis) - lo) * scale));
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], items[i].min);
            binMax[b] = Vector3.Max(binMax[b], items[i].max);
        }
        // Cost of each plane: the area of each side times its item count.
        Span<float> rightCost = stackalloc float[Bins];
        var rmin = new Vector3(float.PositiveInfinity);
        var rmax = new Vector3(float.NegativeInfinity);
        int rcount = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            rcount += binCount[b];
            rmin = Vector3.Min(rmin, binMin[b]);
            rmax = Vector3.Max(rmax, binMax[b]);
            rightCost[b] = rcount == 0 ? 0f : rcount * Area(rmin, rmax);
        }
        var lmin = new Vector3(float.PositiveInfinity);
        var lmax = new Vector3(float.NegativeInfinity);
        int lcount = 0, bestPlane = -1;
        float bestCost = float.PositiveInfinity;
        for (int b = 1; b < Bins; b++)
        {
            lcount += binCount[b - 1];
            lmin = Vector3.Min(lmin, binMin[b - 1]);
            lmax = Vector3.Max(lmax, binMax[b - 1]);
            if (lcount == 0 || lcount == count) continue;
            float cost = lcount * Area(lmin, lmax) + rightCost[b];
            if (cost < bestCost) { bestCost = cost; bestPlane = b; }
        }

        if (bestPlane < 0) return first + count / 2;

        // Partition in place: items whose centre falls below the plane go left.
        int l = first, r = first + count - 1;
        while (l <= r)
        {
            int b = Math.Min(Bins - 1, (int)((Axis(centroids[l], axis) - lo) * scale));
            if (b < bestPlane) { l++; continue; }
            (items[l], items[r]) = (items[r], items[l]);
            (centroids[l], centroids[r]) = (centroids[r], centroids[l]);
            r--;
        }
        return l == first || l == first + count ? first + count / 2 : l;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>
    /// Whether a ray enters the box before <paramref name="limit"/>; <paramref name="enter"/> is 0 from inside.
    /// <paramref name="inverseDir"/> must be finite (see <see cref="InverseDirection"/>), so no NaN arises.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Slab(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverseDir, float limit, out float enter)
    {
        var t1 = ((min - origin) * inverseDir).AsVector128();
        var t2 = ((max - origin) * inverseDir).AsVector128();
        // The native minimum and maximum are plain instructions; no operand is NaN here.
        var lo = Vector128.MinNative(t1, t2);
        var hi = Vector128.MaxNative(t1, t2);
        enter = float.MaxNative(float.MaxNative(lo.GetElement(0), lo.GetElement(1)), float.MaxNative(lo.GetElement(2), 0f));
        float exit = float.MinNative(float.MinNative(hi.GetElement(0), hi.GetElement(1)), hi.GetElement(2));
        return enter <= exit && enter <= limit;
    }

    /// <summary>1 / direction with zero components made tiny instead, so slab tests never multiply 0 by infinity.</summary>
    internal static Vector3 InverseDirection(Vector3 dir)
    {
        static float Inv(float v) => 1f / (MathF.Abs(v) < 1e-30f ? (v < 0f ? -1e-30f : 1e-30f) : v);
        return new Vector3(Inv(dir.X), Inv(dir.Y), Inv(dir.Z));
    }
}
