// Transform: position, rotation and scale of a scene object relative to its parent, and the tree links.
// Space is left-handed and y-up: x right, y up, z forward. Euler angles are in degrees and are applied
// roll about z first, then pitch about x, then yaw about y. World values are derived on demand and cached
// until this transform or one above it changes.
using System.Numerics;

namespace Latchwork.Engine;

public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    internal Transform parentT;
    // Most objects are leaves: the list of children is made when a first child is added. Until then
    // `children` reads as a shared empty list, which is only ever read; changes go through AddChild/RemoveChild.
    static readonly List<Transform> NoChildren = new(0);
    List<Transform> childList;
    internal List<Transform> children => childList ?? NoChildren;

    Matrix4x4 worldMatrix;
    Quaternion worldRot;
    bool worldDirty = true;

    /// <summary>Set whenever this transform or one above it moves; engine subsystems clear it after reading.</summary>
    public bool hasChanged = true;

    /// <summary>Bumped on every change of this transform or one above it.</summary>
    public int Version { get; private set; }

    /// <summary>The physics world that has a collider or body on this object (told when it moves); null for none.</summary>
    internal PhysicsWorld physicsWorld;

    public Transform parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT != null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    internal void AddChild(Transform child) => (childList ??= new List<Transform>()).Add(child);
    internal void RemoveChild(Transform child) => childList?.Remove(child);

    // ---- local values ----

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => EulerMath.ToEuler(localRot); set { localRot = EulerMath.FromEuler(value); MarkDirty(); } }

    // ---- world values ----

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set
        {
            localPos = parentT == null ? value : parentT.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRot; }
        set
        {
            localRot = Quaternion.Normalize(parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles { get => EulerMath.ToEuler(rotation); set => rotation = EulerMath.FromEuler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentT; p != null; p = p.parentT) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = EulerMath.LookRotation(value, Vector3.UnitY); }
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>Turns the transform so that forward points at <paramref name="target"/>, keeping up near <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = EulerMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) { if (target != null) LookAt(target.position, worldUp); }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    /// <summary>Sets the world position and a unit rotation with one change (the physics world writes simulated poses so).</summary>
    internal void SetWorldPose(Vector3 p, Quaternion r)
    {
        if (parentT == null) { localPos = p; localRot = r; }
        else
        {
            localPos = parentT.InverseTransformPoint(p);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * r);
        }
        MarkDirty();
    }

    // ---- tree ----

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var obj = gameObject;
        var oldScene = obj.scene;
        if (parentT != null) parentT.RemoveChild(this);
        else obj.scene?.roots.Remove(obj);
        parentT = newParent;
        if (newParent != null)
        {
            newParent.AddChild(this);
            if (newParent.gameObject.scene != obj.scene) obj.SetSceneRecursive(newParent.gameObject.scene);
        }
        else obj.scene?.roots.Add(obj);

        if (worldPositionStays)
        {
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
            localRot = Quaternion.Normalize(newParent == null ? wr : Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        if (oldScene == null && obj.scene != null)
        {
            // A detached tree joins a live scene: it gets its creation and enable calls now.
            var scene = obj.scene;
            obj.SetSceneRecursive(null);
            newParent.RemoveChild(this);
            parentT = null;
            scene.loop.AttachTree(obj, scene, newParent);
            return;
        }
        if (obj.scene != null)
            obj.UpdateHierarchyActive(newParent == null || newParent.gameObject.activeInHierarchy);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parentT != null ? parentT.children.IndexOf(this) : gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parentT?.childList;
        if (list != null)
        {
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.scene != null)
        {
            var roots = gameObject.scene.roots;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by "/" (inactive ones included).</summary>
    public Transform Find(string path) => FindPath(path, requireActive: false);

    internal Transform FindPath(string path, bool requireActive)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        // A lookup from the scene root names the root object itself first.
        if (parentT == null && gameObject.name == parts[0] && requireActive)
            return Walk(this, parts, 1, requireActive);
        return Walk(this, parts, 0, requireActive);
    }

    static Transform Walk(Transform from, string[] parts, int i, bool requireActive)
    {
        if (requireActive && !from.gameObject.activeInHierarchy) return null;
        if (i == parts.Length) return from;
        foreach (var c in from.children)
            if (c.gameObject.name == parts[i])
            {
                var hit = Walk(c, parts, i + 1, requireActive);
                if (hit != null) return hit;
            }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    // ---- caching ----

    void MarkDirty()
    {
        worldDirty = true;
        hasChanged = true;
        Version++;
        physicsWorld?.ObjectChanged(this);
        foreach (var c in children) c.MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentT == null) { worldMatrix = local; worldRot = localRot; }
        else { worldMatrix = local * parentT.localToWorldMatrix; worldRot = Quaternion.Normalize(parentT.rotation * localRot); }
        worldDirty = false;
    }
}

public enum Space { World, Self }
