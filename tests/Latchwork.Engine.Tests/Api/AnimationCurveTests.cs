// AnimationCurve: Hermite interpolation between keys, clamped ends, steps and sorting.
using Latchwork.Engine;

namespace Latchwork.Engine.Tests.Api;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]   // before the first key: the first value
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]  // flat tangents: the middle is the average
    [InlineData(0.25f, 2.3125f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]    // after the last key: the last value
    public void Flat_tangents_ease_between_keys_and_clamp_outside(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 2), new Keyframe(1, 4));
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Matching_tangents_make_a_straight_line()
    {
        var curve = AnimationCurve.Linear(0, 0, 2, 10);
        foreach (var t in new[] { 0.1f, 0.7f, 1.3f, 1.9f }) Assert.Equal(5f * t, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Keys_are_sorted_and_an_infinite_tangent_holds_the_value()
    {
        var curve = new AnimationCurve(new Keyframe(2, 8), new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        Assert.Equal(0f, curve.Evaluate(0.9f));
        Assert.Equal(6.5f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void A_curve_without_keys_is_zero()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1, 7)).Evaluate(-1f));
    }
}
