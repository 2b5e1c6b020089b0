// Broken UI wiring and broken theme files: a call naming a missing class, method or component is reported
// once with the content path and skipped; a broken theme gives messages and the built-in look.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Behavior;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Robustness;

/// <summary>
/// Checks that faulty UI content leads to messages while the rest of the UI keeps working. The call
/// tests build a small scene, fire a list of UICall entries by clicking or through UICalls.Invoke,
/// then read both the target's record of calls and the engine log. The theme and sprite tests write
/// a broken file into a temporary folder, load it and check the message together with the fallback.
/// The shipped theme is loaded from the repository as the counterpart that must give no message.
/// </summary>
public class UIContentProblemsTests
{
    /// <summary>
    /// Each row breaks a different step of the lookup: the method name, the class name, the
    /// component on the target object, and a signature that a call by name cannot fill.
    /// </summary>
    [Theory]
    [InlineData("UITarget", "Pnig", "class \"UITarget\" has no public method \"Pnig\"")]
    [InlineData("UITargt", "Ping", "no component class \"UITargt\"")]
    [InlineData("Toggle", "Flip", "\"/Target\" has no \"Toggle\" component")]
    [InlineData("UITarget", "TwoArgs", "cannot be called by name")]
    public void A_broken_call_is_reported_once_and_the_rest_still_run(string cls, string method, string problem)
    {
        var (loop, input) = NewEngine();
        using var _l = loop;
        var target = new SceneObject("Target").AddComponent<UITarget>();
        var canvas = Canvas("Canvas");
        var button = Button(canvas, "Start", Vector2.Zero, new Vector2(100, 100));
        button.onClick.Add(new UICall(target.gameObject, cls, method));
        // The working call stands after the broken one, so it runs only if the failure does not
        // end the list.
        button.onClick.Add(Call(target, nameof(UITarget.Ping)));
        button.onClick.Add(new UICall(null, "UITarget", "Ping")); // an absent object is skipped silently
        loop.Tick(1 / 60f);

        // Three clicks separate the two rules: the good call must run each time, while the broken
        // one is reported on the first click only.
        for (int i = 0; i < 3; i++) Click(loop, input, new Vector2(640, 360));

        Assert.Equal(new[] { "Ping", "Ping", "Ping" }, target.calls);
        // Assert.Single also proves that the call with the null target wrote no report of its own.
        var reports = loop.Log.Lines.Where(l => l.Contains("Method call at")).ToList();
        var line = Assert.Single(reports);
        // The index is the position in the onClick list, which tells two broken calls on one
        // button apart.
        Assert.Contains("\"/Canvas/Start\" Button.onClick[0]", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_method_that_throws_is_reported_and_the_next_call_runs()
    {
        var (loop, _) = NewEngine();
        using var _l = loop;
        var target = new SceneObject("Target").AddComponent<UITarget>();
        var slider = new SceneObject("S").AddComponent<Slider>();
        var calls = new List<UICall> { new(slider.gameObject, "Slider", "SetValueWithoutNotify"), Call(target, "Ping") };
        // SetValueWithoutNotify takes a float and works; a component method that throws:
        var thrower = new SceneObject("X").AddComponent<Thrower>();
        // Inserted at the front, so the order is Boom, SetValueWithoutNotify, Ping, and Ping is
        // reached only if the exception is caught for each call.
        calls.Insert(0, new UICall(thrower.gameObject, nameof(Thrower), nameof(Thrower.Boom)));
        UICalls.Invoke(calls, slider, "onValueChanged");
        Assert.Equal(new[] { "Ping" }, target.calls);
        // The log must name the exception Boom raised, not the TargetInvocationException that
        // reflection can wrap around it.
        Assert.Contains(loop.Log.Lines, l => l.Contains("Thrower.Boom threw InvalidOperationException"));
    }

    /// <summary>
    /// Guards the real content folder: a renamed sprite or font, or a button image of another
    /// width, shows up here.
    /// </summary>
    [Fact]
    public void The_shipped_theme_loads_with_every_sprite_and_the_font()
    {
        var root = ContentRoot();
        var problems = new List<string>();
        var theme = UITheme.Load(root, problems);
        Assert.Empty(problems);
        Assert.Equal("ui/fonts/DejaVuSans.ttf", theme.font.path);
        Assert.Equal(48, theme.buttonSprite.width);
        Assert.True(theme.buttonSprite.IsSliced);
        Assert.NotNull(theme.buttonSprites.pressedSprite);
        Assert.NotNull(theme.selectionHighlightSprite);
        // The font's licence text has to stay beside the font.
        Assert.True(File.Exists(Path.Combine(root, "ui/fonts/DejaVuSans-LICENSE.txt")));
    }

    /// <summary>
    /// The second value is a fragment of the expected message. The path rows cover a climb at the
    /// start, a climb hidden behind "ui/", and absolute paths; these are refused for where they
    /// point, with a different message from a file that is merely missing.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "invalid JSON")]
    [InlineData("{ \"panel\": { \"color\": \"blue\" } }", "\"color\" is not a colour")]
    [InlineData("{ \"button\": { \"sprite\": \"ui/missing.png\" } }", "file not found")]
    [InlineData("{ \"text\": { \"bodySize\": -3 } }", "positive whole number")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{ \"font\": \"../../etc/fonts/x.ttf\" }", "\"font\": \"../../etc/fonts/x.ttf\" must not leave the content folder")]
    [InlineData("{ \"font\": \"/usr/share/fonts/x.ttf\" }", "must be a path inside the content folder")]
    [InlineData("{ \"button\": { \"sprite\": \"ui/../../secret.png\" } }", "\"sprite\": \"ui/../../secret.png\" must not leave the content folder")]
    [InlineData("{ \"slider\": { \"track\": \"/tmp/track.png\" } }", "\"track\": \"/tmp/track.png\" must be a path inside")]
    [InlineData("{ \"panel\": [] }", "\"panel\" must be an object")]
    public void A_broken_theme_gives_a_message_and_the_built_in_look(string json, string message)
    {
        var dir = Directory.CreateTempSubdirectory("latchwork-theme-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "ui"));
            File.WriteAllText(Path.Combine(dir.FullName, "ui/theme.json"), json);
            var problems = new List<string>();
            var theme = UITheme.Load(dir.FullName, problems);
            Assert.NotNull(theme);
            // Other problems may be listed too; one containing the fragment is enough.
            Assert.Contains(problems, p => p.Contains(message));
            // No row holds a valid panel colour, so the built-in one must remain whichever section
            // is broken.
            Assert.Equal(UITheme.BuiltIn().panelColor, theme.panelColor);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_no_sprite()
    {
        var dir = Directory.CreateTempSubdirectory("latchwork-sprite-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "fake.png"), "hello, not an image");
            // Failure is told by a null sprite and a reason in the out argument, not by an
            // exception. The .png extension does not help, since the content decides.
            Assert.Null(Sprite.Load(dir.FullName, "fake.png", out var error));
            Assert.Contains("not a PNG", error);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds content/ui/theme.json, so
    /// the result does not depend on the working directory. The nearest match wins, and reaching
    /// the root without one throws.
    /// </summary>
    static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content/ui/theme.json"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/ui/theme.json not found above the test folder");
    }
}

/// <summary>
/// Called by class and method name, so renaming either, or changing the exception type, changes the
/// log line that the throwing-method test looks for.
/// </summary>
public sealed class Thrower : Behaviour
{
    public void Boom() => throw new InvalidOperationException("boom");
}
