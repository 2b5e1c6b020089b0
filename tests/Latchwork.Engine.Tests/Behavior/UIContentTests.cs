// A menu written as content: canvas, page, sliced button sprite, click calls and explicit navigation bound
// from JSON, then clicked and navigated like the player would.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Support;
using static Latchwork.Engine.Tests.Behavior.UIFixture;

namespace Latchwork.Engine.Tests.Behavior;

/// <summary>
/// Takes the path a shipped menu takes, from JSON on disk through ContentProject and the scene
/// loader to live components. Only the input is simulated, and the UITarget's list of calls shows
/// which buttons fired.
/// </summary>
public class UIContentTests
{
    [Fact]
    public void A_menu_from_content_is_clicked_and_navigated()
    {
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Dir, "ui"));
        // The sprite and its side file come from the repository's own content, so the width and
        // slicing asserted below depend on that artwork.
        foreach (var f in new[] { "button.png", "button.png.json" })
            File.Copy(Path.Combine(Repo.Root, "content/ui", f), Path.Combine(content.Dir, "ui", f));
        content.Write("scenes/Menu.json", """
            { "objects": [
              { "name": "Target", "components": [ { "type": "UITarget" } ] },
              { "name": "EventSystem", "components": [ { "type": "SelectionSystem" }, { "type": "UIInputModule" } ] },
              { "name": "Canvas_MainMenu", "components": [
                  { "type": "Canvas", "fields": { "sortOrder": 2 } }, { "type": "PointerCaster" } ],
                "children": [
                  { "name": "MainMenu", "components": [ { "type": "PageGroup" } ], "children": [
                    { "name": "Btn_Resume", "components": [
                        { "type": "UIRect", "fields": { "anchoredPosition": [0, 50], "sizeDelta": [240, 60] } },
                        { "type": "Image", "fields": { "sprite": "ui/button.png", "type": "Sliced" } },
                        { "type": "Button", "fields": {
                            "onClick": [ { "obj": "/Target", "scriptRef": "UITarget", "methodInfoName": "Say", "stringValue": "resume" } ],
                            "navigation": { "mode": "Explicit",
                                            "selectOnDown": { "object": "/Canvas_MainMenu/MainMenu/Btn_Quit", "component": "Button" } } } } ] },
                    { "name": "Btn_Quit", "components": [
                        { "type": "UIRect", "fields": { "anchoredPosition": [0, -50], "sizeDelta": [240, 60] } },
                        { "type": "Image" },
                        { "type": "Button", "fields": {
                            "onClick": [ { "obj": "/Target", "scriptRef": "UITarget", "methodInfoName": "SetNumber", "intValue": 2 } ] } } ] }
                  ] } ] } ] }
            """);
        // The scene names UITarget and its methods only as strings, so the assembly holding them
        // is registered before the content is opened and loaded.
        MethodRegistry.RegisterAssembly(typeof(UITarget).Assembly);
        using var loop = new EngineLoop();
        ContentProject.Open(content.Dir, loop);
        // This loop does not come from NewEngine, so the axes and the input source are set up
        // here. Without them, the Click and Press helpers would queue actions that no engine
        // samples.
        MenuAxes(loop);
        var input = new FrameInput();
        loop.Input.AddSource(input);
        // Menu.json is the only scene written to the temporary folder, hence index 0.
        loop.Scenes.Load(0);
        loop.Tick(1 / 60f);

        var target = SceneObject.Find("Target").GetComponent<UITarget>();
        var resume = SceneObject.Find("Btn_Resume").GetComponent<Button>();
        var image = resume.GetComponent<Image>();
        Assert.Equal(48, image.sprite.width);
        Assert.True(image.sprite.IsSliced);
        // Resume is centred 50 above the screen's centre, at (640, 410). With a size of 240 by 60,
        // its lower left corner is (640 - 120, 410 - 30) = (520, 380). The click below aims at
        // that same centre.
        Assert.Equal(new ScreenRect(520, 380, 240, 60), resume.screenRect);

        Click(loop, input, new Vector2(640, 410));
        Assert.Equal(new[] { "Say resume" }, target.calls);

        // Down must move the selection from Resume to Btn_Quit, and Return, the Submit key in
        // MenuAxes, must then run Quit's onClick. The list is compared whole, so a second "Say
        // resume" would fail the test as well.
        Press(loop, input, KeyCode.DownArrow); // the explicit neighbour
        Press(loop, input, KeyCode.Return);
        Assert.Equal(new[] { "Say resume", "SetNumber 2" }, target.calls);
    }
}
