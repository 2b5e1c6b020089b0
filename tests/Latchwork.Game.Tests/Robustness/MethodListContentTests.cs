// Method-list entries in content are resolved by every load (check and start alike) against the component
// catalogue: class, method and the kind of argument an entry can pass. A class name shared by two component
// classes is an error for content, UI calls and method lists alike.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Robustness;

/// <summary>A component carrying a method list, as triggers and puzzles do.</summary>
public class ListCarrier : Behaviour
{
    public List<EditorMethodsList.MethodsList> methodsList = new();
}

public class MethodListContentTests
{
    static string Scene(string entry) => $$"""
        { "objects": [ { "name": "Menu", "components": [
            { "type": "ListCarrier", "fields": { "methodsList": [ {{entry}} ] } },
            { "type": "ListTarget" } ] } ] }
        """;

    [Theory]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "ListTarget", "methodInfoName": "TakeInt", "intValue": 3 }""", null)]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "ListTarget", "methodInfoName": "" }""", null)] // the save calls name the method themselves
    [InlineData("""{ "obj": null, "scriptRef": "Nobody", "methodInfoName": "Nothing" }""", null)] // no target: skipped at run time too
    [InlineData("""{ "obj": "/Menu", "scriptRef": "ListTarget", "methodInfoName": "NoSuchMethod" }""", "scenes/MainMenu.json: /Menu: ListCarrier.methodsList[0]: class \"ListTarget\" has no public method \"NoSuchMethod\"")]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "ListTargt", "methodInfoName": "Plain" }""", "ListCarrier.methodsList[0]: no component class \"ListTargt\"")]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "ListTarget", "methodInfoName": "TakeBool" }""", "a method-list entry cannot pass the Boolean that \"TakeBool\" takes")]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "Character", "methodInfoName": "" }""", "\"/Menu\" has no \"Character\" component")]
    [InlineData("""{ "obj": "/Menu", "scriptRef": "Twin", "methodInfoName": "Ping" }""", "ambiguous component \"Twin\"")]
    public void Entries_are_resolved_when_the_file_is_read(string entry, string expected)
    {
        using var game = new GameFixture();
        using var f = new CommandLineFixture();
        f.Write("scenes/MainMenu.json", Scene(entry));
        var problems = ContentProject.Check(f.Content);
        if (expected == null) { Assert.Empty(problems); return; }
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_shared_class_name_is_refused_by_the_binder_the_registry_and_method_lists()
    {
        using var game = new GameFixture();
        Assert.Null(ComponentCatalogue.Component("Twin", out var problem));
        Assert.Contains("ambiguous component \"Twin\"", problem);
        Assert.Contains(typeof(TwinA.Twin).FullName, problem);
        Assert.Null(MethodRegistry.Find("Twin", "Ping"));

        var o = game.Make("Pair", typeof(TwinA.Twin));
        Assert.False(game.Loop.Methods.TryResolve(o, "Twin", "Ping", "test", out _, out _));
        Assert.Contains(game.Loop.Log.Lines, l => l.Contains("ambiguous component \"Twin\""));

        new CallMethods().Call_A_Method(new() { new() { obj = o, scriptRef = "Twin", methodInfoName = "Ping" } });
        Assert.Equal(0, o.GetComponent<TwinA.Twin>().pings);
    }
}
