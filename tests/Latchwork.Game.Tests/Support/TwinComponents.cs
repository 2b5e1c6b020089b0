// Two public component classes of one simple name: content cannot tell which it means, so the name is an
// error wherever it is used.
using Latchwork.Engine;

namespace Latchwork.Game.Tests.TwinA
{
    public class Twin : Behaviour
    {
        public int pings;
        public void Ping() => pings++;
    }
}

namespace Latchwork.Game.Tests.TwinB
{
    public class Twin : Behaviour
    {
        public void Ping() { }
    }
}
