// PlayerMove: a minimal free mover for a scene object. Every frame the named keys of the game input
// ("Forward", "Back", "Left", "Right") move it along its own axes by speed × frame time.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game;

public class PlayerMove : Behaviour
{
    public float speed = 20f;

    public override void Update()
    {
        var keys = GameInput.Key;
        if (keys == null) return;
        float step = speed * Time.deltaTime;
        var t = transform;
        var move = Vector3.Zero;
        if (keys.GetKey("Forward")) move += t.forward;
        if (keys.GetKey("Back")) move -= t.forward;
        if (keys.GetKey("Left")) move -= t.right;
        if (keys.GetKey("Right")) move += t.right;
        if (move != Vector3.Zero) t.localPosition += move * step;
    }
}
