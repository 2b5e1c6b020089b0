// The moves of the chapter's player at the keyboard and mouse, each found from what the game shows: turning
// the view with the mouse towards a point (an object's world position), walking with W to a spot on the
// floor, aiming the reticule until an object's icon sits under it and clicking, clicking a spot of a focus
// view where the camera projects a puzzle piece, clicking a UI element at its screen rect, pressing a key.
// Every step that waits has a frame limit and its failure says what was not seen and where the player was.
using System.Globalization;
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Chapter;

public partial class ChapterPlaythroughTests
{
    /// <summary>The frames a step may wait for what it looks for.</summary>
    const int StepLimit = 900;

    static SceneObject PlayerBody => SceneObject.Find("/Character");
    static Transform Head => PlayerBody?.GetComponent<characterMovement>()?.objCamera;

    static float Wrap(float deg)
    {
        while (deg > 180f) deg -= 360f;
        while (deg < -180f) deg += 360f;
        return deg;
    }

    static float YawOf(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
    /// <summary>Positive looking down, as the head's pitch.</summary>
    static float PitchOf(Vector3 dir) => -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * 180f / MathF.PI;
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
    static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    /// <summary>Where the player is and looks, for the failure messages.</summary>
    static string PlayerState()
    {
        var head = Head;
        if (head == null) return "no player";
        var f = head.forward;
        return string.Create(CultureInfo.InvariantCulture,
            $"head at {V(head.position)} yaw {YawOf(f):0.0} pitch {PitchOf(f):0.0}, navigation [{string.Join(",", Gm?.navigationList ?? new())}], input {Gm?.b_InputIsActivated}, focus {Gm?.b_focusModeIsActivated}");
    }

    /// <summary>Moves the mouse to turn the view towards <paramref name="target"/> (at most 25 pixels a frame,
    /// a share of the angle left) and answers the angle left in degrees.</summary>
    static float TurnTowards(InputDevices d, Vector3 target, float gain = 0.5f)
    {
        var head = Head;
        // Mouse look comes back after the cursor was locked once the mouse moves up or down.
        if (!Gm.mouseWaitUnitlFirstMouseMove) d.MoveMouse(0f, 1f);
        var f = head.forward;
        var to = target - head.position;
        float dYaw = Wrap(YawOf(to) - YawOf(f)), dPitch = PitchOf(to) - PitchOf(f);
        float dx = Math.Clamp(dYaw * gain, -25f, 25f), dy = Math.Clamp(-dPitch * gain, -25f, 25f);
        if (MathF.Abs(dx) > 0.02f || MathF.Abs(dy) > 0.02f) d.MoveMouse(dx, dy);
        return MathF.Max(MathF.Abs(dYaw), MathF.Abs(dPitch));
    }

    static void Fail(string what, int f, string seen = null) =>
        Assert.True(f < StepLimit, $"{what}: not seen in {StepLimit} frames ({seen ?? PlayerState()})");

    /// <summary>Turns the view with the mouse until it points at <paramref name="target"/> within
    /// <paramref name="within"/> degrees.</summary>
    static Step Face(string what, Func<Vector3> target, float within = 1.5f) => (d, f) =>
    {
        Fail("facing " + what, f);
        if (!Gm.b_InputIsActivated) return false;
        return TurnTowards(d, target()) < within;
    };

    /// <summary>Walks with W (turning with the mouse towards the spot, the view level) until the feet stand
    /// within <paramref name="within"/> metres of <paramref name="spot"/>, then waits for the body to rest.</summary>
    static Step WalkTo(string what, Func<Vector3> spot, float within = 0.2f)
    {
        int arrived = -1;
        return (d, f) =>
        {
            Fail("walking to " + what + " " + V(spot()), f);
            if (f == 0) arrived = -1;
            if (!Gm.b_InputIsActivated || !Gm.b_AllowCharacterMovment) { d.SetKey(KeyCode.W, false); return false; }
            var body = PlayerBody;
            var at = spot();
            if (arrived >= 0)
            {
                d.SetKey(KeyCode.W, false);
                var v = body.GetComponent<PhysicsBody>().velocity;
                return f - arrived > 6 && new Vector2(v.X, v.Z).Length() < 0.05f;
            }
            float dist = Flat(body.transform.position, at);
            if (dist <= within) { d.SetKey(KeyCode.W, false); arrived = f; return false; }
            var head = Head;
            var level = new Vector3(at.X, head.position.Y, at.Z);
            float err = MathF.Abs(Wrap(YawOf(level - head.position) - YawOf(head.forward)));
            TurnTowards(d, level, 0.6f);
            d.SetKey(KeyCode.W, err < 15f);
            return false;
        };
    }

    /// <summary>Walks through the spots in order.</summary>
    static IEnumerable<Step> WalkVia(string what, params Func<Vector3>[] spots) =>
        spots.Select((s, i) => WalkTo($"{what} ({i + 1} of {spots.Length})", s));

    /// <summary>The icon the player information canvas shows for <paramref name="target"/> now, or null.</summary>
    static SceneObject IconOf(SceneObject target)
    {
        var c = Gm.canvasPlayerInfos;
        int i = target == null ? -1 : c.gameobjectList.IndexOf(target);
        return i >= 0 && c.objrefList[i] != null && c.objrefList[i].activeSelf ? c.objrefList[i] : null;
    }

    static Vector2 ScreenCentre => new(Screen.width / 2f, Screen.height / 2f);

    /// <summary>Turns the view until the icon of <paramref name="target"/> (the object the canvas shows an icon
    /// for) sits under the reticule, and holds it there a few frames.</summary>
    static Step Aim(string what, Func<SceneObject> target)
    {
        int steady = 0;
        return (d, f) =>
        {
            var t = target();
            Fail("the icon of " + what + " under the reticule", f,
                PlayerState() + (t == null ? ", no such object" : $", target at {V(t.transform.position)}, icon {(IconOf(t) == null ? "not shown" : "at " + IconOf(t).GetComponent<UIRect>().screenRect.center)}"));
            if (f == 0) steady = 0;
            if (t == null || !Gm.b_InputIsActivated) return false;
            TurnTowards(d, t.transform.position, 0.5f);
            var icon = IconOf(t);
            bool under = icon != null && Vector2.Distance(icon.GetComponent<UIRect>().screenRect.center, ScreenCentre) < 6f;
            steady = under ? steady + 1 : 0;
            return steady >= 3;
        };
    }

    /// <summary>A left click: pressed one frame, then let go and a few frames for what it opens.</summary>
    static Step ClickMouse() => (d, f) =>
    {
        d.SetKey(KeyCode.Mouse0, f == 0);
        return f >= 3;
    };

    /// <summary>Aims the reticule at the icon of the object and clicks it.</summary>
    static IEnumerable<Step> ClickObject(string what, Func<SceneObject> target)
    {
        yield return Aim(what, target);
        yield return ClickMouse();
    }

    static Func<SceneObject> Object(string path) => () => SceneObject.Find(path);
    static Func<Vector3> At(string path) => () => SceneObject.Find(path)?.transform.position ?? throw new Xunit.Sdk.XunitException($"no object {path}");
    /// <summary>A spot on the floor beside an object: its position moved by (dx, dz), at floor height.</summary>
    static Func<Vector3> Beside(string path, float dx, float dz) => () => { var p = At(path)(); return new Vector3(p.X + dx, 0f, p.Z + dz); };

    /// <summary>Moves the mouse pointer onto the spot where the main camera shows <paramref name="world"/>
    /// (a piece of a puzzle in its focus view), then clicks there.</summary>
    static Step ClickAt(string what, Func<Vector3> world) => (d, f) =>
    {
        Fail("clicking " + what, f);
        var cam = Camera.main;
        if (f == 0)
        {
            var p = cam.WorldToScreenPoint(world());
            Assert.True(p.Z > 0f && p.X >= 0 && p.Y >= 0 && p.X < Screen.width && p.Y < Screen.height, $"{what} is off the screen at {p} ({PlayerState()})");
            d.SetMousePosition(p.X, p.Y);
            return false;
        }
        d.SetKey(KeyCode.Mouse0, f == 1);
        return f >= 3;
    };

    /// <summary>Clicks the UI element <paramref name="element"/> gives, at the middle of its screen rect, once it
    /// is shown (and, if it is a button, can be pressed).</summary>
    static Step ClickUI(string what, Func<SceneObject> element)
    {
        int placed = -1;
        return (d, f) =>
        {
            if (f == 0) placed = -1;
            if (placed >= 0 && f >= placed + 2) // pressed: the element may be gone with its page
            {
                d.SetKey(KeyCode.Mouse0, f == placed + 2);
                return f >= placed + 6;
            }
            Fail("the UI element " + what, f);
            var o = element();
            var s = o?.GetComponent<Selectable>();
            if (o == null || !o.activeInHierarchy || (s != null && !s.interactable)) return false;
            var c = o.GetComponent<UIRect>().screenRect.center;
            d.SetMousePosition(c.X, c.Y);
            if (placed < 0) placed = f;
            return false;
        };
    }

    /// <summary>Presses Backspace, one screen back at a time (every 8 frames while a screen is open), until the
    /// player walks again with nothing open.</summary>
    static Step BackToPlay(string from) => (d, f) =>
    {
        Fail("play again after " + from, f);
        bool open = Gm.navigationList.Count > 0;
        d.SetKey(KeyCode.Backspace, open && f % 8 == 0);
        return !open && f % 8 >= 2 && Gm.b_InputIsActivated && Gm.b_AllowCharacterMovment;
    };

    /// <summary>Holds <paramref name="key"/> down for <paramref name="frames"/> frames.</summary>
    static Step Hold(KeyCode key, int frames) => (d, f) =>
    {
        d.SetKey(key, f < frames);
        return f >= frames + 1;
    };
}
