// PerEngine: a "class-wide" value (a singleton's `instance`) kept per running engine, so that two engines
// on two threads (tests run side by side) never see each other's singletons. Reads and writes go to the
// engine that is current on the calling thread; with no engine running the value is simply absent.
using System.Runtime.CompilerServices;
using Latchwork.Engine;

namespace Latchwork.Game;

public sealed class PerEngine<T> where T : class
{
    readonly ConditionalWeakTable<EngineLoop, T> values = new();

    public T Value
    {
        get
        {
            var loop = EngineLoop.Current;
            return loop != null && values.TryGetValue(loop, out var v) ? v : null;
        }
        set
        {
            var loop = EngineLoop.Current;
            if (loop == null) return;
            values.Remove(loop);
            if (value != null) values.Add(loop, value);
        }
    }
}
