// Surface materials: how two frictions combine, and that the material a collider holds decides whether
// a body slides down a slope, also when the material is swapped at run time (the player's ice).
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Behavior.Physics;

/// <summary>
/// Checks friction on three levels: the pure combine function, boxes on a tilted slope, and
/// materials read from JSON. The slope test compares distances travelled over fixed numbers of
/// steps, first with a material set before the first contact and then with one swapped on a resting
/// box. The loading test writes a temporary file per case and expects either the parsed values or
/// an exception naming the problem.
/// </summary>
public class SurfaceMaterialTests
{
    /// <summary>
    /// The later rows mix rules: Minimum beats Average (0.2), Multiply beats Minimum (0.2 * 0.6 =
    /// 0.12) and Maximum beats Minimum (0.6).
    /// </summary>
    [Theory]
    [InlineData(0.2f, SurfaceCombine.Average, 0.6f, SurfaceCombine.Average, 0.4f)]
    [InlineData(0.2f, SurfaceCombine.Minimum, 0.6f, SurfaceCombine.Average, 0.2f)]
    [InlineData(0.2f, SurfaceCombine.Minimum, 0.6f, SurfaceCombine.Multiply, 0.12f)]
    [InlineData(0.2f, SurfaceCombine.Maximum, 0.6f, SurfaceCombine.Minimum, 0.6f)]
    public void Frictions_combine_by_the_stronger_rule(float a, SurfaceCombine ra, float b, SurfaceCombine rb, float expected)
    {
        Assert.Equal(expected, SurfaceMaterial.Combine(a, ra, b, rb), 5);
        // Swapping the sides must not change the result, because the order of the two colliders in
        // a pair carries no meaning.
        Assert.Equal(expected, SurfaceMaterial.Combine(b, rb, a, ra), 5);
    }

    [Fact]
    public void Ice_slides_down_a_slope_where_a_grippy_material_holds()
    {
        using var loop = new EngineLoop();
        var slope = PhysicsFixture.Box(Vector3.Zero, new Vector3(10, 1, 10), body: false, name: "Slope");
        slope.transform.eulerAngles = new Vector3(0, 0, 20);
        // Holding on a 20 degree slope takes a friction of about tan(20) = 0.36. Maximum keeps the
        // combined value at 1 or more whatever the slope's own friction is.
        var grip = new SurfaceMaterial("grip") { dynamicFriction = 1f, frictionCombine = SurfaceCombine.Maximum };
        var ice = new SurfaceMaterial("ice") { dynamicFriction = 0f, frictionCombine = SurfaceCombine.Minimum };
        var up = Vector3.Transform(Vector3.UnitY, slope.transform.rotation);
        // Half the slope's thickness (0.5) plus half the box (0.25) gives 0.75 along the slope's
        // normal, so the box starts just touching the surface.
        var box = PhysicsFixture.Box(up * 0.75f, new Vector3(0.5f));
        box.transform.rotation = slope.transform.rotation;
        var col = box.GetComponent<BoxCollider>();
        col.material = grip;
        // The slope is tilted about z, so an offset of 3 along z stays on the surface at the same
        // height and keeps the two boxes apart.
        var icy = PhysicsFixture.Box(up * 0.75f + new Vector3(0, 0, 3), new Vector3(0.5f), name: "Icy");
        icy.transform.rotation = slope.transform.rotation;
        icy.GetComponent<BoxCollider>().material = ice; // icy from its first contact
        loop.Steps(100);
        Assert.True(Vector3.Distance(up * 0.75f + new Vector3(0, 0, 3), icy.transform.position) > 0.5f, "the box given ice at the start should slide");
        // Read after 100 steps so that settling does not count as sliding. The same point serves
        // as the reference after the swap to ice.
        var rest = box.transform.position;
        loop.Steps(50);
        Assert.True(Vector3.Distance(rest, box.transform.position) < 0.02f, "the grippy box should hold");

        col.material = ice; // swapped at run time
        loop.Steps(50);
        Assert.True(Vector3.Distance(rest, box.transform.position) > 0.5f, "the icy box should slide");
    }

    [Theory]
    [InlineData("{ \"name\": \"ice\", \"dynamicFriction\": 0, \"frictionCombine\": \"Minimum\" }", null)]
    [InlineData("{ \"dynamicFriction\": 0, \"grip\": 2 }", "grip")]
    [InlineData("{ \"frictionCombine\": \"Sometimes\" }", "frictionCombine")]
    [InlineData("{ \"dynamicFriction\": \"lots\" }", "dynamicFriction")]
    [InlineData("[1, 2]", "SurfaceMaterial")]
    [InlineData("null", "null")]
    public void A_material_file_loads_or_says_what_is_wrong(string json, string complaint)
    {
        // The Guid gives each case its own file, so runs side by side cannot overwrite or delete
        // one another's.
        var file = Path.Combine(Path.GetTempPath(), "latchwork-material-" + Guid.NewGuid() + ".json");
        File.WriteAllText(file, json);
        try
        {
            // A null complaint marks the case that must load. The early return still passes
            // through the finally block, which deletes the file.
            if (complaint == null)
            {
                var m = SurfaceMaterial.Load(file);
                Assert.Equal(("ice", 0f, SurfaceCombine.Minimum), (m.name, m.dynamicFriction, m.frictionCombine));
                return;
            }
            var e = Assert.ThrowsAny<Exception>(() => SurfaceMaterial.Load(file));
            Assert.Contains(complaint, e.Message);
        }
        finally { File.Delete(file); }
    }
}
