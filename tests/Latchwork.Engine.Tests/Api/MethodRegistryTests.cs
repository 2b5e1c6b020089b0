// The method registry: every public method of a component class, by class and method name, with its
// parameter and return kinds, callable through cached delegates.
using Latchwork.Engine;
using Latchwork.Engine.Tests.Behavior;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// Checks how component methods are found by class and method name, described by parameter and
/// return kind, and called. UITarget is the probe: it has a method for each kind and records its
/// calls as text in order. Find returns a description or null, and the same description then makes
/// the call through Invoke, InvokeBool or InvokeString.
/// </summary>
public class MethodRegistryTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs many times in one process and
    /// registering the same assembly again must do no harm.
    /// </summary>
    public MethodRegistryTests() => MethodRegistry.RegisterAssembly(typeof(UITarget).Assembly);

    /// <summary>
    /// A method with too many parameters is still found and marked Unsupported, so callers must
    /// check the kind and not only for null.
    /// </summary>
    [Theory]
    [InlineData("Ping", ParamKind.None, ReturnKind.Void)]
    [InlineData("SetNumber", ParamKind.Int, ReturnKind.Void)]
    [InlineData("SetVolume", ParamKind.Float, ReturnKind.Void)]
    [InlineData("Say", ParamKind.String, ReturnKind.Void)]
    [InlineData("SetFlag", ParamKind.Bool, ReturnKind.Void)]
    [InlineData("Take", ParamKind.Object, ReturnKind.Void)]
    [InlineData("TakeImage", ParamKind.Component, ReturnKind.Void)]
    [InlineData("IsReady", ParamKind.None, ReturnKind.Bool)]
    [InlineData("Label", ParamKind.None, ReturnKind.String)]
    [InlineData("TwoArgs", ParamKind.Unsupported, ReturnKind.Void)]
    [InlineData("Overload", ParamKind.None, ReturnKind.Void)] // the overload with fewest parameters
    public void Methods_are_described_by_kind(string method, ParamKind param, ReturnKind ret)
    {
        var m = MethodRegistry.Find(nameof(UITarget), method);
        Assert.NotNull(m);
        Assert.Equal(param, m.Parameter);
        Assert.Equal(ret, m.Return);
    }

    [Fact]
    public void Engine_components_are_registered_and_base_class_plumbing_is_not()
    {
        Assert.NotNull(MethodRegistry.Find("Button", "Press"));
        Assert.NotNull(MethodRegistry.Find("Toggle", "Flip"));
        // Inherited helpers and property accessors are public too, but they stay out of the
        // registry. Such names and unknown classes give null.
        Assert.Null(MethodRegistry.Find("Button", "GetComponent"));
        Assert.Null(MethodRegistry.Find("Button", "StartRoutine"));
        Assert.Null(MethodRegistry.Find("Button", "get_enabled"));
        Assert.Null(MethodRegistry.Find("NoSuchClass", "Ping"));
    }

    [Fact]
    public void Calls_pass_the_argument_of_the_parameter_kind_and_return_typed_results()
    {
        using var loop = new EngineLoop();
        var t = new SceneObject("T").AddComponent<UITarget>();
        var img = new SceneObject("Pic").AddComponent<Image>();
        // All fields are filled at once, so the recorded text proves that each call picked the
        // field of its own parameter kind. TakeImage gets the same scene object as Take, and the
        // Image has to be found on it.
        var args = new CallArgs { intValue = 3, floatValue = 0.5f, stringValue = "hi", boolValue = true, objValue = img.gameObject };
        foreach (var name in new[] { "SetNumber", "SetVolume", "Say", "SetFlag", "Take", "TakeImage", "Ping" })
            MethodRegistry.Find(nameof(UITarget), name).Invoke(t, args);
        Assert.Equal(new[] { "SetNumber 3", "SetVolume 0.5", "Say hi", "SetFlag True", "Take Pic", "TakeImage Pic", "Ping" }, t.calls);
        Assert.True(MethodRegistry.Find(nameof(UITarget), "IsReady").InvokeBool(t, args));
        Assert.Equal("label", MethodRegistry.Find(nameof(UITarget), "Label").InvokeString(t, args));
        // The untyped Invoke hands back the bool boxed. The typed variant below throws when the
        // method's return kind does not match.
        Assert.Equal(true, MethodRegistry.Find(nameof(UITarget), "IsReady").Invoke(t, args));
        Assert.Throws<InvalidOperationException>(() => MethodRegistry.Find(nameof(UITarget), "Label").InvokeBool(t, args));
    }
}
