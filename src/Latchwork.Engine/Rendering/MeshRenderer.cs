// MeshRenderer: a lit 3D surface — one of the generated shapes or a model file — with its material.
// `shape` is "box", "sphere", "cylinder", "capsule", "plane" or a path under content/ ending in
// .gltf, .glb or .obj. `size` scales the shape in the object's own space: a box's edge lengths, a
// sphere's diameters, a cylinder's or capsule's diameter (x, z) and full height (y), a plane's x and z
// extents; a model file's coordinates are multiplied by it.
using System.Numerics;

namespace Latchwork.Engine;

public enum MeshShape { Box, Sphere, Cylinder, Capsule, Plane, Model }

public sealed class MeshRenderer : Renderer
{
    public string shape = "box";
    public Vector3 size = Vector3.One;
    /// <summary>
    /// Set for geometry that never moves (walls, floors, furniture): the window host merges such renderers
    /// into a few large meshes and rebuilds them only when one of them changes.
    /// </summary>
    public bool isStatic;
    public bool castShadows = true;

    /// <summary>Which kind of mesh <see cref="shape"/> names; null when it names nothing known.</summary>
    public MeshShape? Kind => ParseShape(shape);

    public static MeshShape? ParseShape(string s)
    {
        if (string.IsNullOrWhiteSpace(s)) return null;
        switch (s.Trim().ToLowerInvariant())
        {
            case "box": case "cube": return MeshShape.Box;
            case "sphere": return MeshShape.Sphere;
            case "cylinder": return MeshShape.Cylinder;
            case "capsule": return MeshShape.Capsule;
            case "plane": case "quad": return MeshShape.Plane;
        }
        var ext = System.IO.Path.GetExtension(s).ToLowerInvariant();
        return ext is ".gltf" or ".glb" or ".obj" ? MeshShape.Model : null;
    }

    /// <summary>The model file's path under content/ when <see cref="shape"/> names one, else null.</summary>
    public string ModelPath => Kind == MeshShape.Model ? shape : null;

    public override Bounds? localBounds
    {
        get
        {
            switch (Kind)
            {
                case MeshShape.Box: case MeshShape.Sphere: case MeshShape.Cylinder: case MeshShape.Capsule:
                    return new Bounds(Vector3.Zero, size);
                case MeshShape.Plane:
                    return new Bounds(Vector3.Zero, new Vector3(size.X, 0f, size.Z));
                case MeshShape.Model:
                    if (system != null && system.TryGetModelBounds(shape, out var mb))
                        return new Bounds(mb.center * size, mb.size * Vector3.Abs(size));
                    return null;
                default:
                    return null;
            }
        }
    }

    /// <summary>The generated mesh of this renderer's shape at its size (null for model files and unknown shapes).</summary>
    public MeshData BuildMesh() => Kind switch
    {
        MeshShape.Model or null => null,
        var k => MeshShapes.Build(k.Value, size),
    };
}
