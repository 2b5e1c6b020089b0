// Method lists: every operation of CallMethods over the engine's method registry, on empty lists, mixed
// kinds and broken entries.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Runs the operations of CallMethods on hand-made lists and checks which methods ran, with which
/// argument, and what was logged. An entry built by E names an object, the ListTarget component and
/// a method; CallMethods resolves it and calls the method on that object. Methods such as Plain,
/// TakeInt and Ask write themselves to calls, so its content gives both order and arguments, while
/// answer sets what Ask returns to a boolean walk.
/// </summary>
public class ListTarget : Behaviour
{
    public readonly List<string> calls = new();
    public bool answer = true;
    public void Plain() => calls.Add("Plain");
    public void TakeInt(int v) => calls.Add("int " + v);
    public void TakeFloat(float v) => calls.Add("float " + v);
    public void TakeBool(bool v) => calls.Add("bool " + v);
    public bool Ask() { calls.Add("Ask"); return answer; }
    public string First() => "first";
    public string Second() => "second";
    /// <summary>
    /// This method and the two below are reached by fixed names: the save, load and reset calls use
    /// them whatever method the entry names.
    /// </summary>
    public string ReturnSaveData() => "T_F";
    public void saveSystemInitGameObject(string s) => calls.Add("load " + s);
    public void F_ResetPuzzle() => calls.Add("reset");
    public void Fail() => throw new InvalidOperationException("jammed");
    /// <summary>
    /// Lets a test start a second walk from inside a called method; when null, NestThenFail just
    /// throws.
    /// </summary>
    public Action nested;
    public void NestThenFail() { nested?.Invoke(); throw new InvalidOperationException("jammed after nesting"); }
}

public class CallMethodsTests
{
    /// <summary>
    /// A null object makes an entry with an absent target, and an object without a ListTarget makes
    /// a broken one, since the component name is fixed.
    /// </summary>
    static EditorMethodsList.MethodsList E(SceneObject o, string method, int i = 0, float fl = 0f) =>
        new() { obj = o, scriptRef = nameof(ListTarget), methodInfoName = method, intValue = i, floatValue = fl };

    [Fact]
    public void An_empty_list_answers_true_and_the_default_string()
    {
        using var f = new GameFixture();
        var c = new CallMethods();
        var empty = new List<EditorMethodsList.MethodsList>();
        c.Call_A_Method(empty);
        Assert.True(c.Call_A_Method_Only_Boolean(empty));
        Assert.Equal("dflt", c.Call_A_Method_Only_String(empty, "dflt"));
        Assert.Equal("dflt", c.Call_A_Method_Only_String_SaveData(empty, "dflt"));
    }

    [Fact]
    public void Mixed_kinds_get_their_own_argument_and_absent_targets_are_skipped()
    {
        using var f = new GameFixture();
        var o = f.Make("Target", typeof(ListTarget));
        var t = o.GetComponent<ListTarget>();
        var list = new List<EditorMethodsList.MethodsList>
        {
            E(o, "Plain"), E(null, "Plain"), E(o, "TakeFloat", i: 7, fl: 2.5f), E(o, "TakeInt", i: 7), E(o, "TakeBool"), E(o, "Ask"),
        };
        // Six entries give four calls: the null target is skipped, TakeFloat gets 2.5 and not the
        // 7 also set on its entry, and TakeBool is not called at all.
        new CallMethods().Call_A_Method(list);
        Assert.Equal(new[] { "Plain", "float 2.5", "int 7", "Ask" }, t.calls);
    }

    [Fact]
    public void A_false_answer_stops_the_boolean_walk()
    {
        using var f = new GameFixture();
        var a = f.Make("A", typeof(ListTarget));
        var b = f.Make("B", typeof(ListTarget));
        a.GetComponent<ListTarget>().answer = false;
        // Plain is no boolean method, so this walk passes over it without calling it; the false
        // from the first Ask then ends the walk before B is reached.
        var list = new List<EditorMethodsList.MethodsList> { E(a, "Plain"), E(a, "Ask"), E(b, "Ask") };
        Assert.False(new CallMethods().Call_A_Method_Only_Boolean(list));
        Assert.Equal(new[] { "Ask" }, a.GetComponent<ListTarget>().calls);
        Assert.Empty(b.GetComponent<ListTarget>().calls);
    }

    [Fact]
    public void One_bool_method_answers_its_result_and_true_for_other_kinds()
    {
        using var f = new GameFixture();
        var o = f.Make("A", typeof(ListTarget));
        o.GetComponent<ListTarget>().answer = false;
        // One entry per case: index 0 returns the method's own false, index 1 is no boolean method
        // and gives true with a log line, index 2 has no object and gives true.
        var list = new List<EditorMethodsList.MethodsList> { E(o, "Ask"), E(o, "Plain"), E(null, "Ask") };
        var c = new CallMethods();
        Assert.False(c.Call_One_Bool_Method(list, 0));
        Assert.True(c.Call_One_Bool_Method(list, 1));
        Assert.True(f.Logged("Plain is not a boolean Method"));
        Assert.True(c.Call_One_Bool_Method(list, 2));
    }

    [Fact]
    public void Strings_come_from_the_last_string_entry_and_fixed_names_are_used_by_the_save_calls()
    {
        using var f = new GameFixture();
        var o = f.Make("A", typeof(ListTarget));
        var c = new CallMethods();
        // The string walk calls First, passes over Plain and keeps the result of Second, because a
        // later string replaces an earlier one.
        var list = new List<EditorMethodsList.MethodsList> { E(o, "First"), E(o, "Plain"), E(o, "Second") };
        Assert.Equal("second", c.Call_A_Method_Only_String(list, "d"));
        Assert.Equal("T_F", c.Call_A_Method_Only_String_SaveData(list, "d"));
        // A range of one entry makes each fixed method run once; the entry names First, yet load
        // and reset are what gets recorded.
        c.Call_A_Method_ObjectLoadData(list.GetRange(0, 1), "T_T");
        c.Call_A_Method_F_ResetPuzzle(list.GetRange(0, 1), "ignored");
        var t = o.GetComponent<ListTarget>();
        Assert.Equal(new[] { "load T_T", "reset" }, t.calls);
    }

    [Fact]
    public void The_class_is_called_on_the_entry_object_and_only_the_chosen_entry_runs()
    {
        using var f = new GameFixture();
        var a = f.Make("A", typeof(ListTarget));
        var b = f.Make("B", typeof(ListTarget));
        var list = new List<EditorMethodsList.MethodsList> { E(a, "Plain"), E(b, "TakeInt", i: 3) };
        var c = new CallMethods();
        c.Call_A_Specific_Method(list, 1);
        // Index 5 is past the end of a list of two, so nothing may run and nothing may be thrown.
        c.Call_A_Specific_Method(list, 5);
        Assert.Empty(a.GetComponent<ListTarget>().calls);
        Assert.Equal(new[] { "int 3" }, b.GetComponent<ListTarget>().calls);
    }

    [Fact]
    public void A_broken_entry_is_reported_once_with_its_content_path_and_the_others_still_run()
    {
        using var f = new GameFixture();
        var owner = f.Make("Trigger", typeof(ListTarget));
        var o = f.Make("A", typeof(ListTarget));
        var bare = f.Make("Bare");
        var list = new List<EditorMethodsList.MethodsList> { E(o, "NoSuchMethod"), E(bare, "Plain"), E(o, "Plain") };
        // The owner and the list name are what the report builds its path from: "/Trigger",
        // ListTarget, methodsList and then the entry's index.
        var c = new CallMethods(owner.GetComponent<ListTarget>(), "methodsList");
        c.Call_A_Method(list);
        // The second walk shows that the broken entry is not reported again, while Plain runs a
        // second time.
        c.Call_A_Method(list);
        Assert.Equal(new[] { "Plain", "Plain" }, o.GetComponent<ListTarget>().calls);
        var lines = f.Loop.Log.Lines.Where(l => l.Contains("NoSuchMethod")).ToList();
        Assert.Single(lines);
        Assert.Contains("\"/Trigger\" ListTarget.methodsList[0]", lines[0]);
        Assert.Contains(f.Loop.Log.Lines, l => l.Contains("\"/Bare\" has no \"ListTarget\" component"));
    }

    [Fact]
    public void A_bound_entry_follows_its_component_when_it_is_replaced_or_its_object_is_gone()
    {
        using var f = new GameFixture();
        var o = f.Make("Target", typeof(ListTarget));
        var first = o.GetComponent<ListTarget>();
        var list = new List<EditorMethodsList.MethodsList> { E(o, "TakeInt", i: 3), E(o, "Ask") };
        var c = new CallMethods();
        c.Call_A_Method(list);
        c.Call_A_Method(list); // second walk: the bound delegates
        Assert.Equal(new[] { "int 3", "Ask", "int 3", "Ask" }, first.calls);

        // the component is replaced: the next walk calls the new one, never the destroyed one
        EngineObject.DestroyImmediate(first);
        var second = o.AddComponent<ListTarget>();
        // The false answer lets the boolean walk show that it asked the new component, as the old
        // one would answer true.
        second.answer = false;
        c.Call_A_Method(list);
        Assert.False(c.Call_A_Method_Only_Boolean(list));
        Assert.Equal(4, first.calls.Count);
        // The plain walk adds "int 3" and "Ask", the boolean walk passes over TakeInt and adds one
        // more "Ask"; the old component stays at its four calls.
        Assert.Equal(new[] { "int 3", "Ask", "Ask" }, second.calls);

        // the object is gone: every entry is skipped without a report
        EngineObject.DestroyImmediate(o);
        c.Call_A_Method(list);
        Assert.True(c.Call_A_Method_Only_Boolean(list));
        Assert.Equal(3, second.calls.Count);
        Assert.False(f.Logged("Method call at"));
    }

    [Fact]
    public void A_bound_method_that_throws_is_reported_and_the_walk_goes_on()
    {
        using var f = new GameFixture();
        var o = f.Make("Target", typeof(ListTarget));
        var t = o.GetComponent<ListTarget>();
        var list = new List<EditorMethodsList.MethodsList> { E(o, "Plain"), E(o, "Fail"), E(o, "TakeInt", i: 3) };
        var c = new CallMethods();
        c.Call_A_Method(list); // first walk binds the entries
        c.Call_A_Method(list); // second walk runs the bound fast path
        // Both walks give the same two calls, so the exception costs only its own entry whether or
        // not the entries were already bound.
        Assert.Equal(new[] { "Plain", "int 3", "Plain", "int 3" }, t.calls);
        Assert.True(f.Logged("jammed"));
    }

    [Fact]
    public void A_method_that_walks_another_list_and_then_throws_is_reported_as_itself()
    {
        using var f = new GameFixture();
        var o = f.Make("Target", typeof(ListTarget));
        var t = o.GetComponent<ListTarget>();
        var c = new CallMethods();
        // The inner list is longer than the outer one and is walked by the same CallMethods, so an
        // entry position left over from the inner walk would show up as a wrong index in the
        // report.
        var inner = new List<EditorMethodsList.MethodsList> { E(o, "Plain"), E(o, "Plain"), E(o, "Plain") };
        var outer = new List<EditorMethodsList.MethodsList> { E(o, "NestThenFail"), E(o, "TakeInt", i: 3) };
        t.nested = () => c.Call_A_Method(inner);
        c.Call_A_Method(outer);
        c.Call_A_Method(outer);
        // Each outer walk gives three Plain calls from the inner list, then the exception, then
        // "int 3" from the entry after it: four calls, twice.
        Assert.Equal(new[] { "Plain", "Plain", "Plain", "int 3", "Plain", "Plain", "Plain", "int 3" }, t.calls);
        Assert.True(f.Logged("[0] (ListTarget.NestThenFail) failed: jammed after nesting"));
    }
}
