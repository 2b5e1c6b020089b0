// FrameTimerTests: a window frame's delta runs from the start of one frame to the start of the next, so a
// frame that spends 30 ms drawing hands 30 ms to the game, not the few microseconds between two frames.
using Latchwork.Engine.Raylib;

namespace Latchwork.Engine.Raylib.Tests.Behavior;

public class FrameTimerTests
{
    [Fact]
    public void Each_delta_is_the_time_between_two_frame_starts()
    {
        var t = new FrameTimer();
        Assert.Equal(1f / 60f, t.Next(1000.0));
        Assert.Equal(0.030f, t.Next(1030.0), 5);
        Assert.Equal(0.0165f, t.Next(1046.5), 5);
        Assert.Equal(0f, t.Next(1040.0)); // a clock that steps back gives no negative time
    }
}
