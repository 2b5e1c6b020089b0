// Transforms: Euler order and handedness, parenting, directions and look-at.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// The objects are detached, so no EngineLoop is needed. With no rotation, forward is +z, right is
/// +x and up is +y.
/// </summary>
public class TransformTests
{
    /// <summary>
    /// Compares the distance between the two points, not each component. A NaN in either vector
    /// fails too, because NaN is never less than eps.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right: forward turns to +x
    [InlineData(90, 0, 0, 0, -1, 0)]  // positive pitch looks down
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll keeps forward
    [InlineData(45, 90, 0, 0.7071, -0.7071, 0)] // pitch applied before yaw
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = SceneObject.CreateDetached("T").transform;
        // In the 45, 90, 0 case, pitch first tilts (0, 0, 1) to (0, -0.7071, 0.7071), then yaw
        // swings the z part onto x. The other order would leave forward at (1, 0, 0).
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 0, 0)]
    [InlineData(330, 45, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        // Rotations are compared first because different angle triples can describe the same one.
        // The next check is stricter and wants the very same triple, so 330 must not return as
        // -30.
        Assert.True(EulerMath.Angle(q, EulerMath.FromEuler(back)) < 0.01f, $"{back}");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void World_values_follow_the_parent_and_survive_reparenting()
    {
        var parent = SceneObject.CreateDetached("P").transform;
        var child = SceneObject.CreateDetached("C").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // The parent's scale turns the local (0, 0, 1) into (0, 0, 2), its yaw into (2, 0, 0), and
        // its position adds 10.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        // Directions ignore scale: the result has length 1 although the parent is scaled by 2.
        Near(new Vector3(0, 0, 1), child.InverseTransformDirection(child.forward));
        // Passing true keeps the world pose, so the local values are rewritten and the scale
        // inherited from the parent becomes the child's own.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Children_of_one_parent_never_show_under_another_or_under_a_leaf()
    {
        // Leaves share one empty children view until a first child comes: adding must never reach it.
        var a = SceneObject.CreateDetached("A").transform;
        var b = SceneObject.CreateDetached("B").transform;
        var leaf = SceneObject.CreateDetached("Leaf").transform;
        var c1 = SceneObject.CreateDetached("C1").transform;
        var c2 = SceneObject.CreateDetached("C2").transform;
        c1.SetParent(a, false);
        c2.SetParent(a, false);
        c2.SetAsFirstSibling();
        Assert.Equal(new[] { c2, c1 }, a.Children);
        Assert.Equal(0, b.childCount);
        Assert.Equal(0, leaf.childCount);
        Assert.Empty(c1.Children);
        // Moving a child must take it out of the old parent's list as well as add it to the new
        // one.
        c1.SetParent(b, false);
        Assert.Equal(new[] { c2 }, a.Children);
        Assert.Equal(new[] { c1 }, b.Children);
        Assert.Same(c1, b.Find("C1"));
        Assert.Null(leaf.Find("C1"));
        Assert.Equal(0, leaf.childCount);
        var copy = EngineObject.Instantiate(a.gameObject);
        // The copy has its own child object, so names are compared instead of references.
        Assert.Equal(new[] { "C2" }, copy.transform.Children.Select(t => t.gameObject.name));
        Assert.Equal(0, copy.transform.GetChild(0).childCount);
        Assert.Equal(0, leaf.childCount);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        var t = SceneObject.CreateDetached("Eye").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The target minus the eye is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.forward);
        Assert.True(t.up.Y > 0.99f);
        // Up cross forward gives right, as y cross z gives x. Swapped operands would give left.
        Near(Vector3.Cross(t.up, t.forward), t.right);
    }
}
