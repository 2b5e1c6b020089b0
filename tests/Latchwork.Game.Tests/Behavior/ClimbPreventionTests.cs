// Climb prevention in the study: the player pushing over the library steps against the wall behind them
// would walk up the wall (the sloping tread under it tilts its drive upwards); with the tread tagged
// "DoNotClimb" it stops on top of the steps. Walking off clears the flag, so the drive has its vertical
// part again, and coming back sets it again.
using System.Numerics;
using Latchwork.Engine;

namespace Latchwork.Game.Tests.Behavior;

public class ClimbPreventionTests
{
    static float HighestWhilePushing(DemoRoom r, int frames)
    {
        float top = float.MinValue;
        r.Devices.SetKey(KeyCode.W, true);
        for (int i = 0; i < frames; i++) { r.Frames(1); top = MathF.Max(top, r.Player.transform.position.Y); }
        r.Devices.SetKey(KeyCode.W, false);
        return top;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pushing_against_DoNotClimb_geometry_gains_no_height(bool tagged)
    {
        using var r = new DemoRoom();
        var tread = SceneObject.Find("Library_Steps").transform.Find("Ramp").gameObject;
        Assert.Equal("DoNotClimb", tread.tag);
        if (!tagged) tread.tag = "Untagged";
        r.Place(new Vector3(0.72f, 0f, -1.0f), yaw: 180f); // facing the south wall, the steps in between

        float top = HighestWhilePushing(r, 180);
        float stepsTop = 0.31f;
        if (tagged)
        {
            Assert.True(r.Move.preventClimbing.b_preventClimbing);
            Assert.InRange(top, 0.2f, stepsTop); // up the tread, and no higher
        }
        else Assert.True(top > stepsTop + 0.3f, $"without the tag the player should climb the wall (top {top})");
    }

    [Fact]
    public void Leaving_the_steps_gives_the_vertical_drive_back_and_returning_takes_it_again()
    {
        using var r = new DemoRoom();
        var climb = r.Move.preventClimbing;
        r.Place(new Vector3(0.72f, 0f, -1.0f), yaw: 180f);
        HighestWhilePushing(r, 90);
        Assert.True(climb.b_preventClimbing);

        r.Hold(KeyCode.S, 60); // back into the room
        Assert.True(r.Until(() => !climb.b_preventClimbing, 30));
        Assert.True(r.Player.transform.position.Z > -1.6f);

        r.Hold(KeyCode.W, 60);
        Assert.True(climb.b_preventClimbing);
    }
}
