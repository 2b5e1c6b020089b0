// Object icons in the study: hidden behind a wall and shown again in sight; blockers and interactive objects
// grouped by _OrderInLayer; an icon per object in creation order; the glyphs of the device in use only;
// titles following the language; the remember-and-hide switches.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

/// <summary>
/// Checks how the player canvas makes, shows, hides, titles and deletes the icons of scene objects,
/// and which input glyphs a prompt shows. Each test builds its own Study and disposes it, so no
/// state passes between tests. The canvas keeps an object, its visibility flag and its icon at the
/// same index of gameobjectList, objVisible and objrefList, and IconIndex finds that index, or -1.
/// Some tests place objects and run frames so that detection does the work; others call
/// AutoInstantiateButton and LateUpdate themselves to control order and flags.
/// </summary>
public class ObjectIconTests
{
    /// <summary>
    /// The object is built detached and joins the active scene last, so its tag, layer, collider
    /// and parent are already set when the scene first sees it.
    /// </summary>
    static SceneObject Box(Study s, string name, Vector3 at, Vector3 size, string layer = "Default", string tag = "Untagged", Transform parent = null)
    {
        var o = SceneObject.CreateDetached(name);
        o.tag = tag;
        o.layer = LayerMask.NameToLayer(layer);
        o.transform.position = at;
        o.AddComponent<BoxCollider>().size = size;
        o.AddComponent<MeshRenderer>();
        if (parent != null) o.transform.SetParent(parent, true);
        s.F.Loop.AddToActiveScene(o);
        return o;
    }

    [Fact]
    public void An_icon_hides_behind_a_wall_and_shows_again_in_sight()
    {
        using var s = new Study();
        var key = s.Item("Key");
        s.FaceKey();
        int i = s.IconIndex(key);
        // Without this starting state the hidden result below would prove nothing about the wall.
        Assert.True(s.Canvas.objVisible[i]);

        var head = s.Player.GetComponent<characterMovement>().objCamera.position;
        // The wall stands halfway between camera and key. It is 0.05 thick along X and 1 by 1 in Y
        // and Z, so it cuts a line of sight that runs mostly along X.
        var wall = Box(s, "TestWall", Vector3.Lerp(head, key.transform.position, 0.5f), new Vector3(0.05f, 1f, 1f));
        s.F.Frames(3);
        Assert.False(s.Canvas.objVisible[i]);
        Assert.False(s.Canvas.objrefList[i].activeSelf);
        // A hidden icon is also shrunk to zero, which is where its pop-in starts when it shows
        // again.
        Assert.Equal(Vector3.Zero, s.Canvas.objrefList[i].transform.localScale);

        EngineObject.Destroy(wall);
        s.F.Frames(3);
        Assert.True(s.Canvas.objVisible[i]);
        Assert.True(s.Canvas.objrefList[i].activeSelf);
        // The icon is active after three frames but may still be growing; thirty more let it reach
        // full size.
        s.F.Frames(30);
        Assert.Equal(1f, s.Canvas.objrefList[i].transform.localScale.X, 3); // popped in again
    }

    [Fact]
    public void A_blocker_hides_the_interactive_objects_behind_it_except_those_of_its_group()
    {
        using var s = new Study();
        var feet = new Vector3(0f, 0f, -1.2f);
        var door = SceneObject.CreateDetached("TestCabinet");
        // The two handles carry no mover themselves. They get icons because this one is on their
        // parent.
        door.AddComponent<objTranslateRotate>();
        s.F.Loop.AddToActiveScene(door);
        // Seen from z -1.2, the pane at -0.4 comes before the handles at -0.2. It spans x from
        // -0.6 to 0.6, so both handles at x -0.2 and 0.2 lie behind it.
        var pane = Box(s, "Glass", new Vector3(0f, 1.4f, -0.4f), new Vector3(1.2f, 1.2f, 0.02f), "RayBlocker", "PlayerRayIsBlocked");
        pane.AddComponent<_OrderInLayer>().intOrderInLayer = 2;
        var same = Box(s, "Handle_Same", new Vector3(-0.2f, 1.4f, -0.2f), new Vector3(0.1f, 0.1f, 0.1f), "Interact", "InteractObject", door.transform);
        // The same number as the pane's, 2, puts this handle in its group; the other handle has 5
        // and is hidden by the pane.
        same.AddComponent<_OrderInLayer>().intOrderInLayer = 2;
        var other = Box(s, "Handle_Other", new Vector3(0.2f, 1.4f, -0.2f), new Vector3(0.1f, 0.1f, 0.1f), "Interact", "InteractObject", door.transform);
        other.AddComponent<_OrderInLayer>().intOrderInLayer = 5;
        var orphan = Box(s, "NoMover", new Vector3(0f, 1.8f, -0.2f), new Vector3(0.1f, 0.1f, 0.1f), "Interact", "InteractObject");
        s.LookAt(feet, new Vector3(0f, 1.4f, -0.2f), 6);

        Assert.Equal(-1, s.IconIndex(orphan)); // no objTranslateRotate on it or above: no icon
        Assert.True(s.Canvas.objVisible[s.IconIndex(same)]);
        Assert.False(s.Canvas.objVisible[s.IconIndex(other)]);
        Assert.Equal("InteractObject", s.Canvas.objrefList[s.IconIndex(same)].tag);

        // Without the pane both are in sight.
        EngineObject.Destroy(pane);
        // The second handle showing now proves that the pane hid it, not its distance, layer or
        // angle.
        s.F.Frames(3);
        Assert.True(s.Canvas.objVisible[s.IconIndex(other)]);
        Assert.True(s.Canvas.objVisible[s.IconIndex(same)]);
    }

    [Fact]
    public void Icons_are_made_in_detection_order_each_first_in_the_canvas_and_all_go_at_a_scene_change()
    {
        using var s = new Study();
        var canvas = s.Canvas;
        var template = s.Gm.objRef[0];
        var a = s.Item("Letter");
        var b = s.DiaryPage;
        canvas.deleteAllButtons(); // the letter may already be in reach of the spawn point
        // The fourth argument differs on purpose: the letter made with false ends with an empty
        // title, the page made with true carries its own.
        canvas.AutoInstantiateButton(a, template, 4, false);
        canvas.AutoInstantiateButton(b, template, 5, true);
        Assert.Equal(new[] { a, b }, canvas.gameobjectList);
        Assert.Equal(0, canvas.objrefList[1].transform.GetSiblingIndex()); // the later one is drawn behind
        // The letter's icon moved from sibling 0 to 1 when the page's icon was put in front of it
        // in the child order, while the lists keep the order of creation.
        Assert.Equal(1, canvas.objrefList[0].transform.GetSiblingIndex());
        Assert.Equal("", canvas.objrefList[0].GetComponent<btn_Check>().descriptionTxt.text);
        Assert.Equal("A page from her diary", canvas.objrefList[1].GetComponent<btn_Check>().descriptionTxt.text);

        // A language change rewrites the titles shown on icons.
        s.Gm.currentLanguage = 1;
        // The language index is set before this call, because the rewrite has to find the new
        // language already chosen.
        s.Gm.updateUITexts();
        Assert.Equal("Une page de son journal", canvas.objrefList[1].GetComponent<btn_Check>().descriptionTxt.text);

        // The icons are copied first because deleteAllButtons empties the list; checking the list
        // itself afterwards would pass over nothing.
        var icons = canvas.objrefList.ToArray();
        Assert.True(canvas.deleteAllButtons());
        // Destruction takes effect as the frame runs, so the icons are checked after one.
        s.F.Frames(1);
        Assert.All(icons, i => Assert.True(i.IsDestroyed));
        Assert.Empty(canvas.gameobjectList);
        Assert.Empty(canvas.objVisible);
        Assert.Empty(canvas.objrefListCurrentScale);
        Assert.Empty(canvas.objrefList);
    }

    [Fact]
    public void A_click_on_two_stacked_icons_takes_only_the_front_one()
    {
        using var s = new Study();
        var key = s.Item("Key");
        var crank = s.Item("ClockCrank");
        // Side by side on the chest, seen from across the room: the two icons overlap on screen.
        crank.transform.position = key.transform.position + new Vector3(0f, 0f, 0.14f);
        // The aim is 0.07 along Z, the middle of the 0.14 between the two objects, so both icons
        // lie near the centre of the screen.
        s.LookAt(new Vector3(-0.5f, 0f, 0.69f), key.transform.position + new Vector3(0f, 0f, 0.07f));
        int k = s.IconIndex(key), c = s.IconIndex(crank);
        Assert.True(s.Canvas.objVisible[k] && s.Canvas.objVisible[c]);
        // A higher sibling index is drawn later and so lies in front. The result is the inventory
        // number expected below: 0 for the key, 1 for the crank.
        var front = s.Canvas.objrefList[k].transform.GetSiblingIndex() > s.Canvas.objrefList[c].transform.GetSiblingIndex() ? 0 : 1;

        s.F.Frames(30); // popped in
        s.Press(KeyCode.Mouse0);
        // Comparing the whole list also catches a click that goes through: taking both objects
        // would give two entries.
        Assert.Equal(new[] { front }, s.Gm.currentPlayerInventoryList);
    }

    [Fact]
    public void Title_pills_of_objects_close_on_screen_neither_cover_each_other_nor_another_icon()
    {
        using var s = new Study();
        var key = s.Item("Key");
        var page = s.DiaryPage;
        var letter = s.Item("Letter");
        // Three titled objects a hand apart on the chest, seen from across the room.
        page.transform.position = key.transform.position + new Vector3(0f, 0.04f, 0.08f);
        letter.transform.position = key.transform.position + new Vector3(0f, -0.04f, 0.16f);
        s.LookAt(new Vector3(-0.5f, 0f, 0.69f), key.transform.position + new Vector3(0f, 0f, 0.08f));
        s.F.Frames(40); // popped in, laid out

        var shown = new List<(SceneObject icon, ScreenRect disc, ScreenRect pill, bool titled)>();
        foreach (var icon in s.Canvas.objrefList)
        {
            if (icon == null || !icon.activeSelf) continue;
            var back = icon.transform.Children.First(c => c.gameObject.name == "Title_Back");
            var text = icon.transform.Children.First(c => c.gameObject.name == "Title").gameObject.GetComponent<Text>();
            // A title counts when its back is active and not scaled to zero and its text is not
            // empty; the layout may hide a title by any of these.
            bool titled = back.gameObject.activeSelf && back.localScale.X > 0f && !string.IsNullOrEmpty(text.text);
            shown.Add((icon, icon.GetComponent<UIRect>().screenRect, back.gameObject.GetComponent<UIRect>().screenRect, titled));
        }
        // With fewer than two titles the pair checks below could pass without comparing any pills.
        Assert.True(shown.Count(x => x.titled) >= 2, "at least two titles on screen");
        // Ordered pairs are needed because the icon check is one-sided: a's title against b's
        // icon, then b's title against a's. An icon's own title is not compared with its own disc.
        for (int a = 0; a < shown.Count; a++)
            for (int b = 0; b < shown.Count; b++)
            {
                if (a == b || !shown[a].titled) continue;
                Assert.False(Overlaps(shown[a].pill, Shrunk(shown[b].disc)), $"a title covers the icon of {s.Canvas.gameobjectList[s.Canvas.objrefList.IndexOf(shown[b].icon)].name}");
                if (shown[b].titled) Assert.False(Overlaps(shown[a].pill, shown[b].pill), "two titles overlap");
            }
        // Walking on and back leaves each title where it belongs (nothing drifts frame to frame).
        var before = shown.Select(x => x.pill).ToArray();
        // No input is given during these five frames, so the rectangles must match exactly. A
        // layout that started from its own last result would shift them.
        s.F.Frames(5);
        Assert.Equal(before, s.Canvas.objrefList.Where(i => i != null && i.activeSelf)
            .Select(i => i.transform.Children.First(c => c.gameObject.name == "Title_Back").gameObject.GetComponent<UIRect>().screenRect).ToArray());
    }

    /// <summary>
    /// Takes a twentieth off each side, so a title may touch the rim of an icon: a disc from 0 to
    /// 100 is tested as 5 to 95.
    /// </summary>
    static ScreenRect Shrunk(ScreenRect r) => new(r.x + r.width * 0.05f, r.y + r.height * 0.05f, r.width * 0.9f, r.height * 0.9f);
    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void Without_a_pointer_the_reticule_aims_at_the_integer_centre_of_the_screen()
    {
        using var s = new Study(5);
        // Odd sizes tell integer from float division: 1081 / 2 gives 540 and 721 / 2 gives 360,
        // where floats would give 540.5 and 360.5.
        s.F.Loop.App.ScreenWidth = 1081;
        s.F.Loop.App.ScreenHeight = 721;
        var aim = s.Canvas.GetComponent<reticuleGraphicRaycaster>();
        Assert.Null(aim._pointer);
        Assert.Equal(new Vector2(540, 360), aim.AimPoint());
    }

    [Fact]
    public void Focus_mode_hides_puzzle_icons_and_a_moving_door_hides_the_interactive_ones_for_a_moment()
    {
        using var s = new Study();
        var canvas = s.Canvas;
        canvas.deleteAllButtons();
        var gm = s.Gm;
        var puzzle = s.Item("Letter");
        var door = s.DiaryPage;
        var item = s.Item("MagnifyingGlass");
        canvas.AutoInstantiateButton(puzzle, gm.objRef[3], 0, false);
        canvas.AutoInstantiateButton(door, gm.objRef[4], -1, false);
        canvas.AutoInstantiateButton(item, gm.objRef[0], 2, true);
        // The flags are set by hand and LateUpdate is called directly. No frame runs in between,
        // so detection cannot overwrite them.
        for (int i = 0; i < 3; i++) canvas.objVisible[i] = true;
        bool Shown(SceneObject o) => canvas.objrefList[s.IconIndex(o)].activeSelf;
        canvas.LateUpdate();
        Assert.True(Shown(puzzle) && Shown(door) && Shown(item));

        gm.b_focusModeIsActivated = true;
        canvas.LateUpdate();
        Assert.False(Shown(puzzle));
        Assert.True(Shown(item)); // items stay, even in focus mode
        // The flag is cleared before the next step, so that what hides the door there is the
        // navigation list and not focus mode itself.
        gm.b_focusModeIsActivated = false;

        // A door that finished moving in focus mode keeps the interactive icons off ...
        gm.navigationList.Add("Focus");
        canvas.MovementEnded_ActivateIcon();
        canvas.LateUpdate();
        Assert.False(canvas.interactiveIconAvailable);
        Assert.False(Shown(door));
        Assert.True(Shown(item));
        // ... and out of focus mode gives them back, the re-show coming 0.1 s later.
        gm.navigationList.Clear();
        // Emptying the list is not enough by itself: this second call is what sets
        // interactiveIconAvailable again, and the next LateUpdate shows the icon.
        canvas.MovementEnded_ActivateIcon();
        Assert.True(canvas.interactiveIconAvailable);
        canvas.LateUpdate();
        Assert.True(Shown(door));
    }

    /// <summary>
    /// The last two rows expect the same glyphs: once desktop inputs are off, the gamepad flag
    /// makes no difference.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Devices => new()
    {
        // desktop inputs, gamepad, the select glyph that shows, the back glyph that shows
        { true, false, "Prompt_MouseSelect", "Prompt_MouseBack" },
        { true, true, "Prompt_PadSelect", "Prompt_PadBack" },
        { false, false, "Prompt_FingerSelect", "Prompt_FingerBack" },
        { false, true, "Prompt_FingerSelect", "Prompt_FingerBack" },
    };

    [Theory, MemberData(nameof(Devices))]
    public void The_prompts_show_only_the_glyphs_of_the_device_in_use(bool desktop, bool gamepad, string select, string back)
    {
        using var s = new Study(5);
        var prompts = s.Gm.canvasMainMenu.GetComponent<iconsInfoInputs>();
        var all = new[] { prompts.btn_LeftClic, prompts.btn_RightClic, prompts.btn_JoystickStick, prompts.btn_JoystickBackBouton, prompts.btn_FingerSlide, prompts.btn_FingerDoubleTap };
        foreach (var o in all) o.SetActive(true); // whatever another device left showing
        s.Gm.b_DesktopInputs = desktop;
        s.Gm.b_Joystick = gamepad;

        prompts.displayAvailableActionOnScreen(true, true);
        // False sorts before true, so the select glyph comes first whatever its place in the
        // array. A glyph left on from another device would lengthen the list and fail.
        Assert.Equal(new[] { select, back }, all.Where(o => o.activeSelf).Select(o => o.name).OrderBy(n => n != select));
        prompts.displayAvailableActionOnScreen(false, true);
        Assert.Equal(new[] { back }, all.Where(o => o.activeSelf).Select(o => o.name));
        prompts.displayAvailableActionOnScreen(false, false);
        Assert.DoesNotContain(all, o => o.activeSelf);
    }

    [Fact]
    public void A_remembered_element_comes_back_as_it_was_and_a_second_restore_hides_it()
    {
        using var s = new Study(5);
        var canvas = s.Canvas;
        var hint = new SceneObject("ResetPuzzle");
        canvas.obj_ResetPuzzle = hint;
        canvas.deactivateObjResetPuzzle();
        Assert.False(hint.activeSelf);
        // The first restore brings back the remembered state and uses it up, so the next one finds
        // nothing to show. Each restore therefore needs its own deactivate before it.
        canvas.activateObjResetPuzzle();
        Assert.True(hint.activeSelf);
        canvas.activateObjResetPuzzle();
        Assert.False(hint.activeSelf);

        // deactivateIcons(true) leaves movement alone; false takes it away
        s.Gm.b_AllowCharacterMovment = true;
        canvas.deactivateIcons(true);
        Assert.True(s.Gm.b_AllowCharacterMovment);
        canvas.deactivateIcons(false);
        Assert.False(s.Gm.b_AllowCharacterMovment);
    }
}
