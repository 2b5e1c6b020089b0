// Information notices: queued requests appear half a second apart, queue after the older ones, stay five
// seconds, slide out behind the container's edge and go, never over one another; a pause freezes and hides them. The 3D viewer turns its copy with the mouse (button held),
// a gamepad stick past its dead zone and a finger once it moved 50 pixels, and a new view starts from its own angles.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class NoticeAndViewerTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Three_notices_appear_half_a_second_apart_stack_stay_five_seconds_and_go()
    {
        using var s = new Study(5);
        var info = s.Canvas._infoUI;
        info.playAnimInfo("A", "Inventory");
        info.playAnimInfo("B", "Diary");
        info.playAnimInfo("Locked", "Feedback", s.Item("Key"));
        Assert.Equal(3, info.creationCounter);

        var created = new List<int>();
        int frame = 0;
        for (; frame < 120 && created.Count < 3; frame++)
        {
            int before = info.listUi_Info.Count;
            s.F.Frames(1);
            if (info.listUi_Info.Count > before) created.Add(frame);
        }
        Assert.Equal(3, created.Count);
        Assert.InRange(created[1] - created[0], 29, 31); // 0.5 s at 60 frames a second
        Assert.InRange(created[2] - created[1], 29, 31);
        Assert.Equal(new[] { 1.2f, 2.4f, 3.6f }, info.listPosY.Select(y => MathF.Round(y, 3))); // oldest nearest the top edge
        Assert.Equal("New item in the inventory:\nA", info.listUi_Info[0].GetComponentInChildren<Text>(true).text);
        Assert.Equal("New document in the diary:\nB", info.listUi_Info[1].GetComponentInChildren<Text>(true).text);
        Assert.Equal("Locked", info.listUi_Info[2].GetComponentInChildren<Text>(true).text);
        Assert.Equal(info.feedbackSprite, info.listUi_Info[2].transform.Find("Logo").GetComponent<Image>().sprite);
        Assert.Same(s.Item("Key"), info.listRefGameObject[2]);

        // A pause of ten seconds neither moves nor removes them, and hides them.
        s.F.Frames(30);
        var pivots = info.listUi_Info.Select(n => n.pivot.Y).ToArray();
        s.Gm.onlyPauseGame();
        for (int i = 0; i < 600; i++) s.F.Frames(1);
        Assert.Equal(3, info.listUi_Info.Count);
        Assert.Equal(pivots, info.listUi_Info.Select(n => n.pivot.Y));
        Assert.All(info.listUi_Info, n => Assert.False(n.gameObject.activeSelf));
        s.Gm.onlyUnPauseGame();
        s.F.Frames(1);
        Assert.All(info.listUi_Info, n => Assert.True(n.gameObject.activeSelf));

        // The first leaves about five seconds after it came (paused time not counted), sliding out to pivot 0.
        int shownFor = frame - created[0] + 30;
        int left = -1;
        for (int i = 0; i < 600 && info.listUi_Info.Count == 3; i++, left = i) s.F.Frames(1);
        Assert.InRange((shownFor + left) * Dt, 5f, 5.8f);
        s.Until(() => info.listUi_Info.Count == 0, 200, "all notices gone");
        Assert.Empty(info.listRefGameObject);
    }

    /// <summary>The second request comes this many seconds after the first: while the first slides in, stays,
    /// or is about to leave, and once it is sliding out; a third follows half a second later.</summary>
    [Theory]
    [InlineData(0.0f)]
    [InlineData(1.0f)]
    [InlineData(4.8f)]
    [InlineData(5.1f)]
    public void Notices_never_cover_one_another_and_leave_out_of_sight(float gap)
    {
        using var s = new Study(5);
        var info = s.Canvas._infoUI;
        var requests = new[] { (0f, "Brass key", "Inventory"), (gap, "Locked.", "Feedback"), (gap + 0.5f, "Letter", "Diary") };
        var seen = new Dictionary<UIRect, float>();   // each notice, and how much of it was in sight in its last frame
        int requested = 0;
        for (int frame = 0; frame < 900 && (requested < requests.Length || info.listUi_Info.Count > 0 || info.creationCounter > 0); frame++)
        {
            while (requested < requests.Length && frame >= (int)MathF.Round(requests[requested].Item1 * 60f))
            {
                info.playAnimInfo(requests[requested].Item2, requests[requested].Item3);
                requested++;
            }
            s.F.Frames(1);
            foreach (var gone in seen.Keys.Where(n => !info.listUi_Info.Contains(n)).ToList())
            {
                Assert.True(seen[gone] < 0.15f, $"gap {gap}: {seen[gone]:P0} of a notice was still in sight when it went");
                seen.Remove(gone);
            }
            var shown = new List<(ScreenRect r, string text)>();
            foreach (var n in info.listUi_Info)
            {
                var panel = n.GetComponent<Image>();
                Assert.NotNull(panel.clipRect);
                var inSight = n.screenRect.Intersect(panel.clipRect.Value);
                seen[n] = panel.IsVisible ? inSight.height / n.screenRect.height : 0f;
                if (panel.IsVisible) shown.Add((inSight, n.GetComponentInChildren<Text>(true).text));
            }
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var o = shown[i].r.Intersect(shown[j].r);
                    Assert.False(o.width > 0f && o.height > 0.01f, $"gap {gap}, frame {frame}: \"{shown[i].text}\" and \"{shown[j].text}\" overlap by {o.height:0.#} px");
                }
        }
        Assert.Equal(requests.Length, requested);
        Assert.Empty(info.listUi_Info);
        Assert.Equal(0, info.creationCounter);
    }

    static investigationCam ShowKey(Study s)
    {
        var viewer = s.Viewer;
        viewer.gameObject.SetActive(true);
        viewer.newObjectToInvestigate(s.Item("Key"), 2f, Vector3.Zero, true, false);
        return viewer;
    }

    static float Yaw(investigationCam v) => Vector3.Transform(Vector3.UnitZ, v.turntable.rotation) is var f ? MathF.Atan2(f.X, f.Z) * 180f / MathF.PI : 0f;

    [Fact]
    public void Every_inventory_item_stays_inside_the_inventory_frame_at_any_angle()
    {
        using var s = new Study(5);
        var v = s.Viewer;
        v.gameObject.SetActive(true);
        var cam = v.GetComponent<Camera>();
        var items = s.Gm.currentInventory.diaryList[0]._languageSlot;
        Assert.NotEmpty(items);
        // The gold frame: 448 canvas units square, 30 above the middle, on a canvas 720 units high.
        float unit = Screen.height / 720f;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f + 30f * unit);
        float half = 224f * unit;
        var turns = new[] { Vector3.Zero, new Vector3(0, 90, 0), new Vector3(90, 0, 0), new Vector3(0, 45, 0), new Vector3(45, 135, 30) };
        foreach (var item in items)
        {
            v.newObjectToInvestigate(item.refGameObject, item.prefabSizeInViewer, item.prefabRotationInViewer, false, false);
            foreach (var turn in turns)
            {
                v.turntable.localEulerAngles = turn;
                foreach (var r in v.currentGameObject.GetComponentsInChildren<Renderer>(true))
                {
                    var b = r.bounds;
                    for (int c = 0; c < 8; c++)
                    {
                        var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
                        var p = cam.WorldToScreenPoint(corner);
                        Assert.True(MathF.Abs(p.X - centre.X) <= half && MathF.Abs(p.Y - centre.Y) <= half,
                            $"{item.refGameObject.name} turned {turn} reaches {p.X:0},{p.Y:0}, outside the frame");
                    }
                }
            }
            v.clearInvestigateView();
        }
    }

    [Fact]
    public void The_mouse_turns_the_copy_only_while_its_button_is_held()
    {
        using var s = new Study(5);
        var v = ShowKey(s);
        s.Devices.MoveMouse(40, 0);
        s.F.Frames(1);
        Assert.Equal(0f, Yaw(v), 3);

        s.Devices.SetKey(KeyCode.Mouse0, true);
        s.Devices.MoveMouse(40, 0);
        s.F.Frames(1);
        float expected = -(40f * 0.1f * v.speed); // Mouse X reads 0.1 per pixel
        Assert.Equal(expected, Yaw(v), 1); // moving right turns it towards the left
        v.turntable.rotation = Quaternion.Identity;
        s.Devices.MoveMouse(0, 20);
        s.F.Frames(1);
        Assert.Equal(20f * 0.1f * v.speed, v.turntable.eulerAngles.X, 1); // about the world's right axis
        s.Devices.SetKey(KeyCode.Mouse0, false);
        s.F.Frames(1);

        // A new view starts from its own angles.
        v.clearInvestigateView();
        v.newObjectToInvestigate(s.Item("Key"), 1f, new Vector3(0, 30, 0), false, false);
        Assert.Equal(Quaternion.Identity, v.turntable.rotation);
        Assert.Equal(30f, v.currentGameObject.transform.localEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.3f, false)]
    [InlineData(1f, true)]
    public void The_stick_turns_the_copy_past_its_dead_zone(float deflection, bool turns)
    {
        using var s = new Study(5);
        s.Gm.b_Joystick = true;
        var v = ShowKey(s);
        s.Devices.SetPadAxis("LeftStickX", deflection);
        s.F.Frames(30);
        if (!turns) { Assert.Equal(0f, Yaw(v), 3); return; }
        // full deflection: curve(1) = 1, so speedJoystick degrees a second, towards the left
        Assert.InRange(Yaw(v), -v.speedJoystick * 0.55f, -v.speedJoystick * 0.45f);
    }

    [Fact]
    public void A_finger_turns_the_copy_once_it_moved_fifty_pixels_from_where_it_touched()
    {
        using var s = new Study(5);
        s.Gm.b_DesktopInputs = false;
        var v = ShowKey(s);
        s.Devices.TouchDown(1, 600, 300);
        s.F.Frames(1);
        s.Devices.TouchMove(1, 640, 300); // 40 px: not yet
        s.F.Frames(1);
        Assert.Equal(0f, Yaw(v), 3);
        s.Devices.TouchMove(1, 680, 300); // 80 px away, 40 px this frame
        s.F.Frames(1);
        Assert.Equal(-40f * v.mobileSpeedRotation * Dt, Yaw(v), 2);
        s.Devices.TouchUp(1);
        s.F.Frames(1);
    }
}
