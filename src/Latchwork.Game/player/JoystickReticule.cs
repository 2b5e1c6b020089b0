// JoystickReticule: the gamepad's on-screen cursor. Every frame while input is on, the stick (two entries of
// the gamepad axis list) moves the cursor; it stays inside (0, 7 % of the height) .. (97 % of the width, the
// full height). The reticule image's pivot follows the cursor's place on the screen, so the image leans
// inwards near the edges and is never cut off. Positions are screen pixels from the bottom left.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class JoystickReticule : Behaviour
{
    public float sensibilityJoystick = 0.1f;
    public Image joyReticule;
    /// <summary>The cursor's rect: its pivot sits on the cursor position.</summary>
    public UIRect joyReticule2;
    public int horizontalJoystick = 1;
    public int verticaJloystick = 0;
    public Vector3 joyInput;

    Vector3 cursor;
    bool placed;

    /// <summary>The cursor position in screen pixels (the screen centre until it first moves).</summary>
    public Vector3 cursorPosition
    {
        get
        {
            if (!placed) { cursor = new Vector3(Screen.width / 2f, Screen.height / 2f, 0f); placed = true; }
            return cursor;
        }
    }

    public override void Awake()
    {
        if (joyReticule2 != null) joyReticule2.gameObject.SetActive(false);
    }

    public override void Update()
    {
        var gm = ingameGlobalManager.instance;
        if (gm == null || !gm.b_InputIsActivated) return;
        MoveJoystickReticule();
    }

    public void MoveJoystickReticule()
    {
        var gm = ingameGlobalManager.instance;
        var v = new Vector3(Axis(gm, horizontalJoystick), -Axis(gm, verticaJloystick), 0f);
        if (v.LengthSquared() > 1f) v = Vector3.Normalize(v);
        joyInput = v;
        var p = cursorPosition;
        if (v.LengthSquared() > 0.005f) p += v * sensibilityJoystick * Time.deltaTime * 5f;
        float w = Screen.width, h = Screen.height;
        p = new Vector3(Math.Clamp(p.X, 0f, w * 0.97f), Math.Clamp(p.Y, h * 0.07f, MathF.Max(h, h * 0.07f)), 0f);
        Place(p);
    }

    /// <summary>Places the cursor at a screen point (a page or a puzzle that opens centres it).</summary>
    public void newPosition(float newPosX, float newPosY) => Place(new Vector3(newPosX, newPosY, 0f));

    void Place(Vector3 p)
    {
        cursor = p;
        placed = true;
        float w = MathF.Max(1f, Screen.width), h = MathF.Max(1f, Screen.height);
        var pivot = new Vector2(p.X / w, p.Y / h);
        var imageRect = joyReticule != null ? joyReticule.GetComponent<UIRect>() : null;
        if (imageRect != null) imageRect.pivot = pivot;
        if (joyReticule2 != null) joyReticule2.position = new Vector2(p.X, p.Y);
    }

    static float Axis(ingameGlobalManager gm, int index)
    {
        var list = gm?.inputListOfStringGamepadAxis;
        if (list == null || index < 0 || index >= list.Count || string.IsNullOrEmpty(list[index])) return 0f;
        return Input.GetAxis(list[index]);
    }
}
